using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvalane.Engine.Rendering;

namespace Corvalane.Engine;

/// <summary>
/// One loaded scene: its objects in scene order, the per-frame hook lists, and look-ups by tag, name and type.
/// A builder fills it; <see cref="Runtime"/> starts it, steps it and unloads it.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly List<Component> all = [];
    private readonly List<Component> frameHooks = [];
    private readonly List<Component> lateHooks = [];
    private readonly List<Component> poseHooks = [];
    private readonly List<Component> beginQueue = [];
    private readonly List<SceneObject> destroyQueue = [];
    private bool anyDead;

    internal Scene(Runtime runtime, string name, int buildIndex, int seed)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        Random = new RandomSource(seed);
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public RandomSource Random { get; }

    /// <summary>Sky, sun, ambient light and fog the renderer draws this scene with.</summary>
    public SceneLighting Lighting { get; } = new();

    /// <summary>True once the scene has started (every OnCreate has run); false again once unloaded.</summary>
    public bool Started { get; private set; }
    public bool Unloaded { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every component ever added, alive or not, in the order they were added.</summary>
    public IReadOnlyList<Component> AllComponents => all;

    /// <summary>Creates an object (active unless asked otherwise) under a parent or at the root.</summary>
    public SceneObject Create(string name, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(this, name, parent, active);
        if (parent is null)
            roots.Add(o);
        else
            parent.AddChild(o);
        return o;
    }

    /// <summary>Creates an object with one component.</summary>
    public T Create<T>(string name, SceneObject? parent = null, bool active = true) where T : Component, new() =>
        Create(name, parent, active).Add<T>();

    // ---- look-ups (active objects only) ----

    /// <summary>The tag of an object the content gives none.</summary>
    public const string Untagged = "Untagged";

    // The objects given each tag, so a look-up by tag need not walk the whole scene (a town of thousands of parts).
    private readonly Dictionary<string, List<SceneObject>> tagged = new(StringComparer.Ordinal);

    internal void Retag(SceneObject o, string from, string to)
    {
        if (from != Untagged && tagged.TryGetValue(from, out var old))
            old.Remove(o);
        if (to == Untagged)
            return;
        if (!tagged.TryGetValue(to, out var list))
            tagged[to] = list = [];
        list.Add(o);
    }

    /// <summary>The first active object with that tag, in scene order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (tag == Untagged || !tagged.TryGetValue(tag, out var list))
            return tag == Untagged ? FindFirst(roots, static (o, t) => o.Tag == t, tag) : null;
        // One active object with the tag is the answer; among several, scene order decides.
        SceneObject? found = null;
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.IsDestroyed)
            {
                list.RemoveAt(i--);
                continue;
            }
            if (!o.ActiveInHierarchy)
                continue;
            if (found is not null)
                return FindFirst(roots, static (o, t) => o.Tag == t, tag);
            found = o;
        }
        return found;
    }

    public SceneObject? Find(string name) => FindFirst(roots, static (o, n) => o.Name == n, name);

    public void FindAllWithTag(string tag, List<SceneObject> into) => Collect(roots, tag, into);

    /// <summary>The first component of that type on an active object, in scene order.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in Walk(includeInactive: false))
        {
            var c = o.Get<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Every object in scene order (depth first from the roots).</summary>
    public IEnumerable<SceneObject> Walk(bool includeInactive = true)
    {
        var stack = new Stack<SceneObject>();
        for (var i = roots.Count - 1; i >= 0; i--)
            stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            yield return o;
            for (var i = o.ChildList.Count - 1; i >= 0; i--)
                stack.Push(o.ChildList[i]);
        }
    }

    private static SceneObject? FindFirst(List<SceneObject> level, Func<SceneObject, string, bool> match, string key)
    {
        for (var i = 0; i < level.Count; i++)
        {
            var o = level[i];
            if (!o.ActiveInHierarchy)
                continue;
            if (match(o, key))
                return o;
            var inner = FindFirst(o.ChildList, match, key);
            if (inner is not null)
                return inner;
        }
        return null;
    }

    private static void Collect(List<SceneObject> level, string tag, List<SceneObject> into)
    {
        for (var i = 0; i < level.Count; i++)
        {
            var o = level[i];
            if (!o.ActiveInHierarchy)
                continue;
            if (o.Tag == tag)
                into.Add(o);
            Collect(o.ChildList, tag, into);
        }
    }

    // ---- lifecycle ----

    internal void Start()
    {
        // Every component on an active object is created, all before any begins.
        var created = new List<Component>();
        foreach (var o in Walk(includeInactive: false))
            created.AddRange(o.ComponentList);
        Started = true;
        foreach (var c in created)
        {
            if (c.IsAlive && c.Object.ActiveInHierarchy)
                CreateComponent(c);
        }
        foreach (var c in created)
        {
            if (c.IsAlive && c.Object.ActiveInHierarchy)
                Runtime.CallHook(c, nameof(Component.OnActivated));
        }
    }

    internal void OnComponentAdded(Component c)
    {
        all.Add(c);
        // Added to a destroyed object or while the scene unloads (by a sequence's clean-up, say): gone at once.
        if (Unloaded || c.Object.IsDestroyed)
            c.IsAlive = false;
        if (!Started || !c.IsAlive || !c.Object.ActiveInHierarchy)
            return;
        CreateComponent(c);
        if (c.IsAlive && c.Object.ActiveInHierarchy)
            Runtime.CallHook(c, nameof(Component.OnActivated));
    }

    private void CreateComponent(Component c)
    {
        if (c.Created)
            return;
        c.Created = true;
        if ((c.HookMask & Component.Hooks.Frame) != 0)
            frameHooks.Add(c);
        if ((c.HookMask & Component.Hooks.LateFrame) != 0)
            lateHooks.Add(c);
        if ((c.HookMask & Component.Hooks.PoseSolve) != 0)
            poseHooks.Add(c);
        QueueBegin(c);
        Runtime.CallHook(c, nameof(Component.OnCreate));
    }

    private void QueueBegin(Component c)
    {
        c.BeginQueued = true;
        beginQueue.Add(c);
    }

    internal void Activate(SceneObject root)
    {
        // First mark the whole subtree, so hooks see a consistent hierarchy, then run them in scene order.
        var changed = Runtime.TakeScratchList();
        MarkActive(root, changed);
        if (Started)
        {
            for (var i = 0; i < changed.Count; i++)
            {
                var o = changed[i];
                // A component added by one of these hooks was created and activated as it was added.
                var count = o.ComponentList.Count;
                for (var j = 0; j < count; j++)
                {
                    var c = o.ComponentList[j];
                    if (!c.IsAlive || !o.ActiveInHierarchy)
                        continue;
                    if (!c.Created)
                        CreateComponent(c);
                    else if (!c.Begun && !c.BeginQueued)
                        QueueBegin(c);
                    if (c.IsAlive && o.ActiveInHierarchy)
                        Runtime.CallHook(c, nameof(Component.OnActivated));
                }
            }
        }
        Runtime.ReturnScratchList(changed);
    }

    internal void Deactivate(SceneObject root)
    {
        var changed = Runtime.TakeScratchList();
        MarkInactive(root, changed);
        for (var i = 0; i < changed.Count; i++)
        {
            var comps = changed[i].ComponentList;
            for (var j = 0; j < comps.Count; j++)
                comps[j].StopAllSequences();
        }
        Runtime.ReturnScratchList(changed);
    }

    private static void MarkActive(SceneObject o, List<SceneObject> changed)
    {
        if (!o.ActiveSelf || o.ActiveInHierarchy)
            return;
        o.SetActiveInHierarchy(true);
        changed.Add(o);
        for (var i = 0; i < o.ChildList.Count; i++)
            MarkActive(o.ChildList[i], changed);
    }

    private static void MarkInactive(SceneObject o, List<SceneObject> changed)
    {
        if (!o.ActiveInHierarchy)
            return;
        o.SetActiveInHierarchy(false);
        changed.Add(o);
        for (var i = 0; i < o.ChildList.Count; i++)
            MarkInactive(o.ChildList[i], changed);
    }

    internal void Reparent(SceneObject o, SceneObject? parent)
    {
        if (o.Parent is null)
            roots.Remove(o);
        else
            o.Parent.RemoveChild(o);
        if (parent is null)
            roots.Add(o);
        else
            parent.AddChild(o);
    }

    internal void QueueDestroy(SceneObject o)
    {
        if (!o.IsDestroyed && !destroyQueue.Contains(o))
            destroyQueue.Add(o);
    }

    // ---- per-frame passes, called by the runtime in the order of one frame ----

    internal void RunBegins()
    {
        if (beginQueue.Count == 0)
            return;
        // Components queued while this pass runs begin in the same pass. Ones whose object went inactive before
        // their first frame leave the queue, and their object's activation queues them again: a scene that
        // switches off most of its content at start does not walk it every frame.
        for (var i = 0; i < beginQueue.Count; i++)
        {
            var c = beginQueue[i];
            if (!c.IsAlive)
                continue;
            c.BeginQueued = false;
            if (!c.Object.ActiveInHierarchy)
                continue;
            c.Begun = true;
            Runtime.CallHook(c, nameof(Component.OnBegin));
        }
        beginQueue.Clear();
    }

    private int hookCursor;
    private Animation.PoseSolvers? poseSolvers;

    internal void RunFrame() => RunHooks<FrameHook>(frameHooks);

    internal void RunLateFrame() => RunHooks<LateFrameHook>(lateHooks);

    internal void RunPoseSolve()
    {
        RunHooks<PoseSolveHook>(poseHooks);
        // The figures' limbs follow the goals the pose hooks have just written.
        (poseSolvers ??= Runtime.Global<Animation.PoseSolvers>()).SolveAll();
    }

    // The per-frame hooks run in a tight loop inside one protected region: a hook that throws is reported and
    // the loop carries on after it. (A protected region around every call costs more than the calls.)
    private void RunHooks<THook>(List<Component> hooks) where THook : struct, IFrameHook
    {
        var next = 0;
        while (next < hooks.Count)
            next = RunHooksFrom<THook>(hooks, next);
    }

    private int RunHooksFrom<THook>(List<Component> hooks, int from) where THook : struct, IFrameHook
    {
        try
        {
            return RunHooksUnprotected<THook>(hooks, from);
        }
        catch (Exception e)
        {
            Runtime.ReportFault(hooks[hookCursor], THook.Name, e);
            return hookCursor + 1;
        }
    }

    // Kept apart from the protected region so the loop counter stays in a register; the cursor field tells the
    // handler which hook threw.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int RunHooksUnprotected<THook>(List<Component> hooks, int from) where THook : struct, IFrameHook
    {
        // Removals wait for the end of the frame and additions are not begun yet, so a span over the list is safe.
        var list = CollectionsMarshal.AsSpan(hooks);
        for (var i = from; i < list.Length; i++)
        {
            var c = list[i];
            if (!c.Runnable)
                continue;
            hookCursor = i;
            THook.Call(c);
        }
        return list.Length;
    }

    private interface IFrameHook
    {
        static abstract string Name { get; }

        static abstract void Call(Component c);
    }

    private struct FrameHook : IFrameHook
    {
        public static string Name => nameof(Component.OnFrame);

        public static void Call(Component c) => c.OnFrame();
    }

    private struct LateFrameHook : IFrameHook
    {
        public static string Name => nameof(Component.OnLateFrame);

        public static void Call(Component c) => c.OnLateFrame();
    }

    private struct PoseSolveHook : IFrameHook
    {
        public static string Name => nameof(Component.OnPoseSolve);

        public static void Call(Component c) => c.OnPoseSolve();
    }

    /// <summary>Quit hooks of the components there when the quit began; ones a quit hook adds get none.</summary>
    internal void RunAppQuit()
    {
        var count = all.Count;
        for (var i = 0; i < count; i++)
        {
            var c = all[i];
            if (c.IsAlive && c.Created && c.Object.ActiveInHierarchy && (c.HookMask & Component.Hooks.AppQuit) != 0)
                Runtime.CallHook(c, nameof(Component.OnAppQuit));
        }
    }

    internal void FlushDestroyed()
    {
        if (destroyQueue.Count > 0)
        {
            // An object destroyed by the clean-up of one going now (a sequence's finally) goes in the same pass.
            for (var i = 0; i < destroyQueue.Count; i++)
            {
                var o = destroyQueue[i];
                if (o.IsDestroyed)
                    continue;
                o.SetActive(false);
                KillTree(o);
                if (o.Parent is null)
                    roots.Remove(o);
                else
                    o.Parent.RemoveChild(o);
            }
            destroyQueue.Clear();
            anyDead = true;
        }
        if (anyDead)
        {
            frameHooks.RemoveAll(static c => !c.IsAlive);
            lateHooks.RemoveAll(static c => !c.IsAlive);
            poseHooks.RemoveAll(static c => !c.IsAlive);
            anyDead = false;
        }
    }

    // Every component is marked gone before any sequence is stopped, so no clean-up can start a new one on them;
    // what a clean-up adds to the tree is gone as it is added.
    private static void KillTree(SceneObject o)
    {
        o.MarkDestroyed();
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            comps[i].IsAlive = false;
        for (var i = 0; i < comps.Count; i++)
            comps[i].StopAllSequences();
        for (var i = 0; i < o.ChildList.Count; i++)
            KillTree(o.ChildList[i]);
    }

    internal void Unload()
    {
        Unloaded = true;
        Started = false;
        for (var i = 0; i < all.Count; i++)
            all[i].IsAlive = false;
        for (var i = 0; i < all.Count; i++)
            all[i].StopAllSequences();
    }
}
