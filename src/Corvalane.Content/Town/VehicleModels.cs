using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Content.Town;

/// <summary>
/// The drawn bodies of vehicles, built under a model root at the vehicle's ground centre, nose to +Z.
/// They are drawn parts only: the body, the collider and the controller belong to whoever places the vehicle.
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// A bus of a length, width and height: paint with a trim band, a long window band lit from inside, a
    /// windscreen, a door on the kerb side, lights, a destination sign and wheels (three axles past 11.5 m).
    /// A bus taller than 4 m gets an upper deck of windows.
    /// </summary>
    public static SceneObject Bus(Scene scene, SceneObject parent, VehicleSettings settings, Rgba paint, Rgba trim)
    {
        var root = scene.Create("Model", parent);
        var (w, h, l) = (settings.WidthM, settings.HeightM, settings.LengthM);
        var wheelbase = settings.WheelbaseM;
        const float floor = 0.55f;
        var body = h - floor;
        Parts.Box(root, "Body", new Vector3(0, floor + body / 2, 0), new Vector3(w, body, l), paint, false);
        Parts.Box(root, "Skirt", new Vector3(0, floor + 0.2f, 0), new Vector3(w + 0.04f, 0.4f, l + 0.04f), trim, false);
        Parts.Box(root, "Roof", new Vector3(0, h + 0.09f, -0.2f), new Vector3(w - 0.3f, 0.18f, l - 1.2f),
            paint.Scale(0.9f), false);

        // The driver sits inside the body, whose faces are drawn from outside only. Parts laid round it (the
        // stripe, the deck band), the windscreen and the destination sign would face the seat from inside, so
        // they are outside-only parts, hidden while the seat camera is in use.
        var outside = CabinView.Of(parent).OutsideOnly;
        var band = MathF.Min(1.05f, body * 0.42f);
        var bandY = h - 0.25f - band / 2;
        SideWindows(root, w, l, bandY, band, "Window");
        outside.Add(Parts.Box(root, "Stripe", new Vector3(0, bandY - band / 2 - 0.18f, 0),
            new Vector3(w + 0.03f, 0.14f, l + 0.03f), trim, false).Object);
        if (h > 4f)
        {
            SideWindows(root, w, l, floor + 1.35f, 0.95f, "LowerWindow");
            outside.Add(Parts.Box(root, "DeckBand", new Vector3(0, floor + 2.1f, 0), new Vector3(w + 0.06f, 0.22f, l + 0.06f),
                trim, false).Object);
        }
        outside.Add(Parts.Box(root, "Windscreen", new Vector3(0, h - 0.25f - 0.7f, l / 2 + 0.02f),
            new Vector3(w - 0.3f, 1.4f, 0.04f), Palette.Glass, false, glow: 0.12f).Object);
        Parts.Box(root, "RearWindow", new Vector3(0, bandY, -l / 2 - 0.02f), new Vector3(w - 0.5f, band * 0.8f, 0.04f),
            Palette.Glass, false, glow: 0.1f);
        outside.Add(Parts.Box(root, "Sign", new Vector3(0, h - 0.14f, l / 2 + 0.04f), new Vector3(w * 0.62f, 0.22f, 0.05f),
            new Rgba(255, 176, 60), false, glow: 0.9f).Object);
        Parts.Box(root, "Door", new Vector3(w / 2 + 0.02f, floor + (h - floor - 0.3f) / 2, l / 2 - 1.25f),
            new Vector3(0.04f, h - floor - 0.3f, 1.1f), Palette.Glass, false, glow: 0.12f);
        Parts.Box(root, "Bumper", new Vector3(0, floor + 0.05f, l / 2 + 0.06f), new Vector3(w, 0.3f, 0.12f), trim, false);
        Parts.Box(root, "RearBumper", new Vector3(0, floor + 0.05f, -l / 2 - 0.06f), new Vector3(w, 0.3f, 0.12f), trim, false);
        Lights(root, w, l, 0.95f, 0.34f);
        Cab(root, w, l, h, settings.SeatPosition);

        var axles = l > 11.5f ? new[] { wheelbase / 2, -wheelbase / 2 + 1.3f, -wheelbase / 2 } : [wheelbase / 2, -wheelbase / 2];
        Wheels(root, w, axles, 1.0f, 0.36f);
        return root;
    }

    /// <summary>A town car of a length, width and height: body, glass cabin with a painted roof, lights, wheels.</summary>
    public static SceneObject Car(Scene scene, SceneObject parent, Vector3 size, Rgba paint)
    {
        var root = scene.Create("Model", parent);
        var (w, h, l) = (size.X, size.Y, size.Z);
        const float floor = 0.3f;
        var lower = h * 0.42f;
        Parts.Box(root, "Body", new Vector3(0, floor + lower / 2, 0), new Vector3(w, lower, l), paint, false);
        var cabin = h - floor - lower;
        var cabinLength = l * 0.52f;
        Parts.Box(root, "Cabin", new Vector3(0, floor + lower + cabin / 2 - 0.02f, -l * 0.06f),
            new Vector3(w - 0.16f, cabin, cabinLength), Palette.Glass, false, glow: 0.05f);
        Parts.Box(root, "Roof", new Vector3(0, h + 0.02f, -l * 0.06f), new Vector3(w - 0.12f, 0.08f, cabinLength - 0.1f),
            paint, false);
        Lights(root, w, l, floor + lower * 0.65f, 0.26f);
        Wheels(root, w, [l * 0.32f, -l * 0.32f], 0.64f, 0.24f);
        return root;
    }

    /// <summary>Side windows lit from inside, with painted pillars between them (the body shows through).</summary>
    private static void SideWindows(SceneObject root, float w, float l, float y, float height, string name)
    {
        var run = l - 2.6f;
        var count = Math.Max(2, (int)MathF.Round(run / 1.5f));
        var pitch = run / count;
        for (var i = 0; i < count; i++)
        {
            var z = -l / 2 + 0.6f + pitch * (i + 0.5f);
            Parts.Box(root, $"{name}{i}", new Vector3(0, y, z), new Vector3(w + 0.04f, height, pitch - 0.22f),
                Palette.Glass, false, glow: 0.2f);
        }
    }

    /// <summary>
    /// What the driver sees from the seat: the dashboard, the wheel and the windscreen pillars, in the cabin's
    /// own dark trim whatever the paint outside, so a pale body leaves no glare at the edge of the view.
    /// </summary>
    private static void Cab(SceneObject root, float w, float l, float h, Vector3 seat)
    {
        // The dashboard's top sits half a metre below the driver's eye, the wheel just ahead of the chest.
        var dashTop = seat.Y - 0.5f;
        var dashBack = seat.Z + 0.75f;
        Parts.Box(root, "Dashboard", new Vector3(0, dashTop - 0.2f, (dashBack + l / 2) / 2),
            new Vector3(w - 0.25f, 0.4f, l / 2 - dashBack), Palette.Cabin, false);
        var wheel = Parts.Add(root, "DriverWheel", MeshShape.Cylinder, new Vector3(seat.X, seat.Y - 0.4f, seat.Z + 0.62f),
            new Vector3(0.5f, 0.05f, 0.5f), Palette.Tyre, false);
        wheel.Object.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f);
        foreach (var side in new[] { -1f, 1f })
        {
            Parts.Box(root, side < 0 ? "PillarL" : "PillarR", new Vector3(side * (w / 2 - 0.07f), h / 2 + 0.3f, l / 2 - 0.07f),
                new Vector3(0.12f, h - 0.6f, 0.12f), Palette.Cabin.Scale(0.8f), false);
        }
    }

    private static void Lights(SceneObject root, float w, float l, float y, float size)
    {
        var x = w / 2 - size * 0.9f;
        foreach (var side in new[] { -1f, 1f })
        {
            Parts.Box(root, side < 0 ? "HeadlightL" : "HeadlightR", new Vector3(side * x, y, l / 2 + 0.03f),
                new Vector3(size, size * 0.6f, 0.06f), Palette.Headlight, false, glow: 1f);
            Parts.Box(root, side < 0 ? "TailLightL" : "TailLightR", new Vector3(side * x, y, -l / 2 - 0.03f),
                new Vector3(size * 0.8f, size * 0.6f, 0.06f), Palette.TailLight, false, glow: 0.8f);
        }
    }

    private static void Wheels(SceneObject root, float w, float[] axles, float diameter, float width)
    {
        var n = 0;
        foreach (var z in axles)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * (w / 2 - width / 2 + 0.03f);
                Parts.Wheel(root, $"Wheel{n}", new Vector3(x, diameter / 2, z), diameter, width, Palette.Tyre);
                Parts.Wheel(root, $"Hub{n++}", new Vector3(x + side * (width / 2 + 0.01f), diameter / 2, z), diameter * 0.45f,
                    0.04f, Palette.Hub);
            }
        }
    }
}
