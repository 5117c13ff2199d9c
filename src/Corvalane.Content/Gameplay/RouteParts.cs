using System.Numerics;
using Corvalane.Engine;
using Corvalane.Game.Level;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// Sets a route's waypoints as a level starts: every waypoint off but, where asked, the first. The waypoints are
/// built switched on, so their volumes are known to the physics from the start; this switches them off in the
/// same start, before the first frame.
/// </summary>
public sealed class RouteStart : Component
{
    public SceneObject[] Waypoints { get; set; } = [];
    public bool FirstActive { get; set; }

    protected override void OnCreate()
    {
        for (var i = 0; i < Waypoints.Length; i++)
            Waypoints[i].SetActive(FirstActive && i == 0);
    }
}

/// <summary>The road a level's route follows, from the spawn point through its corners to the end point (X, Z).</summary>
public sealed class RouteRoad : Component
{
    public Vector2[] Road { get; set; } = [];
}

/// <summary>
/// Keeps the route arrow floating over the driven bus: above its roof, seen from the chase view, or in front of
/// the windscreen from the driver's seat; while a cut-scene has the controls hidden, the drawn arrow is hidden
/// too. The arrow's own component turns it towards the waypoint.
/// </summary>
public sealed class ArrowFollow : Component
{
    public GamePlay? Game { get; set; }

    /// <summary>The drawn arrow: shown only while the driving controls are (not in a cut-scene's view).</summary>
    public SceneObject? Model { get; set; }

    /// <summary>Where the arrow floats, in the bus's frame (metres up and ahead of its centre), per view.</summary>
    public Vector3 OverRoof { get; set; } = new(0, 4.2f, 0.5f);
    public Vector3 OverBonnet { get; set; } = new(0, 1.6f, 17f);

    protected override void OnLateFrame()
    {
        if (Game is not { } game || Fleet.Driven(game) is not { } bus)
            return;
        Model?.SetActive(game.VhcCanvas is not { ActiveInHierarchy: false });
        var p = bus.Placement;
        var at = game.IsInteriorView ? OverBonnet : OverRoof;
        Placement.Position = p.Position + Vector3.UnitY * at.Y + (p.Forward with { Y = 0 }) * at.Z;
    }
}
