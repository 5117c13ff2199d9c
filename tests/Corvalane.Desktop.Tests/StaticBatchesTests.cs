/*
 * Checks how StaticBatches gathers static parts into a group per top-level object, bakes each
 * group into meshes and bakes again only what changed. SceneWith builds and loads a scene, Batch
 * hands its static parts over, and Refresh bakes and uploads. Tests change the scene between these
 * steps and read the outcome from Groups and from a fake uploader. The later tests look inside a
 * group, at how its meshes are split and cut into clusters.
 */
using System.Numerics;
using Corvalane.Desktop.Rendering;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Desktop.Tests;

public class StaticBatchesTests
{
    private const int BoxVertices = 24;

    /// <summary>
    /// Uploads only grows while Live shrinks on Unload, so together they tell a mesh that was kept
    /// from one that was replaced by another of the same size. The vertex count serves as the
    /// handle.
    /// </summary>
    private sealed class FakeGpu : IMeshUploader<int>
    {
        public int Uploads { get; private set; }
        public List<int> Live { get; } = [];

        public int Upload(MeshBuilder built)
        {
            Uploads++;
            Live.Add(built.VertexCount);
            return built.VertexCount;
        }

        public void Unload(int mesh) => Live.Remove(mesh);
    }

    /// <summary>
    /// The build function runs inside Load, so a part that a test captures in a variable is set
    /// once this returns.
    /// </summary>
    private static (HeadlessHost Host, Scene Scene) SceneWith(Action<Scene> build)
    {
        var host = new HeadlessHost();
        host.Runtime.Register("S", build);
        host.Load("S");
        return (host, host.Runtime.Scene!);
    }

    /// <summary>
    /// The default size of 3 keeps a box among the ordinary geometry; the split test passes 0.5 to
    /// get one into the detail mesh.
    /// </summary>
    private static ModelPart Box(Scene scene, SceneObject parent, Vector3 at, float size = 3f)
    {
        var part = scene.Create<ModelPart>("Box", parent);
        part.Object.Placement.LocalPosition = at;
        part.Size = new Vector3(size);
        part.Static = true;
        return part;
    }

    /// <summary>
    /// Parts under a switched-off object are handed over as well, which is how their group can be
    /// baked once it is switched on. Adding uploads nothing; that waits for Refresh.
    /// </summary>
    private static StaticBatches<int> Batch(Scene scene, FakeGpu gpu)
    {
        var batches = new StaticBatches<int>(gpu);
        foreach (var c in scene.AllComponents)
        {
            if (c is ModelPart { Static: true } part)
                batches.Add(part);
        }
        return batches;
    }

    private static int Vertices(StaticBatches<int> b) => b.Groups.Sum(g => g.Meshes.Sum(m => m.Vertices));

    [Fact]
    public void Content_switched_on_later_is_baked_then_and_only_its_own_group_is_rebaked()
    {
        var (_, scene) = SceneWith(s =>
        {
            var town = s.Create("Town");
            for (var i = 0; i < 3; i++)
                Box(s, town, new Vector3(i * 5f, 0, 0));
            var level = s.Create("Level 2", active: false);
            Box(s, level, new Vector3(0, 0, 8f));
            Box(s, level, new Vector3(5f, 0, 8f));
        });
        var gpu = new FakeGpu();
        var batches = Batch(scene, gpu);
        var builder = new MeshBuilder();
        batches.Refresh(builder);
        Assert.Equal(2, batches.Groups.Count);
        Assert.Equal(3 * BoxVertices, Vertices(batches));
        // Later upload counts are measured from here, so the test does not depend on how many the
        // first refresh made.
        var uploads = gpu.Uploads;

        // The two boxes of Level 2 raise the total from 72 to 120 vertices. Just one more upload
        // shows that Town's mesh was left alone.
        scene.Roots.Single(o => o.Name == "Level 2").Activate();
        batches.Refresh(builder);
        Assert.Equal(5 * BoxVertices, Vertices(batches));
        Assert.Equal(uploads + 1, gpu.Uploads);

        // Nothing changed since the last refresh, so it must not upload.
        batches.Refresh(builder);
        Assert.Equal(uploads + 1, gpu.Uploads);

        // Switching the group off must also unload its mesh: the one entry left in Live is Town's,
        // with 72 vertices.
        scene.Roots.Single(o => o.Name == "Level 2").Deactivate();
        batches.Refresh(builder);
        Assert.Equal(3 * BoxVertices, Vertices(batches));
        Assert.Equal([3 * BoxVertices], gpu.Live);
    }

    [Fact]
    public void A_destroyed_part_leaves_its_bake_and_clearing_unloads_everything()
    {
        ModelPart? doomed = null;
        var (host, scene) = SceneWith(s =>
        {
            var town = s.Create("Town");
            Box(s, town, Vector3.Zero);
            doomed = Box(s, town, new Vector3(4f, 0, 0));
        });
        var gpu = new FakeGpu();
        var batches = Batch(scene, gpu);
        var builder = new MeshBuilder();
        batches.Refresh(builder);
        Assert.Equal(2 * BoxVertices, Vertices(batches));

        doomed!.Object.Destroy();
        // The destruction is followed by a host frame before the batches look again. The group
        // then holds one box, 24 vertices.
        host.Frame();
        batches.Refresh(builder);
        Assert.Equal(BoxVertices, Vertices(batches));

        // Clearing must forget the parts as well as unload the meshes, hence both checks.
        batches.Clear();
        Assert.Empty(gpu.Live);
        Assert.Equal(0, batches.PartCount);
    }

    [Fact]
    public void Meshes_split_by_ground_cell_by_detail_and_before_the_index_limit()
    {
        const int crowd = 2800; // 67,200 vertices: more than one mesh can index
        var (_, scene) = SceneWith(s =>
        {
            var town = s.Create("Town");
            // Puts the crowd on a 10 by 10 grid, 28 boxes to each spot, so that it stays within
            // one ground cell and only the vertex limit can split it. Box 57, for example, stands
            // at x 7, z 5.
            for (var i = 0; i < crowd; i++)
                Box(s, town, new Vector3(i % 10, 0, i / 10 % 10));
            Box(s, town, new Vector3(2f * StaticBatches<int>.Group.CellSize, 0, 0));
            Box(s, town, new Vector3(1f, 0, 1f), size: 0.5f);
        });
        var gpu = new FakeGpu();
        var batches = Batch(scene, gpu);
        batches.Refresh(new MeshBuilder());
        var meshes = batches.Groups.Single().Meshes;
        Assert.All(meshes, m => Assert.True(m.Vertices <= MeshBuilder.MaxVertices));
        // The two extra boxes are the far one and the small one: 2,802 × 24 = 67,248 vertices, so
        // splitting neither drops nor repeats a part.
        Assert.Equal((crowd + 2) * BoxVertices, meshes.Sum(m => m.Vertices));
        // The crowd's cell takes two meshes and a detail mesh; the lone far box its own.
        Assert.Equal(4, meshes.Count);
        var detail = Assert.Single(meshes, m => m.Reach == StaticBatches<int>.Group.DetailReach);
        Assert.Equal(BoxVertices, detail.Vertices);
    }

    [Fact]
    public void Each_mesh_holds_one_family_of_surfaces_so_it_gets_only_its_own_pattern_code()
    {
        var patterns = Enum.GetValues<SurfacePattern>();
        var (_, scene) = SceneWith(s =>
        {
            var town = s.Create("Town");
            for (var i = 0; i < patterns.Length; i++)
                Box(s, town, new Vector3(i * 4f, 0, 0)).Pattern = patterns[i];
        });
        var batches = Batch(scene, new FakeGpu());
        batches.Refresh(new MeshBuilder());
        // ToDictionary throws on a repeated key, so this line also demands a single mesh per
        // family. Dividing by 24 turns vertices into boxes, one for each pattern.
        var byFamily = batches.Groups.Single().Meshes.ToDictionary(m => m.Family, m => m.Vertices / BoxVertices);
        Assert.Equal(1, byFamily[SurfaceFamily.Plain]);
        Assert.Equal(1, byFamily[SurfaceFamily.Facade]);
        Assert.Equal(3, byFamily[SurfaceFamily.Ground]);
        Assert.Equal(SurfaceFamily.Facade, StaticBatches<int>.Group.FamilyOf(SurfacePattern.Windows));
        Assert.Equal(SurfaceFamily.Plain, StaticBatches<int>.Group.FamilyOf(SurfacePattern.None));
    }

    [Fact]
    public void A_mesh_is_cut_into_runs_by_ten_metre_square_and_only_thick_boxes_hide_things()
    {
        var (_, scene) = SceneWith(s =>
        {
            var town = s.Create("Town");
            // Two houses in one square, a third in the next, interleaved in scene order; a post among them.
            Box(s, town, new Vector3(1, 0, 1));
            Box(s, town, new Vector3(12, 0, 1));
            Box(s, town, new Vector3(4, 0, 2));
            var post = Box(s, town, new Vector3(5, 0, 5));
            // Only 0.3 thick along X, so the post is drawn with its square but must not count as
            // an occluder.
            post.Size = new Vector3(0.3f, 4f, 3f);
        });
        var batches = Batch(scene, new FakeGpu());
        batches.Refresh(new MeshBuilder());
        var mesh = Assert.Single(batches.Groups.Single().Meshes);
        var clusters = mesh.Pieces.Clusters;
        // The boxes at x 1 and 4 and the post at x 5 share the first square; the box at x 12 falls
        // in the second.
        Assert.Equal(2, clusters.Length);
        // Runs follow one another and cover every index; each bounds its own parts.
        Assert.Equal(0, clusters[0].FirstIndex);
        Assert.Equal(clusters[0].IndexCount, clusters[1].FirstIndex);
        // A box has 12 triangles, or 36 indices: 108 in the first run and 36 in the second make
        // 144.
        Assert.Equal(4 * 36, clusters[0].IndexCount + clusters[1].IndexCount);
        Assert.Equal(3 * 36, clusters[0].IndexCount);
        // The box at x 12 spans 10.5 to 13.5, and the first square's parts reach no further than
        // 5.5, so bounds that mixed the squares would fail here.
        Assert.True(clusters[1].Min.X >= 10f && clusters[0].Max.X < 10f);
        // Three thick boxes without the post, each with one faces entry and eight corners.
        Assert.Equal(3, mesh.Pieces.OccluderFaces.Length);
        Assert.Equal(3 * 8, mesh.Pieces.OccluderCorners.Length);
    }

    [Theory]
    [InlineData("unchanged", 0f)]
    [InlineData("moved", -0.5f)]
    [InlineData("switched off", 2.5f)]
    public void Batches_baked_ahead_upload_on_the_first_refresh_and_rebake_only_a_group_that_changed_since(string change, float parkShift)
    {
        ModelPart? moving = null;
        var (_, scene) = SceneWith(s =>
        {
            var town = s.Create("Town");
            Box(s, town, new Vector3(0, 0, 0));
            var park = s.Create("Park");
            moving = Box(s, park, new Vector3(60f, 0, 0));
            Box(s, park, new Vector3(65f, 0, 0));
        });
        // A reference baked before the change, against which the batches prepared ahead are
        // compared.
        var direct = Batch(scene, new FakeGpu());
        direct.Refresh(new MeshBuilder());

        var gpu = new FakeGpu();
        var ahead = Batch(scene, gpu);
        // Prepare bakes without uploading. The change comes after it, so Refresh has to notice
        // that the park's prepared bake is out of date.
        ahead.Prepare();
        Assert.Equal(0, gpu.Uploads);
        if (change == "moved")
            moving!.Object.Placement.LocalPosition += new Vector3(0, 0, 1f);
        else if (change == "switched off")
            moving!.Object.SetActive(false);
        ahead.Refresh(new MeshBuilder());

        Assert.All(ahead.Groups, g => Assert.False(g.Waiting));
        // Each group is uploaded once, the changed one baked afresh where it now stands.
        Assert.Equal(ahead.Groups.Sum(g => g.Meshes.Count), gpu.Uploads);
        Assert.Equal(change == "switched off" ? Vertices(direct) - BoxVertices : Vertices(direct), Vertices(ahead));
        // The park's mesh (render space: Z mirrored) stands where its parts stand now.
        var shift = ahead.Groups[1].Meshes[0].Center - direct.Groups[1].Meshes[0].Center;
        // Moving one of two boxes by 1 along Z shifts their common centre by 0.5, mirrored to
        // -0.5. Switching off the box at x 60 moves the centre from 62.5 to 65, a shift of 2.5.
        // Only one axis changes per case, so the sum is enough.
        Assert.Equal(parkShift, shift.X + shift.Z, 3);
        Assert.Equal(direct.Groups[0].Meshes[0].Center, ahead.Groups[0].Meshes[0].Center);
    }
}
