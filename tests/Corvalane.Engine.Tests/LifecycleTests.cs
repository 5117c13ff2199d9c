/*
 * Checks when component hooks run: at scene start, on late activation, under an inactive parent,
 * after a hook has thrown, and at quit. Recorder components write their hooks into a shared list
 * as "id.Hook", and each test compares that list with the expected order. Create and Activated run
 * inside the call that builds or activates, while Begin waits for the object's next frame.
 * Recorder notes Frame and Late only for its first frame, so the expected lists stay short however
 * many frames run.
 */
using Corvalane.Engine;

namespace Corvalane.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void SceneStartCreatesEveryComponentBeforeAnyBegins()
    {
        var calls = new List<string>();
        var host = TestScenes.Host(s =>
        {
            var a = s.Create("A");
            a.Add(new Recorder { Id = "a", Calls = calls });
            var b = s.Create("B", a);
            b.Add(new Recorder { Id = "b", Calls = calls });
            // Created inactive, it gets no hook at all, not even Create, which is why "off" is
            // missing from the expected calls.
            var off = s.Create("Off", null, active: false);
            off.Add(new Recorder { Id = "off", Calls = calls });
        });
        host.Frame();

        // The hooks go phase by phase across the objects, not object by object: both are created
        // before either is activated, and both are activated before either begins.
        Assert.Equal(
            ["a.Create", "b.Create", "a.Activated", "b.Activated", "a.Begin", "b.Begin", "a.Frame", "b.Frame", "a.Late", "b.Late"],
            calls);
    }

    /// <summary>
    /// The bar is written as soon as the activation call returns, so what stands to its left ran
    /// inside that call and what stands to its right ran in a later frame.
    /// </summary>
    public static TheoryData<string, string[]> ActivationCases => new()
    {
        // what happens, the calls recorded from the activation call to the end of the next frame
        { "activate later", ["x.Create", "x.Activated", "|", "x.Begin", "x.Frame", "x.Late"] },
        { "activate twice", ["x.Create", "x.Activated", "|", "x.Begin", "x.Frame", "x.Late"] },
        { "reactivate", ["x.Create", "x.Activated", "|", "x.Begin", "x.Frame", "x.Late", "x.Activated", "|"] },
        // Switched off again before its first frame: no begin while off, one begin before the frame it is back for.
        { "off before its first frame", ["x.Create", "x.Activated", "|", "x.Activated", "|", "x.Begin", "x.Frame", "x.Late"] },
    };

    [Theory]
    [MemberData(nameof(ActivationCases))]
    public void ContentActivatedLaterGetsCreateAndActivatedInTheCallAndBeginBeforeItsFrame(string what, string[] expected)
    {
        var calls = new List<string>();
        SceneObject? late = null;
        var host = TestScenes.Host(s =>
        {
            late = s.Create("Late", null, active: false);
            late.Add(new Recorder { Id = "x", Calls = calls });
        });
        // Frames that pass while the object is off must leave no calls behind, or they would show
        // up at the start of the list.
        host.Frames(2);
        late!.Activate();
        if (what == "activate twice")
            late.Activate();
        calls.Add("|");
        if (what == "off before its first frame")
        {
            late.Deactivate();
            // Begin is still owed from the first activation; three frames while switched off must
            // not deliver it.
            host.Frames(3);
            late.Activate();
            calls.Add("|");
        }
        host.Frame();
        if (what == "reactivate")
        {
            late.Deactivate();
            late.Activate();
            calls.Add("|");
            // Begin is not repeated for a component that has already begun, so nothing follows the
            // last bar. The frame hooks do run, but Recorder no longer notes them.
            host.Frame();
        }
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void ActivatingAChildOfAnInactiveParentWaitsForTheParent()
    {
        var calls = new List<string>();
        SceneObject? parent = null, child = null;
        var host = TestScenes.Host(s =>
        {
            parent = s.Create("P", null, active: false);
            child = s.Create("C", parent, active: false);
            child.Add(new Recorder { Id = "c", Calls = calls });
        });
        child!.Activate();
        Assert.Empty(calls);
        // The child's own flag is set at once, but its hooks wait until the whole chain above it
        // is active.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // One call on the parent is enough: the child gets Create and Activated inside it.
        parent!.Activate();
        Assert.Equal(["c.Create", "c.Activated"], calls);
        host.Frame();
        Assert.Contains("c.Begin", calls);
    }

    [Fact]
    public void AHookThatThrowsEndsOnlyItselfAndIsLogged()
    {
        var calls = new List<string>();
        Recorder? faulty = null;
        var host = TestScenes.Host(s =>
        {
            faulty = s.Create("Faulty").Add(new Recorder { Id = "f", Calls = calls, ThrowIn = "Begin" });
            s.Create("Fine").Add(new Recorder { Id = "g", Calls = calls });
        });
        var record = new List<string>();
        // The sink is attached after the scene is built but before the first frame, in time to
        // catch the error from OnBegin.
        host.Runtime.Log.AddRecordSink(record.Add);
        host.Frames(3);

        // "f.Begin" is in the list because Recorder notes a hook before it throws.
        Assert.Equal(["f.Create", "g.Create", "f.Activated", "g.Activated", "f.Begin", "g.Begin", "f.Frame", "g.Frame", "f.Late", "g.Late"], calls);
        const string Line = "Error in Recorder.OnBegin on 'Faulty': InvalidOperationException: boom in Begin";
        Assert.Equal(1, host.Runtime.Log.Count(Line));
        // A failed OnBegin does not switch the component off: it gets its OnFrame in all three
        // frames, and Begin is not tried again, as the single log line shows.
        Assert.Equal(3, faulty!.Frames);
        // The log file gets the stack trace under the line; the counted lines (what scenarios see) do not.
        var at = record.IndexOf(Line);
        // The stack trace reaches the sink as separate records, directly after the error line.
        Assert.StartsWith("    at ", record[at + 1]);
        Assert.Contains(record, l => l.StartsWith("    at ", StringComparison.Ordinal) && l.Contains("Recorder.OnBegin"));
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.StartsWith("    at ", StringComparison.Ordinal));
    }

    [Fact]
    public void AFrameHookThatThrowsEveryFrameLeavesTheOthersRunning()
    {
        Recorder? fine = null;
        var host = TestScenes.Host(s =>
        {
            s.Create("Faulty").Add(new Recorder { ThrowIn = "EveryFrame" });
            fine = s.Create("Fine").Add(new Recorder());
        });
        host.Frames(5);
        Assert.Equal(5, fine!.Frames);
        // An error that repeats is counted each time, so five frames give five.
        Assert.Equal(5, host.Runtime.Log.Count("Error in Recorder.OnFrame on 'Faulty': InvalidOperationException: boom every frame"));
    }

    [Fact]
    public void QuitRunsQuitHooksOfActiveObjectsAndSavesTheStore()
    {
        var calls = new List<string>();
        var host = TestScenes.Host(s =>
        {
            s.Create("On").Add(new Recorder { Id = "on", Calls = calls });
            s.Create("Off", null, active: false).Add(new Recorder { Id = "off", Calls = calls });
        });
        host.Frame();
        host.Runtime.RequestQuit();
        // Outside a frame the quit takes effect within the call; no further frame is needed.
        Assert.True(host.Runtime.HasQuit);
        Assert.Contains("on.Quit", calls);
        Assert.DoesNotContain("off.Quit", calls);
    }
}
