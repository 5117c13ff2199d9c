using Corvalane.Engine;

namespace Corvalane.Game.Driving;

/// <summary>
/// The route of a level: keeps the waypoint to drive to next active and points the route arrow at it.
/// Only the part the level set-up needs is here so far: the live <see cref="Instance"/> and the advance step.
/// </summary>
public sealed class WaypointController : Component
{
    /// <summary>Index of the waypoint that the next advance activates.</summary>
    public int nextWP;

    public static readonly Live<WaypointController> Instance = new();

    protected override void OnBegin()
    {
        Instance.Claim(this);
        nextWP = 0;
    }

    /// <summary>Advances the route to its next waypoint.</summary>
    public void ChangeTarget() => nextWP++;
}
