using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Desktop.Rendering;

/// <summary>
/// Runs the CPU side of the renderer (baking, the ground light map, culling) once over part of a freshly built
/// scene, on the thread that built it while the window opens, so the JIT has compiled that code before the first
/// frame needs it. Nothing it makes is kept, and nothing of it touches GL.
/// </summary>
public static class RenderWarmUp
{
    // Enough parts to take every path (every shape, family, detail and occluder), few enough to stay cheap.
    private const int Parts = 300;
    private const int Lamps = 8;

    private sealed class NoGpu : IMeshUploader<int>
    {
        public int Upload(MeshBuilder built) => built.VertexCount;

        public void Unload(int mesh)
        {
        }
    }

    public static void Run(Scene scene)
    {
        var batches = new StaticBatches<int>(new NoGpu());
        var light = new GroundLight();
        int parts = 0, lamps = 0;
        foreach (var c in scene.AllComponents)
        {
            if (c is ModelPart { Static: true } part && parts < Parts)
            {
                batches.Add(part);
                parts++;
            }
            else if (c is LampLight lamp && lamps < Lamps)
            {
                light.Add(lamp);
                lamps++;
            }
        }
        batches.Refresh(new MeshBuilder());
        light.Refresh();
        using var view = new StaticView<int>(onWorker: false);
        var tan = MathF.Tan(30f * Angles.DegToRad);
        view.Begin(batches, new ViewVolume(new Vector3(0, 25, 35), Vector3.Normalize(new Vector3(0, -25, -35)), Vector3.UnitX,
            Vector3.Normalize(new Vector3(0, 35, -25)), tan * 16f / 9f, tan, 0.4f, 500f));
        view.End();
    }
}
