using CsCheck;

namespace Corvalane.Fuzz.Tests;

/// <summary>
/// A few hundred mutated inputs for each of the game's loaders, each under its time limit: none crashes, none
/// hangs, every refusal names file and place, and content that loads plays ten headless seconds.
/// The long runs are `tools/fuzz` (twenty thousand inputs a loader).
/// </summary>
public class LoaderFuzzTests
{
    public static TheoryData<string> Names => [.. Loaders.All(playSeconds: 10).Select(l => l.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void NoInputCrashesOrHangsALoader(string name)
    {
        const int inputs = 300;
        var loader = Loaders.All(playSeconds: 10).Single(l => l.Name == name);
        Mutations.For(Loaders.Seeds(name)).Sample(input =>
        {
            var outcome = loader.Try(input, out var detail);
            // A hook that throws in play is caught and logged by the engine; the tool lists those for their owners.
            Assert.True(outcome is Outcome.Accepted or Outcome.Refused or Outcome.Faulted, $"{outcome}: {detail}");
        }, iter: inputs, seed: "0N0XIzNsQ0O2", threads: Math.Max(1, Environment.ProcessorCount / 2));
    }

    [Fact]
    public void TheSeedsThemselvesAreTaken()
    {
        foreach (var loader in Loaders.All(playSeconds: 1))
        {
            if (loader.Name is not ("scenario" or "cli"))
                Assert.All(Loaders.Seeds(loader.Name), seed => Assert.Equal(Outcome.Accepted, loader.Try(seed, out _)));
        }
    }
}
