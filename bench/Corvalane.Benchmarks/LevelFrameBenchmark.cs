using BenchmarkDotNet.Attributes;
using Corvalane.Content;
using Corvalane.Content.Gameplay;
using Corvalane.Engine;

namespace Corvalane.Benchmarks;

/// <summary>
/// One headless frame of the busiest level (level 10: ten passengers, the town's traffic, the zombie groups)
/// with the bus standing at its spawn, against the frame of an empty scene on the same engine.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmark
{
    private HeadlessHost level = null!;
    private HeadlessHost empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = new HeadlessHost();
        level.Runtime.Log.Capturing = false;
        GameScenes.RegisterAll(level.Runtime);
        level.Runtime.Store.SetInt("TutorialTap", 1);
        level.Runtime.Store.SetInt("SaveLevelValue", 9);
        level.Load(GameplayScene.Name);
        level.Frames(240);
        empty = new HeadlessHost();
        empty.Runtime.Log.Capturing = false;
        empty.Runtime.Register("Empty", _ => { });
        empty.Load("Empty");
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame() => empty.Frame();

    [Benchmark]
    public void BusiestLevelFrame() => level.Frame();
}
