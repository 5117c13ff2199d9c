using Corvalane.Engine;
using Corvalane.Engine.Rendering;
using Raylib_cs;

namespace Corvalane.Desktop.Rendering;

/// <summary>
/// What the renderer makes of a freshly built scene before the window can draw it, on the thread that built it:
/// the static parts baked into their meshes on the CPU and the lamps' light on the ground worked out. The
/// <see cref="SceneRenderer"/> takes it for that scene's first frame and only uploads it; whatever changed in
/// between (a part switched on or off, or moved, a lamp moved) is baked again there as it would be anyway.
/// </summary>
public sealed class PreparedScene
{
    private readonly List<Component> taken;

    private PreparedScene(Scene scene, StaticBatches<Mesh> batches, GroundLight light, List<Component> taken)
    {
        Scene = scene;
        Batches = batches;
        Light = light;
        this.taken = taken;
    }

    public Scene Scene { get; }
    internal StaticBatches<Mesh> Batches { get; }
    internal GroundLight Light { get; }

    /// <summary>The scene's components the preparation covered: every one before this index.</summary>
    internal int Covered { get; private init; }

    /// <summary>Touches nothing of the GPU, so it runs on any thread, before the window opens.</summary>
    public static PreparedScene Prepare(Scene scene)
    {
        var batches = new StaticBatches<Mesh>(new RaylibMeshes());
        var light = new GroundLight();
        var taken = new List<Component>();
        var all = scene.AllComponents;
        var count = all.Count;
        for (var i = 0; i < count; i++)
        {
            switch (all[i])
            {
                case ModelPart { Static: true } part:
                    batches.Add(part);
                    taken.Add(part);
                    break;
                case LampLight lamp:
                    light.Add(lamp);
                    taken.Add(lamp);
                    break;
            }
        }
        batches.Prepare();
        light.Refresh();
        return new PreparedScene(scene, batches, light, taken) { Covered = count };
    }

    /// <summary>True when the scene still holds the static parts and lamps prepared, in the same places of its list.</summary>
    public bool StillFits(Scene scene)
    {
        var all = scene.AllComponents;
        if (!ReferenceEquals(scene, Scene) || all.Count < Covered)
            return false;
        var k = 0;
        for (var i = 0; i < Covered; i++)
        {
            if (all[i] is ModelPart { Static: true } or LampLight && (k >= taken.Count || !ReferenceEquals(all[i], taken[k++])))
                return false;
        }
        return k == taken.Count;
    }
}
