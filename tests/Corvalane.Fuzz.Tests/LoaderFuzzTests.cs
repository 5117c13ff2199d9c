using CsCheck;

namespace Corvalane.Fuzz.Tests;

/// <summary>
/// A few hundred mutated inputs for each of the game's loaders, each under its time limit: none crashes, none
/// hangs, every refusal names file and place, and content that loads plays ten headless seconds without a fault.
/// The long runs are `tools/fuzz` (twenty thousand inputs a loader).
/// </summary>
public class LoaderFuzzTests
{
    [Theory]
    [InlineData("store", 300)]
    [InlineData("levels", 300)]
    [InlineData("vehicles", 300)]
    [InlineData("scenario", 300)]
    [InlineData("cli", 300)]
    public void NoInputCrashesOrHangsALoader(string name, int inputs)
    {
        var loader = Loaders.All(playSeconds: 10).Single(l => l.Name == name);
        Mutations.For(Loaders.Seeds(name)).Sample(input =>
        {
            var outcome = loader.Try(input, out var detail);
            Assert.True(outcome is Outcome.Accepted or Outcome.Refused, $"{outcome}: {detail}");
        }, iter: inputs, seed: "0N0XIzNsQ0O2");
    }

    [Fact]
    public void TheSeedsThemselvesAreTaken()
    {
        foreach (var loader in Loaders.All(playSeconds: 1))
        {
            if (loader.Name is "store" or "levels" or "vehicles")
                Assert.All(Loaders.Seeds(loader.Name), seed => Assert.Equal(Outcome.Accepted, loader.Try(seed, out _)));
        }
    }
}
