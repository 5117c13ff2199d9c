/*
 * Checks how the level files are read: what is refused, what the defaults fill in, and where the
 * shipped levels start. The tests take a shipped JSON file, change it in memory and hand it over
 * in place of the real one under the same name, so nothing on disk is altered. Refusal cases pair
 * a short word for the change with the start of the expected message, and Changed turns that word
 * into the new file text. File names count levels from 1 while the table's indexer counts from 0,
 * so 12.json is levels[11].
 */
using System.Text.Json.Nodes;
using Corvalane.Content.Gameplay;

namespace Corvalane.Content.Tests.Gameplay;

public class LevelTableTests
{
    // Each case changes one shipped file. Problems are named by the file they are in, the entry and the field; a
    // number out of bounds says what is allowed. The bounds keep every level inside the district: a start far
    // outside it once made the physics grid spin for ever.
    public static TheoryData<string, string, string> Broken() => new()
    {
        { "04.json", "{\"countdownSeconds\":", "content/levels/04.json: line 1: not valid JSON" },
        { "04.json", "[]", "content/levels/04.json: the file: must be an object (is a list)" },
        { "07.json", "countdown 5", "content/levels/07.json: the file: \"countdownSeconds\" must be above 10 and at most 3600, is 5" },
        { "02.json", "countdown two minutes", "content/levels/02.json: the file: \"countdownSeconds\" must be a number (is \"two minutes\")" },
        { "15.json", "no spawn z", "content/levels/15.json: spawn: \"z\" is missing" },
        { "03.json", "spawn x 1e11", "content/levels/03.json: spawn: \"x\" must be at least -124 and at most 124, is 1E+11" },
        { "03.json", "spawn x 1e39", "content/levels/03.json: spawn: \"x\" must be a number (is 1E+39)" },
        { "09.json", "spawn pitch", "content/levels/09.json: spawn: \"pitch\" is not a setting of SpawnPoint" },
        { "06.json", "one passenger short", "content/levels/06.json: the file: \"passengers\" must be at least 6, as many as board there, is 5" },
        { "11.json", "no passengers", "content/levels/11.json: the file: \"passengers\" must be at least 1 and at most 20, is 0" },
        { "03.json", "end by the stop", "content/levels/03.json: end: must lie at least 15 m from \"stop\", so the parked bus stands clear of it" },
        { "defaults.json", "no passengers", "content/levels/defaults.json: the file: \"passengers\" is missing" },
        { "defaults.json", "zombie from the roof", "content/levels/defaults.json: stopZombies cutScene2Zombies zombie 3: \"from\" must be kerb, farKerb, lane, is \"roof\"" },
        { "defaults.json", "{\"trafficCars\": 6,,}", "content/levels/defaults.json: line 1: not valid JSON" },
    };

    /// <summary>
    /// The message is compared by its start only, so wording after the listed part may vary. Adding
    /// a row with a new change word also needs a case in Changed, which throws on words it does not
    /// know.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFileIsRefusedNamingItselfTheEntryAndTheProblem(string file, string change, string problem)
    {
        // The name given to the loader has no "content/" in front, while the problems it reports
        // do.
        var name = $"{LevelTable.Folder}/{file}";
        var problems = LevelFiles.Refusals(new Dictionary<string, string> { [name] = Changed(name, change) });
        Assert.Contains(problems, p => p.StartsWith(problem, StringComparison.Ordinal));
        // One broken file must not raise problems in others. With "passengers" gone from the
        // defaults, for instance, the complaint has to stay on defaults.json and not be repeated
        // for the levels that rely on it.
        Assert.All(problems, p => Assert.StartsWith($"content/{name}: ", p));
    }

    /// <summary>
    /// Gives the text that replaces the named file. A change that begins with a brace or bracket is
    /// itself the whole text, which allows for JSON that cannot be parsed; other words edit the
    /// parsed shipped file.
    /// </summary>
    private static string Changed(string name, string change)
    {
        if (change.StartsWith('{') || change.StartsWith('['))
            return change;
        var root = LevelFiles.Shipped(name);
        switch (change)
        {
            case "countdown 5": root["countdownSeconds"] = 5; break;
            case "countdown two minutes": root["countdownSeconds"] = "two minutes"; break;
            case "no spawn z": root["spawn"]!.AsObject().Remove("z"); break;
            case "spawn x 1e11": root["spawn"]!["x"] = 1e11; break;
            // 1e39 is above the largest float, about 3.4e38, so it is expected to fail as not a
            // number, whereas 1e11 fits a float and gets as far as the range check.
            case "spawn x 1e39": root["spawn"]!["x"] = 1e39; break;
            case "spawn pitch": root["spawn"]!["pitch"] = 3; break;
            case "one passenger short": root["passengers"] = (int)root["passengers"]! - 1; break;
            // This guarded case has to come before the plain one below. The same words remove the
            // field from the defaults but set it to 0 in a level, where leaving it out would only
            // mean taking the default.
            case "no passengers" when name.EndsWith("defaults.json", StringComparison.Ordinal): root.AsObject().Remove("passengers"); break;
            case "no passengers": root["passengers"] = 0; break;
            case "end by the stop":
                // Same x as the stop and 5 m further along z, so the distance is 5 m, under the 15
                // m required.
                root["end"] = new JsonObject { ["x"] = (float)root["stop"]!["x"]!, ["z"] = (float)root["stop"]!["z"]! + 5 };
                break;
            case "zombie from the roof": root["stopZombies"]!["cutScene2Zombies"]!["zombies"]![2]!["from"] = "roof"; break;
            default: throw new ArgumentException(change);
        }
        return root.ToJsonString();
    }

    // What a level does not give itself it takes from the defaults; what it gives overrides them.
    [Fact]
    public void ALevelTakesWhatItLeavesOutFromTheDefaults()
    {
        var defaults = LevelFiles.Shipped(LevelDefaults.FileName);
        defaults["trafficCars"] = 2;
        var twelfth = LevelFiles.Level(11);
        twelfth.AsObject().Remove("trafficCars");
        twelfth["passengers"] = 4;
        LevelTable? levels = null;
        Corvalane.Content.Data.ContentReader.WithStandIns(new Dictionary<string, string>
        {
            [LevelDefaults.FileName] = defaults.ToJsonString(),
            [LevelTable.FileOf(11)] = twelfth.ToJsonString(),
        }, () => levels = LevelTable.Load());
        // The 2 comes from the changed defaults, since the level's own entry was removed; the 4 is
        // the level's own.
        Assert.Equal((2, 4), (levels![11].TrafficCars, levels[11].Passengers));
        // The first level still has 3 cars although the defaults now say 2, so its own value has
        // won.
        Assert.Equal((3, 1), (levels[0].TrafficCars, levels[12].Passengers));
        Assert.Equal(-1.2f, levels[5].StopZombies.CutScene1Zombies.Zombies[0].X);
    }

    [Fact]
    public void TheShippedLevelsStartOnAStreet()
    {
        var levels = LevelTable.Load();
        Assert.Equal(15, levels.Count);
        var town = District.Load().Graph;
        for (var i = 0; i < levels.Count; i++)
            Assert.True(town.OnCarriageway(levels[i].Spawn.Ground), $"level {i + 1} starts off the streets at {levels[i].Spawn}");
    }
}
