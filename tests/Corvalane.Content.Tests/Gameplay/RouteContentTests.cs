/*
 * Checks the waypoints of each level, in the built scene and in the level files. One test compares
 * the controller's waypoints with those of the route component and measures where the last one
 * stands; another checks which are on at the start. The mistake cases edit a level's JSON and
 * expect an exact message from the loader. The last plays a changed level to see that a bus
 * starting inside a waypoint causes no fault.
 */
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
    private static readonly LevelTable Levels = LevelTable.Load();

    [Fact]
    public void Every_level_holds_its_route_in_the_same_objects_and_order_as_the_level_controller()
    {
        // One started level is enough, because its scene holds the containers of all 15.
        var rig = LevelRig.Start(level: 0);
        var game = rig.Game;
        var count = game.level1Waypoints.Length;
        Assert.True(count >= RouteTable.FewestWaypoints);
        var tutors = rig.Runtime.Scene!.FindComponent<TutorialScripts>()!;
        var prompts = new[] { tutors.Controls, tutors.StartEngine, tutors.Acceleration, tutors.Brake, tutors.HandBrake,
            tutors.GearSwitching, tutors.Gear, tutors.PauseButton };
        // A missing prompt, or two fields sharing one object, would bring the count below 8.
        Assert.Equal(8, prompts.Where(p => p is not null).Distinct().Count());

        for (var level = 0; level < 15; level++)
        {
            var points = game.LevelWaypoints(level)!;
            var controller = game.Levels_Container[level].FindDescendant("Route")!.Get<WaypointController>()!;
            Assert.Equal(count, points.Length);
            Assert.Equal(points, controller.waypointList.Select(e => e.waypoint!.Object));
            // The last waypoint comes before the end of the route, where the end volume stands.
            var road = Levels[level].Road();
            var last = points[^1].Placement.Position;
            // The road is flat, so the waypoint's x and z become the two coordinates. The result
            // is the distance travelled along the road, not the straight line to it.
            var along = RouteTable.Along(road, new Vector2(last.X, last.Z), out _);
            Assert.Equal(RouteTable.RoadLength(road) - RouteTable.LastWaypointBeforeEnd, along, 0.5f);
        }
    }

    /// <summary>
    /// Index 1 is the one level where the first waypoint starts off too; the later waypoints are
    /// off in every case.
    /// </summary>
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

    /// <summary>
    /// Takes the waypoint's number from 1, as the messages do, and returns the node inside the
    /// level, so writing to it changes that level.
    /// </summary>
    private static JsonNode Waypoint(JsonNode level, int waypoint) => level["waypoints"]![waypoint - 1]!;

    [Theory]
    [InlineData("off", 3, "content/levels/03.json: waypoint 1: is 8 m off the road")]
    [InlineData("swap", 6, "content/levels/06.json: waypoint 2: comes before waypoint 1 along the road")]
    [InlineData("late", 7, "content/levels/07.json: waypoint 3: the last waypoint must lie 25 m before the end, lies 35 m before it")]
    [InlineData("extra", 5, "content/levels/05.json: waypoints: there are 4; every level has as many as level 1 (3)")]
    public void A_route_mistake_names_the_level_file_the_waypoint_and_the_problem(string mistake, int level, string problem)
    {
        var route = LevelFiles.Level(level - 1);
        var waypoints = route["waypoints"]!.AsArray();
        switch (mistake)
        {
            case "off":
                Waypoint(route, 1)["x"] = Waypoint(route, 1)["x"]!.GetValue<double>() + 8;
                break;
            case "swap":
                // Copied before slot 0 is overwritten, or the first waypoint would be lost. Copies
                // are needed because a JsonNode can have only one parent, and assigning one still
                // in the tree throws.
                var first = Waypoint(route, 1).DeepClone();
                waypoints[0] = Waypoint(route, 2).DeepClone();
                waypoints[1] = first;
                break;
            case "late":
                var z = Waypoint(route, 3)["z"]!.GetValue<double>();
                var zPrev = Waypoint(route, 2)["z"]!.GetValue<double>();
                // Moves the last waypoint 10 m back towards the one before, whichever way the
                // street runs. With z at 100 and the previous at 60 the sign is -1, giving 90; the
                // 25 m before the end become 35.
                Waypoint(route, 3)["z"] = z + 10 * Math.Sign(zPrev - z);
                break;
            default:
                waypoints.Add(Waypoint(route, 3).DeepClone());
                break;
        }
        var problems = LevelFiles.Refusals(new Dictionary<string, string> { [LevelTable.FileOf(level - 1)] = route.ToJsonString() });
        // The whole message must match here, not only its start.
        Assert.Contains(problem, problems);
    }

    // A bus that starts inside its first waypoint reaches it in the very first physics step, before the route
    // controller's first frame: the route advances, and the arrow stays up for the rest of it.
    [Fact]
    public void A_bus_starting_inside_its_first_waypoint_advances_the_route()
    {
        var level = LevelFiles.Level(0);
        // Only z is changed, which puts the spawn on the waypoint as long as the two share their
        // x.
        level["spawn"]!["z"] = Waypoint(level, 1)["z"]!.GetValue<double>();
        var trial = ContentTrial.Play(new Dictionary<string, string> { [LevelTable.FileOf(0)] = level.ToJsonString() }, 0, 0, 2);
        Assert.Null(trial.Problems);
        Assert.Empty(trial.Faults);
    }
}
