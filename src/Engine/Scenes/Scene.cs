using Engine.Runtime;

namespace Engine.Scenes;

/// <summary>A loaded scene: its name, its build index (-1 when it is not in the build list) and its root objects.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    public Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Scene-wide settings the file gave (fog, ambient light, navigation), by section name.</summary>
    public SceneSettings Settings { get; set; } = new();

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
