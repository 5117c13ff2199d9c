using System.Numerics;
using Corvalane.Content.Data;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Game.Driving;

namespace Corvalane.Content.Tests.Gameplay;

public class RouteContentTests
{
    private static readonly IReadOnlyList<LevelSpec> Levels = LevelTable.Load(ContentFolder.File(LevelTable.FileName));

    [Fact]
    public void Every_level_holds_its_route_in_the_same_objects_and_order_as_the_level_controller()
    {
        var rig = LevelRig.Start(level: 0);
        var game = rig.Game;
        var routes = RouteTable.Load(Levels);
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
            var road = routes[level].Road(new Vector2(Levels[level].Spawn.X, Levels[level].Spawn.Z));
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

    private const string Good = """
        {"routes": [ROUTES]}
        """;

    private static string Route(int level, string waypoints = "[[-38.25, 51.71], [-18.25, 78.25], [25.75, 78.25], [41.75, 103.25]]",
        string end = "[41.75, 128.25]") =>
        $$"""{"level": {{level}}, "path": [[-38.25, 78.25], [41.75, 78.25]], "waypoints": {{waypoints}}, "stop": [3.35, 78.25], "end": {{end}}}""";

    // The first level's spawn (-38.25, 30) north, for every entry: the check needs only the spawn.
    private static readonly IReadOnlyList<LevelSpec> SameSpawn =
        Enumerable.Range(1, 15).Select(i => new LevelSpec(i, 150, new Vector3(-38.25f, 0, 30), 0)).ToList();

    [Theory]
    [InlineData(0, "", "", "content/routes.json: routes: holds 14 routes, the scene has 15 levels")]
    [InlineData(3, "[[-38.25, 51.71], [-18.25, 78.25], [41.75, 103.25]]", "", "content/routes.json: route 4: has 3 waypoints; every route has as many as route 1 (4)")]
    [InlineData(2, "[[-38.25, 51.71], [-10, 70], [25.75, 78.25], [41.75, 103.25]]", "", "content/routes.json: route 3: waypoint 2 is 8.3 m off the road")]
    [InlineData(5, "[[-18.25, 78.25], [-38.25, 51.71], [25.75, 78.25], [41.75, 103.25]]", "", "content/routes.json: route 6: waypoint 2 comes before waypoint 1 along the road")]
    [InlineData(7, "", "[41.75, 140]", "content/routes.json: route 8: the last waypoint must lie 25 m before the end, lies 36.8 m before it")]
    public void A_route_mistake_names_the_file_the_route_and_the_problem(int broken, string waypoints, string end, string problem)
    {
        var entries = new List<string>();
        for (var i = 1; i <= 15; i++)
        {
            if (broken == 0 && i == 15)
                continue;
            entries.Add(i == broken + 1
                ? Route(i, waypoints.Length > 0 ? waypoints : "[[-38.25, 51.71], [-18.25, 78.25], [25.75, 78.25], [41.75, 103.25]]",
                    end.Length > 0 ? end : "[41.75, 128.25]")
                : Route(i));
        }
        var e = Assert.Throws<ContentException>(() => RouteTable.Parse(Good.Replace("ROUTES", string.Join(",", entries)), SameSpawn));
        Assert.Contains(problem, e.Problems);
    }
}
