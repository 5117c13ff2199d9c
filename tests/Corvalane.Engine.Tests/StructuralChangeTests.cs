using System.Numerics;
using Corvalane.Engine.Physics;

namespace Corvalane.Engine.Tests;

/// <summary>
/// Every kind of change to the world, made from every kind of hook: the hook runs to its end, the rest of the
/// game goes on, and the change takes effect. A bus drives north through a trigger zone into a wall; the
/// street also holds a switched-off gate (a trigger over the whole road), a crate beside the road, an empty post
/// and a doomed object.
/// </summary>
public class StructuralChangeTests
{
    public enum Hook { VolumeEnter, VolumeExit, Contact, AppQuit, SequenceStep }

    public enum Change { ActivateTrigger, AddBody, DestroyOther, AddComponent }

    /// <summary>Counts what reaches an object: frames, volume enters, quit.</summary>
    private sealed class Counter : Component
    {
        public int Frames;
        public int Enters;
        public bool QuitHeard;

        protected override void OnFrame() => Frames++;
        protected override void OnVolumeEnter(Collider other) => Enters++;
        protected override void OnAppQuit() => QuitHeard = true;
    }

    /// <summary>Makes the change the first time its hook is called, then notes that it went on past it.</summary>
    private sealed class Changer : Component
    {
        public Hook When;
        public Action Make = () => { };
        public bool Made;
        public bool WentOn;

        private void Fire(Hook hook)
        {
            if (hook != When || Made)
                return;
            Made = true;
            Make();
            WentOn = true;
        }

        protected override void OnBegin()
        {
            if (When == Hook.SequenceStep)
                StartSequence(Step());
        }

        private TimedSequence Step()
        {
            yield return Wait.Seconds(0.1);
            Fire(Hook.SequenceStep);
            yield return Wait.Seconds(0.1);
        }

        protected override void OnVolumeEnter(Collider other) => Fire(Hook.VolumeEnter);
        protected override void OnVolumeExit(Collider other) => Fire(Hook.VolumeExit);
        protected override void OnContact(Collider other) => Fire(Hook.Contact);
        protected override void OnAppQuit() => Fire(Hook.AppQuit);
    }

    private sealed class Street
    {
        public RigidBody Bus = null!;
        public Changer Changer = null!;
        public SceneObject Gate = null!, Crate = null!, Post = null!, Doomed = null!;
        public Counter GateCounter = null!, DoomedCounter = null!, Bystander = null!;
    }

    private static Collider Box(SceneObject o, Vector3 size, bool trigger = false)
    {
        var c = o.Add<Collider>();
        c.Center = new Vector3(0, 1, 0);
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    private static (HeadlessHost, Street) Build(Hook hook, Change change)
    {
        var st = new Street();
        var host = TestScenes.Host(s =>
        {
            st.Bus = s.Create<RigidBody>("Bus");
            st.Bus.Velocity = new Vector3(0, 0, 20);
            Box(st.Bus.Object, new Vector3(2, 2, 4));

            var zone = s.Create("Zone");
            zone.Placement.Position = new Vector3(0, 0, 8);
            Box(zone, new Vector3(8, 4, 2), trigger: true);
            var wall = s.Create("Wall");
            wall.Placement.Position = new Vector3(0, 0, 20);
            Box(wall, new Vector3(8, 4, 2));

            st.Gate = s.Create("Gate", active: false);
            st.Gate.Placement.Position = new Vector3(0, 0, 10);
            Box(st.Gate, new Vector3(8, 4, 40), trigger: true);
            st.GateCounter = st.Gate.Add<Counter>();

            st.Crate = s.Create("Crate");
            st.Crate.Placement.Position = new Vector3(15, 0, 0);
            Box(st.Crate, Vector3.One);
            st.Post = s.Create("Post");
            st.Post.Placement.Position = new Vector3(0, 0, 10);
            st.Doomed = s.Create("Doomed");
            st.DoomedCounter = st.Doomed.Add<Counter>();
            st.Bystander = s.Create<Counter>("Bystander");

            var host = hook switch
            {
                Hook.VolumeEnter or Hook.VolumeExit => zone,
                Hook.Contact => wall,
                _ => s.Create("Director"),
            };
            st.Changer = host.Add<Changer>();
            st.Changer.When = hook;
            st.Changer.Make = change switch
            {
                Change.ActivateTrigger => () => st.Gate.Activate(),
                Change.AddBody => () => st.Crate.Add<RigidBody>().Velocity = new Vector3(0, 0, 3),
                Change.DestroyOther => () => st.Doomed.Destroy(),
                // Made the usual way: added, then set up as a trigger by its maker.
                _ => () =>
                {
                    st.Post.Add<Counter>();
                    Box(st.Post, new Vector3(8, 4, 40)).IsTrigger = true;
                },
            };
        });
        return (host, st);
    }

    public static TheoryData<Hook, Change> Cases()
    {
        var cases = new TheoryData<Hook, Change>();
        foreach (var hook in Enum.GetValues<Hook>())
        {
            foreach (var change in Enum.GetValues<Change>())
                cases.Add(hook, change);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnyHookMayChangeTheWorldAndTheChangeTakesEffect(Hook hook, Change change)
    {
        var (host, st) = Build(hook, change);
        host.Frames(5);
        if (hook == Hook.AppQuit)
            host.Runtime.RequestQuit();
        else
            host.Frames(60);
        Assert.True(st.Changer.Made, "the hook was reached");
        Assert.True(st.Changer.WentOn, "the hook went on past the change");
        var doomedFrames = st.DoomedCounter.Frames;
        var bystanderFrames = st.Bystander.Frames;

        // The world keeps stepping (a host may still draw after a quit).
        for (var i = 0; i < 30; i++)
            host.Frame();
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.StartsWith("Error in", StringComparison.Ordinal));
        Assert.Equal(bystanderFrames + 30, st.Bystander.Frames);
        if (hook == Hook.AppQuit)
            Assert.True(st.Bystander.QuitHeard, "the other quit hooks ran");
        switch (change)
        {
            case Change.ActivateTrigger:
                Assert.True(st.GateCounter.Enters >= 1, "the gate's trigger reports the bus");
                break;
            case Change.AddBody:
                Assert.True(st.Crate.Placement.Position.Z > 1, "the new body moves");
                break;
            case Change.DestroyOther:
                Assert.True(st.Doomed.IsDestroyed);
                Assert.Null(host.Runtime.Scene!.Find("Doomed"));
                // It goes at the end of the frame of the change (a quit between frames: the next frame).
                Assert.InRange(st.DoomedCounter.Frames, doomedFrames, doomedFrames + 1);
                break;
            case Change.AddComponent:
                var counter = st.Post.Get<Counter>()!;
                Assert.True(counter.Frames >= 29, "the new component runs every frame");
                Assert.True(counter.Enters >= 1, "the new collider is a trigger, not a wall");
                break;
        }
    }
}
