using System.Numerics;
using Corvalane.Engine;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Cutscenes;

/// <summary>
/// Sets a cut-scene down where the player's bus stands: each time its object comes on, the staged object (its
/// own, or its parent when <see cref="MoveParent"/>) takes the bus's ground position and heading, so the scene
/// plays round the bus wherever the stop or the end of the route is. Without an active vehicle it stays put.
/// </summary>
public sealed class StageAtVehicle : Component
{
    public const string VehicleTag = "Player";

    /// <summary>Moves the parent instead (a frame that stays on, so the scene's own placement keeps its meaning).</summary>
    public bool MoveParent { get; set; }

    /// <summary>The vehicle the scene was last set down at.</summary>
    public SceneObject? Vehicle { get; private set; }

    protected override void OnActivated()
    {
        Vehicle = FindVehicle(Scene);
        if (Vehicle is null)
            return;
        var staged = MoveParent && Object.Parent is { } parent ? parent : Object;
        staged.Placement.Position = Vehicle.Placement.Position with { Y = 0 };
        staged.Placement.Rotation = Angles.Yaw(Vehicle.Placement.Heading);
    }

    /// <summary>The player's vehicle: the active object tagged "Player" that carries a vehicle controller.</summary>
    public static SceneObject? FindVehicle(Scene scene) =>
        scene.FindWithTag(VehicleTag) is { } v && v.Get<VehicleController>() is not null ? v : null;

    /// <summary>The vehicle's size, or the city bus's when it has no controller.</summary>
    public static VehicleSettings SettingsOf(SceneObject? vehicle) =>
        vehicle?.Get<VehicleController>()?.Settings ?? VehicleSettings.Default;
}

/// <summary>
/// Sets the graveyard scene down at the real graveyard: each time its object comes on, it takes the place of the
/// graveyard gate nearest the player's bus, facing in through it, so the scene's graves lie inside the walls and
/// its zombies walk in at the gate. Its frame stands on the road's level, like a scene set down at the bus.
/// Without an active vehicle it stays put.
/// </summary>
public sealed class StageAtGraveyard : Component
{
    /// <summary>The gates' middles on the ground, each facing north into the graveyard.</summary>
    public Vector3[] Gates { get; set; } = [];

    protected override void OnActivated()
    {
        if (StageAtVehicle.FindVehicle(Scene) is not { } vehicle || Gates.Length == 0)
            return;
        Placement.Position = GraveyardStage.Nearest(Gates, vehicle.Placement.Position) with { Y = 0 };
        Placement.Rotation = Quaternion.Identity;
    }
}

/// <summary>Where the graveyard scene stands for a bus at a point: at the nearest gate.</summary>
public static class GraveyardStage
{
    /// <summary>The gate nearest a point on the ground (the point itself when there are none).</summary>
    public static Vector3 Nearest(IReadOnlyList<Vector3> gates, Vector3 at)
    {
        var best = at;
        var distance = float.MaxValue;
        foreach (var gate in gates)
        {
            var d = (gate.X - at.X) * (gate.X - at.X) + (gate.Z - at.Z) * (gate.Z - at.Z);
            if (d < distance)
                (best, distance) = (gate, d);
        }
        return best;
    }
}

/// <summary>
/// Puts a staged scene back as it was built every time it comes on: its objects where they stood, its
/// figures' flags down, its loose pieces held again, its switched-off parts on again. The zombie bus scene
/// plays from the start on each time-out.
/// </summary>
public sealed class ResetOnActivation : Component
{
    private readonly List<(SceneObject Object, Vector3 Position, Quaternion Rotation)> placements = [];

    /// <summary>Objects of the scene to put back; each one is switched on again too.</summary>
    public List<SceneObject> Keep { get; } = [];

    protected override void OnCreate()
    {
        foreach (var o in Keep)
            placements.Add((o, o.Placement.LocalPosition, o.Placement.LocalRotation));
    }

    protected override void OnActivated()
    {
        foreach (var (o, position, rotation) in placements)
        {
            o.Placement.LocalPosition = position;
            o.Placement.LocalRotation = rotation;
            if (o.Get<Engine.Physics.RigidBody>() is { } body)
                body.IsKinematic = true;
            if (o.Animation is { } state)
            {
                foreach (var flag in state.Flags.Keys.ToArray())
                    state.SetBool(flag, false);
            }
            o.Activate();
        }
    }
}
