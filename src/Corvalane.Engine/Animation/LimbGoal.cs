using System.Numerics;

namespace Corvalane.Engine.Animation;

/// <summary>
/// One limb's goal for the pose solver: a world position and rotation and how far to follow each (0 keeps the
/// animated pose, 1 puts the hand or foot exactly there). A goal keeps what was last written into it from one
/// solve to the next. A goal whose position or rotation was never written has none, and its weight then
/// changes nothing.
/// </summary>
public sealed class LimbGoal
{
    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity;

    public float PositionWeight { get; set; }
    public float RotationWeight { get; set; }
    public bool HasPosition { get; private set; }
    public bool HasRotation { get; private set; }

    public Vector3 Position
    {
        get => position;
        set { position = value; HasPosition = true; }
    }

    public Quaternion Rotation
    {
        get => rotation;
        set { rotation = Quaternion.Normalize(value); HasRotation = true; }
    }
}
