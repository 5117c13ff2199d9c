using Corvalane.Content.Data;
using Corvalane.Content.Gameplay;

namespace Corvalane.Content.Tests.Gameplay;

public class LevelTableTests
{
    private static string Levels(Func<int, string> entry) =>
        "{\"levels\":[" + string.Join(",", Enumerable.Range(1, 15).Select(entry)) + "]}";

    private static string Good(int n) => $"{{\"level\":{n},\"countdownSeconds\":120,\"spawn\":{{\"x\":1,\"z\":2,\"yaw\":90}}}}";

    // Problems are named by file, entry and field; a number out of bounds says what is allowed. The bounds keep
    // every level inside the district: a start far outside it once made the physics grid spin for ever.
    public static TheoryData<string, string> Broken() => new()
    {
        { "{\"levels\":", "content/levels.json: line 1: not valid JSON" },
        { "[]", "content/levels.json: the file: must be an object (is a list)" },
        { "{}", "content/levels.json: the file: \"levels\" is missing" },
        { "{\"levels\":[" + Good(1) + "]}", "content/levels.json: the file: \"levels\" must hold 15 entries, holds 1" },
        { Levels(n => n == 4 ? Good(5) : Good(n)), "content/levels.json: level 4: \"level\" is 5, levels are listed in order from 1" },
        { Levels(n => n == 7 ? Good(7).Replace("120", "5") : Good(n)), "content/levels.json: level 7: \"countdownSeconds\" must be above 10 and at most 3600, is 5" },
        { Levels(n => n == 2 ? Good(2).Replace("120", "\"two minutes\"") : Good(n)), "content/levels.json: level 2: \"countdownSeconds\" must be a number (is \"two minutes\")" },
        { Levels(n => n == 15 ? Good(15).Replace(",\"z\":2", "") : Good(n)), "content/levels.json: level 15 spawn: \"z\" is missing" },
        { Levels(n => n == 3 ? Good(3).Replace("\"x\":1", "\"x\":1e11") : Good(n)), "content/levels.json: level 3 spawn: \"x\" must be at least -124 and at most 124, is 1E+11" },
        { Levels(n => n == 3 ? Good(3).Replace("\"x\":1", "\"x\":1e39") : Good(n)), "content/levels.json: level 3 spawn: \"x\" must be a number (is 1e39)" },
        { Levels(n => n == 9 ? Good(9).Replace("\"yaw\":90", "\"yaw\":90,\"pitch\":3") : Good(n)), "content/levels.json: level 9 spawn: \"pitch\" is not a setting of SpawnPoint" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenTableIsRefusedNamingTheEntryAndTheProblem(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => LevelTable.Parse(json));
        Assert.StartsWith(message, Assert.Single(e.Problems));
    }

    // A folder where the file should be cannot be opened either (the system refuses access to it): that is a
    // content error naming the file too, not a crash.
    [Theory]
    [InlineData("/nonexistent/levels.json")]
    [InlineData("/")]
    public void AFileThatCannotBeReadNamesItself(string path)
    {
        var e = Assert.Throws<ContentException>(() => LevelTable.Load(path));
        Assert.StartsWith("content/levels.json: cannot be read", Assert.Single(e.Problems));
    }

    [Fact]
    public void TheShippedTableHoldsEveryLevelOnAStreet()
    {
        var levels = LevelTable.Load(ContentFolder.File(LevelTable.FileName));
        Assert.Equal(15, levels.Count);
        var town = District.Load().Graph;
        foreach (var l in levels)
            Assert.True(town.OnCarriageway(new System.Numerics.Vector2(l.Spawn.X, l.Spawn.Z)), $"level {l.Level} starts off the streets at {l.Spawn}");
    }
}
