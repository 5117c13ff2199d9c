namespace Corvalane.Engine.Animation;

/// <summary>
/// The pose a figure's animator worked out in its late pass, kept until something looks at or moves one of the
/// figure's joints (the renderer, the pose solver, a cut-scene, a check): then it is put on the joints, exactly
/// as it would have been in the late pass. A figure nobody looks at (every figure, headless) costs no joint
/// updates; each joint's placement points here, and the animator marks the joints dirty when it defers a pose.
/// </summary>
internal sealed class DeferredPose
{
    private HumanoidRig? rig;
    private HumanoidClip clip, previous;
    private float time, blend;
    private FigureStyle style;
    private bool seated;

    /// <summary>True while a pose waits to be put on the joints.</summary>
    public bool Pending;

    /// <summary>The joints this pose goes on: they settle it before any look or change.</summary>
    public void Attach(HumanoidRig joints)
    {
        foreach (var p in joints.Joints)
            p.Pose = this;
    }

    /// <summary>Keeps a pose (replacing one still waiting) and marks the joints, so a look at any of them puts it on.</summary>
    public void Defer(HumanoidRig joints, HumanoidClip from, HumanoidClip to, float t, float k, in FigureStyle figureStyle, bool sits)
    {
        rig = joints;
        previous = from;
        clip = to;
        time = t;
        blend = k;
        style = figureStyle;
        seated = sits;
        Pending = true;
        foreach (var p in joints.Joints)
            p.MarkDirty();
    }

    /// <summary>Puts the waiting pose on the joints now.</summary>
    public void PutOn()
    {
        if (!Pending || rig is null)
            return;
        Pending = false;
        var pose = blend >= 1f
            ? HumanoidClips.Pose(clip, time, style)
            : HumanoidPose.Lerp(HumanoidClips.Pose(previous, time, style), HumanoidClips.Pose(clip, time, style), blend);
        if (seated)
            FigureAnimator.Sit(ref pose);
        FigureAnimator.Apply(rig, pose);
    }
}
