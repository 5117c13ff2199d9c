using System.Collections.Concurrent;
using System.Reflection;
using Corvalane.Engine.Physics;

namespace Corvalane.Engine;

/// <summary>
/// Base of every behaviour on a scene object. The engine calls the hooks; the order is fixed here:
/// at scene start every component on an active object gets <see cref="OnCreate"/> (then <see cref="OnActivated"/>),
/// all before any <see cref="OnBegin"/>; <see cref="OnBegin"/> runs once before the first <see cref="OnFrame"/>.
/// Content activated later gets <see cref="OnCreate"/> (first time only) and <see cref="OnActivated"/> inside
/// the activation call, and <see cref="OnBegin"/> before its next frame.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();
    private List<SequenceHandle>? sequences;

    public SceneObject Object { get; internal set; } = null!;

    // Begun, enabled, alive and on an active object, kept up to date so the per-frame passes read one field.
    internal bool Runnable;
    private bool isAlive = true;
    private bool enabled = true;
    private bool begun;

    /// <summary>False once the component is destroyed or its scene unloaded.</summary>
    public bool IsAlive
    {
        get => isAlive;
        internal set { isAlive = value; Refresh(); }
    }

    /// <summary>A disabled component gets no per-frame hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set { enabled = value; Refresh(); }
    }

    internal bool Created { get; set; }

    internal bool Begun
    {
        get => begun;
        set { begun = value; Refresh(); }
    }

    internal void Refresh() => Runnable = begun && enabled && isAlive && Object is { ActiveInHierarchy: true };
    internal bool BeginQueued { get; set; }
    internal Hooks HookMask { get; private set; }

    public Scene Scene => Object.Scene;
    public Runtime Runtime => Object.Scene.Runtime;
    public Clock Time => Object.Scene.Runtime.Clock;
    public PlatformLog Log => Object.Scene.Runtime.Log;
    public Storage.SettingsStore Store => Object.Scene.Runtime.Store;
    public Platform.PlatformServices Platform => Object.Scene.Runtime.Platform;
    public Input Input => Object.Scene.Runtime.Input;
    public RandomSource Random => Object.Scene.Random;
    public Placement Placement => Object.Placement;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnBegin() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnActivated() { }
    protected internal virtual void OnVolumeEnter(Collider other) { }
    protected internal virtual void OnVolumeExit(Collider other) { }
    protected internal virtual void OnContact(Collider other) { }
    protected internal virtual void OnAppQuit() { }
    protected internal virtual void OnPoseSolve() { }
    protected internal virtual void OnEditorCheck() { }

    /// <summary>Starts a timed sequence on this component; its first step runs inside this call.</summary>
    public SequenceHandle StartSequence(TimedSequence routine, string? name = null) =>
        Runtime.Sequences.Start(this, routine, name ?? routine.GetType().Name);

    /// <summary>
    /// Starts the timed sequence returned by the parameterless operation of that name on this component,
    /// as the level content does for sequences started by name. An unknown name is logged and nothing starts.
    /// </summary>
    public SequenceHandle? StartSequence(string operationName)
    {
        var method = GetType().GetMethod(operationName,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null || !typeof(TimedSequence).IsAssignableFrom(method.ReturnType))
        {
            Log.Write($"No timed sequence named '{operationName}' on {GetType().Name} of '{Object.Name}'");
            return null;
        }
        TimedSequence routine;
        try
        {
            routine = (TimedSequence)method.Invoke(this, null)!;
        }
        catch (TargetInvocationException e)
        {
            Runtime.ReportFault(this, operationName, e.InnerException ?? e);
            return null;
        }
        return Runtime.Sequences.Start(this, routine, operationName);
    }

    /// <summary>Stops every timed sequence running on this component (each one leaves the list as it stops).</summary>
    public void StopAllSequences()
    {
        if (sequences is null)
            return;
        // From the last: one that a clean-up starts meanwhile is added after those still to stop, and runs on.
        for (var i = sequences.Count - 1; i >= 0; i--)
        {
            if (i < sequences.Count)
                sequences[i].Stop();
        }
    }

    /// <summary>Stops the running sequences of this component that were started under that name.</summary>
    public void StopSequence(string name)
    {
        if (sequences is null)
            return;
        for (var i = sequences.Count - 1; i >= 0; i--)
        {
            if (sequences[i].Name == name)
                sequences[i].Stop();
        }
    }

    public int RunningSequenceCount => sequences?.Count ?? 0;

    internal void Track(SequenceHandle handle) => (sequences ??= []).Add(handle);

    internal void Untrack(SequenceHandle handle) => sequences?.Remove(handle);

    internal void Attach(SceneObject owner)
    {
        Object = owner;
        HookMask = HookCache.GetOrAdd(GetType(), FindHooks);
    }

    public override string ToString() => $"{GetType().Name} of '{Object?.Name}'";

    private static Hooks FindHooks(Type type)
    {
        var hooks = Hooks.None;
        if (Overrides(type, nameof(OnFrame)))
            hooks |= Hooks.Frame;
        if (Overrides(type, nameof(OnLateFrame)))
            hooks |= Hooks.LateFrame;
        if (Overrides(type, nameof(OnPoseSolve)))
            hooks |= Hooks.PoseSolve;
        if (Overrides(type, nameof(OnAppQuit)))
            hooks |= Hooks.AppQuit;
        return hooks;
    }

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
            ?.DeclaringType != typeof(Component);

    [Flags]
    internal enum Hooks
    {
        None = 0,
        Frame = 1,
        LateFrame = 2,
        PoseSolve = 4,
        AppQuit = 8,
    }
}
