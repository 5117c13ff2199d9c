using System.Numerics;
using Corvalane.Content.Town;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Content.Tests;

/// <summary>
/// The town's flat layers (ground, streets, pavements, kerbs, yards) are laid edge to edge with nothing under
/// another: every spot of the ground has a surface on top and the grass never runs on under the town.
/// </summary>
public class TownSurfaceTests
{
    private readonly record struct Top(string Name, float X0, float Z0, float X1, float Z1, float Height);

    public static TheoryData<string, TownLayout> Layouts => new()
    {
        { "hedged", new TownLayout { Columns = 2, Rows = 2, BlockSize = 44f } },
        { "open, two lanes each way", new TownLayout { Columns = 1, Rows = 2, LanesEachWay = 2, Boundary = false } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EverySpotHasASurfaceOnTopAndNoGrassRunsUnderTheTown(string name, TownLayout layout)
    {
        var tops = FlatTops(layout);
        var rim = layout.Boundary ? layout.PavementWidth : 0f;
        // Off the metre grid, so samples never sit exactly on an edge.
        for (var x = -rim - 3f + 0.13f; x < layout.Width + rim + 3f; x += 0.37f)
        {
            for (var z = -rim - 3f + 0.07f; z < layout.Depth + rim + 3f; z += 0.37f)
            {
                var covering = tops.Where(t => x > t.X0 && x < t.X1 && z > t.Z0 && z < t.Z1).ToList();
                Assert.True(covering.Count > 0, $"{name}: a hole in the ground at ({x:F2}, {z:F2})");
                var inside = x > -rim + 1f && x < layout.Width + rim - 1f && z > -rim + 1f && z < layout.Depth + rim - 1f;
                Assert.False(inside && covering.Any(t => t.Name.StartsWith("Ground", StringComparison.Ordinal)),
                    $"{name}: grass under the town at ({x:F2}, {z:F2})");
            }
        }
    }

    // The town of the shipped file, from its street graph: the same holds over the streets, the blocks, the park,
    // the depot, the outer pavement (out to the graveyard's wall on the north) and the graveyard's ground.
    [Fact]
    public void TheShippedTownHasASurfaceEverywhereAndNoGrassUnderIt()
    {
        var file = TownFile.Load();
        var graph = new StreetGraph(file);
        var tops = FlatTops(scene => TownBuilder.Build(scene, file, graph));
        const float rim = 2.5f;
        var (min, max) = (graph.Min - new Vector2(rim), graph.Max + new Vector2(rim));
        var yard = file.Graveyard;
        for (var x = min.X - 3f + 0.13f; x < max.X + 3f; x += 0.53f)
        {
            for (var z = min.Y - 3f + 0.07f; z < yard.MaxZ + 3f; z += 0.53f)
            {
                var covering = tops.Where(t => x > t.X0 && x < t.X1 && z > t.Z0 && z < t.Z1).ToList();
                Assert.True(covering.Count > 0, $"a hole in the ground at ({x:F2}, {z:F2})");
                var inside = x > min.X + 1f && x < max.X - 1f && z > min.Y + 1f && z < yard.MinZ - 0.5f;
                Assert.False(inside && covering.Any(t => t.Name.StartsWith("Ground", StringComparison.Ordinal)),
                    $"grass under the town at ({x:F2}, {z:F2})");
            }
        }
    }

    private static List<Top> FlatTops(TownLayout layout) => FlatTops(scene => TownKit.BuildTown(scene, Vector3.Zero, layout));

    // The upward faces lower than half a metre: planes, and boxes that draw their top.
    private static List<Top> FlatTops(Action<Scene> build)
    {
        var host = new HeadlessHost();
        host.Runtime.Register("Town", build);
        host.Load("Town");
        var scene = host.Runtime.Scene!;
        var tops = new List<Top>();
        foreach (var c in scene.AllComponents)
        {
            if (c is not ModelPart part || !part.Faces.HasFlag(BoxFaces.Top))
                continue;
            if (part.Shape is not (MeshShape.Plane or MeshShape.Box))
                continue;
            var world = part.Object.Placement.WorldMatrix;
            var h = part.Size / 2f;
            var height = part.Shape == MeshShape.Plane ? 0f : h.Y;
            var a = Vector3.Transform(new Vector3(-h.X, height, -h.Z), world);
            var b = Vector3.Transform(new Vector3(h.X, height, h.Z), world);
            if (a.Y < 0.5f)
                tops.Add(new Top(part.Object.Name, MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X),
                    MathF.Max(a.Z, b.Z), a.Y));
        }
        return tops;
    }
}
