using System.Numerics;
using Corvalane.Content.Gameplay;
using Corvalane.Content.Town;
using Corvalane.Content.Vehicles;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Content.Menu;

/// <summary>
/// The 3D view behind the menu screens: the district at night, a turntable at a crossroads with the garage's
/// vehicles on it (one shown at a time), a lamp over it, and a camera swinging slowly. It stands from the first
/// frame, so the loading screen and the lobby show the same vehicle in the same place.
/// </summary>
public static class MenuStage
{
    /// <summary>The crossroads of the streets at x = 40 and z = 80, where the turntable stands.</summary>
    public static readonly Vector3 Turntable = new(40, 0, 80);

    /// <summary>Builds the town, the turntable and the camera; returns the turntable, which carries the models.</summary>
    public static SceneObject Build(Scene s)
    {
        District.Build(s);
        var stand = s.Create("Turntable");
        stand.Placement.Position = Turntable;
        stand.Add<Turntable>();
        Parts.Add(stand, "Deck", MeshShape.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(14f, 0.2f, 14f),
            new Rgba(58, 56, 66), false);
        Parts.Add(stand, "Rim", MeshShape.Cylinder, new Vector3(0, 0.08f, 0), new Vector3(14.6f, 0.16f, 14.6f),
            new Rgba(255, 196, 40), false, glow: 0.6f);
        var lamp = s.Create("Showroom Lamp");
        lamp.Placement.Position = Turntable + new Vector3(0, 9, 0);
        var light = lamp.Add<LampLight>();
        light.Range = 20f;
        light.Intensity = 1.4f;

        var camera = s.Create("Menu Camera");
        camera.Add<CameraView>().FieldOfView = 50f;
        camera.Add<MenuOrbit>().Target = Turntable + new Vector3(0, 1.6f, 0);
        s.Lighting.FogStart = 60f;
        s.Lighting.FogEnd = 260f;
        return stand;
    }

    /// <summary>The six display models on the turntable, model 0 shown.</summary>
    public static SceneObject[] Models(Scene s, SceneObject stand, VehicleCatalog garage)
    {
        var models = new SceneObject[VehicleCatalog.VehicleCount];
        for (var i = 0; i < models.Length; i++)
        {
            var entry = garage.At(i);
            var root = s.Create(entry.Name, stand, active: i == 0);
            root.Placement.LocalPosition = new Vector3(0, 0.2f, 0);
            VehicleModels.Bus(s, root, entry.Handling, entry.Paint, entry.Trim, entry.Kind);
            models[i] = root;
        }
        return models;
    }
}

/// <summary>Turns its object slowly about the vertical, in real time, so it turns behind every screen.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 12f;
    private float yaw;

    protected override void OnFrame()
    {
        yaw = (yaw + DegreesPerSecond * Time.RealDeltaTime) % 360f;
        Placement.Euler = new Vector3(0, yaw, 0);
    }
}

/// <summary>A camera down the street south of a point, swinging gently to and fro, in real time.</summary>
public sealed class MenuOrbit : Component
{
    public Vector3 Target;
    public float Distance = 19f;
    public float Height = 3.4f;

    /// <summary>The camera looks to the vehicle's side, so the menu's panels on the left leave it in view.</summary>
    public float SideOffset = -2f;

    protected override void OnFrame()
    {
        var t = (float)Time.RealTime;
        var angle = MathF.PI + 0.14f * MathF.Sin(t * 0.07f);
        var eye = Target + new Vector3(MathF.Sin(angle) * Distance, Height, MathF.Cos(angle) * Distance);
        var forward = Vector3.Normalize(Target - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        Placement.Position = eye;
        Placement.LookAt(Target + right * SideOffset);
    }
}
