/*
 * Maps the words for roadside set pieces to their ground sizes and to the code that builds them.
 * Find turns a word into a SetPieceKind, and running its Build with a PieceKit places the parts
 * round the kit's root in metres, with y = 0 as the ground, +Z along the pavement and -X towards
 * the street. Wreck, burning car and police car share the Car shell, and both signs share Sign.
 * The tables are fixed and nothing here changes between builds; colour variation comes from the
 * kit's Pick, which counts its calls, so adding or reordering Pick calls in a builder changes the
 * colours of that piece.
 */
using System.Numerics;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Content.Dressing;

/// <summary>
/// A kind of set piece: the word content/dressing.json names it by, the ground it covers (X across the
/// pavement, Z along it) and how it is built. Pieces are built round their ground centre with +X pointing away
/// from the road, so what faces the street faces -X.
/// </summary>
public sealed record SetPieceKind(string Word, Vector2 Footprint, Action<PieceKit> Build);

/// <summary>The set pieces the levels are dressed with, built from plain static parts (fire and flashing lamps move).</summary>
public static class SetPieces
{
    /// <summary>
    /// Only the plain wreck draws from these. Its first Pick takes index variant * 7919 % 6, so
    /// variant 1 gets the sixth paint and variant 2 the fifth.
    /// </summary>
    private static readonly Rgba[] DullPaints =
    [
        new(120, 132, 144), new(150, 74, 62), new(92, 118, 90), new(180, 170, 146), new(80, 90, 130), new(150, 128, 70),
    ];

    private static readonly Rgba Rust = new(110, 62, 38);
    private static readonly Rgba Soot = new(38, 34, 32);
    private static readonly Rgba Wood = new(140, 104, 64);
    private static readonly Rgba Steel = new(96, 100, 108);
    private static readonly Rgba Canvas = new(150, 134, 96);
    private static readonly Rgba Siren = new(255, 60, 50);
    private static readonly Rgba SirenBlue = new(60, 110, 255);

    /// <summary>
    /// The builders never read the footprint, so a piece whose measurements change needs its
    /// footprint changed here by hand. The lambdas run only when a piece is built, and each build
    /// picks its colours afresh.
    /// </summary>
    public static readonly SetPieceKind[] All =
    [
        new("wreck", new(1.9f, 4.4f), k => Car(k, k.Pick(DullPaints), wrecked: true)),
        new("burningCar", new(1.9f, 4.4f), BurningCar),
        new("police", new(1.9f, 4.6f), Police),
        new("ambulance", new(2.2f, 5.6f), Ambulance),
        new("barricade", new(0.9f, 3.4f), Barricade),
        new("sandbags", new(1.1f, 3.4f), Sandbags),
        new("barrel", new(0.8f, 0.8f), Barrel),
        new("bins", new(1.6f, 2.6f), Bins),
        new("suitcases", new(1.6f, 2.4f), Suitcases),
        new("fallenLamp", new(0.6f, 5.8f), FallenLamp),
        new("fallenTree", new(2f, 6.4f), FallenTree),
        new("evacuate", new(0.5f, 3.4f), k => Sign(k, "EVACUATE", new Rgba(196, 40, 34), new Rgba(246, 240, 226))),
        new("roadClosed", new(0.5f, 4.6f), k => Sign(k, "ROAD CLOSED", new Rgba(240, 236, 224), new Rgba(170, 30, 28))),
        new("crashedBus", new(2.5f, 9.6f), CrashedBus),
        new("crates", new(1.5f, 3.2f), Crates),
    ];

    public static IEnumerable<string> Kinds => All.Select(k => k.Word);

    /// <summary>
    /// The match is exact, case included, and the first entry wins if a word is listed twice. An
    /// unknown word gives null, which the caller has to handle.
    /// </summary>
    public static SetPieceKind? Find(string word) => Array.Find(All, k => k.Word == word);

    // ---- cars ----

    // A town car shell along +Z: body, glass cabin, roof, lights and wheels; a wreck sits low on one side with a
    // door hanging open, its bonnet up and its windscreen gone dark.
    private static void Car(PieceKit k, Rgba paint, bool wrecked, float length = 4.3f)
    {
        // Heights stack up from the ground: the body runs from 0.3 to 0.95, the cabin from there
        // to 1.57, and the roof is centred on the cabin's top.
        const float w = 1.8f, floor = 0.3f, lower = 0.65f, cabin = 0.62f;
        // A drop in metres, not an angle: it lowers body, cabin and roof together by 6 cm, while
        // the lights and wheels keep heights of their own.
        var tilt = wrecked ? 0.06f : 0f;
        k.Box("Body", new Vector3(0, floor + lower / 2 - tilt, 0), new Vector3(w, lower, length), paint);
        k.Box("Cabin", new Vector3(0, floor + lower + cabin / 2 - tilt, -length * 0.06f), new Vector3(w - 0.16f, cabin, length * 0.52f),
            wrecked ? Soot : Palette.Glass, glow: wrecked ? 0 : 0.05f);
        k.Box("Roof", new Vector3(0, floor + lower + cabin - tilt, -length * 0.06f), new Vector3(w - 0.12f, 0.08f, length * 0.5f), paint);
        foreach (var z in new[] { length * 0.32f, -length * 0.32f })
        {
            // The sign of side also tells Wheel which way is outward for the hub. On a wreck the
            // wheels on the +X side sit 8 cm lower, at 0.24 with a radius of 0.32, so they sink
            // into the ground like flat tyres.
            foreach (var side in new[] { -1f, 1f })
                k.Wheel(new Vector3(side * (w / 2 - 0.1f), 0.32f - (wrecked && side > 0 ? 0.08f : 0), z), 0.64f, 0.24f);
        }
        k.Box("Headlights", new Vector3(0, floor + lower * 0.65f, length / 2 + 0.02f), new Vector3(w - 0.3f, 0.14f, 0.05f),
            Palette.Headlight, glow: wrecked ? 0.9f : 0.6f);
        k.Box("TailLights", new Vector3(0, floor + lower * 0.65f, -length / 2 - 0.02f), new Vector3(w - 0.3f, 0.14f, 0.05f),
            Palette.TailLight, glow: 0.3f);
        // An intact car, such as the police car, ends here; the parts below are damage only.
        if (!wrecked)
            return;
        // The street-side door hangs open, the bonnet stands up, glass lies on the ground.
        k.Box("Door", new Vector3(-w / 2 - 0.45f, floor + 0.45f, length * 0.14f), new Vector3(0.06f, 0.8f, 0.95f), paint, heading: -55);
        k.Box("Bonnet", new Vector3(0, floor + lower + 0.35f, length * 0.36f), new Vector3(w - 0.1f, 0.05f, 0.9f), paint, pitch: -50);
        k.Box("Glass", new Vector3(-w / 2 - 0.5f, 0.03f, -length * 0.1f), new Vector3(0.9f, 0.02f, 1.2f), new Rgba(150, 170, 190), glow: 0.1f);
    }

    private static void BurningCar(PieceKit k)
    {
        Car(k, Soot.Scale(1.3f), wrecked: true);
        // Seated inside the cabin and reaching about 3 m up, with a light range of 8 + 5 * 1.9 =
        // 17.5 m. Both fires take their phase from the same variant, so they waver in step.
        k.Fire(new Vector3(0, 1.1f, 0.5f), 1.9f);
        // Starts just above the lowered body top (0.89), beneath the raised bonnet.
        k.Fire(new Vector3(0.2f, 0.9f, 1.6f), 1.1f);
    }

    private static void Police(PieceKit k)
    {
        Car(k, new Rgba(232, 232, 236), wrecked: false, length: 4.5f);
        // One box makes the panels of both sides: at 1.84 wide against the body's 1.8 it stands 2
        // cm proud of each flank.
        k.Box("Doors", new Vector3(0, 0.62f, 0.1f), new Vector3(1.84f, 0.3f, 2.2f), new Rgba(30, 40, 90));
        // The roof's top is at 1.57 + 0.04 = 1.61 and the housing is 0.1 high about its centre, so
        // 1.66 rests it on the roof. Changing the heights in Car means moving this too.
        k.LightBar(new Vector3(0, 1.66f, -0.2f), 1.4f);
    }

    private static void Ambulance(PieceKit k)
    {
        const float w = 2.1f, l = 5.5f, h = 2.5f;
        var white = new Rgba(236, 234, 228);
        // Runs from z = -2.75 to 1.75, where the cab begins, so the two meet without a gap. The
        // 0.35 is the clearance under the floor, taken off the height so that the top comes out at
        // h.
        k.Box("Box", new Vector3(0, 0.35f + (h - 0.35f) / 2, -0.5f), new Vector3(w, h - 0.35f, l - 1f), white);
        k.Box("Cab", new Vector3(0, 0.35f + 0.75f, l / 2 - 0.5f), new Vector3(w - 0.1f, 1.5f, 1f), white);
        k.Box("Windscreen", new Vector3(0, 1.45f, l / 2 - 0.02f), new Vector3(w - 0.3f, 0.55f, 0.05f), Palette.Glass, glow: 0.1f);
        k.Box("Stripe", new Vector3(0, 1.1f, -0.3f), new Vector3(w + 0.02f, 0.22f, l - 0.6f), new Rgba(200, 30, 36));
        // The cross is two crossed bars on the -X side alone, the side that faces the street.
        k.Box("Cross", new Vector3(-w / 2 - 0.01f, 1.85f, -0.9f), new Vector3(0.02f, 0.7f, 0.22f), new Rgba(200, 30, 36));
        k.Box("CrossBar", new Vector3(-w / 2 - 0.01f, 1.85f, -0.9f), new Vector3(0.02f, 0.22f, 0.7f), new Rgba(200, 30, 36));
        k.Box("BackDoor", new Vector3(0.5f, 1.3f, -l / 2 - 0.35f), new Vector3(0.05f, 1.8f, 0.7f), white, heading: 60);
        foreach (var z in new[] { l * 0.3f, -l * 0.3f })
        {
            foreach (var side in new[] { -1f, 1f })
                k.Wheel(new Vector3(side * (w / 2 - 0.12f), 0.36f, z), 0.72f, 0.26f);
        }
        k.LightBar(new Vector3(0, h + 0.08f, l / 2 - 0.6f), 1.4f);
    }

    private static void CrashedBus(PieceKit k)
    {
        const float w = 2.45f, l = 9.4f, h = 2.9f;
        var paint = k.Pick([new Rgba(168, 130, 46), new Rgba(120, 124, 128), new Rgba(150, 70, 52)]);
        k.Box("Hull", new Vector3(0, 0.45f + (h - 0.45f) / 2, -0.3f), new Vector3(w, h - 0.45f, l - 0.6f), paint);
        // One dark slab through the whole hull, 4 cm wider than it, shows as a band of windows 2
        // cm proud on both sides.
        k.Box("Windows", new Vector3(0, h - 0.75f, -0.5f), new Vector3(w + 0.04f, 0.8f, l - 2.2f), Soot);
        // Narrower than the hull, shifted and turned 14 degrees so that the nose looks knocked
        // askew; it overlaps the hull's front end by 5 cm to leave no gap.
        k.Box("Front", new Vector3(0.15f, 0.45f + (h - 0.6f) / 2, l / 2 - 0.35f), new Vector3(w - 0.3f, h - 0.6f, 0.6f), paint.Scale(0.7f), heading: 14);
        k.Box("Scorch", new Vector3(0, h + 0.01f, 1f), new Vector3(w - 0.1f, 0.02f, 3f), Soot);
        k.Box("Sign", new Vector3(0, h - 0.25f, l / 2 - 0.05f), new Vector3(w - 0.6f, 0.3f, 0.05f), new Rgba(90, 70, 30));
        foreach (var z in new[] { l * 0.3f, -l * 0.33f })
        {
            foreach (var side in new[] { -1f, 1f })
                k.Wheel(new Vector3(side * (w / 2 - 0.15f), 0.48f, z), 0.96f, 0.32f);
        }
        k.Box("Debris", new Vector3(-1.4f, 0.05f, l / 2 + 0.2f), new Vector3(0.5f, 0.1f, 0.6f), paint.Scale(0.6f), heading: 30);
    }

    // ---- road works and defences ----

    private static void Barricade(PieceKit k)
    {
        foreach (var z in new[] { -1.4f, 1.4f })
        {
            k.Box("LegA", new Vector3(-0.25f, 0.5f, z), new Vector3(0.08f, 1f, 0.08f), Steel, pitch: 0, roll: 18);
            k.Box("LegB", new Vector3(0.25f, 0.5f, z), new Vector3(0.08f, 1f, 0.08f), Steel, roll: -18);
            k.Box("Lamp", new Vector3(0, 1.28f, z), new Vector3(0.16f, 0.16f, 0.16f), new Rgba(255, 170, 40), glow: 1f);
        }
        // Six boards of 0.4 m laid end to end, centred from z = -1 to 1, make one striped plank
        // from -1.2 to 1.2; even ones are red.
        for (var i = 0; i < 6; i++)
        {
            var red = i % 2 == 0;
            k.Box("Board", new Vector3(-0.05f, 0.95f, -1.5f + 0.5f + i * 0.4f), new Vector3(0.05f, 0.32f, 0.4f),
                red ? new Rgba(200, 36, 30) : new Rgba(240, 236, 228), glow: 0.15f);
        }
        k.Box("Rail", new Vector3(-0.05f, 0.55f, 0), new Vector3(0.05f, 0.12f, 3.1f), new Rgba(240, 236, 228));
        k.Solid(new Vector3(0.6f, 1.1f, 3.2f));
    }

    private static void Sandbags(PieceKit k)
    {
        for (var row = 0; row < 3; row++)
        {
            // Rows of 5, 4 and 3 bags.
            var count = 5 - row;
            for (var i = 0; i < count; i++)
            {
                // Centres the row on z = 0. The division must stay in floats: for the row of four,
                // 3 / 2f = 1.5 gives -0.99, -0.33, 0.33 and 0.99, over the joints of the row
                // below, whereas a whole-number 1 would push the row off centre.
                var z = (i - (count - 1) / 2f) * 0.66f;
                // Rows rise by 0.22 while a bag is 0.28 high, so each row settles 6 cm into the
                // one below.
                k.Add("Bag", MeshShape.Sphere, new Vector3((row % 2) * 0.08f, 0.13f + row * 0.22f, z), new Vector3(0.95f - row * 0.15f, 0.28f, 0.62f),
                    Canvas.Scale(1f - 0.07f * ((i + row) % 3)));
            }
        }
        k.Solid(new Vector3(0.9f, 0.7f, 3.2f));
    }

    private static void Barrel(PieceKit k)
    {
        k.Add("Drum", MeshShape.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f), Rust);
        k.Add("Rim", MeshShape.Cylinder, new Vector3(0, 0.88f, 0), new Vector3(0.64f, 0.05f, 0.64f), Soot);
        // Its top, at 0.92, clears the rim's 0.905, so the glow is not hidden under the rim.
        k.Add("Embers", MeshShape.Cylinder, new Vector3(0, 0.91f, 0), new Vector3(0.52f, 0.02f, 0.52f), new Rgba(255, 120, 30), glow: 1f);
        k.Fire(new Vector3(0, 0.95f, 0), 0.9f);
        // Matches the drum only; the flames above it are not solid.
        k.Solid(new Vector3(0.6f, 0.9f, 0.6f));
    }

    // ---- what people left behind ----

    private static void Bins(PieceKit k)
    {
        // Takes the kit's first pick, and the litter below takes the next five. As 31 % 3 is 1,
        // they step through their three colours in turn: for variant 0 the litter gets indices 1,
        // 2, 0, 1, 2.
        var bin = k.Pick([new Rgba(40, 80, 60), new Rgba(50, 52, 60), new Rgba(120, 90, 40)]);
        k.Box("Bin", new Vector3(0.1f, 0.36f, -0.4f), new Vector3(0.7f, 0.72f, 1.05f), bin, pitch: 0);
        k.Box("Lid", new Vector3(-0.35f, 0.36f, 0.18f), new Vector3(0.06f, 0.7f, 0.7f), bin.Scale(0.8f), heading: 25);
        var bag = new Rgba(34, 34, 38);
        k.Add("Bag", MeshShape.Sphere, new Vector3(-0.3f, 0.22f, 0.75f), new Vector3(0.6f, 0.45f, 0.55f), bag);
        k.Add("Bag", MeshShape.Sphere, new Vector3(0.25f, 0.2f, 1f), new Vector3(0.5f, 0.4f, 0.5f), bag.Scale(1.3f));
        for (var i = 0; i < 5; i++)
            k.Box("Litter", new Vector3(-0.5f + (i % 3) * 0.45f, 0.015f, -1.1f + i * 0.5f), new Vector3(0.28f, 0.02f, 0.2f),
                k.Pick([new Rgba(210, 200, 170), new Rgba(180, 60, 50), new Rgba(90, 130, 170)]), heading: i * 37);
    }

    private static void Suitcases(PieceKit k)
    {
        Rgba[] bright = [new(200, 50, 60), new(40, 120, 190), new(230, 170, 40), new(60, 150, 90), new(150, 70, 160)];
        var spots = new[] { (-0.3f, -0.8f, 20f), (0.35f, -0.2f, -35f), (-0.2f, 0.5f, 80f), (0.3f, 0.95f, 10f) };
        foreach (var (x, z, turn) in spots)
        {
            // Five colours and a step of 31 % 5 = 1 give the four cases different colours: variant
            // 1 takes indices 4, 0, 1, 2.
            var colour = k.Pick(bright);
            k.Box("Case", new Vector3(x, 0.12f, z), new Vector3(0.45f, 0.24f, 0.65f), colour, heading: turn);
            k.Box("Handle", new Vector3(x, 0.26f, z), new Vector3(0.06f, 0.04f, 0.2f), Soot, heading: turn);
        }
        k.Box("Open", new Vector3(0.1f, 0.04f, 0.1f), new Vector3(0.45f, 0.08f, 0.6f), new Rgba(220, 210, 190), heading: 60);
    }

    private static void Crates(PieceKit k)
    {
        (float X, float Y, float Z, float S)[] stack = [(0.05f, 0.4f, -0.9f, 0.8f), (0f, 0.4f, 0.05f, 0.8f), (0.05f, 1.15f, -0.45f, 0.7f),
            (-0.1f, 0.3f, 1f, 0.6f)];
        // Each y is a crate's centre, so one on the ground has y = s / 2. The third sits at 1.15 -
        // 0.35 = 0.8, the top of the first two, and bridges the gap between them.
        foreach (var (x, y, z, s) in stack)
        {
            k.Box("Crate", new Vector3(x, y, z), new Vector3(s, s, s), Wood.Scale(0.85f + 0.1f * (z > 0 ? 1 : 0)));
            k.Box("Slat", new Vector3(x - s / 2 - 0.01f, y, z), new Vector3(0.02f, 0.1f, s + 0.01f), Wood.Scale(0.6f));
        }
        k.Box("Spill", new Vector3(-0.4f, 0.05f, 1.5f), new Vector3(0.35f, 0.1f, 0.35f), new Rgba(200, 140, 40), heading: 20);
        k.Solid(new Vector3(0.8f, 1.2f, 2.7f), new Vector3(0, 0, 0));
    }

    // ---- fallen things ----

    private static void FallenLamp(PieceKit k)
    {
        k.Add("Stump", MeshShape.Cylinder, new Vector3(0, 0.35f, -2.7f), new Vector3(0.18f, 0.7f, 0.18f), Palette.Post);
        // The size is given before turning: the cylinder's 5.2 m height is laid along Z by the
        // pitch, reaching from -2.6 by the stump to 2.6 by the head.
        k.Add("Pole", MeshShape.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(0.16f, 5.2f, 0.16f), Palette.Post, pitch: 90);
        k.Box("Head", new Vector3(0.15f, 0.14f, 2.7f), new Vector3(0.45f, 0.16f, 0.36f), new Rgba(110, 96, 70));
        k.Box("Glass", new Vector3(-0.3f, 0.02f, 2.4f), new Vector3(0.5f, 0.02f, 0.6f), new Rgba(230, 220, 180), glow: 0.15f);
    }

    private static void FallenTree(PieceKit k)
    {
        k.Add("Trunk", MeshShape.Cylinder, new Vector3(0, 0.2f, -1.2f), new Vector3(0.38f, 4f, 0.38f), Palette.Trunk, pitch: 90);
        k.Add("Roots", MeshShape.Sphere, new Vector3(0, 0.3f, -3.1f), new Vector3(0.9f, 0.7f, 0.5f), Palette.Soil);
        k.Add("Crown", MeshShape.Sphere, new Vector3(0, 0.75f, 1.8f), new Vector3(1.9f, 1.5f, 3f), Palette.Leaves);
        k.Add("CrownLow", MeshShape.Sphere, new Vector3(0.1f, 0.4f, 2.9f), new Vector3(1.6f, 0.8f, 1.4f), Palette.LeavesDark);
        // Covers the trunk's length, from z = -3.2 to 0.8; the crown beyond it gets no solid.
        k.Solid(new Vector3(0.5f, 0.5f, 4f), new Vector3(0, 0, -1.2f));
    }

    // ---- signs ----

    // A board on two posts facing the street (-X), the word in block letters across it, lit by its own lamps.
    private static void Sign(PieceKit k, string word, Rgba board, Rgba letters)
    {
        // The 0.09 must be the same here and in the Write call below, or the board no longer fits
        // its word. The extra 0.5 is the margin for both ends together.
        var width = BlockLetters.Width(word, 0.09f) + 0.5f;
        foreach (var z in new[] { -width / 2 + 0.2f, width / 2 - 0.2f })
            k.Add("Post", MeshShape.Cylinder, new Vector3(0.05f, 1f, z), new Vector3(0.08f, 2f, 0.08f), Steel);
        k.Box("Board", new Vector3(0, 1.7f, 0), new Vector3(0.06f, 0.8f, width), board, glow: 0.45f);
        // Larger than the board by 5 cm on every side and set 1.5 cm behind its front face, so it
        // shows from the street as a dark border.
        k.Box("Edge", new Vector3(0.01f, 1.7f, 0), new Vector3(0.05f, 0.9f, width + 0.1f), Soot);
        // At x = -0.04 the letters are centred just in front of the board's face at -0.03; further
        // back they would sink into it.
        BlockLetters.Write(k, word, new Vector3(-0.04f, 1.92f, 0), 0.09f, letters);
        k.Box("Lamp", new Vector3(-0.1f, 2.2f, 0), new Vector3(0.14f, 0.08f, 0.3f), new Rgba(255, 190, 90), glow: 1f);
    }
}
