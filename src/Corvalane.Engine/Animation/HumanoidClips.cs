/*
 * Turns a clip, a time and a figure style into joint angles in degrees, and gives the forward
 * speed that goes with the clip. The animator works out time and blend weight, and uses the speeds
 * of the old and new clip to move the figure. The deferred pose calls for the angles later, with
 * the time it stored, and mixes two results during a blend. That delay is harmless because the
 * functions keep no state: the same clip, time and style give the same pose whenever they are
 * evaluated.
 */
namespace Corvalane.Engine.Animation;

/// <summary>The procedural clips of a humanoid figure.</summary>
public enum HumanoidClip
{
    /// <summary>
    /// Stays first: as the zero value it is what an animator's current and previous clip hold
    /// before any flag is raised.
    /// </summary>
    Idle,
    Walk,
    Punch,
    Bite,
    Climb,
    Crawl,
}

/// <summary>
/// The poses of the clips as functions of time, shaped by the figure's style. Each is a few sines: legs swing
/// opposite to the arms, knees lift on the forward swing, a zombie's dragged foot barely leaves the ground.
/// </summary>
public static class HumanoidClips
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>How fast the clip carries the figure forward, metres per game second.</summary>
    public static float TravelSpeed(HumanoidClip clip, in FigureStyle style) => clip switch
    {
        HumanoidClip.Walk => style.WalkSpeed,
        HumanoidClip.Climb => 0.35f,
        HumanoidClip.Crawl => 0.3f,
        _ => 0f,
    };

    /// <summary>
    /// An unlisted clip value falls back to the idle pose, just as its travel speed falls back to
    /// 0.
    /// </summary>
    public static HumanoidPose Pose(HumanoidClip clip, float t, in FigureStyle style) => clip switch
    {
        HumanoidClip.Walk => Walk(t, style),
        HumanoidClip.Punch => Punch(t, style),
        HumanoidClip.Bite => Bite(t),
        HumanoidClip.Climb => Climb(t, style),
        HumanoidClip.Crawl => Crawl(t),
        _ => Idle(t, style),
    };

    private static HumanoidPose Idle(float t, in FigureStyle s)
    {
        // Sine arguments are radians, so a breath takes 2π / 1.3, about 4.8 seconds, while the
        // slower head nod takes about 9.
        var breath = MathF.Sin(1.3f * t);
        return new HumanoidPose
        {
            SpineLean = s.Stoop + 1.5f * breath,
            HeadNod = s.Stoop * 0.4f + 3f * MathF.Sin(0.7f * t),
            RightArm = new LimbPose { Swing = s.Reach + 3f * breath, Spread = 8f, Bend = 10f + s.Reach * 0.1f },
            LeftArm = new LimbPose { Swing = s.Reach - 3f * breath, Spread = 8f, Bend = 10f + s.Reach * 0.1f },
            RightLeg = new LimbPose { Spread = 3f, Bend = 2f },
            LeftLeg = new LimbPose { Swing = -6f * s.DragFoot, Spread = 3f, Bend = 2f + 8f * s.DragFoot },
        };
    }

    private static HumanoidPose Walk(float t, in FigureStyle s)
    {
        // One step takes 1 / StepRate seconds and a full cycle two steps: at 1.9 that is about
        // 1.05 seconds. Travel uses WalkSpeed separately, so changing one without the other alters
        // the stride and can make the feet slide.
        var ph = MathF.PI * s.StepRate * t;
        var sin = MathF.Sin(ph);
        // The cosine is positive while the right leg moves forward and negative while the left
        // does, so each knee lifts only on its own forward swing.
        var cos = MathF.Cos(ph);
        // Arms held out swing less: a Reach of 70 leaves 24 × 0.3 = 7.2 degrees, and above 100 the
        // swing would change direction.
        var armSwing = 24f * (1f - s.Reach / 100f);
        var drag = s.DragFoot;
        return new HumanoidPose
        {
            PelvisDrop = 0.045f * MathF.Abs(sin),
            SpineLean = s.Stoop + 4f,
            SpineTwist = (5f + 6f * drag) * sin,
            HeadNod = s.Stoop * 0.4f,
            RightLeg = new LimbPose { Swing = 28f * sin, Spread = 2f, Bend = 8f + 40f * MathF.Max(0f, cos) },
            // The dragged foot swings short and trails, its knee stiff.
            LeftLeg = new LimbPose
            {
                Swing = -28f * (1f - 0.55f * drag) * sin - 8f * drag,
                Spread = 2f,
                Bend = 8f + 40f * (1f - 0.7f * drag) * MathF.Max(0f, -cos),
            },
            RightArm = new LimbPose { Swing = s.Reach - armSwing * sin, Spread = 6f, Bend = 15f + s.Reach * 0.15f },
            LeftArm = new LimbPose { Swing = s.Reach + armSwing * sin, Spread = 6f, Bend = 15f + s.Reach * 0.15f },
        };
    }

    // A jab: pull back with the elbow bent, snap forward to a straight arm, come back; the arms take turns.
    private static LimbPose Jab(float u)
    {
        // Swing and bend meet where the phases join, and end at the 40 and 60 they began with, so
        // the loop shows no jump in them. Keep these pairs equal when tuning.
        if (u < 0.4f)
        {
            var k = u / 0.4f;
            return new LimbPose { Swing = Lerp(40f, 10f, k), Spread = 10f, Bend = Lerp(60f, 115f, k) };
        }
        if (u < 0.55f)
        {
            var k = (u - 0.4f) / 0.15f;
            return new LimbPose { Swing = Lerp(10f, 95f, k), Spread = 4f, Bend = Lerp(115f, 0f, k) };
        }
        var back = (u - 0.55f) / 0.45f;
        return new LimbPose { Swing = Lerp(95f, 40f, back), Spread = Lerp(4f, 10f, back), Bend = Lerp(0f, 60f, back) };
    }

    private static HumanoidPose Punch(float t, in FigureStyle s)
    {
        const float period = 0.7f;
        // Position within the punch, from 0 to 1. The left arm runs half a turn ahead, so the jabs
        // land 0.35 seconds apart.
        var u = Frac(t / period);
        var side = u < 0.5f ? 1f : -1f;
        return new HumanoidPose
        {
            SpineLean = 10f + s.Stoop * 0.5f,
            SpineTwist = 14f * side * MathF.Sin(u * Tau),
            HeadNod = 8f,
            RightArm = Jab(u),
            LeftArm = Jab(Frac(u + 0.5f)),
            RightLeg = new LimbPose { Swing = 14f, Spread = 4f, Bend = 16f },
            LeftLeg = new LimbPose { Swing = -12f, Spread = 4f, Bend = 6f },
        };
    }

    private static HumanoidPose Bite(float t)
    {
        // Negative half-waves are cut off, so the head rests at 22 degrees for half of each cycle
        // and dips to 42 in the other half.
        var chomp = MathF.Max(0f, MathF.Sin(9f * t));
        return new HumanoidPose
        {
            PelvisDrop = 0.36f,
            SpineLean = 52f + 6f * MathF.Sin(7f * t),
            HeadNod = 22f + 20f * chomp,
            RightArm = new LimbPose { Swing = 78f + 6f * MathF.Sin(5f * t), Spread = 12f, Bend = 35f },
            LeftArm = new LimbPose { Swing = 78f - 6f * MathF.Sin(5f * t), Spread = 12f, Bend = 35f },
            RightLeg = new LimbPose { Swing = 58f, Spread = 8f, Bend = 105f },
            LeftLeg = new LimbPose { Swing = 50f, Spread = 8f, Bend = 100f },
        };
    }

    private static HumanoidPose Climb(float t, in FigureStyle s)
    {
        // One cycle a second whatever the style's StepRate, matching the fixed climbing speed:
        // 0.35 metres per cycle.
        var ph = Tau * t;
        var sin = MathF.Sin(ph);
        return new HumanoidPose
        {
            PelvisDrop = 0.06f + 0.05f * MathF.Sin(2f * ph),
            SpineLean = 20f + s.Stoop * 0.5f,
            HeadNod = 10f,
            RightLeg = new LimbPose { Swing = 22f + 32f * sin, Spread = 3f, Bend = 20f + 55f * MathF.Max(0f, sin) },
            LeftLeg = new LimbPose { Swing = 22f - 32f * sin, Spread = 3f, Bend = 20f + 55f * MathF.Max(0f, -sin) },
            RightArm = new LimbPose { Swing = 70f - 25f * sin, Spread = 8f, Bend = 25f },
            LeftArm = new LimbPose { Swing = 70f + 25f * sin, Spread = 8f, Bend = 25f },
        };
    }

    // Face down, close to the ground: the arms pull the body along, the legs trail behind.
    private static HumanoidPose Crawl(float t)
    {
        // A cycle lasts 2 / 1.2, about 1.67 seconds, which covers 0.5 metres at the crawl's 0.3
        // metres per second.
        var ph = MathF.PI * 1.2f * t;
        var sin = MathF.Sin(ph);
        var cos = MathF.Cos(ph);
        // The pelvis carries the whole body, so its 78 degree lean tips everything; the head's -55
        // bends back against it, leaving 78 + 4 - 55 = 27 degrees when the spine is untwisted.
        return new HumanoidPose
        {
            PelvisDrop = 0.6f,
            PelvisLean = 78f,
            SpineLean = 4f,
            SpineTwist = 8f * sin,
            HeadNod = -55f,
            RightArm = new LimbPose { Swing = 80f + 28f * sin, Spread = 14f, Bend = 20f + 25f * MathF.Max(0f, cos) },
            LeftArm = new LimbPose { Swing = 80f - 28f * sin, Spread = 14f, Bend = 20f + 25f * MathF.Max(0f, -cos) },
            RightLeg = new LimbPose { Swing = -4f + 10f * sin, Spread = 8f, Bend = 20f + 20f * MathF.Max(0f, -sin) },
            LeftLeg = new LimbPose { Swing = -4f - 10f * sin, Spread = 8f, Bend = 20f + 20f * MathF.Max(0f, sin) },
        };
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Floor rather than truncation keeps negative times in range: -0.25 gives 0.75, so a negative
    /// phase offset still works.
    /// </summary>
    private static float Frac(float x) => x - MathF.Floor(x);
}
