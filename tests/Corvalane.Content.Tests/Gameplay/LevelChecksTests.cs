using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvalane.Content.Checks;
using Corvalane.Content.Data;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Game.Driving;
using Corvalane.Game.Level;
using Xunit.Abstractions;

namespace Corvalane.Content.Tests.Gameplay;

/// <summary>
/// `check-content` over the fifteen levels: the shipped content passes, and a broken level file, each made from
/// the shipped one with one fault, is reported with its file, its level and what is wrong.
/// </summary>
public class LevelChecksTests(ITestOutputHelper output)
{
    [Fact]
    public void TheShippedLevelsHaveNoProblem()
    {
        var writer = new StringWriter();
        Assert.True(CheckContentCommand.Run(writer) == 0, writer.ToString());
    }

    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        // The fourth level's stop moved 10 m to the side of its lane, into the houses.
        { "stop off route", LevelTable.FileOf(3), "content/levels/04.json: stop: the stop at (" },
        // The sixth level's stop with one passenger fewer than board there.
        { "missing passenger", LevelTable.FileOf(5), "content/levels/06.json: the file: \"passengers\" must be at least 6" },
        // The first level's road takes a detour between its first two waypoints, through the houses of a block.
        { "route off the streets", LevelTable.FileOf(0), "content/levels/01.json: path: leg " },
        // The second level's countdown too short for the autopilot to make it.
        { "countdown too short", LevelTable.FileOf(1), "content/levels/02.json: countdownSeconds: the autopilot does not win the level: the countdown ran out" },
        // The ninth level's route with one waypoint more than the others, half way between its first two.
        { "unequal route", LevelTable.FileOf(8), "content/levels/09.json: waypoints: there are 4; every level has as many as level 1 (3)" },
        // The shared defaults without the traffic every level leans on.
        { "missing defaults key", LevelDefaults.FileName, "content/levels/defaults.json: the file: \"trafficCars\" is missing" },
        // The fourteenth level's end moved along the north street onto the first level's spawn, where every
        // level's bus stands before it is moved to its own start: the level would be won before it begins.
        { "end at the first spawn", LevelTable.FileOf(13), "content/levels/14.json: end: 'Levels/Level 14/Level Complete' stands where every level's bus waits" },
        // A level file cut short.
        { "broken JSON", LevelTable.FileOf(13), "content/levels/14.json: line 4: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenLevelFileIsReportedWithItsFileAndLevel(string fault, string file, string expected)
    {
        var text = Broken(fault, File.ReadAllText(ContentFolder.File(file)));
        var writer = new StringWriter();
        var exit = 0;
        ContentReader.WithStandIns(new Dictionary<string, string> { [file] = text }, () => exit = CheckContentCommand.Run(writer));
        var report = writer.ToString();
        output.WriteLine(report);
        Assert.Equal(1, exit);
        Assert.Contains(expected, report);
        if (fault == "stop off route")
        {
            Assert.Contains("m off the route (at most 3.5 m)", report);
            // Whether the bus then gets to the end of the route or not, the stop was not made on the way.
            Assert.Matches(@"content/levels/04\.json: stop: the autopilot [^\n]* without making the stop", report);
        }
        if (fault == "end at the first spawn")
            Assert.Contains("content/levels/14.json: stop: the autopilot reached the end of the route without making the stop", report);
        if (fault == "route off the streets")
            Assert.Contains(" leaves the streets at (", report);
    }

    [Fact]
    public void AWaypointInAHouseAGraveyardThatIsSwitchedOffAndAnEmptyFieldAreReported()
    {
        string? house = null, waypoint = null, first = null;
        var problems = ContentChecks.Run(rt =>
        {
            rt.Register(GameplayScene.Name, s =>
            {
                GameplayScene.Build(s);
                var game = s.FindComponent<GamePlay>()!;
                var solid = s.AllComponents.OfType<Collider>().First(c => !c.IsTrigger && c.Body is null && c.Object.Name == "House");
                var w = game.level3Waypoints[1];
                w.Placement.Position = solid.Object.Placement.Position;
                (house, waypoint) = (solid.Object.Path, w.Path);
                game.ZombieEntranceInGraveYard!.SetParent(game.LevelCompleteCutScene);
                game.PausePanel = null;
                game.level3Waypoints[0].Get<Waypoint>()!.waypointController = null;
                first = game.level3Waypoints[0].Path;
                game.LevelFailedZombiesScenario2 = null;
            });
        });
        Assert.Contains("scene 'Corvalane': GamePlay on 'GamePlay': 'PausePanel' is not filled", problems);
        Assert.Contains("scene 'Corvalane': GamePlay on 'GamePlay': 'LevelFailedZombiesScenario2' is not filled", problems);
        Assert.Contains($"scene 'Corvalane': Waypoint on '{first}': 'waypointController' is not filled", problems);
        Assert.Contains($"scene 'Corvalane': GamePlay on 'GamePlay': level 3: '{waypoint}' stands inside '{house}'", problems);
        Assert.Contains(problems, p => p.StartsWith("scene 'Corvalane': GamePlay on 'GamePlay': 'ZombieEntranceInGraveYard' (", StringComparison.Ordinal) &&
            p.EndsWith("which the game switches off: the level would never complete", StringComparison.Ordinal));
        // Driven, the graveyard goes off with the intro, four seconds in, and no level is won.
        Assert.True(problems.Any(p => p.StartsWith("scene 'Corvalane': level 1: the graveyard scene was switched off", StringComparison.Ordinal)), string.Join("\n", problems));
    }

    private static string Broken(string fault, string text)
    {
        if (fault == "broken JSON")
            return string.Join('\n', text.Split('\n')[..4]);
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        switch (fault)
        {
            case "stop off route":
            {
                var stop = root["stop"]!;
                var yaw = (float)stop["yaw"]! * MathF.PI / 180f;
                stop["x"] = (float)stop["x"]! + 10f * MathF.Cos(yaw);
                stop["z"] = (float)stop["z"]! - 10f * MathF.Sin(yaw);
                break;
            }
            case "missing passenger":
                root["passengers"] = (int)root["passengers"]! - 1;
                break;
            case "route off the streets":
                Detour(root);
                break;
            case "countdown too short":
                root["countdownSeconds"] = 11;
                break;
            case "unequal route":
            {
                var waypoints = root["waypoints"]!.AsArray();
                var (a, b) = (waypoints[0]!, waypoints[1]!);
                waypoints.Insert(1, new JsonObject
                {
                    ["x"] = ((float)a["x"]! + (float)b["x"]!) / 2,
                    ["z"] = ((float)a["z"]! + (float)b["z"]!) / 2,
                });
                break;
            }
            case "end at the first spawn":
            {
                var first = LevelFiles.Level(0)["spawn"]!;
                root["end"]!["x"] = (float)first["x"]!;
                root["waypoints"]![2]!["x"] = (float)first["x"]! - RouteTable.LastWaypointBeforeEnd;
                break;
            }
            case "missing defaults key":
                root.AsObject().Remove("trafficCars");
                break;
        }
        return root.ToJsonString();
    }

    // Corners at the first two waypoints and one 20 m to the side half way between them, among the other corners
    // in their order along the road: the waypoints stay on the road, the leg to the side leaves the street.
    private static void Detour(JsonNode route)
    {
        var road = LevelTable.Load()[0].Road();
        var waypoints = route["waypoints"]!.AsArray();
        var (w1, w2) = (Point(waypoints[0]!), Point(waypoints[1]!));
        var along = RouteTable.Along(road, w1, out _);
        var path = route["path"]!.AsArray();
        var at = 0;
        while (at < path.Count && RouteTable.Along(road, Point(path[at]!), out _) < along)
            at++;
        var d = Vector2.Normalize(w2 - w1);
        var aside = (w1 + w2) / 2 + new Vector2(-d.Y, d.X) * 20f;
        foreach (var corner in new[] { w1, aside, w2 })
            path.Insert(at++, new JsonObject { ["x"] = corner.X, ["z"] = corner.Y });
    }

    private static Vector2 Point(JsonNode p) => new((float)p["x"]!, (float)p["z"]!);
}
