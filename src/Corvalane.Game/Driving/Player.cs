using Corvalane.Engine;

namespace Corvalane.Game.Driving;

/// <summary>Moves its object along its own forward axis and turns it about its up axis with the two input axes.</summary>
public sealed class Player : Component
{
    public float moveSpeed = 20;
    public float rotationSpeed = 30;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        var p = Placement;
        p.Position += p.Forward * (moveSpeed * Input.GetAxis("Vertical") * dt);
        p.Rotation *= Angles.Yaw(rotationSpeed * Input.GetAxis("Horizontal") * dt);
    }
}
