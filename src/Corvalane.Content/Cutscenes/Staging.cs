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
