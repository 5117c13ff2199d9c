/*
 * Supplies the components and the scene builder that the engine tests share. Recorder logs its
 * hooks to a list that several instances can share, and can be told to throw in one of them.
 * TestScenes.Host returns a headless host whose scene is already built but has not yet run a
 * frame.
 */
using Corvalane.Engine;

namespace Corvalane.Engine.Tests;

/// <summary>A component that writes every hook it gets into a shared list, as "name.Hook".</summary>
public sealed class Recorder : Component
{
    public List<string> Calls { get; set; } = [];
    public string Id { get; set; } = "?";
    public string? ThrowIn { get; set; }
    public int Frames { get; private set; }

    /// <summary>
    /// Notes the hook first and throws afterwards, so a failing hook still appears in the list.
    /// </summary>
    private void Note(string hook)
    {
        Calls.Add(Id + "." + hook);
        if (ThrowIn == hook)
            throw new InvalidOperationException("boom in " + hook);
    }

    protected override void OnCreate() => Note("Create");
    protected override void OnBegin() => Note("Begin");
    protected override void OnActivated() => Note("Activated");
    protected override void OnFrame()
    {
        // Counted before any throw, so Frames is right even for a component that fails in each
        // frame.
        Frames++;
        if (Frames == 1)
            Note("Frame");
        if (ThrowIn == "EveryFrame")
            throw new InvalidOperationException("boom every frame");
    }
    protected override void OnLateFrame()
    {
        if (Frames == 1)
            Note("Late");
    }
    protected override void OnAppQuit() => Note("Quit");
}

/// <summary>Runs timed sequences handed to it and records their steps with the clocks at each step.</summary>
public sealed class Sequencer : Component
{
    public List<string> Steps { get; } = [];

    public string Stamp(string what) =>
        FormattableString.Invariant($"{what}@f{Time.Frame}");
}

public static class TestScenes
{
    public static HeadlessHost Host(Action<Scene> build, string name = "Test")
    {
        var host = new HeadlessHost();
        host.Runtime.Register(name, build);
        host.Runtime.LoadScene(name);
        // LoadScene only asks for the load; applying it here runs the build action, so callers can
        // use the objects at once.
        host.Runtime.ApplyPendingLoad();
        return host;
    }
}
