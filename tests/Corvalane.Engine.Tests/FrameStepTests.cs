/*
 * Pins down what one call of FrameSteps.Run does: how a measured time is clamped, in which order
 * the steps of a frame run, and what happens when a real-time service throws. Small components, a
 * service and a frame driver each append a word to one shared list, and the test compares that
 * list with the full expected order. The requests made in mid-frame, to destroy, load and quit,
 * are there to show that they take effect only after the drawing.
 */
using System.Numerics;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Ui;

namespace Corvalane.Engine.Tests;

public class FrameStepTests
{
    // A minimised window or a long load reports a huge frame time; the next frame must not jump the game ahead.
    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(3.5f, FrameSteps.MaxStep)]
    [InlineData(float.PositiveInfinity, FrameSteps.MaxStep)]
    [InlineData(-0.02f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Measured_frame_times_are_clamped(float measured, float step) =>
        Assert.Equal(step, FrameSteps.Clamp(measured));

    /// <summary>Every hook of the frame, the sequences it starts, and what it asks for at the end.</summary>
    private sealed class Probe : Component
    {
        public List<string> Steps = null!;
        public SceneObject Doomed = null!;
        public bool Quit;

        protected override void OnCreate()
        {
            // Started before the first frame, so each resumes in it.
            StartSequence(After(Wait.Seconds(0), "game wait"));
            StartSequence(After(Wait.RealSeconds(0), "real wait"));
            StartSequence(After(Wait.EndOfFrame, "end of frame"));
        }

        /// <summary>
        /// The step is added only when the sequence resumes, so its place in the list shows when
        /// that kind of wait ends within the frame.
        /// </summary>
        private TimedSequence After(Wait wait, string step)
        {
            yield return wait;
            Steps.Add(step);
        }

        protected override void OnBegin() => Steps.Add("OnBegin");

        protected override void OnFrame()
        {
            Steps.Add("OnFrame");
            // Asked for in OnFrame, yet the object's sequence ends only after the end-of-frame
            // waits, so destruction is held back until then.
            Doomed.Destroy();
        }

        protected override void OnLateFrame()
        {
            Steps.Add("OnLateFrame");
            // The load is requested before the quit, so request order cannot be what lets the quit
            // win.
            Runtime.LoadScene("Next");
            if (Quit)
                Runtime.RequestQuit();
        }

        protected override void OnPoseSolve() => Steps.Add("OnPoseSolve");
        /// <summary>
        /// The scene name goes into the step to prove that the hook runs while the old scene still
        /// stands.
        /// </summary>
        protected override void OnAppQuit() => Steps.Add("OnAppQuit in " + Scene.Name);
    }

    private sealed class Toucher : Component
    {
        public List<string> Steps = null!;
        protected override void OnContact(Collider other) => Steps.Add("OnContact");
        protected override void OnVolumeEnter(Collider other) => Steps.Add("OnVolumeEnter");
    }

    /// <summary>
    /// Marks the moment its object is destroyed. The wait of 100 seconds cannot run out in a single
    /// frame, so the finally block is reached only when the engine disposes of the unfinished
    /// sequence.
    /// </summary>
    private sealed class Lingerer : Component
    {
        public List<string> Steps = null!;

        protected override void OnCreate() => StartSequence(Linger());

        private TimedSequence Linger()
        {
            try
            {
                yield return Wait.Seconds(100);
            }
            finally
            {
                Steps.Add("destroyed");
            }
        }
    }

    private sealed class Service(List<string> steps) : IRealTimeService
    {
        public void Advance(double realSeconds) => steps.Add("service");
    }

    private sealed class Driver(List<string> steps, Runtime runtime) : IFrameDriver
    {
        public void SampleInput(float step)
        {
            steps.Add("input");
            // Pressing Confirm here, in the input step, lets the button's shortcut click within
            // the same frame.
            runtime.Input.SetKey(Key.Confirm, true);
        }

        /// <summary>
        /// The wording changes when drawing happens outside the frame, so a wrong InFrame value
        /// breaks the comparison of the list.
        /// </summary>
        public void Draw() => steps.Add(runtime.InFrame ? "draw" : "draw outside the frame");
    }

    /// <summary>
    /// Gives the object a cube with sides of 2 centred on the given position, and returns the
    /// collider so that a caller can go on to its object.
    /// </summary>
    private static Collider Box(SceneObject o, Vector3 at, bool trigger)
    {
        o.Placement.Position = at;
        var c = o.Add<Collider>();
        c.Size = new Vector3(2, 2, 2);
        c.IsTrigger = trigger;
        return c;
    }

    [Theory]
    [InlineData(false, "load")]
    [InlineData(true, "OnAppQuit in Test")]
    public void A_frame_runs_its_steps_in_one_order_and_a_quit_goes_before_a_load(bool quit, string last)
    {
        var steps = new List<string>();
        var host = TestScenes.Host(s =>
        {
            // A body resting against a wall, inside a trigger zone, from the first physics step.
            s.Create<RigidBody>("Body");
            Box(s.Find("Body")!, Vector3.Zero, trigger: false);
            // Both cubes reach 1 from their centres and the centres are 1.5 apart, so wall and
            // body overlap by 0.5 and touch at once. The Toucher sits on the wall, not on the
            // body, so the contact is reported to the side without a RigidBody.
            Box(s.Create("Wall"), new Vector3(1.5f, 0, 0), trigger: false).Object.Add<Toucher>().Steps = steps;
            Box(s.Create("Zone"), Vector3.Zero, trigger: true).Object.Add<Toucher>().Steps = steps;
            var button = s.Create<Button>("Go");
            button.Shortcut = Key.Confirm;
            button.OnClick("go", () => steps.Add("click"));
            var doomed = s.Create("Doomed");
            doomed.Add<Lingerer>().Steps = steps;
            var probe = new Probe { Steps = steps, Doomed = doomed, Quit = quit };
            s.Create("Probe").Add(probe);
        });
        host.Runtime.Register("Next", _ => steps.Add("load"));
        host.Runtime.AddRealTimeService(new Service(steps));

        FrameSteps.Run(host.Runtime, 0.25f, new Driver(steps, host.Runtime));

        // Both runs share all but the last step. With a quit, OnAppQuit comes where the load would
        // have been, and the scene named Next is never built.
        Assert.Equal(
        [
            "input", "OnBegin", "click", "OnContact", "OnVolumeEnter", "OnFrame", "game wait", "real wait", "OnLateFrame",
            "OnPoseSolve", "service", "draw", "end of frame", "destroyed", last,
        ], steps);
        // A step of 0.25 s passes through unclamped.
        Assert.Equal(0.25f, host.Runtime.Clock.RealDeltaTime);
        Assert.False(host.Runtime.InFrame);
        Assert.Equal(quit ? "Test" : "Next", host.Runtime.Scene!.Name);
    }

    private sealed class Faulty : IRealTimeService
    {
        public void Advance(double realSeconds) => throw new InvalidOperationException("reward action failed");
    }

    // An advert's success action runs inside its service's step: one that throws must not stop the game.
    [Fact]
    public void A_real_time_service_that_throws_is_logged_and_the_others_go_on()
    {
        var steps = new List<string>();
        var host = TestScenes.Host(_ => { });
        host.Runtime.AddRealTimeService(new Faulty());
        // Added after the faulty one, so its steps show that the loop over the services carries on
        // past the exception.
        host.Runtime.AddRealTimeService(new Service(steps));
        host.Frames(2);
        Assert.Equal(["service", "service"], steps);
        // Two frames give two log lines: the failing service is kept and called again in the next
        // frame.
        Assert.Equal(2, host.Runtime.Log.Count("Error in Faulty.Advance: InvalidOperationException: reward action failed"));
    }
}
