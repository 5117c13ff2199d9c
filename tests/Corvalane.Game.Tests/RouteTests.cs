/*
 * Checks the waypoint route, the arrow that points along it and the Player mover inside a running
 * level. ThreePointRoute replaces the one-waypoint route of TestLevel with three waypoints and
 * gives the arrow the same placements in the same order. Route tests then call ChangeTarget or
 * Reset, or bring a vehicle near, and read the result: the active waypoint, nextWP and the arrow's
 * OriginalLookAt have to move together. The other tests set the arrow's fields or the input axes
 * directly and step frames.
 */
using System.Numerics;
using Corvalane.Engine;
using Corvalane.Game.Driving;

namespace Corvalane.Game.Tests;

public sealed class RouteTests
{
    // A route of three waypoints built into the running level, with the arrow's list to match.
    private static (TestLevel T, SceneObject[] Points, ArrowIndicator Arrow) ThreePointRoute()
    {
        var t = TestLevel.Start(level: 0);
        var s = t.Runtime.Scene!;
        var points = new SceneObject[3];
        var list = new WaypointComponents[3];
        for (var i = 0; i < 3; i++)
        {
            // Created inactive, because the route switches on the waypoint it targets. They stand
            // at z 50, 100 and 150, so a radius of 5 around one reaches no other.
            var w = s.Create<Waypoint>($"Point {i + 1}", active: false);
            w.waypointController = t.Route;
            w.Object.Placement.Position = new Vector3(0, 0, 50 * (i + 1));
            points[i] = w.Object;
            list[i] = new WaypointComponents { waypointName = w.Object.Name, waypoint = w };
        }
        t.Route.waypointList = list;
        var arrow = t.Arrow.Get<ArrowIndicator>()!;
        arrow.WaypointPosition = [points[0].Placement, points[1].Placement, points[2].Placement];
        t.Frames(1);
        return (t, points, arrow);
    }

    /// <summary>
    /// nextWP is the index of the next target to take: the first advance switches point 0 on and
    /// leaves it at 1. The fourth finds it at 3, past the last index, so it hides the arrow and
    /// keeps point 2 active, and a fifth changes nothing more.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, 1)]
    [InlineData(2, 1, true, 2)]
    [InlineData(3, 2, true, 3)]
    [InlineData(4, 2, false, 3)]
    [InlineData(5, 2, false, 3)]
    public void Advances_walk_the_route_then_hide_the_arrow_once(int advances, int active, bool arrowShown, int nextWP)
    {
        var (t, points, arrow) = ThreePointRoute();
        for (var i = 0; i < advances; i++)
            t.Route.ChangeTarget();

        for (var i = 0; i < points.Length; i++)
            Assert.Equal(i == active, points[i].ActiveSelf);
        Assert.Same(points[active].Placement, arrow.OriginalLookAt);
        Assert.Equal(arrowShown, t.Arrow.ActiveSelf);
        Assert.Equal(nextWP, t.Route.nextWP);
        t.AssertNoFaults();
    }

    /// <summary>
    /// Two advances make point 1 current with nextWP at 2. Reset must end where a single advance
    /// from the start ends: point 0 on, nextWP at 1 and the arrow on point 0.
    /// </summary>
    [Fact]
    public void Reset_switches_the_current_waypoint_off_and_the_first_one_on()
    {
        var (t, points, arrow) = ThreePointRoute();
        t.Route.ChangeTarget();
        t.Route.ChangeTarget();
        t.Route.Reset();

        Assert.True(points[0].ActiveSelf);
        Assert.False(points[1].ActiveSelf);
        Assert.Equal(1, t.Route.nextWP);
        Assert.Same(points[0].Placement, arrow.OriginalLookAt);
    }

    [Fact]
    public void The_vehicle_within_the_radius_advances_the_route_from_the_waypoint()
    {
        var (t, points, _) = ThreePointRoute();
        // The first advance makes point 0 the active target; until then it is switched off.
        t.Route.ChangeTarget();
        var first = points[0].Get<Waypoint>()!;
        first.radius = 5;
        var bus = t.Runtime.Scene!.Create("Bus");
        t.Route.player = bus.Placement;
        // Six metres away is outside the radius of 5 and four metres is inside, so the route may
        // advance only after the second move.
        bus.Placement.Position = points[0].Placement.Position + new Vector3(0, 0, -6);
        t.Frames(2);
        Assert.Equal(1, t.Route.nextWP);

        bus.Placement.Position = points[0].Placement.Position + new Vector3(0, 0, -4);
        t.Frames(2);
        Assert.Equal(2, t.Route.nextWP);
        Assert.True(points[1].ActiveSelf);
        // Two frames pass with the vehicle inside the radius but the line appears once: the
        // advance switches the reached waypoint off, so it cannot trigger again.
        Assert.Single(t.Log.Lines, l => l == "Change target From Waypoint Script");
    }

    /// <summary>
    /// The level index picks the list to copy, so 2 takes level3Waypoints, but the length of
    /// level1Waypoints sets how many are copied, here 2. Entries c and d replace the first two, e
    /// is left out and the third stays x.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 'c', 'd', 'x' })]   // a longer route: only as many as the first level's route
    [InlineData(-1, new[] { 'x', 'x', 'x' })]  // outside the fifteen levels the list stays as the content gave it
    [InlineData(15, new[] { 'x', 'x', 'x' })]
    public void The_arrow_copies_as_many_waypoints_as_the_first_route_has(int level, char[] expected)
    {
        var t = TestLevel.Start(level: 0);
        var s = t.Runtime.Scene!;
        SceneObject Named(char c) => s.Create(c.ToString());
        var x = Named('x');
        t.Game.level1Waypoints = [Named('a'), Named('b')];
        t.Game.level3Waypoints = [Named('c'), Named('d'), Named('e')];
        var arrow = t.Arrow.Get<ArrowIndicator>()!;
        arrow.WaypointPosition = [x.Placement, x.Placement, x.Placement];
        arrow.currentLevelIndex = level;

        arrow.CheckWayPointActive();

        Assert.Equal(expected, arrow.WaypointPosition.Select(p => p!.Object.Name[0]).ToArray());
    }

    [Fact]
    public void With_no_target_and_nothing_active_the_arrow_keeps_its_rotation_and_logs_nothing()
    {
        var t = TestLevel.Start(level: 0);
        var arrow = t.Arrow.Get<ArrowIndicator>()!;
        var idle = t.Runtime.Scene!.Create("Idle", active: false);
        idle.Placement.Position = new Vector3(30, 0, 0);
        arrow.WaypointPosition = [idle.Placement];
        arrow.OriginalLookAt = null;
        // The idle object lies in the direction of 90 degrees, so a starting yaw of 40 would give
        // away an arrow that turned to it.
        t.Arrow.Placement.Rotation = Angles.Yaw(40);
        // Frames before this point may already have logged the line, so the test compares counts
        // instead of expecting none.
        var before = t.Log.Lines.Count(l => l == "Updating Arrow Indicator");

        t.Frames(3);

        Assert.Equal(40f, t.Arrow.Placement.Euler.Y, 0.01f);
        Assert.Equal(before, t.Log.Lines.Count(l => l == "Updating Arrow Indicator"));
        Assert.Null(arrow.OriginalLookAt);

        // Once active, the object becomes the target by itself: it lies along the x axis, which is
        // a yaw of 90 degrees.
        idle.Activate();
        t.Frames(1);
        Assert.Equal(90f, t.Arrow.Placement.Euler.Y, 0.5f);
        Assert.Same(idle.Placement, arrow.OriginalLookAt);
    }

    /// <summary>
    /// Vertical drives along the mover's heading and Horizontal turns it: half reverse for one
    /// second gives -10 m, and steering alone gives 30 degrees with no travel.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 20f)]
    [InlineData(-0.5f, 0f, -10f)]
    [InlineData(0f, 1f, 0f)]
    public void The_mover_goes_twenty_metres_and_turns_thirty_degrees_a_game_second_at_full_input(float vertical, float horizontal, float metres)
    {
        var t = TestLevel.Start(level: 0);
        var mover = t.Runtime.Scene!.Create<Player>("Mover");
        t.Frames(1);
        var start = mover.Placement.Position;
        t.Runtime.Input.SetAxis("Vertical", vertical);
        t.Runtime.Input.SetAxis("Horizontal", horizontal);
        t.WaitGame(1);

        // The wait can run over by a frame, worth about 0.33 m or half a degree at sixty frames a
        // second; the tolerances allow for that.
        Assert.Equal(metres, (mover.Placement.Position - start).Z, 0.5f);
        Assert.Equal(horizontal * 30f, Angles.Delta(0, mover.Placement.Euler.Y), 1f);
    }
}
