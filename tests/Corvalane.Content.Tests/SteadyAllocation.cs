namespace Corvalane.Content.Tests;

/// <summary>
/// Tests that count the bytes a thread allocates over thousands of frames run alone, after the others: the count
/// is the thread's own, but a busy process around it (other scenes building and playing on other threads) has
/// been seen to add a few kilobytes now and then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public static class SteadyAllocation
{
    public const string Name = "Steady allocation";
}
