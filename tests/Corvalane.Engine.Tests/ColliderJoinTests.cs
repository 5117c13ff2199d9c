using System.Numerics;
using Corvalane.Engine.Physics;

namespace Corvalane.Engine.Tests;

/// <summary>
/// Colliders and bodies that join in the middle of play: each is bound to the body it moves with and found by
/// rays from the next step, whether it joins by itself or changes what the colliders already there belong to.
/// A ray down the street shows it, looking past the body the case names: a wall stands 9.5 m ahead.
/// </summary>
public class ColliderJoinTests
{
    private static readonly Vector3 Eye = new(0, 1, 0);

    public static TheoryData<string, Action<Scene>, Func<Scene, RigidBody?>, float> Cases => new()
    {
        // what takes part from the start, what joins in play (the body to look past), what the ray meets first
        { "a static solid", _ => { }, s => { Solid(s, "Post", 5, isStatic: true); return null; }, 4.5f },
        { "a car with its body", _ => { }, s => Solid(s, "Car", 3, isStatic: false).Add<RigidBody>(), 9.5f },
        { "a body under a solid", s => Solid(s, "Crate", 3, isStatic: false), s => s.Find("Crate")!.Add<RigidBody>(), 9.5f },
        { "a body under a static solid", s => Solid(s, "Kerb", 3, isStatic: true), s => s.Find("Kerb")!.Add<RigidBody>(), 9.5f },
        {
            "a solid moved under a body, then a volume", s =>
            {
                Solid(s, "Crate", 3, isStatic: false);
                Solid(s, "Car", -5, isStatic: false).Add<RigidBody>();
            }, s =>
            {
                var car = s.Find("Car")!;
                s.Find("Crate")!.SetParent(car);
                Solid(s, "Volume", -8, isStatic: false).Get<Collider>()!.IsTrigger = true;
                return car.Get<RigidBody>();
            }, 9.5f
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void APieceThatJoinsInPlayIsBoundFromTheNextStep(string what, Action<Scene> before, Func<Scene, RigidBody?> join, float firstHit)
    {
        var host = TestScenes.Host(s =>
        {
            Solid(s, "Wall", 10, isStatic: true);
            before(s);
        });
        host.Frames(2);
        var body = join(host.Runtime.Scene!);
        host.Frame();

        var hit = host.Runtime.Physics.CastSolid(Eye, Vector3.UnitZ, 20, body);
        Assert.True(hit == firstHit, $"{what}: the ray meets something at {hit}, not at {firstHit}");
        foreach (var c in body?.Colliders ?? [])
            Assert.Same(body, c.Body);
    }

    private static SceneObject Solid(Scene s, string name, float z, bool isStatic)
    {
        var o = s.Create(name);
        o.Placement.Position = new Vector3(0, 1, z);
        o.Add<Collider>().Static = isStatic;
        return o;
    }
}
