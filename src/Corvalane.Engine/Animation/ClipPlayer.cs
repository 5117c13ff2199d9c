using System.Numerics;

namespace Corvalane.Engine.Animation;

/// <summary>
/// A clip that moves its object from its rest placement by an offset and a turn over a duration, eased, and
/// then holds there (a door opening). It runs while the player is switched on (<see cref="Component.Enabled"/>)
/// and holds still wherever it is while it is off; switching it on again carries on from there.
/// </summary>
public sealed class ClipPlayer : Component
{
    private Vector3 restPosition;
    private Quaternion restRotation = Quaternion.Identity;
    private bool rested;

    /// <summary>Game seconds from the rest placement to the end of the clip.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Where the clip ends, relative to the rest placement: a move in the parent's frame.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Where the clip ends, relative to the rest placement: a turn in Euler degrees.</summary>
    public Vector3 Turn { get; set; }

    /// <summary>Game seconds played so far, 0 to <see cref="Duration"/>.</summary>
    public float Elapsed { get; private set; }

    /// <summary>True once the clip has played to its end.</summary>
    public bool Finished => Elapsed >= Duration;

    protected internal override void OnCreate() => Rest();

    protected internal override void OnFrame()
    {
        if (Finished)
            return;
        Elapsed = MathF.Min(Duration, Elapsed + Time.DeltaTime);
        Pose();
    }

    /// <summary>Takes the object's placement now as the clip's start and goes back to its beginning.</summary>
    public void Rest()
    {
        restPosition = Placement.LocalPosition;
        restRotation = Placement.LocalRotation;
        rested = true;
        Elapsed = 0;
    }

    /// <summary>Back to the beginning of the clip, the object at its rest placement.</summary>
    public void Rewind()
    {
        if (!rested)
            Rest();
        Elapsed = 0;
        Pose();
    }

    private void Pose()
    {
        var t = Duration <= 0 ? 1f : Elapsed / Duration;
        var k = t * t * (3f - 2f * t);
        Placement.LocalPosition = restPosition + Offset * k;
        Placement.LocalRotation = restRotation * Quaternion.Slerp(Quaternion.Identity, Angles.FromEuler(Turn), k);
    }
}
