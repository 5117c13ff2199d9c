using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Animation;

namespace Corvalane.Benchmarks;

/// <summary>
/// One headless frame of a crowd of box-built zombies walking (each animator picks its clip, blends and puts
/// its eleven joints in pose, and carries the figure forward), and of as many drivers whose hands and feet
/// the pose solver pins to fixed points, against an empty scene's frame.
/// </summary>
[MemoryDiagnoser]
public class FiguresBenchmark
{
    private const int Crowd = 100;
    private HeadlessHost empty = null!;
    private HeadlessHost walkers = null!;
    private HeadlessHost drivers = null!;

    [GlobalSetup]
    public void Setup()
    {
        empty = Host(_ => { });
        walkers = Host(s =>
        {
            for (var i = 0; i < Crowd; i++)
                Figures.Zombie(s, "Zombie " + i, null, new Vector3(i % 10 * 2, 0, i / 10 * 2), 0, i).Animation!.SetBool("Walking", true);
        });
        drivers = Host(s =>
        {
            for (var i = 0; i < Crowd; i++)
            {
                var driver = Figures.Driver(s, "Driver " + i, null, new Vector3(i % 10 * 2, 0, i / 10 * 2));
                var animator = driver.Get<FigureAnimator>()!;
                var at = driver.Placement.Position;
                Pin(animator, Limb.RightHand, at + new Vector3(0.25f, 1.4f, 0.55f));
                Pin(animator, Limb.LeftHand, at + new Vector3(-0.25f, 1.4f, 0.55f));
                Pin(animator, Limb.RightFoot, at + new Vector3(0.12f, 0.45f, 0.6f));
                Pin(animator, Limb.LeftFoot, at + new Vector3(-0.12f, 0.45f, 0.6f));
            }
        });
    }

    private static void Pin(FigureAnimator animator, Limb limb, Vector3 at)
    {
        var goal = animator.Goal(limb);
        goal.PositionWeight = 1;
        goal.RotationWeight = 1;
        goal.Position = at;
        goal.Rotation = Quaternion.Identity;
    }

    private static HeadlessHost Host(Action<Scene> build)
    {
        var host = new HeadlessHost();
        host.Runtime.Log.Capturing = false;
        host.Runtime.Register("Bench", build);
        host.Load("Bench");
        host.Frames(30);
        return host;
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => empty.Frame();

    [Benchmark]
    public void HundredZombiesWalking() => walkers.Frame();

    [Benchmark]
    public void HundredDriversPinned() => drivers.Frame();
}
