/*
 * Checks scene loading, look-ups by name and tag, and the placement of objects. The load tests
 * rest on one rule: a load asked for during a frame takes effect at its end, so what the rest of
 * that frame writes is there for the new scene. Keeper and Reloader play that out, one recording
 * what it reads when created, the other asking for the load and then writing the store. The
 * remaining tests build a small scene, change it and read it back.
 */
using System.Numerics;
using Corvalane.Engine;

namespace Corvalane.Engine.Tests;

public class SceneTests
{
    private sealed class Keeper : Component
    {
        /// <summary>
        /// Static, so it outlives the scene and is shared by all runtimes in the process; Of
        /// therefore asks which runtime is meant.
        /// </summary>
        public static readonly Live<Keeper> Instance = new();
        /// <summary>
        /// Stays at -1 until OnCreate has run, which tells "not created" from a stored level.
        /// </summary>
        public int SeenAtCreate { get; private set; } = -1;

        protected override void OnCreate() => SeenAtCreate = Store.GetInt("Level");

        protected override void OnBegin() => Instance.Claim(this);
    }

    private sealed class Reloader : Component
    {
        protected override void OnFrame()
        {
            // The frame count goes on across a load, so the Reloader in the new scene does not ask
            // again.
            if (Time.Frame != 3)
                return;
            // The load is asked for before the write on purpose: the new Keeper can read 7 only if
            // the load waits for the frame to end.
            Runtime.LoadScene(Scene.BuildIndex);
            Store.SetInt("Level", 7);
        }
    }

    [Fact]
    public void AReloadAskedForInAStepThatWritesTheStoreSeesTheWrite()
    {
        var host = TestScenes.Host(s =>
        {
            s.Create("K").Add<Keeper>();
            s.Create("R").Add<Reloader>();
        });
        host.Frames(2);
        // Two frames are enough for OnBegin to have claimed the place, and frame 3, which reloads,
        // is still to come.
        var first = Keeper.Instance.Of(host.Runtime);
        Assert.NotNull(first);
        host.Frame();
        // The load took effect at the end of frame 3: a new scene whose components were created after the write.
        var fresh = host.Runtime.Scene!.FindComponent<Keeper>()!;
        Assert.NotSame(first, fresh);
        Assert.Equal(7, fresh.SeenAtCreate);
        Assert.False(first!.IsAlive);
        // The old instance reads as gone until the new component's OnBegin takes its place.
        Assert.Null(Keeper.Instance.Of(host.Runtime));
        // The new Keeper was created at the end of frame 3 but begins only in frame 4.
        host.Frame();
        Assert.Same(fresh, Keeper.Instance.Of(host.Runtime));
    }

    /// <summary>
    /// Notes at each draw whether a load is pending, which a test could not see from outside since
    /// the load is over when the frame returns.
    /// </summary>
    private sealed class LoadWatcher(Runtime runtime) : IFrameDriver
    {
        public readonly List<bool> AtDraw = [];

        public void SampleInput(float step) { }

        public void Draw() => AtDraw.Add(runtime.LoadRequested);
    }

    // A host draws the frame that stands on the screen while the scene is built: that frame knows a load comes.
    [Fact]
    public void ALoadAskedForInAFrameIsKnownWhenThatFrameIsDrawnAndGoneOnceItTakesEffect()
    {
        var host = TestScenes.Host(s => s.Create("R").Add<Reloader>());
        var watcher = new LoadWatcher(host.Runtime);
        for (var i = 0; i < 6; i++)
            FrameSteps.Run(host.Runtime, 1f / 60f, watcher);
        // Only the third draw sees the request: it is made in that frame's OnFrame, before
        // drawing, and is cleared when the load takes effect after it.
        Assert.Equal([false, false, true, false, false, false], watcher.AtDraw);
        Assert.False(host.Runtime.LoadRequested);
    }

    [Fact]
    public void AnUnknownSceneIsAFailureAndTheSceneStays()
    {
        var host = TestScenes.Host(s => s.Create("A"));
        // A refused load returns false and leaves nothing pending, so the frame that follows keeps
        // the scene.
        Assert.False(host.Runtime.LoadScene("Nowhere"));
        Assert.False(host.Runtime.LoadScene(5));
        host.Frame();
        Assert.Equal("Test", host.Runtime.Scene!.Name);
        Assert.Equal(1, host.Runtime.Log.Count("Scene 'Nowhere' cannot be loaded: it is not in the build"));
        Assert.Equal(1, host.Runtime.Log.Count("Scene 5 cannot be loaded: the build has 1 scenes"));

        // Between frames the headless host says so at once, naming the scenes it has.
        host.Runtime.Register("Other", _ => { });
        // Load on the host throws, where LoadScene on the runtime logs and returns false.
        var e = Assert.Throws<SceneNotInBuildException>(() => host.Load("Nowhere"));
        Assert.Equal("no scene named 'Nowhere' in the build (it has: Test, Other)", e.Message);
        Assert.Equal("Test", host.Runtime.Scene!.Name);
    }

    [Fact]
    public void LookUpsByTagAndNameFindActiveObjectsOnly()
    {
        SceneObject? hidden = null, shown = null;
        var host = TestScenes.Host(s =>
        {
            var off = s.Create("Group", null, active: false);
            hidden = s.Create("Arrow", off);
            hidden.Tag = "ArrowIndicator";
            shown = s.Create("Arrow");
            shown.Tag = "ArrowIndicator";
        });
        var scene = host.Runtime.Scene!;
        Assert.Same(shown, scene.FindWithTag("ArrowIndicator"));
        Assert.Same(shown, scene.Find("Arrow"));
        shown!.Deactivate();
        Assert.Null(scene.FindWithTag("ArrowIndicator"));
        // The arrow itself was never switched off, so activating its group is enough to make it
        // findable.
        hidden!.Parent!.Activate();
        Assert.Same(hidden, scene.Find("Arrow"));
    }

    // A look-up by tag goes by the tags as they stand now: the first active object with it in scene order, whether
    // it was tagged first or last, and none once it is retagged or destroyed.
    [Fact]
    public void ALookUpByTagFollowsRetaggingDestructionAndSceneOrder()
    {
        var host = TestScenes.Host(s =>
        {
            var first = s.Create("First");
            s.Create("Second").Tag = "Player";
            // Created after Second but placed under First. Scene order puts a child before its
            // parent's next sibling, so Inner comes ahead of Second.
            s.Create("Inner", first).Tag = "Player";
            s.Create("Gone").Tag = "Goal";
        });
        var scene = host.Runtime.Scene!;
        Assert.Equal("Inner", scene.FindWithTag("Player")?.Name);
        Assert.Equal("Untagged", scene.Find("First")!.Tag);
        // An object that was given no tag can be found under "Untagged" like any other.
        Assert.Same(scene.Find("First"), scene.FindWithTag("Untagged"));

        scene.Find("Inner")!.Tag = "Passenger";
        Assert.Equal("Second", scene.FindWithTag("Player")?.Name);
        Assert.Equal("Inner", scene.FindWithTag("Passenger")?.Name);
        scene.Find("Second")!.Tag = "Untagged";
        Assert.Null(scene.FindWithTag("Player"));

        scene.Find("Gone")!.Destroy();
        // Destroy is deferred: the object can still be found until the frame has run.
        Assert.NotNull(scene.FindWithTag("Goal"));
        host.Frame();
        Assert.Null(scene.FindWithTag("Goal"));
        Assert.Null(scene.FindWithTag("Nobody"));
    }

    /// <summary>
    /// Angles in degrees and the forward axis they give from +Z. Positive yaw turns towards +X and
    /// positive pitch looks down. In the last case y is -sin 30 = -0.5, and x and z are both cos 30
    /// times sin 45, about 0.612; the roll of 10 does not move the axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerCases => new()
    {
        { new Vector3(0, 90, 0), new Vector3(1, 0, 0) },
        { new Vector3(0, -90, 0), new Vector3(-1, 0, 0) },
        { new Vector3(0, 180, 0), new Vector3(0, 0, -1) },
        { new Vector3(90, 0, 0), new Vector3(0, -1, 0) },
        { new Vector3(30, 45, 10), new Vector3(0.6123724f, -0.5f, 0.6123724f) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerDegreesTurnTheForwardAxisAndReadBack(Vector3 euler, Vector3 forward)
    {
        var host = TestScenes.Host(s => s.Create("O"));
        var p = host.Runtime.Scene!.Find("O")!.Placement;
        p.Euler = euler;
        Assert.True(Vector3.Distance(forward, p.Forward) < 1e-4f, $"forward {p.Forward}");
        var back = p.Euler;
        // Compared as rotations, since different angles can describe the same one, as with a pitch
        // of 90. A quaternion and its negative are also the same rotation, so a dot product near
        // either 1 or -1 passes.
        Assert.True(Quaternion.Dot(Angles.FromEuler(back), Angles.FromEuler(euler)) is > 0.9999f or < -0.9999f, $"euler back {back}");
    }

    [Fact]
    public void WorldPlacementFollowsTheParentAndLookAtKeepsUp()
    {
        var host = TestScenes.Host(s =>
        {
            var parent = s.Create("P");
            parent.Placement.Position = new Vector3(10, 0, 0);
            parent.Placement.Euler = new Vector3(0, 90, 0);
            var child = s.Create("C", parent);
            child.Placement.LocalPosition = new Vector3(0, 0, 2);
        });
        var scene = host.Runtime.Scene!;
        var c = scene.Find("C")!;
        // The parent's yaw of 90 turns the child's local +Z into world +X, so 2 ahead of x = 10 is
        // x = 12.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), c.Placement.Position) < 1e-4f);
        scene.Find("P")!.Placement.Position = new Vector3(0, 0, 0);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), c.Placement.Position) < 1e-4f);
        // A world position set on a child must read back unchanged although its parent is turned.
        c.Placement.Position = new Vector3(5, 1, 5);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 5), c.Placement.Position) < 1e-4f);
        // The target lies 10 further along z, so the child must face world +Z in spite of the
        // parent's yaw.
        c.Placement.LookAt(new Vector3(5, 1, 15));
        Assert.True(Vector3.Distance(Vector3.UnitZ, c.Placement.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, c.Placement.Up) < 1e-4f);
    }
}
