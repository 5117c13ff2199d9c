using System.Numerics;
using Corvalane.Engine.Animation;
using Corvalane.Engine.Physics;

namespace Corvalane.Engine.Tests;

public class AnimationTests
{
    // A stick figure with the joints of a humanoid rig and nothing drawn.
    private static (SceneObject Root, FigureAnimator Animator, AnimationState State) Figure(Scene s, string name = "Figure")
    {
        var root = s.Create(name);
        var state = root.Add<AnimationState>().Declare("Walking", "Punching", "Crawling");
        var pelvis = s.Create("Pelvis", root);
        var spine = s.Create("Spine", pelvis);
        var head = s.Create("Head", spine);
        head.Placement.LocalPosition = new Vector3(0, 0.6f, 0);
        var upper = new SceneObject[4];
        var lower = new SceneObject[4];
        var end = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            var arm = i < 2;
            var side = i % 2 == 0 ? 1f : -1f;
            upper[i] = s.Create("Upper" + i, arm ? spine : pelvis);
            upper[i].Placement.LocalPosition = arm ? new Vector3(side * 0.3f, 0.55f, 0) : new Vector3(side * 0.12f, 0, 0);
            lower[i] = s.Create("Lower" + i, upper[i]);
            lower[i].Placement.LocalPosition = new Vector3(0, arm ? -0.3f : -0.45f, 0);
            end[i] = s.Create("End" + i, lower[i]);
            end[i].Placement.LocalPosition = new Vector3(0, arm ? -0.28f : -0.45f, 0);
        }
        var animator = root.Add<FigureAnimator>();
        animator.Rig = new HumanoidRig { Pelvis = pelvis, Spine = spine, Head = head, Upper = upper, Lower = lower, End = end };
        return (root, animator, state);
    }

    [Fact]
    public void AFlagTheStateLacksIsLoggedAndChangesNothing()
    {
        var host = TestScenes.Host(s => Figure(s));
        var state = host.Runtime.Scene!.Find("Figure")!.Animation!;
        state.SetBool("Bitting", true);
        Assert.False(state.GetBool("Bitting"));
        Assert.Contains("Error: the animation state of 'Figure' has no flag 'Bitting'", host.Runtime.Log.Lines);
    }

    [Fact]
    public void TheFlagRaisedLastChoosesTheClipAndAChangeBlendsIn()
    {
        var host = TestScenes.Host(s => Figure(s));
        var root = host.Runtime.Scene!.Find("Figure")!;
        var animator = root.Get<FigureAnimator>()!;
        var state = root.Animation!;
        host.Frame();
        Assert.Equal(HumanoidClip.Idle, animator.Clip);

        state.SetBool("Walking", true);
        state.SetBool("Punching", true);
        host.Frame();
        Assert.Equal(HumanoidClip.Punch, animator.Clip);
        state.SetBool("Punching", false);
        host.Frame();
        Assert.Equal(HumanoidClip.Walk, animator.Clip);

        // Crawling raised after walking wins, and the body goes down over the blend, not at once.
        state.SetBool("Crawling", true);
        host.Frame();
        var pelvis = animator.Rig!.Pelvis.Placement;
        var early = pelvis.LocalPosition.Y;
        host.WaitGame(FigureAnimator.BlendSeconds);
        var low = pelvis.LocalPosition.Y;
        Assert.Equal(HumanoidClip.Crawl, animator.Clip);
        Assert.True(early > low + 0.2f, $"pelvis at {early} just after the change, {low} after the blend");
        Assert.True(low < 0.5f, $"a crawling pelvis stays low, is {low}");
    }

    [Fact]
    public void WalkingCarriesTheFigureForwardAndAFrozenGameHoldsIt()
    {
        var host = TestScenes.Host(s => Figure(s));
        var root = host.Runtime.Scene!.Find("Figure")!;
        root.Placement.Rotation = Angles.Yaw(90);
        var animator = root.Get<FigureAnimator>()!;
        root.Animation!.SetBool("Walking", true);
        host.WaitGame(2);
        var walked = root.Placement.Position;
        Assert.InRange(walked.X, animator.Style.WalkSpeed * 2 - 0.2f, animator.Style.WalkSpeed * 2);
        Assert.Equal(0, walked.Z, 3);

        host.Runtime.Clock.GameTimeScale = 0;
        var leg = animator.Rig!.Upper[(int)Limb.RightFoot].Placement.LocalRotation;
        host.Frames(30);
        Assert.Equal(walked, root.Placement.Position);
        Assert.Equal(leg, animator.Rig.Upper[(int)Limb.RightFoot].Placement.LocalRotation);
    }

    private sealed class Pin : Component
    {
        public Vector3 Target;
        public Quaternion Turn = Quaternion.Identity;
        public bool Write = true;

        protected override void OnPoseSolve()
        {
            if (!Write)
                return;
            var goal = Object.Get<FigureAnimator>()!.Goal(Limb.RightHand);
            goal.PositionWeight = 1;
            goal.RotationWeight = 1;
            goal.Position = Target;
            goal.Rotation = Turn;
        }
    }

    [Fact]
    public void ASolvedLimbEndsOnItsGoalAndTheGoalHoldsUntilWritten()
    {
        var target = new Vector3(0.25f, 1.1f, 0.35f);
        var turn = Angles.FromEuler(20, 40, 0);
        var host = TestScenes.Host(s =>
        {
            var (root, _, _) = Figure(s);
            root.Placement.Position = new Vector3(0, 0, 0);
            root.Get<FigureAnimator>()!.Rig!.Pelvis.Placement.LocalPosition = new Vector3(0, 0.92f, 0);
            var pin = root.Add<Pin>();
            pin.Target = target;
            pin.Turn = turn;
        });
        host.Frames(2);
        var root = host.Runtime.Scene!.Find("Figure")!;
        var hand = root.Get<FigureAnimator>()!.Rig!.End[(int)Limb.RightHand].Placement;
        AssertNear(target, hand.Position);
        Assert.True(Quaternion.Dot(turn, hand.Rotation) is > 0.9999f or < -0.9999f);

        // Nothing writes the goal any more: the hand stays on it through the animation.
        root.Get<Pin>()!.Write = false;
        host.Frames(20);
        AssertNear(target, hand.Position);

        // A goal with weight but no target leaves the limb animated.
        var foot = root.Get<FigureAnimator>()!.Goal(Limb.LeftFoot);
        foot.PositionWeight = 1;
        var before = root.Get<FigureAnimator>()!.Rig!.End[(int)Limb.LeftFoot].Placement.Position;
        host.Frame();
        AssertNear(before, root.Get<FigureAnimator>()!.Rig!.End[(int)Limb.LeftFoot].Placement.Position, 0.05f);
    }

    [Fact]
    public void AClipRunsWhileOnHoldsWhileOffAndStaysAtItsEnd()
    {
        var host = TestScenes.Host(s =>
        {
            var door = s.Create<ClipPlayer>("Door");
            door.Duration = 1;
            door.Offset = new Vector3(0, 0, 1);
            door.Enabled = false;
        });
        var door = host.Runtime.Scene!.Find("Door")!;
        var clip = door.Get<ClipPlayer>()!;
        host.WaitGame(1);
        Assert.Equal(0, door.Placement.LocalPosition.Z);

        clip.Enabled = true;
        host.WaitGame(0.5);
        var half = door.Placement.LocalPosition.Z;
        Assert.InRange(half, 0.3f, 0.7f);
        clip.Enabled = false;
        host.WaitGame(1);
        Assert.Equal(half, door.Placement.LocalPosition.Z);

        clip.Enabled = true;
        host.WaitGame(2);
        Assert.True(clip.Finished);
        Assert.Equal(1, door.Placement.LocalPosition.Z, 4);
    }

    [Fact]
    public void AReleasedPieceFallsTumblingAndComesToRestOnTheGround()
    {
        var host = TestScenes.Host(s =>
        {
            var piece = s.Create("Grille");
            piece.Placement.Position = new Vector3(1, 2, 0);
            piece.Add<RigidBody>().IsKinematic = true;
            piece.Add<FreeFall>().Kick = new Vector3(1, 1, 0);
        });
        var piece = host.Runtime.Scene!.Find("Grille")!;
        host.WaitGame(1);
        Assert.Equal(new Vector3(1, 2, 0), piece.Placement.Position);

        piece.Get<RigidBody>()!.IsKinematic = false;
        host.WaitGame(0.3);
        Assert.NotEqual(Quaternion.Identity, piece.Placement.Rotation);
        host.WaitGame(3);
        Assert.True(piece.Get<FreeFall>()!.Resting);
        Assert.Equal(0.03f, piece.Placement.Position.Y, 3);
        Assert.True(piece.Placement.Position.X > 1.2f);
    }

    [Fact]
    public void TheRagdollLeavesBodiesAndCollidersOfInactiveDescendantsAlone()
    {
        var host = TestScenes.Host(s =>
        {
            var root = s.Create("Root");
            var on = s.Create("On", root);
            var off = s.Create("Off", root, active: false);
            var under = s.Create("Under", off);
            foreach (var o in new[] { root, on, under })
            {
                o.Add<RigidBody>();
                o.Add<Collider>();
            }
        });
        var scene = host.Runtime.Scene!;
        var root = scene.Find("Root")!;
        Ragdoll.Set(root, false);
        Assert.True(root.Get<RigidBody>()!.IsKinematic);
        Assert.False(root.FindDescendant("On")!.Get<Collider>()!.Enabled);
        var under = root.FindDescendant("Under")!;
        Assert.False(under.Get<RigidBody>()!.IsKinematic);
        Assert.True(under.Get<Collider>()!.Enabled);
    }

    private static void AssertNear(Vector3 want, Vector3 got, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(want, got) <= tolerance, $"expected {want}, got {got}");
}
