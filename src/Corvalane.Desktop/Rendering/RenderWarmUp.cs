using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;
using Raylib_cs;

namespace Corvalane.Desktop.Rendering;

/// <summary>
/// Runs the CPU side of the renderer (baking the moving parts' roots, culling) once over part of a freshly built
/// scene, on the thread that built it while the window opens, so the JIT has compiled that code before the first
/// frame needs it, for the window's own mesh type (code over a struct type is compiled for each). Nothing it makes
/// is kept, and nothing of it touches GL.
/// </summary>
public static class RenderWarmUp
{
    // Enough parts to take every path (every shape, family, detail and occluder), few enough to stay cheap.
    private const int Parts = 300;

    private sealed class NoGpu : IMeshUploader<Mesh>
    {
        public Mesh Upload(MeshBuilder built) => new() { VertexCount = built.VertexCount };

        public void Unload(Mesh mesh)
        {
        }
    }

    public static void Run(Scene scene)
    {
        var batches = new StaticBatches<Mesh>(new NoGpu());
        var compounds = new RigidCompounds<Mesh>(new NoGpu(), SceneRenderer.BakedRootParts);
        int parts = 0, moving = 0;
        foreach (var c in scene.AllComponents)
        {
            if (c is ModelPart { Static: true } part && parts < Parts)
            {
                batches.Add(part);
                parts++;
            }
            else if (c is ModelPart other && !other.Static && moving < Parts)
            {
                compounds.Add(other);
                moving++;
            }
        }
        var builder = new MeshBuilder();
        batches.Refresh(builder);
        compounds.Refresh(builder);
        using var view = new StaticView<Mesh>(onWorker: false);
        var tan = MathF.Tan(30f * Angles.DegToRad);
        view.Begin(batches, new ViewVolume(new Vector3(0, 25, 35), Vector3.Normalize(new Vector3(0, -25, -35)), Vector3.UnitX,
            Vector3.Normalize(new Vector3(0, 35, -25)), tan * 16f / 9f, tan, 0.4f, 500f));
        view.End();
    }
}
