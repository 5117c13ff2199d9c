namespace Corvalane.Engine;

/// <summary>
/// A running timed sequence. Stopping it ends it before its next step and disposes it, so its <c>finally</c> blocks
/// run (once): at once, or, when the sequence stops itself, as soon as its current step has yielded.
/// </summary>
public sealed class SequenceHandle
{
    private bool disposed;

    private readonly SequenceRunner runner;

    internal SequenceHandle(SequenceRunner runner, Component owner, TimedSequence routine, string name)
    {
        this.runner = runner;
        Owner = owner;
        Routine = routine;
        Name = name;
    }

    public Component Owner { get; }
    public string Name { get; }
    public bool Running { get; private set; } = true;

    internal TimedSequence Routine { get; }
    internal Wait Waiting { get; set; }
    internal double Elapsed { get; set; }
    internal long WaitFrame { get; set; }

    /// <summary>True while one of its steps runs: an iterator cannot be disposed from inside itself.</summary>
    internal bool Stepping { get; set; }

    public void Stop()
    {
        if (!Running)
            return;
        Running = false;
        runner.Ended();
        Owner.Untrack(this);
        if (!Stepping)
            Dispose();
    }

    /// <summary>Ends the sequence after a step: it finished, threw, or stopped itself during the step.</summary>
    internal void Finish()
    {
        Stop();
        Dispose();
    }

    private void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            Routine.Dispose();
        }
        catch (Exception e)
        {
            Owner.Runtime.ReportFault(Owner, Name, e);
        }
    }
}

/// <summary>
/// Runs the timed sequences of the loaded scene. A time wait resumes in the first frame whose accumulated
/// time reaches it; the overshoot carries into the next wait, so several short waits can pass in one long
/// frame and a chain of waits keeps exact time. A wait counts only the frames after the one it began in.
/// </summary>
public sealed class SequenceRunner
{
    private const int MaxStepsPerFrame = 10_000;
    private const double Epsilon = 1e-6;
    private readonly Runtime runtime;
    private readonly List<SequenceHandle> running = [];
    private readonly List<SequenceHandle> endOfFrame = [];
    // Most frames no sequence ends and none waits for the end of the frame: those passes over the list are skipped.
    private bool anyEnded;
    private bool anyAtEndOfFrame;

    internal SequenceRunner(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    internal SequenceHandle Start(Component owner, TimedSequence routine, string name)
    {
        var handle = new SequenceHandle(this, owner, routine, name);
        if (!owner.IsAlive || !owner.Object.ActiveInHierarchy)
        {
            runtime.Log.Write($"Timed sequence '{name}' not started: '{owner.Object.Name}' is inactive");
            handle.Finish();
            return handle;
        }
        owner.Track(handle);
        running.Add(handle);
        Advance(handle, 0);
        return handle;
    }

    /// <summary>Resumes next-frame and time waits (step 4 of a frame).</summary>
    internal void RunFrameWaits()
    {
        var clock = runtime.Clock;
        var frame = clock.Frame;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var h = running[i];
            if (!h.Running || h.WaitFrame >= frame)
                continue;
            switch (h.Waiting.Kind)
            {
                case WaitKind.NextFrame:
                    Advance(h, 0);
                    break;
                case WaitKind.GameSeconds:
                    h.Elapsed += clock.DeltaTime;
                    if (h.Elapsed + Epsilon >= h.Waiting.Amount)
                        Advance(h, h.Elapsed - h.Waiting.Amount);
                    break;
                case WaitKind.RealSeconds:
                    h.Elapsed += clock.RealDeltaTime;
                    if (h.Elapsed + Epsilon >= h.Waiting.Amount)
                        Advance(h, h.Elapsed - h.Waiting.Amount);
                    break;
            }
        }
        Compact();
    }

    /// <summary>Resumes end-of-frame waits (step 7 of a frame), in the order they began waiting.</summary>
    internal void RunEndOfFrame()
    {
        if (!anyAtEndOfFrame)
        {
            Compact();
            return;
        }
        // A sequence that waits for the end of the frame again resumes at the end of the next frame.
        anyAtEndOfFrame = false;
        var frame = runtime.Clock.Frame;
        endOfFrame.Clear();
        for (var i = 0; i < running.Count; i++)
        {
            var h = running[i];
            if (!h.Running || h.Waiting.Kind != WaitKind.EndOfFrame)
                continue;
            if (h.WaitFrame <= frame)
                endOfFrame.Add(h);
            else
                anyAtEndOfFrame = true;
        }
        for (var i = 0; i < endOfFrame.Count; i++)
        {
            var h = endOfFrame[i];
            if (h.Running)
                Advance(h, 0, endOfFrameStep: true);
        }
        endOfFrame.Clear();
        Compact();
    }

    /// <summary>Stops every sequence; the scene's components are gone by then, so no clean-up can start another.</summary>
    internal void StopAll()
    {
        for (var i = 0; i < running.Count; i++)
            running[i].Stop();
        running.Clear();
    }

    private void Advance(SequenceHandle h, double carry, bool endOfFrameStep = false)
    {
        var frame = runtime.Clock.Frame;
        for (var steps = 0; steps < MaxStepsPerFrame; steps++)
        {
            bool more;
            h.Stepping = true;
            try
            {
                more = h.Routine.MoveNext();
            }
            catch (Exception e)
            {
                h.Stepping = false;
                runtime.ReportFault(h.Owner, h.Name, e);
                h.Finish();
                return;
            }
            h.Stepping = false;
            if (!more || !h.Running)
            {
                h.Finish();
                return;
            }
            var wait = h.Routine.Current;
            h.Waiting = wait;
            h.WaitFrame = frame;
            h.Elapsed = 0;
            switch (wait.Kind)
            {
                case WaitKind.GameSeconds or WaitKind.RealSeconds when wait.Amount > 0 && carry > 0:
                    // Time left over from the wait that just ended counts towards this one.
                    h.Elapsed = carry;
                    if (carry + Epsilon >= wait.Amount)
                    {
                        carry -= wait.Amount;
                        continue;
                    }
                    // Still waiting: it already counted this frame's time.
                    return;
                case WaitKind.EndOfFrame when !endOfFrameStep:
                    // Resumes at the end of this same frame.
                    h.WaitFrame = frame;
                    anyAtEndOfFrame = true;
                    return;
                case WaitKind.EndOfFrame:
                    // Asked for again at the end of a frame: the next frame's end.
                    h.WaitFrame = frame + 1;
                    anyAtEndOfFrame = true;
                    return;
                default:
                    return;
            }
        }
        runtime.Log.Write($"Timed sequence '{h.Name}' on '{h.Owner.Object.Name}' stopped: more than {MaxStepsPerFrame} steps in one frame");
        h.Finish();
    }

    internal void Ended() => anyEnded = true;

    // The list is only read up to the first sequence that ended, and written from there.
    private void Compact()
    {
        if (!anyEnded)
            return;
        anyEnded = false;
        var kept = 0;
        while (kept < running.Count && running[kept].Running)
            kept++;
        for (var i = kept + 1; i < running.Count; i++)
        {
            if (running[i].Running)
                running[kept++] = running[i];
        }
        if (kept < running.Count)
            running.RemoveRange(kept, running.Count - kept);
    }
}
