using System.Numerics;
using Corvalane.Engine;
using Corvalane.Game.Core;
using Corvalane.Game.Level;

namespace Corvalane.Game.Driving;

/// <summary>
/// The route arrow: copies the current level's route into <see cref="WaypointPosition"/> when it begins and
/// keeps its object turned towards the waypoint to drive to. The route's <see cref="WaypointController"/>
/// moves <see cref="OriginalLookAt"/> on each advance; until then the arrow looks for the active waypoint.
/// </summary>
public sealed class ArrowIndicator : Component
{
    public Placement?[] WaypointPosition = [];
    public Placement? OriginalLookAt;
    public bool isOneTime;
    public int currentLevelIndex;

    /// <summary>The first arrow of the loaded level to begin; the route reads its waypoint list.</summary>
    public static readonly Live<ArrowIndicator> Instance = new();

    protected override void OnBegin()
    {
        currentLevelIndex = Store.GetInt(StoredKeys.SaveLevelValue);
        Instance.Claim(this);
        CheckWayPointActive();
    }

    /// <summary>
    /// Fills <see cref="WaypointPosition"/> from the current level's route: as many waypoints as the first
    /// level's route has, whatever this level's holds. Outside the fifteen levels the list stays as it was.
    /// </summary>
    public void CheckWayPointActive()
    {
        var game = GamePlay.Instance.For(this)!;
        var n = game.level1Waypoints.Length;
        var route = game.LevelWaypoints(currentLevelIndex);
        for (var i = 0; i < n; i++)
        {
            if (route is not null)
                WaypointPosition[i] = route[i].Placement;
        }
    }

    protected override void OnFrame()
    {
        if (isOneTime)
            OriginalLookAt = WaypointPosition[3];
    }

    protected override void OnLateFrame()
    {
        if (Target(OriginalLookAt) is { } target)
        {
            Face(target);
            return;
        }
        // No target yet: every active waypoint of the list is taken in turn, so the last active one wins. An
        // element the level content left empty has no waypoint to show.
        for (var k = 0; k < WaypointPosition.Length; k++)
        {
            var candidate = WaypointPosition[k];
            if (candidate is null || !candidate.Object.ActiveInHierarchy)
                continue;
            OriginalLookAt = candidate;
            Face(candidate);
            Log.Write("Updating Arrow Indicator");
        }
    }

    // A target whose object is gone counts as no target.
    private static Placement? Target(Placement? p) => p is null || p.Object.IsDestroyed ? null : p;

    private void Face(Placement target)
    {
        var to = target.Position - Placement.Position;
        if (to.LengthSquared() > 1e-8f)
            Placement.Rotation = Angles.LookRotation(to, Vector3.UnitY);
    }
}
