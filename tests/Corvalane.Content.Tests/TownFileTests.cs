using System.Numerics;
using System.Text.Json.Nodes;
using Corvalane.Content.Checks;
using Corvalane.Content.Data;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Xunit.Abstractions;

namespace Corvalane.Content.Tests;

/// <summary>
/// The town's file and the block generator: a broken file is refused naming its entry and fault; the same seed
/// builds the same town; a street moved takes its blocks' houses along; no house stands on a street, a pavement
/// or a place of the town; and the graveyard scene, set down at a gate, is checked against the walls.
/// </summary>
public class TownFileTests(ITestOutputHelper output)
{
    private static string Shipped => File.ReadAllText(ContentFolder.File(TownFile.FileName));

    private static string Edit(Action<JsonNode> change)
    {
        var node = JsonNode.Parse(Shipped, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        change(node);
        return node.ToJsonString();
    }

    public static TheoryData<string, string> Broken() => new()
    {
        { Edit(t => t["streets"]![0]!["to"] = "Q9"), "content/town.json: street 1 (\"A0\" to \"Q9\"): names no junction \"Q9\"" },
        { Edit(t => t["junctions"]![3]!["x"] = -110), "content/town.json: street 1 (\"A0\" to \"A3\"): runs neither north-south nor east-west" },
        { Edit(t => t["junctions"]![5]!["name"] = "A0"), "content/town.json: junction 6 \"A0\": the name is used twice" },
        { Edit(t => t["park"]!["minX"] = -42), "content/town.json: park: overlaps street 2 (\"B0\" to \"B3\") or its pavements" },
        { Edit(t => t["depot"]!["maxZ"] = 260), "content/town.json: depot: overlaps street 6 (\"A1\" to \"D1\")" },
        { Edit(t => t["graveyard"]!["minZ"] = 270), "content/town.json: graveyard: the gate at x = -108 opens onto no street" },
        { Edit(t => t["lampSpacing"] = 2), "content/town.json: the file: \"lampSpacing\" must be at least 8 and at most 60, is 2" },
        { Edit(t => t["streets"]![1]!["laneWidth"] = 9), "content/town.json: street 2: \"laneWidth\" must be at least 2.5 and at most 5, is 9" },
        { Edit(t => t["graveyard"]!["gates"]![0] = -121), "content/town.json: graveyard: the gate at x = -121 must stand at least 6 m inside the wall's ends" },
        // Column B and row 2 cut short where they meet: three blocks join round the corner into an L.
        { Edit(t => (t["streets"]![1]!["to"], t["streets"]![6]!["to"]) = ("B2", "B2")),
            "content/town.json: streets: the streets round (-120, 80) to (40, 240) enclose ground that is not a rectangle" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenTownFileIsRefusedNamingItsEntry(string text, string expected)
    {
        var e = Assert.Throws<ContentException>(() => TownFile.Parse(text));
        output.WriteLine(string.Join("\n", e.Problems));
        Assert.Contains(e.Problems, p => p.StartsWith(expected, StringComparison.Ordinal) || p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void TheSameSeedBuildsTheSameTownAndAnotherSeedAnotherOne()
    {
        var file = TownFile.Parse(Shipped);
        var first = Parts(file);
        Assert.Equal(first, Parts(file));
        Assert.NotEqual(Houses(first), Houses(Parts(file with { Seed = file.Seed + 1 })));
    }

    [Fact]
    public void MovingAStreetMovesItsBlocksHousesAndNoneStandsOnAStreetOrAPlace()
    {
        var file = TownFile.Parse(Shipped);
        // Column C (x = 40) moved 10 m east: the blocks on either side widen and narrow, their houses follow.
        var moved = TownFile.Parse(Edit(t =>
        {
            foreach (var j in t["junctions"]!.AsArray())
            {
                if (j!["name"]!.GetValue<string>().StartsWith('C'))
                    j["x"] = 50;
            }
        }));
        foreach (var town in new[] { file, moved })
        {
            var graph = new StreetGraph(town);
            foreach (var house in Houses(Parts(town)))
            {
                Assert.False(graph.OnStreetOrPavement(house.Min, house.Max), $"a house at {house.Min}..{house.Max} stands on a street");
                AreaSpec[] places = [town.Park, town.Depot, town.Graveyard];
                Assert.DoesNotContain(places, p => p.Overlaps(house.Min, house.Max));
            }
        }
        // The block between columns B and C (south row): its houses reach further east once C has moved.
        static float EastMost(TownFile t, float column) => Houses(Parts(t))
            .Where(h => h.Min.Y > 3 && h.Max.Y < 77 && h.Min.X > -37 && h.Max.X < column - 3.5f).Max(h => h.Max.X);
        Assert.InRange(EastMost(file, 40), 28f, 34f);
        Assert.InRange(EastMost(moved, 50), 38f, 44f);
        var graphMoved = new StreetGraph(moved);
        Assert.Contains(graphMoved.Blocks, b => b.Min == new Vector2(-36.5f, 3.5f) && b.Max == new Vector2(46.5f, 76.5f));
    }

    [Fact]
    public void AGraveyardGateInTheCornerPutsTheGraveyardSceneIntoTheWall()
    {
        var text = Edit(t => t["graveyard"]!["gates"] = new JsonArray(-118));
        var writer = new StringWriter();
        ContentReader.WithStandIns(new Dictionary<string, string> { [TownFile.FileName] = text }, () => CheckContentCommand.Run(writer));
        var report = writer.ToString();
        output.WriteLine(report);
        Assert.Contains("the graveyard scene's '", report);
        Assert.Contains("at the gate it is set down at", report);
    }

    private readonly record struct Footprint(string Name, Vector2 Min, Vector2 Max);

    // Every static solid of the town built alone, as its ground footprint.
    private static List<Footprint> Parts(TownFile file)
    {
        var host = new HeadlessHost();
        host.Runtime.Register("Town", scene => TownBuilder.Build(scene, file));
        host.Load("Town");
        var list = new List<Footprint>();
        foreach (var c in host.Runtime.Scene!.AllComponents)
        {
            if (c is not Collider { IsTrigger: false } solid)
                continue;
            var box = solid.GroundBox;
            var (lo, hi) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
            foreach (var sx in new[] { -1f, 1f })
            {
                foreach (var sz in new[] { -1f, 1f })
                {
                    var corner = box.Center + box.Right * (sx * box.Half.X) + box.Forward * (sz * box.Half.Y);
                    (lo, hi) = (Vector2.Min(lo, corner), Vector2.Max(hi, corner));
                }
            }
            list.Add(new Footprint(solid.Object.Name, Round(lo), Round(hi)));
        }
        return list;
    }

    private static List<Footprint> Houses(List<Footprint> parts) => parts.Where(p => p.Name == "House").ToList();

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
