/*
 * Plays the first level for a short trial with one number put out of range at a time, and checks
 * that the run comes back inside twenty seconds with a problem that names the file and the value.
 * Each row of Fixtures holds a level text, a vehicles text and the expected message, and the
 * theory hands both texts to ContentTrial.Play under their own file names. The shipped-files test
 * passes no texts and expects a real drive instead.
 */
using Corvalane.Content.Data;
using Corvalane.Content.Gameplay;
using Corvalane.Content.Vehicles;

namespace Corvalane.Content.Tests.Gameplay;

/// <summary>
/// Numbers in the data files that once hung the game for ever: each file is tried as the game takes it, under a
/// time limit, and is refused by name instead of played.
/// </summary>
public class ContentBoundsTests
{
    private static readonly string Levels = File.ReadAllText(ContentFolder.File(LevelTable.FileOf(0)));
    private static readonly string Vehicles = File.ReadAllText(ContentFolder.File(VehicleCatalog.FileName));

    private static string FarSpawn()
    {
        var level = LevelFiles.Level(0);
        level["spawn"]!["x"] = 1e11;
        return level.ToJsonString();
    }

    public static TheoryData<string, string, string> Fixtures => new()
    {
        {
            FarSpawn(), Vehicles,
            "content/levels/01.json: spawn: \"x\" must be at least -124 and at most 124, is 1E+11"
        },
        {
            Levels, Vehicles.Replace("\"lengthM\": 11,", "\"lengthM\": 1e12,"),
            "content/vehicles.json: vehicles[0] \"City Bus\": \"lengthM\" must be above 0 and at most 25, is 1E+12"
        },
        {
            Levels, Vehicles.Replace("\"widthM\": 1.8", "\"widthM\": 50000"),
            "content/vehicles.json: traffic: \"widthM\" must be above 0 and at most 4, is 50000"
        },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void ANumberThatOnceHungTheGameIsRefusedByName(string levels, string vehicles, string problem)
    {
        // Replace returns its text unchanged when the pattern is not found, so a reworded vehicles
        // file would leave a row with the shipped data; this catches that first.
        Assert.NotEqual(Levels + Vehicles, levels + vehicles);
        ContentTrial.Result? trial = null;
        var files = new Dictionary<string, string> { [LevelTable.FileOf(0)] = levels, [VehicleCatalog.FileName] = vehicles };
        Engine.Tests.TimeLimit.Run(TimeSpan.FromSeconds(20), "the level", () => trial = ContentTrial.Play(files, 0, 0, 10));
        Assert.Equal(problem, trial!.Problems![0]);
    }

    [Fact]
    public void TheShippedFilesPlay()
    {
        ContentTrial.Result? trial = null;
        Engine.Tests.TimeLimit.Run(TimeSpan.FromSeconds(20), "the level", () => trial = ContentTrial.Play(new Dictionary<string, string>(), 0, 0, 10));
        Assert.Null(trial!.Problems);
        Assert.Empty(trial.Faults);
        // No problems and no faults would also fit a bus that never moved, so the distance is
        // checked too.
        Assert.True(trial.Driven > 20, $"the bus got {trial.Driven} m");
    }
}
