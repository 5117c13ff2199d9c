using System.Numerics;
using Corvalane.Engine;

namespace Corvalane.Game.Driving;

/// <summary>Whether the route's list is being edited: while on, the waypoint count is left as it is.</summary>
public enum ConfigureMode
{
    Off = 0,
    On = 1,
}

/// <summary>One entry of a route: its name, the waypoint, and the actions the level content binds to it.</summary>
public sealed class WaypointComponents
{
    public string waypointName = "";
    public Waypoint? waypoint;
    public List<Action> waypointEvent = [];
}

/// <summary>
/// The route of a level: a chain of waypoints of which only the one to drive to next is active. Each advance
/// switches the reached waypoint off and the next one on, and turns the route arrow to it; the advance after
/// the last waypoint hides the route arrow for the rest of the level.
/// </summary>
public sealed class WaypointController : Component
{
    public const string ArrowName = "Waypoint Arrow";

    public bool isOneTime;

    /// <summary>The live route controller of the loaded level.</summary>
    public static readonly Live<WaypointController> Instance = new();

    [Wired] public Placement? player;
    public ConfigureMode configureMode;
    public float arrowTargetSmooth;
    public int TotalWaypoints;
    [Wired] public WaypointComponents[] waypointList = [];
    public SceneObject? newWaypoint;
    public string newWaypointName = "";
    public int nextWP;
    public Placement? waypointArrow;
    public Placement? currentWaypoint;
    public Placement? arrowTarget;

    protected override void OnBegin()
    {
        Instance.Claim(this);
        var target = Scene.Create("Arrow Target");
        target.SetParent(Object, keepWorldPlacement: true);
        arrowTarget = target.Placement;
        nextWP = 0;
    }

    protected override void OnFrame()
    {
        if (configureMode == ConfigureMode.Off)
            TotalWaypoints = waypointList.Length;
        arrowTarget ??= currentWaypoint;
        if (waypointArrow is null)
            FindArrow();
        var to = arrowTarget!.Position - waypointArrow!.Position;
        if (to.LengthSquared() > 1e-8f)
            waypointArrow.Rotation = Angles.LookRotation(to, Vector3.UnitY);
    }

    /// <summary>Advances the route: the next waypoint becomes the active one, or, past the last, the arrow goes.</summary>
    public void ChangeTarget()
    {
        var j = nextWP;
        if (j < TotalWaypoints)
        {
            currentWaypoint ??= waypointList[0].waypoint!.Placement;
            currentWaypoint.Object.Deactivate();
            currentWaypoint = waypointList[j].waypoint!.Placement;
            currentWaypoint.Object.Activate();
            var arrow = Scene.FindWithTag("ArrowIndicator")!.Get<ArrowIndicator>()!;
            arrow.OriginalLookAt = ArrowIndicator.Instance.For(this)!.WaypointPosition[j];
            nextWP = j + 1;
        }
        else if (j == TotalWaypoints && Scene.FindWithTag("ArrowIndicator") is { } shown)
        {
            shown.Deactivate();
        }
    }

    /// <summary>Starts the route again from its first waypoint.</summary>
    public void Reset()
    {
        nextWP = 0;
        ChangeTarget();
    }

    /// <summary>Runs the actions the level content bound to entry <paramref name="n"/> (counted from 1).</summary>
    public void WaypointEvent(int n)
    {
        var actions = waypointList[n - 1].waypointEvent;
        for (var i = 0; i < actions.Count; i++)
            actions[i]();
    }

    /// <summary>Finds the pointer object by its name, creating it from its template when the scene has none.</summary>
    public void FindArrow()
    {
        var arrow = Scene.Find(ArrowName);
        if (arrow is null)
        {
            CreateArrow();
            arrow = Scene.Find(ArrowName);
        }
        waypointArrow = arrow!.Placement;
    }

    public void CreateArrow()
    {
        var made = Runtime.Global<ObjectTemplates>().Instantiate(Scene, ArrowName)!;
        made.Name = ArrowName;
    }
}
