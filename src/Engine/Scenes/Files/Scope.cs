namespace Engine.Scenes.Files;

/// <summary>Where paths resolve: the roots of a scene file, or the root of a prefab instance.</summary>
internal sealed class Scope
{
    public List<ObjectPlan>? SceneRoots;
    public ObjectPlan? PrefabRoot;
}
