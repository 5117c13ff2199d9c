/*
 * Lays out a square town of 5 by 5 blocks, each 60 m from street centre to street centre, and sets
 * a bus and a camera moving in it. Build works from the ground up: ground, streets, blocks with
 * their houses, lamps and trees, then the bus, and last the camera, which finds the bus by name.
 * The helpers place parts in their parent's own space, where +Z is the front of a house or the
 * bus. While the scene runs, DriveRoundBlock sets the bus's placement in OnFrame and
 * PreviewTownCamera reads it in OnLateFrame.
 */
using System.Numerics;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;
using Corvalane.Engine.Ui;

namespace Corvalane.Desktop.Hosting;

/// <summary>
/// A night town of some two and a half thousand static parts with a bus driving round the first block: the
/// renderer's own stress scene, loaded by the render benchmark after the test drive.
/// </summary>
public static class PreviewTown
{
    public const string SceneName = "RenderTown";

    private static readonly Rgba Asphalt = new(54, 56, 62);
    private static readonly Rgba Pavement = new(150, 142, 128);
    private static readonly Rgba Grass = new(66, 78, 44);
    private static readonly Rgba Marking = new(226, 224, 210);
    private static readonly Rgba[] Walls = [new(150, 78, 62), new(190, 150, 80), new(70, 130, 128), new(210, 200, 176)];
    private static readonly Rgba Roof = new(60, 46, 48);
    private static readonly Rgba BusPaint = new(255, 170, 20);

    public static void Build(Scene scene)
    {
        var town = scene.Create("Town");
        const float block = 60f;
        const int blocks = 5;
        // The town is 300 m wide and centred on the origin, so its outer street centre lines lie
        // at -150 and 150.
        var span = block * blocks;
        var half = span / 2f;
        // The ground's top is at -0.54 + 0.5 = -0.04, below the road tops at 0 and -0.01, so it
        // never covers a street; the extra 80 leaves 40 m of grass beyond the outer centre lines
        // on each side.
        Part(town, "Ground", MeshShape.Box, new(0, -0.54f, 0), new(span + 80, 1f, span + 80), Grass, pattern: SurfacePattern.Grass);
        // Five blocks need six streets each way, hence the <=: centre lines at -150, -90, -30, 30,
        // 90 and 150.
        for (var i = 0; i <= blocks; i++)
        {
            var c = -half + i * block;
            // Cross streets sit a centimetre lower, so crossings never have two faces at one height.
            Street(scene, town, new Vector3(c, 0, 0), new Vector3(10f, 0, span + 10f));
            // The extra 10 m is one street width: each street runs 5 m past the outer centre lines
            // and so fills the corner crossings.
            Street(scene, town, new Vector3(0, -0.01f, c), new Vector3(span + 10f, 0, 10f));
        }
        // One source serves every block in turn, so an added or reordered draw changes the houses
        // that come after it.
        var random = scene.Random;
        for (var bx = 0; bx < blocks; bx++)
        {
            for (var bz = 0; bz < blocks; bz++)
            {
                // Block 0,0 is centred at -150 + 0.5 * 60 = -120 on both axes. Its size of 50
                // reaches from -145 to -95, exactly the edges of the 10 m wide streets beside it.
                var center = new Vector3(-half + (bx + 0.5f) * block, 0, -half + (bz + 0.5f) * block);
                Block(scene, town, center, block - 10f, random);
            }
        }
        // Round the first block on the right-hand lane: 1.75 m in from each centre line.
        Bus(scene, new Vector3(-half + 1.75f, 0, -half + 1.75f), block - 3.5f);
        var camera = scene.Create<PreviewTownCamera>("Camera");
        camera.Object.Add<CameraView>().FieldOfView = 55f;
        // The bus must already exist under this name; without a target the camera stays where it
        // is.
        camera.Target = scene.Find("Bus");
        var panel = scene.Create<Panel>("Title panel");
        (panel.X, panel.Y, panel.Width, panel.Height) = (500f, 70f, 280f, 56f);
        var title = scene.Create<Label>("Title", panel.Object);
        (title.X, title.Y, title.Width, title.Height) = (0f, 0f, 280f, 56f);
        title.Text = "Render town";
        title.FontSize = 28;
        title.Color = new Rgba(255, 200, 40);
        scene.Lighting.FogStart = 50f;
        scene.Lighting.FogEnd = 190f;
    }

    private static void Street(Scene scene, SceneObject parent, Vector3 center, Vector3 size)
    {
        // The longer side gives the street's direction. Only X and Z of the size count: the road
        // is 0.1 thick with its top at the centre's height.
        var along = size.X > size.Z;
        Part(parent, "Road", MeshShape.Box, center + new Vector3(0, -0.05f, 0), new(size.X, 0.1f, size.Z), Asphalt, pattern: SurfacePattern.Asphalt);
        var line = along ? new Vector3(size.X, 0.02f, 0.15f) : new Vector3(0.15f, 0.02f, size.Z);
        // The Y of 0.03 replaces the one set above; with the centre 0.015 up, the marking rests on
        // the road's top instead of sharing its face.
        Part(parent, "Centre line", MeshShape.Box, center + new Vector3(0, 0.015f, 0), line with { Y = 0.03f }, Marking, pattern: SurfacePattern.Stripes);
    }

    /// <summary>
    /// Each block makes 98 static parts: pavement and lawn, 16 houses of five parts, four lamps and
    /// four trees of two each. With 24 street parts and the ground, 25 blocks give 2475.
    /// </summary>
    private static void Block(Scene scene, SceneObject parent, Vector3 center, float size, RandomSource random)
    {
        // Kerbed pavement round the block, grass inside, houses along the edges, lamps at the corners.
        Part(parent, "Pavement", MeshShape.Box, center + new Vector3(0, 0.075f, 0), new(size, 0.15f, size), Pavement);
        Part(parent, "Lawn", MeshShape.Box, center + new Vector3(0, 0.17f, 0), new(size - 5f, 0.04f, size - 5f), Grass, pattern: SurfacePattern.Grass);
        const int perSide = 4;
        // For a block of 50 the step is 42 / 4 = 10.5, so the house centres lie at -15.75, -5.25,
        // 5.25 and 15.75 along the side, each house 8.5 wide with a 2 m gap.
        var step = (size - 8f) / perSide;
        for (var side = 0; side < 4; side++)
        {
            // Positions are worked out for the +Z side only and turned about the block's centre;
            // the house takes the same yaw, so its door faces outwards to the street.
            var yaw = side * 90f;
            var rotation = Angles.Yaw(yaw);
            for (var i = 0; i < perSide; i++)
            {
                var local = new Vector3(-size / 2f + 4f + (i + 0.5f) * step, 0, size / 2f - 9f);
                var position = center + Vector3.Transform(local, rotation);
                var storeys = 2 + random.Range(0, 2);
                House(scene, parent, position, yaw, step - 2f, storeys * 3f, Walls[random.Range(0, Walls.Length)]);
            }
            // One corner per side, 24 m out on both axes, which stands on the 2.5 m rim of
            // pavement that the lawn leaves free.
            var corner = center + Vector3.Transform(new Vector3(size / 2f - 1f, 0, size / 2f - 1f), rotation);
            Lamp(scene, parent, corner);
            var tree = center + Vector3.Transform(new Vector3(0, 0, size / 2f - 2.5f), rotation);
            Tree(scene, parent, tree);
        }
    }

    private static void House(Scene scene, SceneObject parent, Vector3 at, float yaw, float width, float height, Rgba wall)
    {
        var house = scene.Create("House", parent);
        house.Placement.LocalPosition = at;
        house.Placement.LocalEuler = new Vector3(0, yaw, 0);
        // The 0.15 lifts the walls onto the pavement's top, since the house itself sits at height
        // 0.
        Part(house, "Walls", MeshShape.Box, new(0, 0.15f + height / 2f, 0), new(width, height, 9f), wall, pattern: SurfacePattern.Windows);
        // Two wedges, the back one turned by 180 degrees, make a gabled roof. Each is 4.7 deep and
        // centred 2.25 from the middle, so they overlap by 0.2 at the ridge and overhang the 9 m
        // walls by 0.1.
        Part(house, "Roof", MeshShape.Wedge, new(0, 0.15f + height + 0.9f, -2.25f), new(width + 0.4f, 1.8f, 4.7f), Roof, yaw: 180f);
        Part(house, "Roof", MeshShape.Wedge, new(0, 0.15f + height + 0.9f, 2.25f), new(width + 0.4f, 1.8f, 4.7f), Roof);
        // Centred at 4.53, just beyond the wall's face at 4.5, so that the door stands out instead
        // of being hidden in the wall.
        Part(house, "Door", MeshShape.Box, new(0, 1.2f, 4.53f), new(1.2f, 2.1f, 0.05f), new(70, 46, 36));
        Part(house, "Step", MeshShape.Box, new(0, 0.22f, 5f), new(1.8f, 0.14f, 0.9f), Pavement);
    }

    private static void Lamp(Scene scene, SceneObject parent, Vector3 at)
    {
        var lamp = scene.Create("Street lamp", parent);
        lamp.Placement.LocalPosition = at;
        Part(lamp, "Post", MeshShape.Cylinder, new(0, 2.65f, 0), new(0.18f, 5f, 0.18f), new(40, 42, 48));
        Part(lamp, "Head", MeshShape.Box, new(0, 5.2f, 0), new(0.5f, 0.25f, 0.5f), new(255, 214, 150), glow: 1f);
        // The glowing head and the light are separate: the light hangs at 5 m, just under the
        // head's lower face at 5.075.
        var light = scene.Create("Light", lamp).Add<LampLight>();
        light.Object.Placement.LocalPosition = new Vector3(0, 5f, 0);
        light.Range = 16f;
        light.Intensity = 1.1f;
    }

    private static void Tree(Scene scene, SceneObject parent, Vector3 at)
    {
        var tree = scene.Create("Tree", parent);
        tree.Placement.LocalPosition = at;
        Part(tree, "Trunk", MeshShape.Cylinder, new(0, 1.4f, 0), new(0.35f, 2.5f, 0.35f), new(70, 52, 38));
        Part(tree, "Crown", MeshShape.Cone, new(0, 4.2f, 0), new(3f, 4f, 3f), new(44, 70, 46));
    }

    private static void Bus(Scene scene, Vector3 corner, float side)
    {
        var bus = scene.Create<DriveRoundBlock>("Bus");
        bus.Corner = corner;
        bus.Side = side;
        var o = bus.Object;
        Moving(o, "Body", MeshShape.Box, new(0, 1.75f, 0), new(2.6f, 2.5f, 11f), BusPaint);
        Moving(o, "Roof", MeshShape.Box, new(0, 3.05f, 0), new(2.4f, 0.1f, 10.6f), new(200, 196, 186));
        // The body ends at 5.5 front and back and at 1.3 on the sides; panes and lights are
        // centred 0.01 beyond that so they show on its surface.
        Moving(o, "Windscreen", MeshShape.Box, new(0, 2.2f, 5.51f), new(2.3f, 1.1f, 0.03f), new(120, 170, 200), glow: 0.25f);
        Moving(o, "Windows left", MeshShape.Box, new(-1.31f, 2.3f, -0.5f), new(0.03f, 0.9f, 8.6f), new(90, 120, 150), glow: 0.3f);
        Moving(o, "Windows right", MeshShape.Box, new(1.31f, 2.3f, -0.5f), new(0.03f, 0.9f, 8.6f), new(90, 120, 150), glow: 0.3f);
        Moving(o, "Rear window", MeshShape.Box, new(0, 2.3f, -5.51f), new(2.1f, 0.8f, 0.03f), new(90, 120, 150), glow: 0.3f);
        Moving(o, "Tail light left", MeshShape.Box, new(-1.05f, 1f, -5.51f), new(0.3f, 0.3f, 0.03f), new(220, 30, 30), glow: 0.9f);
        Moving(o, "Tail light right", MeshShape.Box, new(1.05f, 1f, -5.51f), new(0.3f, 0.3f, 0.03f), new(220, 30, 30), glow: 0.9f);
        Moving(o, "Bumper", MeshShape.Box, new(0, 0.6f, -5.6f), new(2.6f, 0.25f, 0.2f), new(50, 50, 56));
        Moving(o, "Headlight left", MeshShape.Box, new(-0.9f, 0.95f, 5.51f), new(0.4f, 0.25f, 0.03f), new(255, 250, 220), glow: 1f);
        Moving(o, "Headlight right", MeshShape.Box, new(0.9f, 0.95f, 5.51f), new(0.4f, 0.25f, 0.03f), new(255, 250, 220), glow: 1f);
        foreach (var z in new[] { -3.6f, 3.6f })
        {
            foreach (var x in new[] { -1.25f, 1.25f })
            {
                var wheel = Moving(o, "Wheel", MeshShape.Cylinder, new(x, 0.5f, z), new(1f, 0.4f, 1f), new(26, 26, 30));
                // The cylinder stands upright by default, so it is rolled onto its side to turn
                // about X; with radius 0.5 and its centre at 0.5 it touches the road.
                wheel.Object.Placement.LocalEuler = new Vector3(0, 0, 90);
            }
        }
        var shadow = scene.Create("Shadow", o).Add<ShadowBlob>();
        shadow.Size = new Vector2(4.4f, 14f);
        var headlights = scene.Create("Headlights", o).Add<LampLight>();
        // Placed 3.5 m ahead of the bus's nose, so the light falls on the road in front.
        headlights.Object.Placement.LocalPosition = new Vector3(0, 1.2f, 9f);
        headlights.Color = new Rgba(255, 244, 214);
        headlights.Range = 14f;
    }

    private static ModelPart Part(SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 size, Rgba color,
        float glow = 0f, SurfacePattern pattern = SurfacePattern.None, float yaw = 0f) =>
        Parts.Add(parent, name, shape, at, size, color, isStatic: true, yaw, pattern, glow);

    /// <summary>
    /// Everything on the bus goes through here: static parts are baked with the scene, which does
    /// not suit parts whose parent moves each frame.
    /// </summary>
    private static ModelPart Moving(SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 size, Rgba color, float glow = 0f) =>
        Parts.Add(parent, name, shape, at, size, color, isStatic: false, glow: glow);
}

/// <summary>Drives its object round a square of streets at a steady speed.</summary>
public sealed class DriveRoundBlock : Component
{
    public Vector3 Corner { get; set; }
    /// <summary>
    /// Must be above zero, as the lap length and the leg are computed by dividing by it.
    /// </summary>
    public float Side { get; set; } = 60f;
    public float Speed { get; set; } = 9f;

    private float travelled = 20f;

    protected override void OnFrame()
    {
        // The remainder keeps the distance within one lap, so the leg stays from 0 to 3. With a
        // side of 56.5 a lap is 226; at 70 travelled the bus is on leg 1, 13.5 along it, heading
        // 90 degrees.
        travelled = (travelled + Speed * Time.DeltaTime) % (Side * 4f);
        var leg = (int)(travelled / Side);
        var along = travelled - leg * Side;
        // Legs run +Z, +X, -Z, -X: each turn to the right is a positive yaw of 90 degrees.
        var heading = leg * 90f;
        var start = leg switch
        {
            0 => Corner,
            1 => Corner + new Vector3(0, 0, Side),
            2 => Corner + new Vector3(Side, 0, Side),
            _ => Corner + new Vector3(Side, 0, 0),
        };
        var rotation = Angles.Yaw(heading);
        Placement.LocalPosition = start + Vector3.Transform(Vector3.UnitZ, rotation) * along;
        Placement.LocalRotation = rotation;
    }
}

/// <summary>The preview town's camera: follows a target from behind and above, looking a little ahead of it.</summary>
public sealed class PreviewTownCamera : Component
{
    public SceneObject? Target { get; set; }
    public Vector3 Offset { get; set; } = new(0, 6.5f, -16f);

    protected override void OnLateFrame()
    {
        if (Target is null)
            return;
        var t = Target.Placement;
        // The offset is in the target's own space, so the camera swings round behind the bus at
        // every corner.
        var wanted = t.TransformPoint(Offset);
        // Covers a share of the remaining distance each frame, about 1/15 at 60 frames a second;
        // the cap at 1 stops a frame longer than 0.25 s from overshooting.
        Placement.Position = Vector3.Lerp(Placement.Position, wanted, MathF.Min(1f, Time.RealDeltaTime * 4f));
        // At the very start the camera jumps to its place instead of gliding in from where it was
        // created.
        if (Time.Frame <= 1)
            Placement.Position = wanted;
        // Aims last, because the direction depends on the position just set.
        Placement.LookAt(t.TransformPoint(new Vector3(0, 1.5f, 8f)));
    }
}
