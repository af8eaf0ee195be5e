using Engine.Scenes;

namespace Engine.Runtime;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a parent and children, a transform
/// and the components that give it behaviour.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object that has none.</summary>
    public const string NoTag = "Untagged";

    internal readonly List<SceneObject> ChildList = new();
    internal readonly List<Component> ComponentList = new();
    int layer;
    string tag = NoTag;
    bool activeSelf = true;

    /// <summary>Makes an object in the world's active scene (or under a parent, when one is given).</summary>
    public SceneObject(GameWorld world, string name, SceneObject? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = parent?.ActiveInHierarchy ?? true;
        if (parent != null)
        {
            Parent = parent;
            Scene = parent.Scene;
            parent.ChildList.Add(this);
        }
        else
        {
            Scene = world.Scenes.LoadingTarget;
            Scene.AddRoot(this);
        }
        world.StructureChanged();
    }

    public GameWorld World { get; }

    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set { tag = value; World.StructureChanged(); }
    }

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or >= 32)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            if (layer == value)
                return;
            layer = value;
            // What finds colliders by layer finds them anew.
            World.StructureChanged();
        }
    }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    /// <summary>The scene that owns this object and its children.</summary>
    public Scene Scene { get; private set; }

    public IReadOnlyList<SceneObject> Children => ChildList;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>True once the object is queued for destruction at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own flag; it takes part in the game only when its parents are active too.</summary>
    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>The names from the scene root down to this object, joined by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public void SetActive(bool active)
    {
        if (activeSelf == active)
            return;
        activeSelf = active;
        RefreshActivity();
        World.StructureChanged();
    }

    /// <summary>Moves the object under another parent (null for a scene root), keeping its world pose when asked.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this)
                throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{parent!.Path}'.");
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (Parent != null)
            Parent.ChildList.Remove(this);
        else
            Scene.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            parent.ChildList.Add(this);
            SetScene(parent.Scene);
        }
        else
            Scene.AddRoot(this);
        Transform.ForceDirty();
        if (keepWorldPose)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
        RefreshActivity();
        World.StructureChanged();
    }

    void SetScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in ChildList)
            child.SetScene(scene);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Parent != null)
            throw new InvalidOperationException($"Only a root object can change scenes ('{Path}' has a parent).");
        Scene.RemoveRoot(this);
        SetScene(scene);
        scene.AddRoot(this);
    }

    /// <summary>Adds a component of the given type; its creation hook runs now if the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds an already constructed component (the scene loader fills its fields first).</summary>
    public Component Attach(Component component)
    {
        if (component.OwnerOrNull != null)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Path}'.");
        component.OwnerOrNull = this;
        ComponentList.Add(component);
        World.Register(component);
        if (ActiveInHierarchy && !World.Scenes.IsConstructing(Scene))
            World.Create(component);
        return component;
    }

    /// <summary>The first component of the type on this object, or null.</summary>
    public T? Find<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T match && !list[i].IsRemoved)
                return match;
        return null;
    }

    /// <summary>Fills the list with every component of the type on this object.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T match && !c.IsRemoved)
                results.Add(match);
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? FindInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && (!ActiveInHierarchy || IsDestroyed))
            return null;
        if (Find<T>() is { } own)
            return own;
        foreach (var child in ChildList)
            if (child.FindInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    /// <summary>Fills the list with the components of the type on this object and below it, depth first.</summary>
    public void FindAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && (!ActiveInHierarchy || IsDestroyed))
            return;
        FindAll(results);
        foreach (var child in ChildList)
            child.FindAllInChildren(results, includeInactive);
    }

    /// <summary>The first component of the type on this object or one of its parents, nearest first.</summary>
    public T? FindInParents<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
            if (o.Find<T>() is { } found)
                return found;
        return null;
    }

    /// <summary>A descendant by a path of names relative to this object ("Arm/Hand"), or null; objects being destroyed are skipped.</summary>
    public SceneObject? FindChild(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current.ChildList)
                if (child.Name == part && !child.IsDestroyed) { next = child; break; }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Queues the object and its children for destruction at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    internal void RefreshActivity()
    {
        bool now = activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy)
            return;
        ActiveInHierarchy = now;
        if (!World.Scenes.IsConstructing(Scene))
        {
            foreach (var c in ComponentList)
            {
                if (now && !c.IsCreated)
                    World.Create(c);
                else
                    c.RefreshLive();
                // Sequences end with the object's activity at once, so switching it back on in the same
                // frame does not leave the old ones running beside those its switch-on hook starts.
                if (!now)
                    World.Scheduler.StopSequences(c);
            }
        }
        foreach (var child in ChildList)
            child.RefreshActivity();
    }

    internal void DetachForDestroy()
    {
        if (Parent != null)
            Parent.ChildList.Remove(this);
        else
            Scene.RemoveRoot(this);
    }

    public override string ToString() => Path;
}
