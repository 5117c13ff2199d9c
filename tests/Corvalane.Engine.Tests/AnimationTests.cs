/*
 * Exercises the animation components (figure animator, state flags, goals, clip player, free fall,
 * ragdoll) on small scenes with nothing drawn. A test builds its scene in the callback given to
 * TestScenes.Host, looks objects up by name in the running scene, then steps by frames or by game
 * time and reads placements back. Figure supplies the humanoid that the animator tests share, and
 * the other tests create their own bare objects. HeadTurn and Pin are test components that write
 * from OnPoseSolve, so they act on a pose or a goal in the middle of a frame. No state passes
 * between tests, since each one makes its own host.
 */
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
        // These are the only flags the figure knows; a test that sets another name gets the logged
        // error instead of a clip.
        var state = root.Add<AnimationState>().Declare("Walking", "Punching", "Crawling");
        var pelvis = s.Create("Pelvis", root);
        var spine = s.Create("Spine", pelvis);
        var head = s.Create("Head", spine);
        head.Placement.LocalPosition = new Vector3(0, 0.6f, 0);
        var upper = new SceneObject[4];
        var lower = new SceneObject[4];
        var end = new SceneObject[4];
        // Indices 0 and 1 are arms, 2 and 3 legs; even ones lie on +X, odd ones on -X. So i = 3
        // gives a leg at (-0.12, 0, 0) under the pelvis. Tests index these arrays with (int)Limb,
        // so this order has to agree with that enum.
        for (var i = 0; i < 4; i++)
        {
            var arm = i < 2;
            var side = i % 2 == 0 ? 1f : -1f;
            upper[i] = s.Create("Upper" + i, arm ? spine : pelvis);
            upper[i].Placement.LocalPosition = arm ? new Vector3(side * 0.3f, 0.55f, 0) : new Vector3(side * 0.12f, 0, 0);
            lower[i] = s.Create("Lower" + i, upper[i]);
            // A joint's offset is the length of the bone above it: an arm reaches 0.3 + 0.28 =
            // 0.58 and a leg 0.45 + 0.45 = 0.9.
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
        // The name is not among the declared flags. The call must still return normally, leave the
        // flag reading false, and name both object and flag in the log.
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
        // Both flags rise before the same frame, so only the order of the two calls can make
        // Punching win. Lowering it then falls back to Walking, which is still up.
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
        // Read one frame into the blend. A pelvis that snapped down at once would make this equal
        // to the later reading and fail the 0.2 drop asserted below.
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
        // The quarter turn sends the walk along X, so a walk that ignored the figure's rotation
        // would show up in Z and fail.
        root.Placement.Rotation = Angles.Yaw(90);
        var animator = root.Get<FigureAnimator>()!;
        root.Animation!.SetBool("Walking", true);
        host.WaitGame(2);
        var walked = root.Placement.Position;
        // The range is one-sided: the figure may fall up to 0.2 short of two seconds at full
        // speed, but may not overshoot it.
        Assert.InRange(walked.X, animator.Style.WalkSpeed * 2 - 0.2f, animator.Style.WalkSpeed * 2);
        Assert.Equal(0, walked.Z, 3);

        host.Runtime.Clock.GameTimeScale = 0;
        var leg = animator.Rig!.Upper[(int)Limb.RightFoot].Placement.LocalRotation;
        // Counted in frames because game time stands still at scale 0. Position and leg rotation
        // must then match exactly, not just closely.
        host.Frames(30);
        Assert.Equal(walked, root.Placement.Position);
        Assert.Equal(leg, animator.Rig.Upper[(int)Limb.RightFoot].Placement.LocalRotation);
    }

    // Every joint of a figure, with a hand-held piece under the right hand.
    private static Placement[] Joints(FigureAnimator a)
    {
        // Fifteen joints, then the held piece at index 15. The order is the same for each figure,
        // so two lists can be compared index by index. The figure must have a child under its
        // right hand, as HoldingFigure gives it.
        var rig = a.Rig!;
        var list = new List<Placement> { rig.Pelvis.Placement, rig.Spine.Placement, rig.Head.Placement };
        for (var i = 0; i < 4; i++)
            list.AddRange([rig.Upper[i].Placement, rig.Lower[i].Placement, rig.End[i].Placement]);
        list.Add(rig.End[(int)Limb.RightHand].Child(0).Placement);
        return [.. list];
    }

    private static FigureAnimator HoldingFigure(Scene s, string name)
    {
        var (_, animator, _) = Figure(s, name);
        s.Create("Torch", animator.Rig!.End[(int)Limb.RightHand]).Placement.LocalPosition = new Vector3(0, -0.1f, 0.1f);
        return animator;
    }

    // The joints take a figure's pose when something looks at them: a figure looked at only now and then reads
    // exactly as one looked at every frame, through clip changes and their blends, and so do the parts it holds.
    [Fact]
    public void AFigureLookedAtLateReadsAsOneLookedAtEveryFrame()
    {
        var host = TestScenes.Host(s =>
        {
            // Both figures start at the same place and get the same flags, so even their world
            // positions can be compared directly.
            HoldingFigure(s, "Watched");
            HoldingFigure(s, "Unwatched");
        });
        var scene = host.Runtime.Scene!;
        var watched = scene.Find("Watched")!.Get<FigureAnimator>()!;
        var unwatched = scene.Find("Unwatched")!.Get<FigureAnimator>()!;
        var seen = Joints(watched);
        var flags = new[] { "Walking", "Punching", "Crawling" };
        for (var frame = 0; frame < 90; frame++)
        {
            // Flags flip at frames 5, 25, 45, 65 and 85. Frame / 20 % 3 picks 0, 1, 2, 0, 1:
            // Walking, Punching and Crawling go up in turn, then Walking and Punching come down.
            if (frame % 20 == 5)
            {
                // The same flags on both: a change of clip, blended in over the next frames.
                var flag = flags[frame / 20 % flags.Length];
                watched.Object.Animation!.SetBool(flag, !watched.Object.Animation.GetBool(flag));
                unwatched.Object.Animation!.SetBool(flag, !unwatched.Object.Animation.GetBool(flag));
            }
            host.Frame();
            // The value is thrown away; the read itself is the look that puts the pose on the
            // watched figure in this frame.
            foreach (var p in seen)
                _ = p.LocalRotation;
            // Compares after frames 29, 59 and 89, which are 4, 14 and 4 frames after the latest
            // flip. Nothing reads the unwatched joints in between.
            if (frame % 30 == 29)
                Compare();
        }
        // No frame has run since the comparison at frame 89, so this checks that a second look at
        // an already posed figure changes nothing.
        Compare();

        void Compare()
        {
            // The held piece first: a look at a part under a joint must put the pose on too.
            var unseen = Joints(unwatched);
            for (var i = seen.Length - 1; i >= 0; i--)
                Assert.Equal(seen[i].Position, unseen[i].Position);
            for (var i = 0; i < seen.Length; i++)
            {
                // Equality is exact: skipped looks must not leave even a rounding difference.
                Assert.Equal(seen[i].LocalRotation, unseen[i].LocalRotation);
                Assert.Equal(seen[i].LocalPosition, unseen[i].LocalPosition);
            }
        }
    }

    /// <summary>Turns the figure's head after the animator's pass, as a cut-scene does.</summary>
    private sealed class HeadTurn : Component
    {
        public static readonly Quaternion Turn = Angles.FromEuler(0, 60, 0);

        protected override void OnPoseSolve() => Object.Get<FigureAnimator>()!.Rig!.Head.Placement.LocalRotation = Turn;
    }

    // A joint turned after the animator's pass keeps that turn: the pose is put on before the change, not over it.
    [Fact]
    public void AJointTurnedAfterTheAnimatorKeepsTheTurn()
    {
        var host = TestScenes.Host(s => Figure(s).Root.Add<HeadTurn>());
        var head = host.Runtime.Scene!.Find("Figure")!.Get<FigureAnimator>()!.Rig!.Head.Placement;
        host.Frames(5);
        Assert.Equal(HeadTurn.Turn, head.LocalRotation);
        // A quaternion and its negative are the same rotation, so a dot product near -1 passes
        // too. The world rotation also includes pelvis and spine, hence the loose bound: 0.99
        // allows about 16 degrees.
        Assert.True(Quaternion.Dot(HeadTurn.Turn, head.Rotation) is > 0.99f or < -0.99f);
    }

    /// <summary>
    /// Writes the right hand's goal at full weight in each pose solve while Write is true. Clearing
    /// Write leaves the goal as last written rather than resetting it.
    /// </summary>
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
        // With the pelvis at 0.92, a shoulder on the +X side sits at (0.3, 1.47, 0), about 0.51
        // from this point. That is within the arm's 0.58, so the hand can really get there.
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
        // The foot still follows its clip, so it may move a little in one frame; the wider
        // tolerance allows that but not a pull towards an unset target.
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
            // Off from the start: waiting a full Duration must leave the door exactly at 0.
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
        // About half a second was already played, so this runs well past the one-second end. The
        // door must stay at the full offset instead of looping or running on.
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
        // While the body is kinematic the kick must not act, so the piece hangs exactly where it
        // was put. Clearing the flag below is what releases it.
        host.WaitGame(1);
        Assert.Equal(new Vector3(1, 2, 0), piece.Placement.Position);

        piece.Get<RigidBody>()!.IsKinematic = false;
        host.WaitGame(0.3);
        Assert.NotEqual(Quaternion.Identity, piece.Placement.Rotation);
        host.WaitGame(3);
        Assert.True(piece.Get<FreeFall>()!.Resting);
        Assert.Equal(0.03f, piece.Placement.Position.Y, 3);
        // The piece started at X = 1, so the sideways part of the kick must have carried it at
        // least 0.2 before it came to rest.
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
            // Under is not itself created inactive; only its parent is. The ragdoll must therefore
            // respect inactivity inherited from above, not just the object's own flag.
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
        // These are the values the components had when added, which shows that Set did not touch
        // them, while root and On were switched.
        Assert.False(under.Get<RigidBody>()!.IsKinematic);
        Assert.True(under.Get<Collider>()!.Enabled);
    }

    private static void AssertNear(Vector3 want, Vector3 got, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(want, got) <= tolerance, $"expected {want}, got {got}");
}
