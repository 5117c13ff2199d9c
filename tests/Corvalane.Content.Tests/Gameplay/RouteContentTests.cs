using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvalane.Content.Data;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Game.Driving;

namespace Corvalane.Content.Tests.Gameplay;

public class RouteContentTests
{
    private static readonly IReadOnlyList<LevelSpec> Levels = LevelTable.Load();
    private static readonly StopTable Stops = StopTable.Load();

    [Fact]
    public void Every_level_holds_its_route_in_the_same_objects_and_order_as_the_level_controller()
    {
        var rig = LevelRig.Start(level: 0);
        var game = rig.Game;
        var routes = RouteTable.Load(Levels, Stops);
        var count = game.level1Waypoints.Length;
        Assert.True(count >= RouteTable.FewestWaypoints);
        var tutors = rig.Runtime.Scene!.FindComponent<TutorialScripts>()!;
        var prompts = new[] { tutors.Controls, tutors.StartEngine, tutors.Acceleration, tutors.Brake, tutors.HandBrake,
            tutors.GearSwitching, tutors.Gear, tutors.PauseButton };
        Assert.Equal(8, prompts.Where(p => p is not null).Distinct().Count());

        for (var level = 0; level < 15; level++)
        {
            var points = game.LevelWaypoints(level)!;
            var controller = game.Levels_Container[level].FindDescendant("Route")!.Get<WaypointController>()!;
            Assert.Equal(count, points.Length);
            Assert.Equal(points, controller.waypointList.Select(e => e.waypoint!.Object));
            // The last waypoint comes before the end of the route, where the end volume stands.
            var road = RouteTable.RoadOf(routes[level], Levels[level], Stops[level]);
            var last = points[^1].Placement.Position;
            var along = RouteTable.Along(road, new Vector2(last.X, last.Z), out _);
            Assert.Equal(RouteTable.RoadLength(road) - RouteTable.LastWaypointBeforeEnd, along, 0.5f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void The_first_waypoint_is_on_as_the_level_starts_except_on_level_index_1(int level)
    {
        var rig = LevelRig.Start(level: level);
        var points = rig.Game.LevelWaypoints(level)!;
        Assert.Equal(level != 1, points[0].ActiveSelf);
        for (var i = 1; i < points.Length; i++)
            Assert.False(points[i].ActiveSelf);
    }

    private static JsonNode RealRoutes() => JsonNode.Parse(File.ReadAllText(ContentFolder.File(RouteTable.FileName)), null,
        new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;

    private static JsonNode Waypoint(JsonNode routes, int route, int waypoint) => routes["routes"]![route - 1]!["waypoints"]![waypoint - 1]!;

    [Theory]
    [InlineData("off", "content/routes.json: route 3: waypoint 1 is 8 m off the road")]
    [InlineData("swap", "content/routes.json: route 6: waypoint 2 comes before waypoint 1 along the road")]
    [InlineData("late", "content/routes.json: route 8: the last waypoint must lie 25 m before the end, lies 35 m before it")]
    [InlineData("extra", "content/routes.json: route 5: has 4 waypoints; every route has as many as route 1 (3)")]
    public void A_route_mistake_names_the_file_the_route_and_the_problem(string mistake, string problem)
    {
        var routes = RealRoutes();
        switch (mistake)
        {
            case "off":
                Waypoint(routes, 3, 1)["x"] = Waypoint(routes, 3, 1)["x"]!.GetValue<double>() + 8;
                break;
            case "swap":
                var first = Waypoint(routes, 6, 1).DeepClone();
                routes["routes"]![5]!["waypoints"]![0] = Waypoint(routes, 6, 2).DeepClone();
                routes["routes"]![5]!["waypoints"]![1] = first;
                break;
            case "late":
                var z = Waypoint(routes, 8, 3)["z"]!.GetValue<double>();
                var zPrev = Waypoint(routes, 8, 2)["z"]!.GetValue<double>();
                Waypoint(routes, 8, 3)["z"] = z + 10 * Math.Sign(zPrev - z);
                break;
            default:
                routes["routes"]![4]!["waypoints"]!.AsArray().Add(Waypoint(routes, 5, 3).DeepClone());
                break;
        }
        var e = Assert.Throws<ContentException>(() => RouteTable.Parse(routes.ToJsonString(), Levels, Stops));
        Assert.Contains(problem, e.Problems);
    }

    // A bus that starts inside its first waypoint reaches it in the very first physics step, before the route
    // controller's first frame: the route advances, and the arrow stays up for the rest of it.
    [Fact]
    public void A_bus_starting_inside_its_first_waypoint_advances_the_route()
    {
        var levels = JsonNode.Parse(File.ReadAllText(ContentFolder.File(LevelTable.FileName)))!;
        var first = Waypoint(RealRoutes(), 1, 1);
        levels["levels"]![0]!["spawn"]!["z"] = first["z"]!.GetValue<double>();
        var trial = ContentTrial.Play(new Dictionary<string, string> { [LevelTable.FileName] = levels.ToJsonString() }, 0, 0, 2);
        Assert.Null(trial.Problems);
        Assert.Empty(trial.Faults);
    }
}
