/*
 * Checks that StaticView leaves out clusters hidden behind a nearer building. Street bakes three
 * static boxes and Eye gives the view; each frame passes both to Begin, calls End and only then
 * reads what is shown. The same steps run with onWorker off and on and must agree.
 */
using System.Numerics;
using Corvalane.Desktop.Rendering;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Desktop.Tests;

public class StaticViewTests
{
    private sealed class Gpu : IMeshUploader<int>
    {
        public int Upload(MeshBuilder built) => built.VertexCount;
        public void Unload(int mesh) { }
    }

    // A street of one house with a shed behind it and a kiosk beside it, seen from down the street (game +Z ahead).
    private static StaticBatches<int> Street()
    {
        var host = new HeadlessHost();
        host.Runtime.Register("S", s =>
        {
            var town = s.Create("Town");
            void Box(string name, Vector3 at, Vector3 size)
            {
                var part = s.Create<ModelPart>(name, town);
                part.Object.Placement.LocalPosition = at;
                part.Size = size;
                part.Static = true;
            }
            // Seen from x 5, the house's near face at z 21 covers 14 to each side, which widens to
            // about 28.7 at z 43. The shed, x 3 to 7, lies well inside that; the kiosk reaches x
            // 37, past the edge at 33.7.
            Box("House", new Vector3(5, 6, 25), new Vector3(28, 12, 8));
            Box("Shed", new Vector3(5, 2, 45), new Vector3(4, 4, 4));
            Box("Kiosk", new Vector3(35, 2, 45), new Vector3(4, 4, 4));
        });
        host.Load("S");
        var batches = new StaticBatches<int>(new Gpu());
        foreach (var c in host.Runtime.Scene!.AllComponents)
        {
            if (c is ModelPart { Static: true } part)
                batches.Add(part);
        }
        batches.Refresh(new MeshBuilder());
        return batches;
    }

    private static ViewVolume Eye()
    {
        // The tangent of half the vertical angle, about 0.58; times 16 / 9 it gives about 1.03
        // across.
        var tan = MathF.Tan(30f * MathF.PI / 180f);
        // Render space negates Z: looking down game +Z is looking down render -Z.
        return new ViewVolume(new Vector3(5, 1.8f, 0), -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, tan * 16f / 9f, tan, 0.4f, 300f);
    }

    private static List<string> Shown(StaticView<int> view)
    {
        var shown = new List<string>();
        for (var i = 0; i < view.Count; i++)
        {
            var clusters = view.Mesh(i).Pieces.Clusters;
            for (var c = 0; c < clusters.Length; c++)
            {
                // The rounded X range serves as a name, since it differs for each box here.
                if (view.Shows(i, c))
                    shown.Add($"{clusters[c].Min.X:0}..{clusters[c].Max.X:0}");
            }
        }
        return shown;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shed_behind_the_house_is_left_out_and_the_kiosk_beside_it_is_not(bool onWorker)
    {
        var batches = Street();
        using var view = new StaticView<int>(onWorker);
        // One view is reused for three frames: the hidden count must stay 1, not add up.
        for (var frame = 0; frame < 3; frame++)
        {
            view.Begin(batches, Eye());
            view.End();
            // The house's square (x -9..19), the kiosk's (x 33..37); the shed's (x 3..7) is hidden.
            Assert.Equal(["-9..19", "33..37"], Shown(view));
            Assert.Equal(1, view.HiddenClusters);
        }
    }
}
