using System.Numerics;
using Corvalane.Content.Vehicles;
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
    /// A bus of the entry's body kind, length, width and height: paint with a trim band, a window band lit from
    /// inside, a windscreen, the boarding door on the kerb side (<see cref="BusDoor"/>), lights and wheels (three
    /// axles past 11.5 m), and what tells the kind apart at a glance (see <see cref="BusBody"/>).
    /// </summary>
    public static SceneObject Bus(Scene scene, SceneObject parent, VehicleSettings settings, Rgba paint, Rgba trim,
        BusBody kind = BusBody.City)
    {
        var root = scene.Create("Model", parent);
        var b = new Shape(root, CabinView.Of(parent).OutsideOnly, settings, paint, trim, kind);
        b.Hull();
        switch (kind)
        {
            case BusBody.School:
                b.SchoolDetails();
                break;
            case BusBody.Minibus:
                b.MinibusDetails();
                break;
            case BusBody.Coach:
                b.CoachDetails();
                break;
            case BusBody.DoubleDecker:
                b.DeckerDetails();
                break;
            case BusBody.Armoured:
                b.ArmourDetails();
                break;
            default:
                b.CityDetails();
                break;
        }
        Cab(root, settings.WidthM, b.FrontZ, settings.HeightM, settings.SeatPosition);
        var l = settings.LengthM;
        var wheelbase = settings.WheelbaseM;
        // The axles stand round the wheelbase's middle, which a bonnet moves forward with the body.
        var axles = l > 11.5f ? new[] { wheelbase / 2, -wheelbase / 2 + 1.3f, -wheelbase / 2 } : [wheelbase / 2, -wheelbase / 2];
        Wheels(root, settings.WidthM, axles, kind == BusBody.Minibus ? 0.8f : 1.0f, 0.36f);
        BusDoor.Fit(root, b.Door);
        return root;
    }

    /// <summary>Height of the floor inside every body, from the ground.</summary>
    public const float FloorHeight = 0.55f;

    /// <summary>
    /// The middle of the boarding door along the vehicle, from its ground centre (+Z the nose): 1.25 m behind the
    /// nose, or just behind the front wheels where they would stand under the doorway (a short body, a bonnet).
    /// </summary>
    public static float DoorZ(VehicleSettings settings)
    {
        const float halfDoor = 0.55f;
        const float wheel = 0.5f;
        var z = settings.LengthM / 2 - 1.25f;
        var axle = settings.WheelbaseM / 2;
        return z - halfDoor < axle + wheel && z + halfDoor > axle - wheel ? axle - wheel - halfDoor - 0.05f : z;
    }

    /// <summary>The parts every bus shares, and each kind's own, laid out from its size.</summary>
    private sealed class Shape(SceneObject root, List<SceneObject> outside, VehicleSettings s, Rgba paint, Rgba trim, BusBody kind)
    {
        private const float Floor = FloorHeight;
        private readonly float w = s.WidthM, h = s.HeightM, l = s.LengthM;

        /// <summary>Metres of bonnet ahead of the passenger body (school bus and minibus).</summary>
        private float Nose => kind switch { BusBody.School => 0.8f, BusBody.Minibus => 0.7f, _ => 0f };

        /// <summary>The front face of the passenger body, where the windscreen and the dashboard stand.</summary>
        public float FrontZ => l / 2 - Nose;

        private float Body => h - Floor;
        private float Band => MathF.Min(1.05f, Body * 0.42f);
        private float BandY => h - 0.25f - Band / 2;
        private float BodyMid => (FrontZ - l / 2) / 2;

        /// <summary>The boarding door's leaf, once the hull is built.</summary>
        public SceneObject Door { get; private set; } = null!;

        public void Hull()
        {
            var bodyLength = FrontZ + l / 2;
            Box("Body", new Vector3(0, Floor + Body / 2, BodyMid), new Vector3(w, Body, bodyLength), paint);
            Box("Skirt", new Vector3(0, Floor + 0.2f, 0), new Vector3(w + 0.04f, 0.4f, l + 0.04f), trim);
            Box("Roof", new Vector3(0, h + 0.09f, BodyMid - 0.2f), new Vector3(w - 0.3f, 0.18f, bodyLength - 1.2f),
                paint.Scale(0.9f));

            // The driver sits inside the body, whose faces are drawn from outside only. Parts laid round it (the
            // stripe, the deck band, the bars), the windscreen and the destination sign would face the seat from
            // inside, so they are outside-only parts, hidden while the seat camera is in use.
            if (kind == BusBody.Coach)
                Outside(Parts.Box(root, "WindowBand", new Vector3(0, BandY, BodyMid - 0.5f),
                    new Vector3(w + 0.04f, Band, bodyLength - 2.6f), Palette.Glass.Scale(0.7f), false, glow: 0.08f));
            else
                SideWindows(root, w, -l / 2, FrontZ, BandY, Band, "Window");
            Outside(Box("Stripe", new Vector3(0, BandY - Band / 2 - 0.18f, BodyMid), new Vector3(w + 0.03f, 0.14f, bodyLength + 0.03f), trim));
            Outside(Parts.Box(root, "Windscreen", new Vector3(0, h - 0.25f - 0.7f, FrontZ + 0.02f),
                new Vector3(w - 0.3f, 1.4f, 0.04f), Palette.Glass, false, glow: 0.12f));
            // The windscreen's top edge seen from the seat: a header rail just inside the body.
            var screenTop = kind == BusBody.DoubleDecker ? Floor + 1.35f + 0.5f : h - 0.25f;
            Box("ScreenHeader", new Vector3(0, screenTop - 0.05f, FrontZ - 0.08f), new Vector3(w - 0.2f, 0.1f, 0.1f), Palette.Cabin.Scale(0.8f));
            Parts.Box(root, "RearWindow", new Vector3(0, BandY, -l / 2 - 0.02f), new Vector3(w - 0.5f, Band * 0.8f, 0.04f),
                Palette.Glass, false, glow: 0.1f);
            Box("Bumper", new Vector3(0, Floor + 0.05f, l / 2 + 0.06f), new Vector3(w, 0.3f, 0.12f), trim);
            Box("RearBumper", new Vector3(0, Floor + 0.05f, -l / 2 - 0.06f), new Vector3(w, 0.3f, 0.12f), trim);
            Lights(root, w, l, Nose > 0 ? Floor + 0.45f : 0.95f, 0.34f);
            // The boarding door, which the pick-up views open and the passengers walk in through.
            Door = DoorAt(DoorZ(s), "Door");
        }

        // The starter: a flat front with a lit destination sign, a second door amidships, a roof-top cooler.
        public void CityDetails()
        {
            Sign(new Rgba(255, 176, 60));
            DoorAt(BodyMid, "MiddleDoor");
            Box("Cooler", new Vector3(0, h + 0.35f, BodyMid - 1f), new Vector3(w * 0.6f, 0.35f, 2.4f), new Rgba(210, 206, 196));
        }

        // A bonnet ahead of the windscreen, black rub rails along the sides, flashing lamps and a stop arm.
        public void SchoolDetails()
        {
            Bonnet(Floor + 0.75f);
            foreach (var y in new[] { Floor + 0.55f, Floor + 0.95f })
                Outside(Box($"RubRail{y:0.0}", new Vector3(0, y, BodyMid), new Vector3(w + 0.05f, 0.1f, FrontZ + l / 2 + 0.05f), trim));
            foreach (var side in new[] { -1f, 1f })
            {
                Parts.Box(root, side < 0 ? "WarnL" : "WarnR", new Vector3(side * (w / 2 - 0.3f), h - 0.12f, FrontZ + 0.05f),
                    new Vector3(0.26f, 0.2f, 0.08f), new Rgba(255, 60, 40), false, glow: 1f);
            }
            var arm = Parts.Add(root, "StopArm", MeshShape.Cylinder, new Vector3(-w / 2 - 0.1f, Floor + 1.35f, FrontZ - 0.9f),
                new Vector3(0.5f, 0.04f, 0.5f), new Rgba(214, 30, 30), false, glow: 0.3f);
            arm.Object.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        }

        // A van: a short sloping nose, a high white roof, a sliding side door.
        public void MinibusDetails()
        {
            Bonnet(Floor + 0.55f);
            Box("HighRoof", new Vector3(0, h + 0.2f, BodyMid), new Vector3(w - 0.1f, 0.2f, FrontZ + l / 2 - 0.4f), trim);
            Parts.Add(root, "RoofBeacon", MeshShape.Cylinder, new Vector3(0, h + 0.4f, FrontZ - 0.6f),
                new Vector3(0.3f, 0.2f, 0.3f), new Rgba(255, 150, 40), false, glow: 1f);
        }

        // Tall and sleek: one dark tinted window band, luggage hatches under it, a swoosh along the side.
        public void CoachDetails()
        {
            Sign(new Rgba(120, 220, 255));
            // The luggage hatches fill the space between the front wheels and the middle axle.
            var from = -s.WheelbaseM / 2 + 2f;
            var hatches = Math.Max(1, (int)((s.WheelbaseM / 2 - 0.7f - from) / 2.2f));
            for (var i = 0; i < hatches; i++)
            {
                var z = from + 2.2f * (i + 0.5f);
                Parts.Box(root, $"Hatch{i}", new Vector3(0, Floor + 0.6f, z), new Vector3(w + 0.03f, 0.7f, 1.9f),
                    paint.Scale(0.75f), false);
            }
            Outside(Box("Swoosh", new Vector3(0, Floor + 1.3f, BodyMid - 1f), new Vector3(w + 0.035f, 0.22f, l * 0.6f), trim));
        }

        // Two decks of windows with a cream band between, a tall lit sign.
        public void DeckerDetails()
        {
            SideWindows(root, w, -l / 2, FrontZ, Floor + 1.35f, 0.95f, "LowerWindow");
            Outside(Parts.Box(root, "LowerWindscreen", new Vector3(0, Floor + 1.35f, FrontZ + 0.02f),
                new Vector3(w - 0.3f, 1.0f, 0.04f), Palette.Glass, false, glow: 0.12f));
            // The upper deck's floor is the lower deck's ceiling, seen from the driver's seat.
            Box("DeckFloor", new Vector3(0, Floor + 2.0f, BodyMid), new Vector3(w - 0.1f, 0.1f, FrontZ + l / 2 - 0.2f), Palette.Cabin);
            Outside(Box("DeckBand", new Vector3(0, Floor + 2.1f, 0), new Vector3(w + 0.06f, 0.22f, l + 0.06f), trim));
            Sign(new Rgba(255, 176, 60));
        }

        // Steel plates over the skirt, bars across every window, a plough at the front, a searchlight on the roof.
        public void ArmourDetails()
        {
            var steel = new Rgba(86, 90, 96);
            Box("Plough", new Vector3(0, Floor + 0.25f, l / 2 + 0.35f), new Vector3(w + 0.3f, 0.7f, 0.5f), steel);
            Box("ArmourSkirt", new Vector3(0, Floor + 0.45f, 0), new Vector3(w + 0.1f, 0.5f, l - 0.6f), steel);
            var bars = (int)((FrontZ + l / 2 - 2.6f) / 0.5f);
            for (var i = 0; i < bars; i++)
                Outside(Box($"Bar{i}", new Vector3(0, BandY, -l / 2 + 0.6f + 0.5f * (i + 0.5f)), new Vector3(w + 0.08f, Band, 0.07f), trim));
            for (var i = -2; i <= 2; i++)
                Box($"RearBar{i + 2}", new Vector3(i * 0.42f, BandY, -l / 2 - 0.06f), new Vector3(0.08f, Band, 0.06f), trim);
            Outside(Box("GrilleTop", new Vector3(0, BandY + Band / 2, BodyMid), new Vector3(w + 0.08f, 0.08f, l - 0.4f), trim));
            Parts.Add(root, "Searchlight", MeshShape.Cylinder, new Vector3(0.5f, h + 0.35f, FrontZ - 1f),
                new Vector3(0.5f, 0.4f, 0.5f), Palette.Headlight, false, glow: 1f);
        }

        // A bonnet standing ahead of the windscreen to a height, painted, with a dark grille.
        private void Bonnet(float top)
        {
            var length = Nose + 0.02f;
            Box("Bonnet", new Vector3(0, (Floor + top) / 2 + 0.1f, FrontZ + length / 2), new Vector3(w - 0.2f, top - Floor + 0.2f, length), paint.Scale(0.85f));
            Box("Grille", new Vector3(0, Floor + (top - Floor) / 2 + 0.1f, l / 2 + 0.01f), new Vector3(w * 0.5f, (top - Floor) * 0.6f, 0.04f), trim);
        }

        private void Sign(Rgba colour) =>
            Outside(Parts.Box(root, "Sign", new Vector3(0, h - 0.14f, FrontZ + 0.04f), new Vector3(w * 0.62f, 0.22f, 0.05f),
                colour, false, glow: 0.9f));

        // A door's leaf from the floor up, to under the upper deck on a double decker.
        private SceneObject DoorAt(float z, string name)
        {
            var height = (kind == BusBody.DoubleDecker ? Floor + 1.95f : h - 0.3f) - Floor;
            return Parts.Box(root, name, new Vector3(w / 2 + 0.02f, Floor + height / 2, z),
                new Vector3(0.04f, height, 1.1f), Palette.Glass, false, glow: 0.12f).Object;
        }

        private SceneObject Box(string name, Vector3 centre, Vector3 size, Rgba colour) =>
            Parts.Box(root, name, centre, size, colour, false).Object;

        private void Outside(SceneObject o) => outside.Add(o);

        private void Outside(ModelPart p) => outside.Add(p.Object);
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

    /// <summary>Side windows lit from inside between the back and the front, with painted pillars between them.</summary>
    private static void SideWindows(SceneObject root, float w, float back, float front, float y, float height, string name)
    {
        var run = front - back - 2.6f;
        var count = Math.Max(2, (int)MathF.Round(run / 1.5f));
        var pitch = run / count;
        for (var i = 0; i < count; i++)
        {
            var z = back + 0.6f + pitch * (i + 0.5f);
            Parts.Box(root, $"{name}{i}", new Vector3(0, y, z), new Vector3(w + 0.04f, height, pitch - 0.22f),
                Palette.Glass, false, glow: 0.2f);
        }
    }

    /// <summary>
    /// What the driver sees from the seat: the dashboard, the wheel and the windscreen pillars, in the cabin's
    /// own dark trim whatever the paint outside, so a pale body leaves no glare at the edge of the view.
    /// </summary>
    private static void Cab(SceneObject root, float w, float front, float h, Vector3 seat)
    {
        // The dashboard's top sits half a metre below the driver's eye, the wheel just ahead of the chest.
        var dashTop = seat.Y - 0.5f;
        var dashBack = seat.Z + 0.75f;
        Parts.Box(root, "Dashboard", new Vector3(0, dashTop - 0.2f, (dashBack + front) / 2),
            new Vector3(w - 0.25f, 0.4f, front - dashBack), Palette.Cabin, false);
        SteeringWheel(root, new Vector3(seat.X, seat.Y - 0.4f, seat.Z + 0.62f));
        foreach (var side in new[] { -1f, 1f })
        {
            Parts.Box(root, side < 0 ? "PillarL" : "PillarR", new Vector3(side * (w / 2 - 0.07f), h / 2 + 0.3f, front - 0.07f),
                new Vector3(0.08f, h - 0.6f, 0.08f), Palette.Cabin.Scale(0.8f), false);
        }
    }

    /// <summary>The driver's wheel: a ring of short pieces with three spokes and a hub, tilted towards the seat.</summary>
    private static void SteeringWheel(SceneObject root, Vector3 centre)
    {
        const float radius = 0.23f;
        const int pieces = 16;
        var wheel = root.Scene.Create("DriverWheel", root);
        wheel.Placement.LocalPosition = centre;
        wheel.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f);
        var piece = 2f * MathF.PI * radius / pieces + 0.01f;
        for (var i = 0; i < pieces; i++)
        {
            var a = 360f * i / pieces;
            var r = a * Angles.DegToRad;
            Parts.Add(wheel, $"Rim{i}", MeshShape.Box, new Vector3(MathF.Sin(r) * radius, 0, MathF.Cos(r) * radius),
                new Vector3(piece, 0.045f, 0.045f), Palette.Tyre, false, heading: a);
        }
        foreach (var a in new[] { 90f, 210f, 330f })
        {
            var r = a * Angles.DegToRad;
            Parts.Add(wheel, $"Spoke{a:0}", MeshShape.Box, new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * (radius / 2),
                new Vector3(radius, 0.03f, 0.04f), Palette.Cabin.Scale(1.4f), false, heading: a - 90f);
        }
        Parts.Add(wheel, "Hub", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.09f, 0.06f, 0.09f), Palette.Cabin.Scale(1.4f), false);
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

/// <summary>The kinds of bus body the garage's vehicles are built as (content/vehicles.json "body").</summary>
public enum BusBody
{
    City,
    School,
    Minibus,
    Coach,
    DoubleDecker,
    Armoured,
}

public static class BusBodies
{
    /// <summary>The words content/vehicles.json uses for each kind, in the enum's order.</summary>
    public static readonly string[] Words = ["city", "school", "minibus", "coach", "double-decker", "armoured"];

    /// <summary>The kind a word names, or null for a word that names none.</summary>
    public static BusBody? Parse(string word)
    {
        for (var i = 0; i < Words.Length; i++)
        {
            if (Words[i] == word)
                return (BusBody)i;
        }
        return null;
    }
}
