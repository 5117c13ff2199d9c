/*
 * Checks how RigidCompounds bakes the parts under one root into a shared mesh, and takes parts out
 * or back in as they change. Vehicle loads a root with three boxes, adds each part and refreshes
 * once, so a test starts after the first pass. It then changes parts, calls Frames and reads the
 * outcome from Rebakes, from each member's Merged flag and from the fake uploader's Live list.
 */
using System.Numerics;
using Corvalane.Desktop.Rendering;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Desktop.Tests;

public class RigidCompoundsTests
{
    /// <summary>
    /// Six faces of four vertices each, so three boxes in one mesh give 72.
    /// </summary>
    private const int BoxVertices = 24;

    private sealed class FakeGpu : IMeshUploader<int>
    {
        public List<int> Live { get; } = [];

        /// <summary>
        /// The vertex count doubles as the mesh handle, so Live lists the size of each mesh still
        /// uploaded, and Unload removes an entry by that size.
        /// </summary>
        public int Upload(MeshBuilder built)
        {
            Live.Add(built.VertexCount);
            return built.VertexCount;
        }

        public void Unload(int mesh) => Live.Remove(mesh);
    }

    private sealed record Rig(HeadlessHost Host, FakeGpu Gpu, RigidCompounds<int> Compounds, SceneObject Root, List<RigidCompounds<int>.Member> Members)
    {
        /// <summary>
        /// Each pass is one Refresh without a host frame; a test that needs the runtime to advance
        /// calls Host.Frame itself.
        /// </summary>
        public void Frames(int n = 1)
        {
            var builder = new MeshBuilder();
            for (var i = 0; i < n; i++)
                Compounds.Refresh(builder);
        }

        public RigidCompounds<int>.Compound Only => Assert.Single(Compounds.Compounds);
    }

    // A vehicle-like root with three boxes: body, window, wheel.
    private static Rig Vehicle(int bakeFrom = 1)
    {
        var host = new HeadlessHost();
        // Assigned when Load runs the build function, so it is null until then.
        SceneObject? root = null;
        host.Runtime.Register("S", s =>
        {
            root = s.Create("Model");
            foreach (var (name, x) in new[] { ("Body", 0f), ("Window", 1f), ("Wheel", 2f) })
            {
                var part = s.Create<ModelPart>(name, root);
                part.Object.Placement.LocalPosition = new Vector3(x, 0, 0);
            }
        });
        host.Load("S");
        var gpu = new FakeGpu();
        var compounds = new RigidCompounds<int>(gpu, bakeFrom);
        var members = host.Runtime.Scene!.AllComponents.OfType<ModelPart>().Select(compounds.Add).ToList();
        var rig = new Rig(host, gpu, compounds, root!, members);
        rig.Frames();
        return rig;
    }

    [Fact]
    public void Still_parts_share_one_mesh_and_a_steady_frame_rebakes_nothing()
    {
        var rig = Vehicle();
        Assert.All(rig.Members, m => Assert.True(m.Merged));
        Assert.Equal([3 * BoxVertices], rig.Gpu.Live);

        var rebakes = rig.Compounds.Rebakes;
        // Moving the root carries the parts along without changing where they sit relative to it,
        // so ten refreshes must not bake again. The centre is relative too: boxes at x 0, 1 and 2
        // have their middle at 1, not at 51.
        rig.Root.Placement.Position = new Vector3(50, 0, 20);
        rig.Frames(10);
        Assert.Equal(rebakes, rig.Compounds.Rebakes);
        Assert.Equal(new Vector3(1, 0, 0), RenderSpace.ToRender(rig.Only.LocalCenter));
    }

    [Fact]
    public void A_part_that_moves_on_its_own_is_drawn_by_itself_until_it_keeps_still()
    {
        var rig = Vehicle();
        var wheel = rig.Members[2];
        for (var i = 0; i < 5; i++)
        {
            // A new angle before each refresh keeps the wheel from ever counting as still.
            wheel.Part.Object.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i + 1f);
            rig.Frames();
        }
        Assert.False(wheel.Merged);
        Assert.True(rig.Members[0].Merged);
        // Two bakes in all: the first with three parts, the second without the wheel.
        Assert.Equal([2 * BoxVertices], rig.Gpu.Live);
        // Turning on does not rebake the others every frame.
        Assert.Equal(2, rig.Compounds.Rebakes);

        rig.Frames(RigidCompounds<int>.RejoinFrames);
        Assert.True(wheel.Merged);
        Assert.Equal([3 * BoxVertices], rig.Gpu.Live);
    }

    [Fact]
    public void Hidden_recoloured_destroyed_and_moved_away_parts_change_the_mesh()
    {
        var rig = Vehicle();
        var window = rig.Members[1];

        // The cabin view hides the windscreen by switching its object off, and shows it again.
        window.Part.Object.SetActive(false);
        rig.Frames();
        Assert.Equal([2 * BoxVertices], rig.Gpu.Live);
        window.Part.Object.SetActive(true);
        rig.Frames();
        Assert.Equal([3 * BoxVertices], rig.Gpu.Live);

        var rebakes = rig.Compounds.Rebakes;
        window.Part.Color = new Rgba(10, 20, 30);
        rig.Frames();
        Assert.Equal(rebakes + 1, rig.Compounds.Rebakes);

        // The window lives on, but outside the root, so it must leave the root's mesh.
        window.Part.Object.SetParent(null);
        rig.Frames();
        Assert.False(window.Merged);
        Assert.Equal([2 * BoxVertices], rig.Gpu.Live);

        // A root switched off keeps its mesh and is not checked; destroyed, its mesh is unloaded.
        rig.Root.SetActive(false);
        rig.Frames();
        Assert.Equal([2 * BoxVertices], rig.Gpu.Live);
        rig.Root.Destroy();
        rig.Host.Frame();
        rig.Frames();
        Assert.Empty(rig.Gpu.Live);
        Assert.Empty(rig.Compounds.Compounds);
    }

    [Fact]
    public void A_root_of_too_few_parts_gets_no_mesh_until_it_has_enough()
    {
        // Three parts are one short of the threshold, so nothing is uploaded. The fourth reaches
        // it, and one mesh of 4 × 24 = 96 vertices appears.
        var rig = Vehicle(bakeFrom: 4);
        Assert.All(rig.Members, m => Assert.False(m.Merged));
        Assert.Empty(rig.Gpu.Live);

        var fourth = rig.Host.Runtime.Scene!.Create<ModelPart>("Mirror", rig.Root);
        rig.Members.Add(rig.Compounds.Add(fourth));
        rig.Frames();
        Assert.All(rig.Members, m => Assert.True(m.Merged));
        Assert.Equal([4 * BoxVertices], rig.Gpu.Live);
    }
}
