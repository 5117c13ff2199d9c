using System.Numerics;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Rendering;
using Corvalane.Game.Core;
using Corvalane.Game.Driving;
using Corvalane.Game.Level;
using Corvalane.Packages.Minimap;

namespace Corvalane.Content.Gameplay;

/// <summary>
/// The routes of the fifteen levels (each level's file in content/levels/): under each level's root a route controller and its
/// waypoints, each with its trigger volume, a cyan marker on the road and a minimap icon; the route arrow that
/// floats above the bus; the "Waypoint Arrow" template; and the corner map of the district.
/// </summary>
public static class RouteBuilder
{
    public static readonly Rgba Cyan = new(40, 230, 255);

    /// <summary>How close (metres) the bus's centre must come to a waypoint for the route to advance by distance.</summary>
    public const int WaypointRadius = 4;

    /// <summary>The waypoint's volume: across the whole street, so the bus cannot pass it by in the other lane.</summary>
    public static readonly Vector3 VolumeSize = new(12f, 4f, 12f);

    public static void Build(Scene s, GamePlay game, IReadOnlyList<LevelSpec> levels, FleetVehicle[] fleet, StreetGraph town)
    {
        s.Runtime.Global<ObjectTemplates>().Register(WaypointController.ArrowName, WaypointArrow);
        var driven = fleet[VehicleIndex(s.Runtime.Store.GetInt(StoredKeys.SaveBikeValue), fleet.Length)].Root;
        for (var i = 0; i < levels.Count && i < game.Levels_Container.Count; i++)
            BuildRoute(s, game, i, levels[i], levels[i].Road(), driven);
        BuildArrow(s, game);
        BuildMap(s, fleet, town);
    }

    /// <summary>The vehicle a level is driven with: the stored one, or the first when the store names none of them.</summary>
    public static int VehicleIndex(int stored, int count) => stored >= 0 && stored < count ? stored : 0;

    private static void BuildRoute(Scene s, GamePlay game, int level, LevelSpec route, Vector2[] road, SceneObject driven)
    {
        var root = s.Create("Route", game.Levels_Container[level]);
        var controller = root.Add<WaypointController>();
        controller.player = driven.Placement;
        var objects = new SceneObject[route.Waypoints.Count];
        controller.waypointList = new WaypointComponents[objects.Length];
        // The count is known before the controller's first frame, so a waypoint reached in the very first physics
        // step (a bus that starts inside one) advances the route instead of taking it for finished.
        controller.TotalWaypoints = objects.Length;
        root.Add<RouteRoad>().Road = road;
        for (var k = 0; k < objects.Length; k++)
        {
            var at = new Vector2(route.Waypoints[k].X, route.Waypoints[k].Z);
            var waypoint = BuildWaypoint(s, root, $"Waypoint {k + 1}", at, Heading(road, at), controller, k);
            objects[k] = waypoint.Object;
            controller.waypointList[k] = new WaypointComponents { waypointName = waypoint.Object.Name, waypoint = waypoint };
        }
        var end = s.Create("Route End", root);
        end.Placement.Position = new Vector3(road[^1].X, 0, road[^1].Y);
        end.Add<MinimapIcon>().Kind = MinimapIconKind.Finish;
        if (game.Levels_Container[level].FindDescendant(VhcCollision.StopTag) is { } stop)
            stop.Add<MinimapIcon>().Kind = MinimapIconKind.Stop;
        // Level index 1 has its first waypoint switched on by the level's delayed placement; every other level
        // starts with it on.
        var start = root.Add<RouteStart>();
        start.Waypoints = objects;
        start.FirstActive = level != 1;
        SetRoute(game, level, objects);
    }

    private static Waypoint BuildWaypoint(Scene s, SceneObject route, string name, Vector2 at, float heading,
        WaypointController controller, int number)
    {
        var o = Parts.Place(s, name, route, new Vector3(at.X, 0, at.Y), heading);
        var volume = o.Add<Collider>();
        volume.IsTrigger = true;
        volume.Size = VolumeSize;
        volume.Center = new Vector3(0, VolumeSize.Y / 2f, 0);
        var waypoint = o.Add<Waypoint>();
        waypoint.radius = WaypointRadius;
        waypoint.waypointController = controller;
        waypoint.waypointNumber = number;
        o.Add<MinimapIcon>().Kind = MinimapIconKind.Waypoint;
        // A glowing band across the lane and a chevron hanging over it, pointing down at the road.
        Parts.Add(o, "Marker Band", MeshShape.Box, new Vector3(0, 0.03f, 0), new Vector3(6.5f, 0.04f, 1.2f), Cyan, false, glow: 0.9f);
        var chevron = Parts.Add(o, "Marker Chevron", MeshShape.Cone, new Vector3(0, 4.2f, 0), new Vector3(1.4f, 1.6f, 1.4f), Cyan,
            false, glow: 0.8f);
        chevron.Object.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return waypoint;
    }

    // The route arrow: a cyan pointer that floats over the bus (in either view) and turns towards the waypoint.
    private static void BuildArrow(Scene s, GamePlay game)
    {
        var arrow = s.Create("Route Arrow");
        arrow.Tag = "ArrowIndicator";
        var indicator = arrow.Add<ArrowIndicator>();
        indicator.WaypointPosition = new Placement?[game.level1Waypoints.Length];
        var follow = arrow.Add<ArrowFollow>();
        follow.Game = game;
        // Tipped nose-up a little, so the chase view, from behind and above, sees its face and not its edge.
        var model = s.Create("Arrow Model", arrow);
        model.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -35f * Angles.DegToRad);
        follow.Model = model;
        Parts.Add(model, "Shaft", MeshShape.Box, new Vector3(0, 0, -0.9f), new Vector3(0.8f, 0.3f, 2f), Cyan, false, glow: 0.85f);
        var head = Parts.Add(model, "Head", MeshShape.Cone, new Vector3(0, 0, 0.85f), new Vector3(2.2f, 1.6f, 0.4f), Cyan, false,
            glow: 0.85f);
        head.Object.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    }

    // The pointer object the route controllers look up by name: a bare pointer with nothing drawn.
    private static SceneObject WaypointArrow(Scene s) => s.Create(WaypointController.ArrowName);

    // The corner map: every street of the town at its width, over the town's ground and a margin round it.
    private static void BuildMap(Scene s, FleetVehicle[] fleet, StreetGraph town)
    {
        var map = MinimapArea.Of(s);
        var margin = District.RoadWidth * 2;
        map.SetArea(town.Min - new Vector2(margin), town.Max + new Vector2(margin));
        foreach (var street in town.Streets)
        {
            var (lo, hi) = street.Carriageway;
            var (a, b) = street.AlongZ
                ? (new Vector2(street.Across, lo.Y), new Vector2(street.Across, hi.Y))
                : (new Vector2(lo.X, street.Across), new Vector2(hi.X, street.Across));
            map.AddStreet(a, b, street.RoadWidth);
        }
        foreach (var vehicle in fleet)
            vehicle.Root.Add<MinimapIcon>().Kind = MinimapIconKind.Vehicle;
    }

    // Which way the road runs through a waypoint: the marker band lies across it.
    private static float Heading(Vector2[] road, Vector2 at)
    {
        var best = float.MaxValue;
        var heading = 0f;
        for (var i = 1; i < road.Length; i++)
        {
            var a = road[i - 1];
            var d = road[i] - a;
            if (d.LengthSquared() < 1e-4f)
                continue;
            var t = Math.Clamp(Vector2.Dot(at - a, d) / d.LengthSquared(), 0f, 1f);
            var off = Vector2.Distance(at, a + d * t);
            if (off < best)
            {
                best = off;
                heading = MathF.Atan2(d.X, d.Y) * Angles.RadToDeg;
            }
        }
        return heading;
    }

    private static void SetRoute(GamePlay g, int level, SceneObject[] route)
    {
        switch (level)
        {
            case 0: g.level1Waypoints = route; break;
            case 1: g.level2Waypoints = route; break;
            case 2: g.level3Waypoints = route; break;
            case 3: g.level4Waypoints = route; break;
            case 4: g.level5Waypoints = route; break;
            case 5: g.level6Waypoints = route; break;
            case 6: g.level7Waypoints = route; break;
            case 7: g.level8Waypoints = route; break;
            case 8: g.level9Waypoints = route; break;
            case 9: g.level10Waypoints = route; break;
            case 10: g.level11Waypoints = route; break;
            case 11: g.level12Waypoints = route; break;
            case 12: g.level13Waypoints = route; break;
            case 13: g.level14Waypoints = route; break;
            case 14: g.level15Waypoints = route; break;
            default: break;
        }
    }
}
