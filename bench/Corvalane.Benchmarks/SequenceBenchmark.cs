/*
 * Compares the engine's sequence scheduler with a hand-written loop over the same waits. Setup
 * builds a scene of Waiter components, which start their sequences in OnBegin, and a matching
 * array of bare iterators. In both, odd indexes wait half a second and even ones a frame, 2,000 of
 * each. PlainIterators keeps its own clock and due times between calls.
 */
using BenchmarkDotNet.Attributes;
using Corvalane.Engine;
using TimedSequence = System.Collections.Generic.IEnumerator<Corvalane.Engine.Wait>;

namespace Corvalane.Benchmarks;

/// <summary>
/// The sequence scheduler: one headless frame in which 4,000 timed sequences resume (half wait a frame, half
/// count down half a game second), against a plain loop that steps 4,000 bare iterators of the same two kinds.
/// </summary>
[MemoryDiagnoser]
public class SequenceBenchmark
{
    private const int Sequences = 4_000;
    private HeadlessHost host = null!;
    private IEnumerator<Wait>[] plain = null!;
    /// <summary>
    /// When each iterator may next run, on the scale of now; 0 means on the next call.
    /// </summary>
    private double[] due = null!;
    private double now;

    public sealed class Waiter : Component
    {
        /// <summary>
        /// Has to be set before OnBegin picks the sequence; Setup does so straight after adding the
        /// component.
        /// </summary>
        public bool Timed;

        protected override void OnBegin() => StartSequence(Timed ? Ticking() : EveryFrame());

        private static TimedSequence EveryFrame()
        {
            while (true)
                yield return Wait.NextFrame;
        }

        private static TimedSequence Ticking()
        {
            while (true)
                yield return Wait.Seconds(0.5);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Log.Capturing = false;
        host.Runtime.Register("Bench", scene =>
        {
            for (var i = 0; i < Sequences; i++)
                scene.Create("W" + i).Add<Waiter>().Timed = i % 2 == 1;
        });
        host.Load("Bench");
        host.Frames(10);
        plain = new IEnumerator<Wait>[Sequences];
        due = new double[Sequences];
        for (var i = 0; i < Sequences; i++)
            plain[i] = (i % 2 == 1 ? Plain(0.5) : Plain(0)).GetEnumerator();
    }

    private static IEnumerable<Wait> Plain(double seconds)
    {
        while (true)
            yield return seconds > 0 ? Wait.Seconds(seconds) : Wait.NextFrame;
    }

    [Benchmark(Baseline = true)]
    public void PlainIterators()
    {
        // One call stands for a sixtieth of a second, so a half-second wait resumes about every 30
        // calls.
        now += 1.0 / 60.0;
        var p = plain;
        for (var i = 0; i < p.Length; i++)
        {
            if (due[i] > now)
                continue;
            p[i].MoveNext();
            var wait = p[i].Current;
            // The time is positive by now, so 0 is already due when the next call comes.
            due[i] = wait.Kind == WaitKind.GameSeconds ? now + wait.Amount : 0;
        }
    }

    [Benchmark]
    public void SchedulerFrame() => host.Frame();
}
