using Engine.Runtime;

namespace Engine.Scenes;

/// <summary>
/// Loads scenes of the build list by index or name, synchronously or over a few frames, always replacing
/// the loaded scene; objects kept across loads live in a scene of their own.
/// </summary>
public sealed class SceneDirector
{
    readonly GameWorld world;
    Scene active = new("Untitled", -1);
    readonly Scene kept = new("Kept across loads", -1);
    Scene? constructing;
    SceneLoadOperation? pending;
    bool pendingIsAsync;
    IReadOnlyList<SceneError> lastErrors = Array.Empty<SceneError>();

    internal SceneDirector(GameWorld world, ISceneSource? source)
    {
        this.world = world;
        Source = source;
    }

    /// <summary>The build list; null in worlds built by hand.</summary>
    public ISceneSource? Source { get; set; }

    public Scene Active => active;

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene Kept => kept;

    public int BuildCount => Source?.Count ?? 0;

    /// <summary>The mistakes of the last scene that failed to load (empty after a good load).</summary>
    public IReadOnlyList<SceneError> LastErrors => lastErrors;

    /// <summary>Raised after a new scene became the active scene.</summary>
    public event Action<Scene>? Loaded;

    internal Scene LoadingTarget => constructing ?? active;

    internal bool IsConstructing(Scene scene) => scene == constructing;

    /// <summary>Replaces the loaded scene at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        Request(buildIndex, async: false);
    }

    /// <summary>Loads a scene of the build list by its name at the end of this frame; false when no scene has that name.</summary>
    public bool Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            world.Log.Error($"No scene named '{name}' in the build list");
            return false;
        }
        Load(index);
        return true;
    }

    /// <summary>Loads the active scene again, by its name.</summary>
    public bool ReloadActive() => Load(active.Name);

    /// <summary>Starts loading over the next frames; the new scene replaces the loaded one when done.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex) => Request(buildIndex, async: true);

    /// <summary>Loads and activates a scene at once, outside a frame (hosts and tests use it to begin); false on mistakes.</summary>
    public bool LoadNow(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        if (!PrepareFor(op))
            return false;
        Activate(op);
        return !op.Failed;
    }

    /// <summary>The build index of a scene name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < BuildCount; i++)
            if (Source!.NameOf(i) == name)
                return i;
        return -1;
    }

    /// <summary>Moves a root object into the scene that survives loads.</summary>
    public void KeepAcrossLoads(SceneObject root)
    {
        if (root.Scene == kept)
            return;
        root.MoveToScene(kept);
        world.StructureChanged();
    }

    /// <summary>The roots of the active scene, then those kept across loads.</summary>
    public RootList LoadedRoots() => new(active.Roots, kept.Roots);

    SceneLoadOperation Request(int buildIndex, bool async)
    {
        if (pending != null && !pending.IsDone)
            pending.Finish(failed: true);
        pending = new SceneLoadOperation(buildIndex);
        pendingIsAsync = async;
        return pending;
    }

    /// <summary>Moves a pending load on: a synchronous one completes now, an asynchronous one a stage a frame.</summary>
    internal void ApplyPending()
    {
        var op = pending;
        if (op is null)
            return;
        if (op.Prepared is null)
        {
            if (!PrepareFor(op))
            {
                pending = null;
                return;
            }
            if (pendingIsAsync)
                return;
        }
        pending = null;
        Activate(op);
    }

    bool PrepareFor(SceneLoadOperation op)
    {
        if (Source is null || op.BuildIndex < 0 || op.BuildIndex >= Source.Count)
        {
            world.Log.Error($"Scene index {op.BuildIndex} is not in the build list ({BuildCount} scenes)");
            op.Finish(failed: true);
            return false;
        }
        var prepared = Source.Prepare(op.BuildIndex);
        if (!prepared.IsValid)
        {
            lastErrors = prepared.Errors;
            world.Log.Error($"Scene '{prepared.Name}' (#{op.BuildIndex}) was not loaded: {prepared.Errors.Count} mistake(s)");
            foreach (var error in prepared.Errors)
                world.Log.Error(error.ToString());
            op.Finish(failed: true);
            return false;
        }
        op.Prepared = prepared;
        op.Progress = 0.6f;
        return true;
    }

    // The new scene is built beside the loaded one, which goes only once the building succeeded: a scene
    // whose building throws is taken down again, the loaded scene stays, and the load ends as failed with
    // the mistake reported as the content check reports one.
    void Activate(SceneLoadOperation op)
    {
        var prepared = op.Prepared!;
        var scene = new Scene(prepared.Name, prepared.BuildIndex) { Settings = prepared.Settings };
        var previous = active;
        active = scene;
        constructing = scene;
        Exception? failure = null;
        try
        {
            prepared.Build(world, scene);
        }
        catch (Exception e)
        {
            failure = e;
        }
        finally
        {
            constructing = null;
        }
        if (failure != null)
        {
            foreach (var root in scene.Roots.ToArray())
                world.TearDown(root);
            world.ApplyStructure();
            active = previous;
            var error = new SceneError(FileOf(prepared), "", "", $"the scene could not be built ({failure.GetType().Name}: {failure.Message})");
            lastErrors = [error];
            world.Log.Error($"Scene '{prepared.Name}' (#{prepared.BuildIndex}) was not loaded: 1 mistake(s)");
            world.Log.Error(error.ToString());
            op.Finish(failed: true);
            return;
        }
        Unload(previous);
        // A pause belongs to the scene that paused: whatever way a paused level is left (its menu, a
        // retry, a shortcut), the next scene starts with time running.
        world.Clock.TimeScale = 1f;
        lastErrors = Array.Empty<SceneError>();
        foreach (var root in scene.Roots.ToArray())
            CreateAll(root);
        world.StructureChanged();
        op.Finish(failed: false);
        world.Log.Info($"Loaded scene '{scene.Name}' (#{scene.BuildIndex})");
        Loaded?.Invoke(scene);
    }

    string FileOf(PreparedScene prepared) =>
        Source is SceneFileSource files && files.List[prepared.BuildIndex] is { } entry ? entry.File : prepared.Name;

    void CreateAll(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            return;
        foreach (var c in obj.ComponentList.ToArray())
            world.Create(c);
        foreach (var child in obj.ChildList.ToArray())
            CreateAll(child);
    }

    void Unload(Scene scene)
    {
        world.NotifySceneUnloading(scene);
        foreach (var root in scene.Roots.ToArray())
            world.TearDown(root);
        world.ApplyStructure();
    }

    internal void UnloadAll()
    {
        Unload(active);
        Unload(kept);
    }

    /// <summary>Two lists of roots walked as one, without allocating.</summary>
    public readonly struct RootList
    {
        readonly IReadOnlyList<SceneObject> first;
        readonly IReadOnlyList<SceneObject> second;

        internal RootList(IReadOnlyList<SceneObject> first, IReadOnlyList<SceneObject> second)
        {
            this.first = first;
            this.second = second;
        }

        public Enumerator GetEnumerator() => new(first, second);

        public struct Enumerator
        {
            readonly IReadOnlyList<SceneObject> first;
            readonly IReadOnlyList<SceneObject> second;
            int index;

            internal Enumerator(IReadOnlyList<SceneObject> first, IReadOnlyList<SceneObject> second)
            {
                this.first = first;
                this.second = second;
                index = -1;
            }

            public SceneObject Current => index < first.Count ? first[index] : second[index - first.Count];

            public bool MoveNext() => ++index < first.Count + second.Count;
        }
    }
}
