using Corvalane.Engine.Audio;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;
using Corvalane.Engine.Ui;

namespace Corvalane.Engine;

/// <summary>A scene the build can load: its name, its build position, and the builder that fills it.</summary>
public sealed record SceneEntry(string Name, Action<Scene> Build);

/// <summary>
/// The engine: clocks, the loaded scene, scene loading, quitting, services. A host runs its frames through
/// <see cref="FrameSteps.Run"/>, which holds the order of one frame.
/// </summary>
public sealed class Runtime
{
    private readonly List<SceneEntry> build = [];
    private readonly List<IRealTimeService> realTimeServices = [];
    private readonly Stack<List<SceneObject>> scratch = new();
    private readonly Dictionary<Type, object> globals = [];
    private Component?[] slots = new Component?[32];
    private SceneEntry? pendingLoad;
    private bool quitRequested;
    private int nextSeed = 1;

    public Runtime(SettingsStore store, PlatformServices platform, PlatformLog? log = null)
    {
        Store = store;
        Platform = platform;
        Log = log ?? new PlatformLog();
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        AddRealTimeService(Audio);
        foreach (var service in platform.All)
        {
            if (service is IRealTimeService timed)
                AddRealTimeService(timed);
        }
    }

    public Clock Clock { get; } = new();
    public PlatformLog Log { get; }
    public SettingsStore Store { get; }
    public PlatformServices Platform { get; }
    public Input Input { get; } = new();
    public SequenceRunner Sequences { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }

    /// <summary>The loaded scene; an empty placeholder before the first load.</summary>
    public Scene? Scene { get; private set; }

    public bool HasQuit { get; private set; }

    /// <summary>True while a frame is between <see cref="Update"/> and <see cref="EndFrame"/>.</summary>
    public bool InFrame { get; private set; }

    public IReadOnlyList<SceneEntry> BuildScenes => build;

    /// <summary>
    /// Services that let real time pass once a frame on the main thread, after the late hooks and pose solving, in
    /// the order they joined: the sound sources, then every platform service that is one (the advert stand-in);
    /// later ones join with <see cref="AddRealTimeService"/>.
    /// </summary>
    public IReadOnlyList<IRealTimeService> RealTimeServices => realTimeServices;

    public void AddRealTimeService(IRealTimeService service)
    {
        if (!realTimeServices.Contains(service))
            realTimeServices.Add(service);
    }

    /// <summary>Adds a scene to the build; its build position is the order of registration.</summary>
    public void Register(string name, Action<Scene> builder) => build.Add(new SceneEntry(name, builder));

    /// <summary>Seed for the random source of the scene loaded next (then the following ones count up from it).</summary>
    public void SeedNextScene(int seed) => nextSeed = seed;

    /// <summary>
    /// State a package keeps for the whole run of the application (across scene loads), one instance per
    /// runtime: the vehicle package's mobile-control mode, say.
    /// </summary>
    public T Global<T>() where T : class, new()
    {
        if (!globals.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            globals[typeof(T)] = value;
        }
        return (T)value;
    }

    // The static Instance of each component class that has one, by the slot of its Live key.
    internal Component? Slot(int slot) => slot < slots.Length ? slots[slot] : null;

    internal void SetSlot(int slot, Component? value)
    {
        if (slot >= slots.Length)
            Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        slots[slot] = value;
    }

    // ---- scene loading: takes effect at the end of the frame ----

    /// <summary>Asks for the named scene at the end of the frame; false (and a log line) when it is not in the build.</summary>
    public bool LoadScene(string name)
    {
        var entry = build.Find(e => e.Name == name);
        if (entry is null)
        {
            Log.Write($"Scene '{name}' cannot be loaded: it is not in the build");
            return false;
        }
        pendingLoad = entry;
        return true;
    }

    /// <summary>Asks for the scene at that build position at the end of the frame; false (and a log line) when there is none.</summary>
    public bool LoadScene(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)build.Count)
        {
            Log.Write($"Scene {buildIndex} cannot be loaded: the build has {build.Count} scenes");
            return false;
        }
        pendingLoad = build[buildIndex];
        return true;
    }

    /// <summary>True while a scene load asked for in this frame waits for the frame's end.</summary>
    public bool LoadRequested => pendingLoad is not null;

    /// <summary>Applies a requested load now; the host calls it between frames (for the first scene, say).</summary>
    public void ApplyPendingLoad()
    {
        var entry = pendingLoad;
        if (entry is null)
            return;
        TearDownScene();
        var scene = NewScene(entry);
        // A scene whose builder throws stays, not started, for the caller to report.
        Scene = scene;
        Build(entry, scene);
        scene.Start();
    }

    /// <summary>
    /// Builds a scene of the build without starting it and without touching the loaded one: only its builder runs
    /// (objects, components and their fields), no component hook. A host may build off the main thread this way
    /// and hand the scene to <see cref="StartScene"/> on it. An unknown name throws
    /// <see cref="SceneNotInBuildException"/>; a builder's failure is logged and thrown.
    /// </summary>
    public Scene BuildScene(string name)
    {
        var entry = build.Find(e => e.Name == name) ?? throw new SceneNotInBuildException(name, build);
        var scene = NewScene(entry);
        Build(entry, scene);
        return scene;
    }

    /// <summary>Unloads the loaded scene and starts one made by <see cref="BuildScene"/>: its OnCreate and OnActivated hooks run here.</summary>
    public void StartScene(Scene scene)
    {
        if (scene.Runtime != this || scene.Started || scene.Unloaded || scene == Scene)
            throw new InvalidOperationException($"Scene '{scene.Name}' is not a freshly built scene of this runtime");
        TearDownScene();
        Scene = scene;
        scene.Start();
    }

    private Scene NewScene(SceneEntry entry)
    {
        var seed = Interlocked.Increment(ref nextSeed) - 1;
        return new Scene(this, entry.Name, build.IndexOf(entry), seed);
    }

    private void Build(SceneEntry entry, Scene scene)
    {
        try
        {
            entry.Build(scene);
        }
        catch (Exception e)
        {
            Log.Write($"Scene '{entry.Name}' failed to build: {e.Message}");
            throw;
        }
    }

    /// <summary>
    /// Unloads the loaded scene without loading another, so its components (and any static Instance pointing
    /// at them) count as gone: a host that is shutting down, or a scenario run that has ended.
    /// </summary>
    public void UnloadScene() => TearDownScene();

    private void TearDownScene()
    {
        pendingLoad = null;
        // The components go first, then their sequences stop (whose clean-up may still write the store).
        Scene?.Unload();
        Sequences.StopAll();
        Store.SaveNow();
        Physics.Clear();
        Audio.Clear();
        Ui.Clear();
    }

    // ---- quitting ----

    /// <summary>Asks the application to quit at the end of the frame (at once between frames).</summary>
    public void RequestQuit()
    {
        quitRequested = true;
        if (!InFrame)
            QuitNow();
    }

    // The quit hooks reach the scene the player quit; a load asked for in the same frame, or by a quit hook, is dropped.
    private void QuitNow()
    {
        if (HasQuit)
            return;
        quitRequested = false;
        Scene?.RunAppQuit();
        pendingLoad = null;
        Store.SaveNow();
        HasQuit = true;
    }

    // ---- the frame's own steps (the order is FrameSteps.Run's) ----

    internal void BeginFrame(float realDelta)
    {
        InFrame = true;
        Clock.Advance(realDelta);
    }

    internal void AdvanceRealTimeServices()
    {
        var seconds = Clock.RealDeltaTime;
        for (var i = 0; i < realTimeServices.Count; i++)
        {
            var service = realTimeServices[i];
            try
            {
                service.Advance(seconds);
            }
            catch (Exception e)
            {
                // An advert's success action, say, that throws: the frame goes on.
                Log.Write($"Error in {service.GetType().Name}.Advance: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>The end of the frame: a quit asked for in it, else a requested scene load.</summary>
    internal void EndFrame()
    {
        Input.EndFrame();
        InFrame = false;
        if (quitRequested)
            QuitNow();
        if (pendingLoad is not null && !HasQuit)
            ApplyPendingLoad();
    }

    // ---- fault isolation ----

    internal void CallHook(Component c, string hook)
    {
        try
        {
            switch (hook)
            {
                case nameof(Component.OnCreate): c.OnCreate(); break;
                case nameof(Component.OnBegin): c.OnBegin(); break;
                case nameof(Component.OnActivated): c.OnActivated(); break;
                case nameof(Component.OnAppQuit): c.OnAppQuit(); break;
                case nameof(Component.OnEditorCheck): c.OnEditorCheck(); break;
                default: throw new ArgumentException($"Unknown hook {hook}", nameof(hook));
            }
        }
        catch (Exception e)
        {
            ReportFault(c, hook, e);
        }
    }

    /// <summary>Runs a component's editor-time check (the level editor's tools, `check-content`), isolating its faults.</summary>
    public void RunEditorCheck(Component c) => CallHook(c, nameof(Component.OnEditorCheck));

    /// <summary>Runs a button callback or another content-bound action, isolating its faults.</summary>
    public void Invoke(Component c, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportFault(c, what, e);
        }
    }

    /// <summary>Writes a fault of a hook or a sequence step to the log; the frame goes on.</summary>
    public void ReportFault(Component c, string where, Exception e)
    {
        var obj = c.Object?.Name ?? "?";
        // The stack trace goes to the log file only, below the line; the terminal and the counted lines get the one line.
        var trace = e.InnerException is null ? e.StackTrace : $"{e.StackTrace}\ninner: {e.InnerException}";
        Log.Write($"Error in {c.GetType().Name}.{where} on '{obj}': {e.GetType().Name}: {e.Message}", trace);
    }

    internal List<SceneObject> TakeScratchList() => scratch.Count > 0 ? scratch.Pop() : [];

    internal void ReturnScratchList(List<SceneObject> list)
    {
        list.Clear();
        scratch.Push(list);
    }
}
