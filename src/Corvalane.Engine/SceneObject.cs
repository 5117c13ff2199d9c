namespace Corvalane.Engine;

/// <summary>
/// An object of the scene content: name, tag, activation, parent and children, a placement, and components.
/// Activating an active object changes nothing; deactivating one stops the timed sequences of its components
/// and of its descendants' components.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> ChildList = [];
    internal readonly List<Component> ComponentList = [];

    internal SceneObject(Scene scene, string name, SceneObject? parent, bool active)
    {
        Scene = scene;
        Name = name;
        Placement = new Placement(this);
        ActiveSelf = active;
        Parent = parent;
        ActiveInHierarchy = active && (parent?.ActiveInHierarchy ?? true);
    }

    public string Name { get; set; }

    private string tag = Scene.Untagged;

    /// <summary>The object's tag; "Untagged" unless the content gives one.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            if (value == tag)
                return;
            Scene.Retag(this, tag, value);
            tag = value;
        }
    }

    public Scene Scene { get; }
    public Placement Placement { get; }
    public SceneObject? Parent { get; private set; }
    public bool ActiveSelf { get; private set; }

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    public int ChildCount => ChildList.Count;
    public IReadOnlyList<SceneObject> Children => ChildList;
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Child by index; an index outside the children is an error of the content.</summary>
    public SceneObject Child(int index)
    {
        if ((uint)index >= (uint)ChildList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{Name}' has {ChildList.Count} children, no child {index}");
        return ChildList[index];
    }

    /// <summary>The named bool flags of the object's animation state, when it has one.</summary>
    public AnimationState? Animation => Get<AnimationState>();

    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        component.Attach(this);
        ComponentList.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of that type (or derived from it) on this object.</summary>
    public T? Get<T>() where T : class
    {
        for (var i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T match)
                return match;
        }
        return null;
    }

    /// <summary>The first component of that type on this object or its nearest ancestor that has one.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.Get<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Every component of that type on this object and its descendants, in scene order.</summary>
    public void GetInChildren<T>(List<T> into) where T : class
    {
        for (var i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T match)
                into.Add(match);
        }
        for (var i = 0; i < ChildList.Count; i++)
            ChildList[i].GetInChildren(into);
    }

    /// <summary>The first descendant with that name (depth first), active or not.</summary>
    public SceneObject? FindDescendant(string name)
    {
        for (var i = 0; i < ChildList.Count; i++)
        {
            var c = ChildList[i];
            if (c.Name == name)
                return c;
            var deeper = c.FindDescendant(name);
            if (deeper is not null)
                return deeper;
        }
        return null;
    }

    public void Activate() => SetActive(true);

    public void Deactivate() => SetActive(false);

    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed)
            return;
        ActiveSelf = active;
        var nowActive = active && (Parent?.ActiveInHierarchy ?? true);
        if (nowActive == ActiveInHierarchy)
            return;
        if (nowActive)
            Scene.Activate(this);
        else
            Scene.Deactivate(this);
    }

    /// <summary>Moves the object under another parent (or to the root); the world placement is kept when asked.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
        }
        var position = Placement.Position;
        var rotation = Placement.Rotation;
        Scene.Reparent(this, parent);
        Parent = parent;
        Scene.Runtime.Physics.HierarchyChanged();
        Placement.ForceDirty();
        if (keepWorldPlacement)
        {
            Placement.Position = position;
            Placement.Rotation = rotation;
        }
        var nowActive = ActiveSelf && (parent?.ActiveInHierarchy ?? true);
        if (nowActive != ActiveInHierarchy)
        {
            if (nowActive)
                Scene.Activate(this);
            else
                Scene.Deactivate(this);
        }
    }

    /// <summary>Removes the object and its descendants at the end of the frame.</summary>
    public void Destroy() => Scene.QueueDestroy(this);

    internal void SetActiveInHierarchy(bool value)
    {
        ActiveInHierarchy = value;
        for (var i = 0; i < ComponentList.Count; i++)
            ComponentList[i].Refresh();
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void AddChild(SceneObject child) => ChildList.Add(child);

    internal void RemoveChild(SceneObject child) => ChildList.Remove(child);

    /// <summary>The object's path of names from the root, for messages.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Name;
}
