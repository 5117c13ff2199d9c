using System.Numerics;
using Corvalane.Content.Audio;
using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Rendering;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Gameplay;

/// <summary>One drivable vehicle of the scene with its two views.</summary>
public sealed record FleetVehicle(SceneObject Root, VehicleController Controller, SceneObject TopView, SceneObject InteriorView);

/// <summary>
/// The six vehicles the player can drive, all named "Player" and all inactive until the level switches the
/// chosen one on. Each carries its chase view (active) and its driver's-seat view (inactive) as children, so
/// only the chosen vehicle's views count as shown.
/// </summary>
public static class Fleet
{
    public const int Count = 6;

    // Body colour and length of each vehicle, from the old town bus to the long coach.
    private static readonly (Rgba Paint, Rgba Trim, float Length)[] Looks =
    [
        (new(246, 178, 26), new(40, 40, 44), 11f),
        (new(240, 120, 30), new(240, 236, 224), 11f),
        (new(250, 200, 40), new(30, 90, 150), 12f),
        (new(230, 70, 50), new(245, 245, 240), 11.5f),
        (new(40, 150, 110), new(245, 220, 60), 12f),
        (new(150, 60, 160), new(250, 200, 40), 12.5f),
    ];

    public static FleetVehicle[] Build(Scene scene, DrivingControls controls)
    {
        var fleet = new FleetVehicle[Count];
        for (var i = 0; i < Count; i++)
            fleet[i] = BuildOne(scene, i, controls);
        return fleet;
    }

    private static FleetVehicle BuildOne(Scene scene, int index, DrivingControls controls)
    {
        var (paint, trim, length) = Looks[index];
        var settings = VehicleSettings.Default with { LengthM = length };
        var root = scene.Create("Player", active: false);
        root.Tag = "Player";
        root.Placement.Position = new Vector3(-200 - 20 * index, 0, -200);
        root.Add<RigidBody>();
        var hull = root.Add<Collider>();
        hull.Size = new Vector3(settings.WidthM, settings.HeightM, length);
        hull.Center = new Vector3(0, settings.HeightM / 2, 0);

        var body = scene.Create("Body", root);
        body.Tag = "Body";
        var engine = body.Add<SoundSource>();
        engine.Clip = GameSounds.EngineHum;
        engine.Loop = true;
        engine.PlayOnStart = true;
        engine.Volume = 0.5f;
        Model(scene, body, length, settings, paint, trim);
        scene.Create("Distance", root).Tag = "Distance";

        var controller = root.Add(new VehicleController { Settings = settings, Controls = controls, EngineSound = engine });

        var top = scene.Create($"TopCamPosition{index + 1}", root);
        top.Add<CameraView>().FieldOfView = 60f;
        var chase = top.Add<ChaseCamera>();
        chase.Target = root;
        chase.Distance = settings.ChaseDistanceM;
        chase.Height = settings.ChaseHeightM;
        chase.LookHeight = settings.HeightM * 0.6f;
        var interior = VehicleCameras.Interior(scene, root, settings, $"InteriorCamPosition{index + 1}").Object;
        return new FleetVehicle(root, controller, top, interior);
    }

    private static void Model(Scene scene, SceneObject body, float length, VehicleSettings s, Rgba paint, Rgba trim)
    {
        var w = s.WidthM;
        var h = s.HeightM;
        Part(scene, body, "Hull", MeshShape.Box, new Vector3(0, 0.5f + (h - 0.5f) / 2, 0), new Vector3(w, h - 0.5f, length), paint);
        Part(scene, body, "Stripe", MeshShape.Box, new Vector3(0, 1.25f, 0), new Vector3(w + 0.04f, 0.3f, length - 0.4f), trim);
        var windows = Part(scene, body, "Windows", MeshShape.Box, new Vector3(0, h - 0.75f, -0.3f),
            new Vector3(w + 0.04f, 0.9f, length - 2.2f), new Rgba(60, 80, 100));
        windows.Glow = 0.25f;
        // One-sided, facing out: tinted glass from outside, open to the road from the driver's seat.
        var windscreen = Part(scene, body, "Windscreen", MeshShape.Plane, new Vector3(0, h - 1f, length / 2 + 0.02f),
            new Vector3(w - 0.3f, 0, 1.3f), new Rgba(70, 96, 120));
        windscreen.Glow = 0.2f;
        windscreen.Object.Placement.LocalEuler = new Vector3(90, 0, 0);
        var rear = Part(scene, body, "Rear Window", MeshShape.Plane, new Vector3(0, h - 0.85f, -length / 2 - 0.02f),
            new Vector3(w - 0.6f, 0, 0.9f), new Rgba(60, 80, 100));
        rear.Glow = 0.25f;
        rear.Object.Placement.LocalEuler = new Vector3(-90, 0, 0);
        var sign = Part(scene, body, "Destination Sign", MeshShape.Plane, new Vector3(0, h - 0.2f, length / 2 + 0.03f),
            new Vector3(w - 0.8f, 0, 0.28f), new Rgba(255, 170, 40));
        sign.Glow = 0.9f;
        sign.Object.Placement.LocalEuler = new Vector3(90, 0, 0);
        Part(scene, body, "Roof", MeshShape.Box, new Vector3(0, h + 0.05f, 0), new Vector3(w - 0.2f, 0.12f, length - 0.6f), trim);
        foreach (var side in new[] { -1f, 1f })
        {
            var lamp = Part(scene, body, "Headlamp", MeshShape.Box, new Vector3(side * (w / 2 - 0.35f), 0.95f, length / 2),
                new Vector3(0.4f, 0.25f, 0.08f), new Rgba(255, 244, 200));
            lamp.Glow = 1f;
            Part(scene, body, "Tail Lamp", MeshShape.Box, new Vector3(side * (w / 2 - 0.3f), 1f, -length / 2),
                new Vector3(0.3f, 0.3f, 0.08f), new Rgba(200, 30, 30)).Glow = 0.8f;
            foreach (var z in new[] { length / 2 - 2.2f, -length / 2 + 2.4f })
            {
                var wheel = Part(scene, body, "Wheel", MeshShape.Cylinder, new Vector3(side * (w / 2 - 0.15f), 0.5f, z),
                    new Vector3(1f, 0.35f, 1f), new Rgba(24, 24, 26));
                wheel.Object.Placement.LocalEuler = new Vector3(0, 0, 90);
            }
        }
        var beam = scene.Create<LampLight>("Headlights", body);
        beam.Object.Placement.LocalPosition = new Vector3(0, 1f, length / 2 + 6);
        beam.Color = new Rgba(255, 240, 200);
        beam.Range = 16f;
        body.Add<ShadowBlob>().Size = new Vector2(w + 0.6f, length + 0.6f);
    }

    private static ModelPart Part(Scene scene, SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 size, Rgba colour)
    {
        var part = scene.Create<ModelPart>(name, parent);
        part.Object.Placement.LocalPosition = at;
        part.Shape = shape;
        part.Size = size;
        part.Color = colour;
        return part;
    }
}
