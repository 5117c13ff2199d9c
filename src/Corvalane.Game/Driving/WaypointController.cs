using Corvalane.Engine;

namespace Corvalane.Game.Driving;

/// <summary>
/// The route of a level: keeps the waypoint to drive to next active and points the route arrow at it.
/// Only the part the level set-up needs is here so far: the live <see cref="Instance"/> and the advance step.
/// </summary>
public sealed class WaypointController : Component
{
    private static Live<WaypointController> instance;

    /// <summary>Index of the waypoint that the next advance activates.</summary>
    public int nextWP;

    public static WaypointController? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    protected override void OnBegin()
    {
        Instance ??= this;
        nextWP = 0;
    }

    /// <summary>Advances the route to its next waypoint.</summary>
    public void ChangeTarget() => nextWP++;
}
