using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Animation;

namespace Corvalane.Benchmarks;

/// <summary>
/// The pose solver: 40 figures with a position goal on each hand and foot, solved after a frame's pose, against a
/// plain loop that solves the same 160 two-bone triangles on bare points.
/// </summary>
[MemoryDiagnoser]
public class PoseSolverBenchmark
{
    private const int Count = 40;
    private HeadlessHost host = null!;
    private PoseSolvers solvers = null!;
    private Vector3[] roots = null!, joints = null!, ends = null!, targets = null!;

    /// <summary>Holds every limb of its figure on a point a little in front of it.</summary>
    public sealed class Reacher : Component
    {
        protected override void OnPoseSolve()
        {
            var animator = Object.Get<FigureAnimator>()!;
            for (var i = 0; i < 4; i++)
            {
                var goal = animator.Goal((Limb)i);
                goal.Position = Placement.TransformPoint(new Vector3(i % 2 == 0 ? 0.3f : -0.3f, i < 2 ? 1.2f : 0.1f, 0.4f));
                goal.PositionWeight = 1f;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Log.Capturing = false;
        host.Runtime.Register("Bench", scene =>
        {
            for (var i = 0; i < Count; i++)
                Figures.Zombie(scene, "Z" + i, null, new Vector3(i * 2f, 0, 0), look: i).Add<Reacher>();
        });
        host.Load("Bench");
        host.Frames(10);
        solvers = host.Runtime.Global<PoseSolvers>();
        roots = new Vector3[Count * 4];
        joints = new Vector3[Count * 4];
        ends = new Vector3[Count * 4];
        targets = new Vector3[Count * 4];
        for (var i = 0; i < roots.Length; i++)
        {
            roots[i] = new Vector3(i, 1f, 0);
            joints[i] = roots[i] + new Vector3(0, -0.35f, 0.05f);
            ends[i] = joints[i] + new Vector3(0, -0.35f, 0);
            targets[i] = roots[i] + new Vector3(0.2f, -0.4f, 0.3f);
        }
    }

    [Benchmark(Baseline = true)]
    public Vector3 PlainTriangles()
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < roots.Length; i++)
        {
            var a = roots[i];
            var upper = Vector3.Distance(a, joints[i]);
            var lower = Vector3.Distance(joints[i], ends[i]);
            var to = targets[i] - a;
            var reach = to.Length();
            var dir = to / reach;
            var d = Math.Clamp(reach, MathF.Abs(upper - lower) + 1e-4f, upper + lower - 1e-4f);
            var pole = joints[i] - a;
            pole = Vector3.Normalize(pole - dir * Vector3.Dot(pole, dir));
            var cos = Math.Clamp((upper * upper + d * d - lower * lower) / (2f * upper * d), -1f, 1f);
            var joint = a + upper * (cos * dir + MathF.Sqrt(1f - cos * cos) * pole);
            sum += Vector3.Transform(Vector3.UnitX, TwoBoneSolver.FromTo(joints[i] - a, joint - a)) + joint;
        }
        return sum;
    }

    // The figures' goals stay as the last frame left them; each call bends the same limbs again.
    [Benchmark]
    public void SolveAll() => solvers.SolveAll();
}
