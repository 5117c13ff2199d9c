/*
 * Checks when timed sequences resume and how they end, by stamping steps with the frame they ran
 * in. A scene is built on a headless host and frame 1 is run; a test then starts a sequence
 * between frames, runs a known number of frames and looks at the stamps, the handle and the log.
 * Waits serves the timing cases, while the tests about endings use iterators of their own with a
 * throw or a finally. At 1/60 s a frame, a wait of T seconds begun after frame 1 resumes in frame
 * 1 + 60T, and the frame counts below rest on that.
 */
using Corvalane.Engine;

namespace Corvalane.Engine.Tests;

public class SequenceTests
{
    /// <summary>
    /// The scene callback hands the component out through a captured local, which is why it is null
    /// until the host has built the scene. The clock is left at frame 1, so a sequence started next
    /// stamps "start@f1".
    /// </summary>
    private static (HeadlessHost Host, Sequencer Seq, SceneObject Obj) Stage(float step = 1f / 60f)
    {
        Sequencer? seq = null;
        var host = TestScenes.Host(s => seq = s.Create("Seq").Add<Sequencer>());
        host.Step = step;
        host.Frame();
        return (host, seq!, seq!.Object);
    }

    /// <summary>
    /// Gives one more stamp than there are waits. The body is lazy: nothing is stamped until the
    /// sequence is first advanced.
    /// </summary>
    private static TimedSequence Waits(Sequencer s, params Wait[] waits)
    {
        s.Steps.Add(s.Stamp("start"));
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            s.Steps.Add(s.Stamp("after" + i));
        }
    }

    /// <summary>
    /// Each row is a label, the frame length, the waits and the expected stamps. In the long-frame
    /// row the waits fall due 0.25, 0.5, 0.75 and 1.25 s after the start; frame 2 stands at 1 s and
    /// passes three of them, frame 3 at 2 s passes the last.
    /// </summary>
    public static TheoryData<string, float, Wait[], string[]> WaitCases => new()
    {
        // one second at 1/60: the 60th frame after the start resumes it
        { "exactly T", 1f / 60f, [Wait.Seconds(1)], ["start@f1", "after0@f61"] },
        { "real T", 1f / 60f, [Wait.RealSeconds(0.5)], ["start@f1", "after0@f31"] },
        { "chain keeps exact time", 1f / 60f, [Wait.Seconds(0.5), Wait.Seconds(0.5), Wait.Seconds(1)], ["start@f1", "after0@f31", "after1@f61", "after2@f121"] },
        // one frame of 1 s passes three waits of 0.25 s and the overshoot carries on
        { "several T in one long frame", 1f, [Wait.Seconds(0.25), Wait.Seconds(0.25), Wait.Seconds(0.25), Wait.Seconds(0.5)], ["start@f1", "after0@f2", "after1@f2", "after2@f2", "after3@f3"] },
        { "zero wait is one frame", 1f / 60f, [Wait.Seconds(0), Wait.Seconds(0)], ["start@f1", "after0@f2", "after1@f3"] },
        { "next frame", 1f / 60f, [Wait.NextFrame, Wait.NextFrame], ["start@f1", "after0@f2", "after1@f3"] },
        { "end of frame", 1f / 60f, [Wait.EndOfFrame, Wait.EndOfFrame], ["start@f1", "after0@f2", "after1@f3"] },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void WaitsResumeOnTheRightFrame(string what, float step, Wait[] waits, string[] expected)
    {
        var (host, seq, _) = Stage(step);
        // Started between frames 1 and 2, like a scenario's call line.
        seq.StartSequence(Waits(seq, waits), what);
        // The longest row needs 120 frames (2 s at 1/60), so 200 also leaves room for a stray
        // extra stamp to show up.
        host.Frames(200);
        Assert.Equal(expected, seq.Steps);
    }

    /// <summary>
    /// No frame is run after the start, so the stamp can only come from StartSequence itself.
    /// </summary>
    [Fact]
    public void TheFirstStepRunsInsideTheStartCall()
    {
        var (_, seq, _) = Stage();
        seq.StartSequence(Waits(seq, Wait.Seconds(1)));
        Assert.Equal(["start@f1"], seq.Steps);
    }

    /// <summary>
    /// A wait of 0.1 s is 6 frames at 1/60. Sixty frames at scale 0 end the real wait and leave the
    /// game wait with its full 0.1 s to go.
    /// </summary>
    [Fact]
    public void GameWaitsStandStillAtScaleZeroWhileRealWaitsGoOn()
    {
        var (host, seq, _) = Stage();
        host.Runtime.Clock.GameTimeScale = 0;
        var game = seq.StartSequence(Waits(seq, Wait.Seconds(0.1)), "game");
        var real = seq.StartSequence(Waits(seq, Wait.RealSeconds(0.1)), "real");
        host.Frames(60);
        Assert.True(game.Running);
        Assert.False(real.Running);
        host.Runtime.Clock.GameTimeScale = 1;
        // Exactly 6 frames of game time, 0.1 s: the wait must count none of the frozen frames, yet
        // lose nothing either.
        host.Frames(6);
        Assert.False(game.Running);
    }

    /// <summary>
    /// The late hook and both sequences write to one list, so their order within frame 2 can be
    /// read from it directly.
    /// </summary>
    [Fact]
    public void EndOfFrameWaitsResumeAfterLateHooksInTheOrderTheyBegan()
    {
        var order = new List<string>();
        var host = TestScenes.Host(s =>
        {
            var o = s.Create("O");
            o.Add(new LateNoter { Order = order });
            o.Add<Sequencer>();
        });
        host.Frame();
        var seq = host.Runtime.Scene!.FindComponent<Sequencer>()!;
        seq.StartSequence(Tagged(order, "first"));
        seq.StartSequence(Tagged(order, "second"));
        host.Frame();
        Assert.Equal(["late", "first", "second"], order);

        static TimedSequence Tagged(List<string> order, string tag)
        {
            yield return Wait.EndOfFrame;
            order.Add(tag);
        }
    }

    /// <summary>
    /// Notes only frame 2, the frame in which the two waiting sequences resume. The flag keeps it
    /// to one entry even if the hook ran again in that frame.
    /// </summary>
    private sealed class LateNoter : Component
    {
        public List<string> Order { get; init; } = [];
        private bool done;

        protected override void OnLateFrame()
        {
            if (Time.Frame == 2 && !done)
            {
                done = true;
                Order.Add("late");
            }
        }
    }

    public static TheoryData<string> Deactivations => new() { "self", "parent", "grandparent" };

    /// <summary>
    /// The sequence sits on the lowest of three nested objects, and each case switches off a
    /// different level above or at it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Deactivations))]
    public void DeactivationStopsTheSequencesOfTheObjectAndItsDescendantsMidWait(string which)
    {
        Sequencer? seq = null;
        SceneObject? top = null, mid = null;
        var host = TestScenes.Host(s =>
        {
            top = s.Create("Top");
            mid = s.Create("Mid", top);
            seq = s.Create("Leaf", mid).Add<Sequencer>();
        });
        host.Frame();
        var handle = seq!.StartSequence(Waits(seq, Wait.Seconds(0.5)));
        // Brings the clock to frame 11, well inside a wait that would end in frame 31.
        host.Frames(10);
        (which switch { "self" => seq.Object, "parent" => mid!, _ => top! }).Deactivate();
        // Goes on to frame 71. The missing "after0" therefore means the sequence was stopped, not
        // that its wait was still running.
        host.Frames(60);
        Assert.False(handle.Running);
        Assert.Equal(["start@f1"], seq.Steps);
        Assert.Equal(0, seq.RunningSequenceCount);
    }

    /// <summary>
    /// The failing sequence is started first, so the good one has to survive a failure that comes
    /// ahead of it in starting order.
    /// </summary>
    [Fact]
    public void AStepThatThrowsEndsOnlyItsSequence()
    {
        var (host, seq, _) = Stage();
        var bad = seq.StartSequence(Throwing(), "Bad");
        var good = seq.StartSequence(Waits(seq, Wait.Seconds(0.5)), "Good");
        host.Frames(40);
        Assert.False(bad.Running);
        Assert.Equal(["start@f1", "after0@f31"], seq.Steps);
        // The logged line is built from the component type, the name given at the start, the
        // object's name, and the exception's type and message. Changing any of these breaks the
        // match.
        Assert.Equal(1, host.Runtime.Log.Count("Error in Sequencer.Bad on 'Seq': InvalidOperationException: step failed"));
        Assert.False(good.Running);

        static TimedSequence Throwing()
        {
            // Puts the throw into frame 2's run. Without this wait it would happen inside the
            // StartSequence call, where the first step runs.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("step failed");
        }
    }

    /// <summary>
    /// A known name gives back a handle; an unknown one gives null and a log line instead of an
    /// exception.
    /// </summary>
    [Fact]
    public void StartingByNameRunsTheNamedOperationAndAnUnknownNameIsLogged()
    {
        Named? named = null;
        var host = TestScenes.Host(s => named = s.Create("N").Add<Named>());
        host.Frame();
        Assert.NotNull(named!.StartSequence("Countdown"));
        // The first step has run and the second is a second away, so the count tells a started
        // sequence from one merely looked up or run to its end.
        Assert.Equal(1, named.Steps);
        Assert.Null(named.StartSequence("Nope"));
        Assert.Equal(1, host.Runtime.Log.Count("No timed sequence named 'Nope' on Named of 'N'"));
    }

    private sealed class Named : Component
    {
        public int Steps { get; private set; }

        public TimedSequence Countdown()
        {
            Steps++;
            yield return Wait.Seconds(1);
            Steps++;
        }
    }

    /// <summary>
    /// The real wait of 0.2 s would end after 12 frames. The load is followed by 31, so only a stop
    /// explains the missing second stamp.
    /// </summary>
    [Fact]
    public void SequencesStopWhenTheirSceneUnloads()
    {
        var (host, seq, _) = Stage();
        var h = seq.StartSequence(Waits(seq, Wait.RealSeconds(0.2)));
        host.Runtime.LoadScene("Test");
        host.Frame();
        host.Frames(30);
        Assert.False(h.Running);
        Assert.Equal(["start@f1"], seq.Steps);
    }

    /// <summary>
    /// The names are matched in two places: the switch in the test ends the sequence from outside,
    /// and the iterator handles the endings that come from within. A name matched by neither would
    /// leave it in its 1000 s wait and fail the Running check.
    /// </summary>
    public static TheoryData<string> Endings => new()
    {
        "stopped by name", "stopped with the others", "stopped by itself", "object deactivated", "object destroyed",
        "scene unloaded", "step threw", "ran to its end",
    };

    // However a sequence ends, its clean-up runs, and only once.
    [Theory]
    [MemberData(nameof(Endings))]
    public void AnEndedSequenceRunsItsFinallyOnce(string how)
    {
        var (host, seq, obj) = Stage();
        var cleanUps = 0;
        var handle = seq.StartSequence(Guarded(), "Guarded");
        // The clock is at frame 4 and the 0.5 s wait ends in frame 31, so the endings from outside
        // strike while the sequence is suspended inside its try.
        host.Frames(3);
        switch (how)
        {
            case "stopped by name": seq.StopSequence("Guarded"); break;
            case "stopped with the others": seq.StopAllSequences(); break;
            case "object deactivated": obj.Deactivate(); break;
            case "object destroyed": obj.Destroy(); break;
            case "scene unloaded": host.Runtime.LoadScene("Test"); break;
        }
        // Two seconds: enough for the endings from within to get past the 0.5 s wait, far too
        // short for the 1000 s one.
        host.Frames(120);
        Assert.False(handle.Running);
        Assert.Equal(1, cleanUps);
        Assert.Equal(how == "step threw" ? 1 : 0, host.Runtime.Log.Count("Error in Sequencer.Guarded on 'Seq': InvalidOperationException: step failed"));

        TimedSequence Guarded()
        {
            try
            {
                yield return Wait.Seconds(0.5);
                if (how == "stopped by itself")
                {
                    seq.StopSequence("Guarded");
                    // Stopped: the next step never comes.
                    yield return Wait.NextFrame;
                    // Adds 100 so that a wrong resumption gives 101 with the finally, which can't
                    // be mistaken for a clean-up that ran twice.
                    cleanUps += 100;
                }
                if (how == "step threw")
                    throw new InvalidOperationException("step failed");
                if (how != "ran to its end")
                    yield return Wait.Seconds(1000);
            }
            finally
            {
                cleanUps++;
            }
        }
    }

    /// <summary>
    /// Something for the clean-up to add to objects that are going away; the test follows it
    /// through IsAlive.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    // A clean-up may change the world while the engine is tearing things down; what it adds to something going
    // away goes with it, and nothing it does breaks the walk.
    [Theory]
    [InlineData("object destroyed")]
    [InlineData("scene unloaded")]
    public void ACleanUpThatAddsAndDestroysWhileThingsGoDoesNotBreakTheWalk(string how)
    {
        SceneObject? other = null;
        var (host, seq, obj) = Stage();
        other = host.Runtime.Scene!.Create("Other");
        Ticker? onSelf = null, onOther = null;
        // The first step enters the try and suspends there, which is what makes the later stop run
        // the finally.
        seq.StartSequence(CleaningUp());
        if (how == "object destroyed")
            obj.Destroy();
        else
            host.Runtime.LoadScene("Test");
        host.Frames(3);

        // Shows that the clean-up ran at all. The checks below would otherwise have nothing to
        // look at.
        Assert.NotNull(onSelf);
        Assert.False(onSelf!.IsAlive);
        // The other object, destroyed by the clean-up, goes in the same pass (or with the scene).
        Assert.False(onOther!.IsAlive);
        // The clean-up calls Destroy on this object in both cases, but IsDestroyed is expected to
        // turn true only when an object is destroyed, not when the whole scene unloads.
        Assert.Equal(how == "object destroyed", other!.IsDestroyed);
        // The clean-up starts the same sequence again on the departing object. A zero count shows
        // that this new one did not stay behind.
        Assert.Equal(0, host.Runtime.Sequences.Count);
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.StartsWith("Error in", StringComparison.Ordinal));

        TimedSequence CleaningUp()
        {
            try
            {
                yield return Wait.Seconds(100);
            }
            finally
            {
                onSelf = obj.Add<Ticker>();
                onOther = other!.Add<Ticker>();
                other.Destroy();
                seq.StartSequence(CleaningUp());
            }
        }
    }
}
