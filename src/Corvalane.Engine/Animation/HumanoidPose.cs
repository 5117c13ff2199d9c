namespace Corvalane.Engine.Animation;

/// <summary>The angles of one limb in degrees: swing forward (+) or back, spread out sideways, bend of the lower joint.</summary>
public struct LimbPose
{
    public float Swing;
    public float Spread;
    public float Bend;

    public static LimbPose Lerp(in LimbPose a, in LimbPose b, float t) => new()
    {
        Swing = a.Swing + (b.Swing - a.Swing) * t,
        Spread = a.Spread + (b.Spread - a.Spread) * t,
        Bend = a.Bend + (b.Bend - a.Bend) * t,
    };
}

/// <summary>
/// A whole-figure pose: pelvis height and lean, spine lean, head nod, and the four limbs. A value type, so
/// working out and blending poses every frame allocates nothing.
/// </summary>
public struct HumanoidPose
{
    /// <summary>Drop of the pelvis below its standing height, metres.</summary>
    public float PelvisDrop;
    /// <summary>Forward lean of the whole body at the pelvis (legs included), degrees: 90 lies face down.</summary>
    public float PelvisLean;
    public float SpineLean;
    public float SpineTwist;
    public float HeadNod;
    public LimbPose RightArm, LeftArm, RightLeg, LeftLeg;

    public readonly LimbPose this[Limb limb] => limb switch
    {
        Limb.RightHand => RightArm,
        Limb.LeftHand => LeftArm,
        Limb.RightFoot => RightLeg,
        _ => LeftLeg,
    };

    public static HumanoidPose Lerp(in HumanoidPose a, in HumanoidPose b, float t) => new()
    {
        PelvisDrop = a.PelvisDrop + (b.PelvisDrop - a.PelvisDrop) * t,
        PelvisLean = a.PelvisLean + (b.PelvisLean - a.PelvisLean) * t,
        SpineLean = a.SpineLean + (b.SpineLean - a.SpineLean) * t,
        SpineTwist = a.SpineTwist + (b.SpineTwist - a.SpineTwist) * t,
        HeadNod = a.HeadNod + (b.HeadNod - a.HeadNod) * t,
        RightArm = LimbPose.Lerp(a.RightArm, b.RightArm, t),
        LeftArm = LimbPose.Lerp(a.LeftArm, b.LeftArm, t),
        RightLeg = LimbPose.Lerp(a.RightLeg, b.RightLeg, t),
        LeftLeg = LimbPose.Lerp(a.LeftLeg, b.LeftLeg, t),
    };
}
