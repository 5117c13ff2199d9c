using System.Numerics;
using Corvalane.Engine.Physics;

namespace Corvalane.Engine.Tests;

/// <summary>
/// Placements and sizes that once spun the physics for ever (a level start far outside the town, a car fifty
/// kilometres wide). Each case runs on a worker with a time limit, so a regression fails instead of hanging.
/// </summary>
public class PhysicsBoundsTests
{
    private static readonly Vector3 Wall = new(4, 3, 4);
    private static readonly Vector3 Bus = new(2.5f, 3, 11);

    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, string?> Cases => new()
    {
        // name, wall position and size, body position and size, what the log says about the wall
        { "a wall far outside the world", new(1e11f, 0, 0), Wall, Vector3.Zero, Bus, "it lies outside the world's 8192 m square" },
        { "a wall two kilometres wide", new(0, 0, 30), new(2000, 3, 2), Vector3.Zero, Bus, "it covers more ground than a town block" },
        { "a slab two blocks square", new(0, 0, 300), new(160, 3, 160), Vector3.Zero, Bus, "it covers more ground than a town block" },
        { "a kerb along a whole street", new(-8.5f, 0, 0), new(1, 0.6f, 600), Vector3.Zero, Bus, null },
        { "a wall of NaN size", new(0, 0, 30), new(float.NaN, 3, 2), Vector3.Zero, Bus, "it lies outside the world's" },
        { "a body far outside the world", new(0, 0, 30), Wall, new(1e11f, 0, 1e11f), Bus, null },
        { "a body fifty kilometres wide", new(0, 0, 30), Wall, Vector3.Zero, new(50000, 3, 11), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoPlacementOrSizeMakesAStepUnbounded(string name, Vector3 wallAt, Vector3 wallSize, Vector3 bodyAt,
        Vector3 bodySize, string? refused)
    {
        var host = TestScenes.Host(s =>
        {
            var wall = s.Create("Wall");
            wall.Placement.Position = wallAt;
            var solid = wall.Add<Collider>();
            solid.Size = wallSize;
            solid.Static = true;
            var bus = s.Create("Bus");
            bus.Placement.Position = bodyAt;
            var body = bus.Add<RigidBody>();
            body.Velocity = new Vector3(0, 0, 20);
            bus.Add<Collider>().Size = bodySize;
        });
        TimeLimit.Run(TimeSpan.FromSeconds(10), $"{name}: 30 frames", () => host.Frames(30));
        var lines = host.Runtime.Log.Lines.Where(l => l.StartsWith("Error in physics", StringComparison.Ordinal)).ToList();
        if (refused is null)
        {
            Assert.Empty(lines);
            return;
        }
        // Said once, not once a frame, naming the object and why.
        Assert.StartsWith($"Error in physics: the solid of Wall is left out: {refused}", Assert.Single(lines));
    }
}

/// <summary>A collider's box is kept between uses: it must follow every move of its object, its parents and its own size.</summary>
public class ColliderBoxTests
{
    [Fact]
    public void The_box_follows_the_object_its_parent_and_its_own_centre_and_size()
    {
        var host = TestScenes.Host(_ => { });
        var scene = host.Runtime.Scene!;
        var parent = scene.Create("Bus");
        var child = scene.Create("Door", parent);
        child.Placement.LocalPosition = new Vector3(1, 0, 0);
        var c = child.Add<Collider>();
        c.Size = new Vector3(2, 2, 4);

        Assert.Equal(new Vector2(1, 0), c.GroundBox.Center);
        parent.Placement.Position = new Vector3(10, 0, 0);
        Assert.Equal(new Vector2(11, 0), c.GroundBox.Center);
        parent.Placement.LocalRotation = Angles.Yaw(90);
        var turned = c.GroundBox;
        Assert.Equal(10f, turned.Center.X, 3);
        Assert.Equal(-1f, turned.Center.Y, 3);
        Assert.Equal(MathF.PI / 2, turned.HeadingRadians, 3);
        c.Center = new Vector3(0, 0, 1);
        Assert.Equal(11f, c.GroundBox.Center.X, 3);
        c.Size = new Vector3(6, 2, 4);
        Assert.Equal(new Vector2(3, 2), c.GroundBox.Half);
    }
}
