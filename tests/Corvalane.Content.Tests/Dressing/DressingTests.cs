/*
 * Tests the roadside pieces and night colours that dress each level, from the data file to the
 * running game. The reader tests build a whole dressing.json as text and spoil one entry, the
 * placement tests work out where a piece lands beside a route, and the checks test looks for a
 * named complaint about a badly placed piece. The last tests start real levels and look at the
 * pieces and lighting that result. Route points are Vector2 values whose X and Y are the world's X
 * and Z.
 */
using System.Numerics;
using Corvalane.Content.Checks;
using Corvalane.Content.Data;
using Corvalane.Content.Dressing;
using Corvalane.Content.Gameplay;
using Corvalane.Content.Tests.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Physics;

namespace Corvalane.Content.Tests.Dressing;

public class DressingTests
{
    /// <summary>
    /// Lies within every limit, so changing one value breaks one rule. Its fogStart of 60 also sets
    /// the bound in the fogEnd case: fog must end at 60 + 60 = 120 or later, and 100 falls short.
    /// </summary>
    private const string Mood =
        """{ "skyTop": "#141a40", "skyHorizon": "#3c4c8a", "fog": "#30406e", "fogStart": 60, "fogEnd": 220, "moon": "#a8bcee", "ambient": "#52587e" }""";

    /// <summary>
    /// Stands at 12 m because a level needs at least one piece in its first 40 m.
    /// </summary>
    private const string Piece = """{ "kind": "wreck", "along": 12, "side": "left" }""";

    // Fifteen sound levels, the first of them written as given.
    private static string File(string first)
    {
        // The given entry always takes the first place, so one numbered 2 is out of order and is
        // reported as level 1.
        var levels = new List<string> { first };
        for (var n = 2; n <= LevelTable.LevelCount; n++)
            levels.Add($$"""{ "level": {{n}}, "theme": "t", "mood": {{Mood}}, "pieces": [{{Piece}}] }""");
        return $$"""{ "levels": [{{string.Join(",", levels)}}] }""";
    }

    /// <summary>
    /// The defaults make a valid entry, so a caller names just the part it wants to spoil.
    /// </summary>
    private static string Level(string mood = Mood, string pieces = Piece, int number = 1, string theme = "quiet") =>
        $$"""{ "level": {{number}}, "theme": "{{theme}}", "mood": {{mood}}, "pieces": [{{pieces}}] }""";

    /// <summary>
    /// Replaces everything from the key up to the next comma or closing brace, which works because
    /// no value in Mood contains either. The new value goes in as raw JSON, so a colour must bring
    /// its own quotes. A key that Mood lacks would leave the text unchanged.
    /// </summary>
    private static string MoodWith(string key, string value) =>
        System.Text.RegularExpressions.Regex.Replace(Mood, $"\"{key}\": [^,}}]+", $"\"{key}\": {value}");

    /// <summary>
    /// Each row pairs a spoiled first level with a fragment of the expected message. Some values
    /// are well formed but wrong in context: the piece at 80 m is legal by itself, yet leaves the
    /// first 40 m empty, and "#101010" is a proper colour whose brightness of 16 is under the 60
    /// that ambient needs.
    /// </summary>
    public static TheoryData<string, string> Broken() => new()
    {
        { Level(pieces: """{ "kind": "piano", "along": 12, "side": "left" }"""), "level 1 piece 1: \"kind\" must be one of wreck, burningCar" },
        { Level(pieces: """{ "kind": "wreck", "along": 12, "side": "middle" }"""), "level 1 piece 1: \"side\" must be left or right, is \"middle\"" },
        { Level(pieces: """{ "kind": "wreck", "along": -3, "side": "left" }"""), "\"along\" must be at least 0 and at most 2000, is -3" },
        { Level(pieces: """{ "kind": "wreck", "along": 12, "side": "left", "kerb": 9 }"""), "\"kerb\" must be at least 0 and at most 4, is 9" },
        { Level(pieces: """{ "kind": "wreck", "side": "left" }"""), "level 1 piece 1: \"along\" is missing" },
        { Level(pieces: ""), "\"pieces\" must hold 1 to 24 entries, holds 0" },
        { Level(pieces: """{ "kind": "wreck", "along": 80, "side": "left" }"""), "level 1: no piece stands in the first 40 m ahead of the spawn" },
        { Level(number: 2), "level 1: \"level\" is 2, levels are listed in order from 1" },
        { Level(mood: MoodWith("ambient", "\"#101010\"")), "level 1 mood: \"ambient\" must have a brightness of 60 to 135 so the road stays readable, has 16" },
        { Level(mood: MoodWith("moon", "\"#ffffff\"")), "level 1 mood: \"moon\" must have a brightness of 110 to 225" },
        { Level(mood: MoodWith("fog", "\"#000000\"")), "level 1 mood: \"fog\" must have a brightness of 28 to 115" },
        { Level(mood: MoodWith("skyTop", "\"#606080\"")), "level 1 mood: \"skyTop\" must have a brightness of 0 to 70" },
        { Level(mood: MoodWith("fogEnd", "100")), "level 1 mood: \"fogEnd\" must lie at least 60 m beyond \"fogStart\" (60), is 100" },
        { Level(mood: MoodWith("fogStart", "5")), "\"fogStart\" must be at least 25 and at most 150, is 5" },
        { Level(mood: MoodWith("fog", "\"grey\"")), "\"fog\" must be a colour \"#rrggbb\" (is \"grey\")" },
        { Level(mood: """{ "fog": "#30406e" }"""), "level 1 mood: \"skyTop\" is missing" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void TheReaderRefusesABrokenEntryAndNamesIt(string first, string problem)
    {
        // Looks for the message among all those reported, since one entry can cause several: the
        // mood holding only "fog" lacks six other keys.
        var e = Assert.Throws<ContentException>(() => DressingTable.Parse(File(first)));
        Assert.Contains(e.Problems, p => p.StartsWith("content/dressing.json: ") && p.Contains(problem));
    }

    [Fact]
    public void TheShippedFileReads()
    {
        var dressing = DressingTable.Load();
        Assert.Equal(LevelTable.LevelCount, dressing.Count);
        // No two levels open on the same night.
        Assert.Equal(dressing.Count, dressing.Select(l => l.Mood).Distinct().Count());
    }

    // A road north from (-38.25, 0) in the lane of the street at x = -40, turning east at z = 80 into the lane of
    // the street at z = 80: a piece follows its place along the road, on its side, from the kerb.
    private static readonly Vector2[] Road = [new(-38.25f, 0), new(-38.25f, 78.25f), new(20, 78.25f)];

    /// <summary>
    /// The route runs 1.75 m from the right kerb and 5.25 m from the left one, so 10 m along with
    /// kerb 1.2 gives x = -38.25 + 1.75 + 1.2 = -35.3 on the right and -38.25 - 5.25 - 1.2 = -44.7
    /// on the left. The first leg is 78.25 m long, so 100 m lies 21.75 m into the eastward one,
    /// where right means a smaller Z. The route ends after 136.5 m, and 500 is held at that end.
    /// Pieces on the left face the opposite way.
    /// </summary>
    public static TheoryData<float, string, float, float, float, float> Places() => new()
    {
        // along, side, kerb: where the piece stands and the way it faces
        { 10, "right", 1.2f, -35.3f, 10, 0 },
        { 10, "left", 1.2f, -44.7f, 10, 180 },
        { 100, "right", 1.0f, -38.25f + 21.75f, 78.25f - 1.75f - 1f, 90 },
        { 100, "left", 0.5f, -38.25f + 21.75f, 78.25f + 5.25f + 0.5f, -90 },
        { 500, "right", 1.0f, 20, 75.5f, 90 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void APieceStandsOnItsSideOfTheRouteFromTheKerb(float along, string side, float kerb, float x, float z, float heading)
    {
        var spot = RouteFrame.Place(Road, new SetPieceSpec { Kind = "wreck", Along = along, Side = side, Kerb = kerb });
        Assert.Equal(x, spot.Ground.X, 0.01f);
        Assert.Equal(z, spot.Ground.Y, 0.01f);
        Assert.Equal(0, Angles.Delta(heading, spot.Heading), 0.01f);
    }

    // The same piece on a route moved one street east and turned the other way goes with it.
    [Fact]
    public void APieceFollowsItsRouteWhenTheRouteMoves()
    {
        var piece = new SetPieceSpec { Kind = "barrel", Along = 90, Side = "right", Kerb = 1, Turn = 30 };
        var before = RouteFrame.Place(Road, piece);
        // North for 81.75 m, then west. At 90 m the piece is 8.25 m into the second leg, and its
        // right-hand side is now the larger Z. West is a heading of -90, and the piece's own turn
        // of 30 makes it -60.
        Vector2[] moved = [new(41.75f, 0), new(41.75f, 81.75f), new(-20, 81.75f)];
        var after = RouteFrame.Place(moved, piece);
        Assert.Equal(new Vector2(41.75f - 8.25f, 81.75f + 1.75f + 1f), after.Ground);
        Assert.Equal(-60, after.Heading, 0.01f);
        Assert.NotEqual(before.Ground, after.Ground);
    }

    /// <summary>
    /// Each piece breaks one rule against the scene built in the test below. The crates land at x =
    /// -38.25 - 5.25 - 2.5 = -46, z = 50, inside a house reaching to x = -45.5. The bins are 5 m
    /// along from the stop at z = 20. The suitcases at 130 m are 6.5 m from the end of the 136.5 m
    /// route. The barrel stands where the street at z = 40 crosses, and the sandbags overlap the
    /// first piece, 1 m before them.
    /// </summary>
    public static TheoryData<SetPieceSpec, string> Misplaced() => new()
    {
        { new() { Kind = "wreck", Along = 60, Side = "right", Kerb = 0.2f, Turn = 25 }, "piece 2 \"wreck\" stands on the carriageway the route drives" },
        { new() { Kind = "crates", Along = 50, Side = "left", Kerb = 2.5f }, "piece 2 \"crates\" stands inside 'House'" },
        { new() { Kind = "bins", Along = 25, Side = "right" }, "piece 2 \"bins\" stands within 14 m of the bus stop" },
        { new() { Kind = "suitcases", Along = 130, Side = "left" }, "piece 2 \"suitcases\" stands in the last 12 m of the route (" },
        { new() { Kind = "barrel", Along = 40, Side = "right" }, "piece 2 \"barrel\" stands in a street" },
        { new() { Kind = "sandbags", Along = 5, Side = "left", Kerb = 1 }, "piece 2 \"sandbags\" stands inside piece 1 \"barrel\"" },
    };

    // The level's checks name the file, the level and the piece; the first piece stands where it should.
    [Theory]
    [MemberData(nameof(Misplaced))]
    public void TheChecksNameAMisplacedPiece(SetPieceSpec piece, string problem)
    {
        // The correctly placed barrel comes first, so the piece under test is always number 2 and
        // the sandbags have something to run into.
        var level = new LevelDressing
        {
            Level = 1, Theme = "t", Mood = DressingTable.Load()[0].Mood,
            Pieces = [new SetPieceSpec { Kind = "barrel", Along = 4, Side = "left" }, piece],
        };
        // The house needs a collider in a loaded scene, because the check receives solids as
        // colliders; a bare scene supplies it without a whole level.
        var host = new HeadlessHost();
        host.Runtime.Register("Checks", scene =>
        {
            var house = scene.Create("House");
            house.Placement.Position = new Vector3(-48.5f, 0, 50);
            Town.Parts.Solid(house, new Vector3(6, 8, 10));
        });
        host.Load("Checks");
        var house = host.Runtime.Scene!.Find("House")!;
        // The route's streets and one it crosses at z = 40.
        static bool OnStreet(Vector2 p) => MathF.Abs(p.X + 40) < 3.5f || MathF.Abs(p.Y - 80) < 3.5f || MathF.Abs(p.Y - 40) < 3.5f;
        // Streets and solids are passed in as functions. The one for solids returns the house
        // whatever it is asked about, so the check itself must find out whether a piece touches
        // it.
        var problems = DressingChecks.Placement(new DressingTable { Levels = [level] }, [Road], [new Vector2(-36.5f, 20)],
            OnStreet, _ => [house.Get<Collider>()!]);
        // Exactly one problem is allowed: a second would mean that the first piece is misplaced
        // too, or that one mistake is reported twice.
        Assert.True(problems.Count == 1, string.Join("\n", problems));
        Assert.StartsWith($"content/dressing.json: level 1: {problem}", problems[0]);
    }

    // Only the level being played shows its pieces, and switching it on lights the scene with its night.
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(14)]
    public void OnlyThePlayedLevelIsDressedAndLitItsWay(int played)
    {
        var rig = LevelRig.Start(level: played);
        rig.Host.Frame();
        var dressing = DressingTable.Load();
        var levels = rig.Game.Levels_Container;
        for (var i = 0; i < levels.Count; i++)
        {
            // Every level keeps its pieces in the scene, so the count holds for all of them and
            // only being active in the hierarchy singles out the one played.
            var root = levels[i].FindDescendant(DressingBuilder.RootName)!;
            Assert.Equal(dressing[i].Pieces.Count, root.ChildCount);
            Assert.Equal(i == played, root.ActiveInHierarchy);
        }
        var light = rig.Runtime.Scene!.Lighting;
        var mood = dressing[played].Mood;
        // The mood's moon colour drives the lighting's SunColor, hence the pairing of the two
        // names.
        Assert.Equal((mood.Fog, mood.FogStart, mood.FogEnd, mood.Ambient, mood.Moon, mood.SkyTop),
            (light.FogColor, light.FogStart, light.FogEnd, light.Ambient, light.SunColor, light.SkyTop));
    }

    // Level 15 opens on a police car and a burning car: the light bar takes turns red and blue, and the flames move
    // while their light wavers without going out (a light going out would have the ground's light map redrawn).
    [Fact]
    public void LightBarsTakeTurnsAndFiresFlickerWithoutGoingOut()
    {
        var rig = LevelRig.Start(level: 14);
        rig.StartDriving();
        var scene = rig.Runtime.Scene!;
        // The other levels' pieces are in the scene but switched off, so the search takes the
        // first component that is active in the hierarchy.
        var bar = scene.AllComponents.OfType<LightBarFlash>().First(f => f.Object.ActiveInHierarchy);
        var fire = scene.AllComponents.OfType<Flicker>().First(f => f.Object.ActiveInHierarchy);
        var colours = new HashSet<Rgba>();
        var lit = new HashSet<bool>();
        // Remembered before the first frame, so any later difference proves that the flame moved.
        var flame = fire.Flames[0].Placement.LocalPosition;
        var moved = false;
        for (var frame = 0; frame < 120; frame++)
        {
            rig.Host.Frame();
            colours.Add(bar.Light!.Color);
            lit.Add(bar.RedLit);
            // The lit lamp is the one that stands higher, so the heights must agree with RedLit in
            // each frame.
            Assert.Equal(bar.RedLit, bar.Red!.Placement.LocalPosition.Y > bar.Blue!.Placement.LocalPosition.Y);
            Assert.True(fire.Light!.Intensity > 0.5f, $"the fire's light fell to {fire.Light.Intensity}");
            moved |= fire.Flames[0].Placement.LocalPosition != flame;
        }
        // Exactly two colours over the 120 frames shows that both turns came up and that the light
        // switches between them without blends.
        Assert.Equal(2, colours.Count);
        Assert.Equal(2, lit.Count);
        Assert.True(moved, "the flames keep still");
    }
}
