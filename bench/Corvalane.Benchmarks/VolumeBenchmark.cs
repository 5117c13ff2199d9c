using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvalane.Engine;
using Corvalane.Engine.Physics;

namespace Corvalane.Benchmarks;

/// <summary>
/// Volume overlap tests: one headless frame in which 60 moving kinematic bodies cross a town of 400 trigger
/// volumes (each entry and exit reported), against a plain loop that does the same work by hand: moves each body's
/// box round its circle, tests it against every volume's box and counts the entries against the last frame's
/// overlaps.
/// </summary>
[MemoryDiagnoser]
public class VolumeBenchmark
{
    private const int Volumes = 400;
    private const int Movers = 60;
    private HeadlessHost host = null!;
    private GroundBox[] volumeBoxes = null!;
    private GroundBox[] moverBoxes = null!;
    private float[] radii = null!, phases = null!;
    private bool[] overlapping = null!;
    private int[] entries = null!;
    private double time;

    /// <summary>Drives round a circle of the town, so it enters and leaves volumes all the time.</summary>
    public sealed class Circler : Component
    {
        public float Radius, Phase;

        protected override void OnFrame()
        {
            var a = Phase + (float)Time.GameTime * 0.4f;
            Placement.Position = new Vector3(MathF.Cos(a) * Radius, 0, MathF.Sin(a) * Radius);
        }
    }

    /// <summary>Counts what enters it.</summary>
    public sealed class Counter : Component
    {
        public int Entries;

        protected override void OnVolumeEnter(Collider other) => Entries++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Log.Capturing = false;
        host.Runtime.Register("Bench", scene =>
        {
            for (var i = 0; i < Volumes; i++)
            {
                var v = scene.Create("V" + i);
                v.Placement.Position = new Vector3(i % 20 * 10f - 100f, 0, i / 20 * 10f - 100f);
                var c = v.Add<Collider>();
                c.IsTrigger = true;
                c.Size = new Vector3(4, 3, 4);
                v.Add<Counter>();
            }
            for (var i = 0; i < Movers; i++)
            {
                var m = scene.Create("M" + i).Add<Circler>();
                m.Radius = 10f + i * 1.5f;
                m.Phase = i;
                var body = m.Object.Add<RigidBody>();
                body.IsKinematic = true;
                m.Object.Add<Collider>().Size = new Vector3(2, 2, 4);
            }
        });
        host.Load("Bench");
        host.Frames(10);
        var colliders = host.Runtime.Physics.Colliders;
        var volumes = new List<GroundBox>();
        var movers = new List<GroundBox>();
        var circles = new List<Circler>();
        foreach (var c in colliders)
        {
            (c.IsTrigger ? volumes : movers).Add(c.GroundBox);
            if (!c.IsTrigger)
                circles.Add(c.Object.Get<Circler>()!);
        }
        volumeBoxes = [.. volumes];
        moverBoxes = [.. movers];
        radii = [.. circles.Select(c => c.Radius)];
        phases = [.. circles.Select(c => c.Phase)];
        overlapping = new bool[Volumes * Movers];
        entries = new int[Volumes];
    }

    [Benchmark(Baseline = true)]
    public int PlainOverlapLoop()
    {
        time += 1.0 / 60.0;
        var hits = 0;
        for (var m = 0; m < moverBoxes.Length; m++)
        {
            var a = phases[m] + (float)time * 0.4f;
            var box = moverBoxes[m] with { Center = new Vector2(MathF.Cos(a) * radii[m], MathF.Sin(a) * radii[m]) };
            for (var v = 0; v < volumeBoxes.Length; v++)
            {
                var now = box.Overlaps(volumeBoxes[v], out _);
                ref var was = ref overlapping[m * volumeBoxes.Length + v];
                if (now && !was)
                    entries[v]++;
                was = now;
                if (now)
                    hits++;
            }
        }
        return hits;
    }

    [Benchmark]
    public void PhysicsFrame() => host.Frame();
}
