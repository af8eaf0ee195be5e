namespace Engine.Runtime;

// Finding components and objects across the loaded scenes. Results are cached per type and dropped
// whenever the structure changes, so a component that searches every frame pays a dictionary lookup.
public sealed partial class GameWorld
{
    readonly Dictionary<Type, (int Version, Component? Found)> firstOfType = new();
    readonly Dictionary<string, (int Version, SceneObject? Found)> firstWithTag = new(StringComparer.Ordinal);

    /// <summary>The first component of the type on an active object of the loaded scenes, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        if (firstOfType.TryGetValue(typeof(T), out var cached) && cached.Version == StructureVersion)
            return cached.Found as T;
        T? found = null;
        foreach (var root in Scenes.LoadedRoots())
            if ((found = root.FindInChildren<T>()) != null)
                break;
        firstOfType[typeof(T)] = (StructureVersion, found as Component);
        return found;
    }

    /// <summary>Every component of the type on active objects of the loaded scenes.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var root in Scenes.LoadedRoots())
            root.FindAllInChildren(results);
    }

    /// <summary>The first active object with the tag in the loaded scenes, or null.</summary>
    public SceneObject? FindByTag(string tag)
    {
        if (firstWithTag.TryGetValue(tag, out var cached) && cached.Version == StructureVersion)
            return cached.Found;
        SceneObject? found = null;
        foreach (var root in Scenes.LoadedRoots())
            if ((found = FirstWithTag(root, tag)) != null)
                break;
        firstWithTag[tag] = (StructureVersion, found);
        return found;
    }

    /// <summary>Fills the list with every active object carrying the tag.</summary>
    public void FindAllByTag(string tag, List<SceneObject> results)
    {
        foreach (var root in Scenes.LoadedRoots())
            CollectWithTag(root, tag, results);
    }

    /// <summary>An object by its path from a scene root ("House/Hall/Door"), active or not.</summary>
    public SceneObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Scenes.LoadedRoots())
            if (root.Name == rootName && !root.IsDestroyed)
                return slash < 0 ? root : root.FindChild(path[(slash + 1)..]);
        return null;
    }

    static SceneObject? FirstWithTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            return null;
        if (obj.CompareTag(tag))
            return obj;
        foreach (var child in obj.ChildList)
            if (FirstWithTag(child, tag) is { } found)
                return found;
        return null;
    }

    static void CollectWithTag(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            return;
        if (obj.CompareTag(tag))
            results.Add(obj);
        foreach (var child in obj.ChildList)
            CollectWithTag(child, tag, results);
    }
}
