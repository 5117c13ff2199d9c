using BenchmarkDotNet.Attributes;
using Corvalane.Engine;

namespace Corvalane.Benchmarks;

/// <summary>
/// One headless frame over 5,000 objects carrying 10,000 components that do trivial work, against a plain
/// loop that does the same work through a virtual call on the same 10,000 components (same objects, same memory):
/// the difference is the engine's machinery, its frame steps and its hook dispatch.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int Objects = 5_000;
    private HeadlessHost host = null!;
    // Typed as the open base class, as the engine sees its components: an array of the sealed type would let
    // the compiler inline the empty method away and the baseline would make no calls at all.
    private Countable[] plain = null!;

    public class Countable : Component
    {
        public int Ticks;

        public virtual void Tick() { }
    }

    public sealed class Ticker : Countable
    {
        public override void Tick() => Ticks++;

        protected override void OnFrame() => Ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Log.Capturing = false;
        host.Runtime.Register("Bench", scene =>
        {
            for (var i = 0; i < Objects; i++)
            {
                var o = scene.Create("O" + i);
                o.Add<Ticker>();
                o.Add<Ticker>();
            }
        });
        host.Load("Bench");
        host.Frames(10);
        var tickers = new List<Countable>();
        foreach (var c in host.Runtime.Scene!.AllComponents)
            tickers.Add((Countable)c);
        plain = [.. tickers];
    }

    [Benchmark(Baseline = true)]
    public void PlainVirtualLoop()
    {
        var p = plain;
        for (var i = 0; i < p.Length; i++)
            p[i].Tick();
    }

    [Benchmark]
    public void HeadlessFrame() => host.Frame();

}
