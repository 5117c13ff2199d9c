using System.Numerics;
using Corvalane.Engine;
using Corvalane.Game.Driving;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// A waiting passenger's way to the bus: while the figure's "Walking" flag is up it walks to the bus door (its
/// animation swings the limbs), and stands when it gets there.
/// </summary>
public sealed class PassengerWalk : Component
{
    public Vector3 Door;
    public float Speed = 1.4f;

    private AnimationState? animation;

    protected override void OnBegin() => animation = Object.Animation;

    protected override void OnFrame()
    {
        if (animation is null || !animation.GetBool(VhcCollision.WalkingFlag))
            return;
        var p = Placement;
        var to = Door - p.Position;
        to.Y = 0;
        var left = to.Length();
        var step = Speed * Time.DeltaTime;
        if (left <= step)
            return;
        to /= left;
        p.Position += to * step;
        p.Rotation = Angles.Yaw(MathF.Atan2(to.X, to.Z) * Angles.RadToDeg);
    }
}
