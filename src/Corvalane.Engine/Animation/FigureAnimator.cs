using System.Numerics;

namespace Corvalane.Engine.Animation;

/// <summary>
/// The animation component of a humanoid figure: reads the flags of the figure's <see cref="AnimationState"/>,
/// plays the clip of the flag raised last (idle when none is up), blends to a new clip over a quarter of a
/// second, carries the figure forward while a travelling clip plays (walk, climb, crawl), and after the pose
/// hooks bends the limbs towards their goals. Everything runs on game time: a frozen game holds the pose.
/// </summary>
public sealed class FigureAnimator : Component
{
    /// <summary>Seconds a change of clip takes to blend in.</summary>
    public const float BlendSeconds = 0.25f;

    private static readonly (string Flag, HumanoidClip Clip)[] FlagClips =
    [
        ("Walking", HumanoidClip.Walk),
        ("Punching", HumanoidClip.Punch),
        ("Bitting", HumanoidClip.Bite),
        ("Stairs", HumanoidClip.Climb),
        ("Crawling", HumanoidClip.Crawl),
    ];

    private readonly LimbGoal[] goals = [new(), new(), new(), new()];
    private readonly DeferredPose pose = new();
    private HumanoidRig? rig;
    private AnimationState? state;
    private int seenVersion = -1;
    private HumanoidClip previous;
    private float blend = 1f;
    private float clock;

    public HumanoidRig? Rig
    {
        get => rig;
        set
        {
            // A pose still waiting goes on the joints it was made for before they change hands.
            pose.PutOn();
            rig = value;
            if (value is not null)
                pose.Attach(value);
        }
    }
    public FigureStyle Style { get; set; } = FigureStyle.Upright;

    /// <summary>False keeps the figure where it stands whatever it plays (a driver in a seat).</summary>
    public bool RootMotion { get; set; } = true;

    /// <summary>Sits: the thighs forward and the knees bent whatever the clip does with the legs (a driver).</summary>
    public bool Seated { get; set; }

    /// <summary>Offset of this figure's clips in time, so a crowd does not move in step.</summary>
    public float PhaseOffset { get; set; }

    public HumanoidClip Clip { get; private set; }

    public LimbGoal Goal(Limb limb) => goals[(int)limb];

    protected internal override void OnCreate() => Runtime.Global<PoseSolvers>().Add(this);

    protected internal override void OnBegin() => state = Object.Animation;

    protected internal override void OnLateFrame()
    {
        if (Rig is null)
            return;
        if (state is not null && state.Version != seenVersion)
        {
            seenVersion = state.Version;
            var next = ChooseClip(state);
            if (next != Clip)
            {
                previous = Clip;
                Clip = next;
                blend = 0f;
            }
        }
        var dt = Time.DeltaTime;
        clock += dt;
        blend = MathF.Min(1f, blend + dt / BlendSeconds);
        var style = Style;
        var t = clock + PhaseOffset;
        var k = blend * blend * (3f - 2f * blend);
        // The joints take the pose when something first looks at them (at once in the window, which draws them).
        pose.Defer(Rig, previous, Clip, t, k, style, Seated);
        if (RootMotion && dt > 0f)
            Travel(dt * (HumanoidClips.TravelSpeed(previous, style) * (1f - k) + HumanoidClips.TravelSpeed(Clip, style) * k));
    }

    internal static void Sit(ref HumanoidPose pose)
    {
        pose.PelvisDrop = 0f;
        pose.PelvisLean = 0f;
        pose.SpineLean = -6f;
        pose.RightLeg = new LimbPose { Swing = 80f, Spread = 4f, Bend = 75f };
        pose.LeftLeg = new LimbPose { Swing = 80f, Spread = 4f, Bend = 75f };
    }

    private static HumanoidClip ChooseClip(AnimationState state)
    {
        var best = HumanoidClip.Idle;
        long bestOrder = 0;
        foreach (var (flag, clip) in FlagClips)
        {
            var order = state.RaisedOrder(flag);
            if (order > bestOrder)
            {
                bestOrder = order;
                best = clip;
            }
        }
        return best;
    }

    private void Travel(float distance)
    {
        if (distance <= 0f)
            return;
        var p = Object.Placement;
        var forward = p.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-8f)
            return;
        p.Position += Vector3.Normalize(flat) * distance;
    }

    /// <summary>Puts the rig's joints in a pose.</summary>
    public static void Apply(HumanoidRig rig, in HumanoidPose pose)
    {
        rig.Pelvis.Placement.LocalPosition = new Vector3(0f, rig.PelvisHeight - pose.PelvisDrop, 0f);
        rig.Pelvis.Placement.LocalRotation = Pitch(pose.PelvisLean);
        rig.Spine.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, pose.SpineTwist * Angles.DegToRad) *
            Pitch(pose.SpineLean);
        rig.Head.Placement.LocalRotation = Pitch(pose.HeadNod);
        for (var i = 0; i < 4; i++)
        {
            var limb = (Limb)i;
            var l = pose[limb];
            var side = limb is Limb.RightHand or Limb.RightFoot ? 1f : -1f;
            // A hanging limb swings forward under a negative pitch; elbows bend forward, knees back.
            rig.Upper[i].Placement.LocalRotation =
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * l.Spread * Angles.DegToRad) * Pitch(-l.Swing);
            rig.Lower[i].Placement.LocalRotation = Pitch(HumanoidRig.IsArm(limb) ? -l.Bend : l.Bend);
            rig.End[i].Placement.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Bends each limb whose goal has a weight towards it; called after the frame's pose hooks.</summary>
    internal void Solve()
    {
        if (Rig is null)
            return;
        for (var i = 0; i < 4; i++)
        {
            var goal = goals[i];
            var end = Rig.End[i];
            if (goal.PositionWeight > 0f && goal.HasPosition)
            {
                var w = Math.Clamp(goal.PositionWeight, 0f, 1f);
                var target = Vector3.Lerp(end.Placement.Position, goal.Position, w);
                var hint = HumanoidRig.IsArm((Limb)i) ? -Object.Placement.Forward : Object.Placement.Forward;
                TwoBoneSolver.Reach(Rig.Upper[i], Rig.Lower[i], end, target, hint);
            }
            if (goal.RotationWeight > 0f && goal.HasRotation)
            {
                var w = Math.Clamp(goal.RotationWeight, 0f, 1f);
                end.Placement.Rotation = Quaternion.Slerp(end.Placement.Rotation, goal.Rotation, w);
            }
        }
    }

    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Angles.DegToRad);
}
