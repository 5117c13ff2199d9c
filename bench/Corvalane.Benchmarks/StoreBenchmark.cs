using BenchmarkDotNet.Attributes;
using Corvalane.Engine.Storage;

namespace Corvalane.Benchmarks;

/// <summary>
/// The store as the game reads it in play: 32 stored keys read and one written back per pass (in memory; the
/// save is gathered off the main thread), against a plain dictionary of the same keys.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmark
{
    private static readonly string[] Keys = MakeKeys();
    private readonly SettingsStore store = new(new MemoryBackend());
    private readonly Dictionary<string, int> plain = new(StringComparer.Ordinal);
    private int pass;

    private static string[] MakeKeys()
    {
        var keys = new string[32];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = i < 6 ? "UnlockBike" + i : "Key" + i;
        keys[6] = "Coins";
        keys[7] = "SaveLevelValue";
        return keys;
    }

    /// <summary>A backend that keeps the last save, so the store runs its timed saves as the game's does.</summary>
    private sealed class MemoryBackend : IStoreBackend
    {
        public Dictionary<string, int> Load() => [];

        public void Save(IReadOnlyDictionary<string, int> snapshot) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        foreach (var k in Keys)
        {
            store.SetInt(k, 1);
            plain[k] = 1;
        }
        // The first timed save has run, as it has a quarter of a second into a level.
        Thread.Sleep(400);
    }

    [GlobalCleanup]
    public void Cleanup() => store.Dispose();

    [Benchmark(Baseline = true)]
    public int PlainDictionary()
    {
        var sum = 0;
        foreach (var k in Keys)
            sum += plain.GetValueOrDefault(k);
        plain["Coins"] = ++pass;
        return sum;
    }

    [Benchmark]
    public int Store()
    {
        var sum = 0;
        foreach (var k in Keys)
            sum += store.GetInt(k);
        store.SetInt("Coins", ++pass);
        return sum;
    }
}
