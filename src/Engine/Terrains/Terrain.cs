using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Terrains;

/// <summary>
/// Puts a terrain (a terrain file by name) at its object: on creation it sets up the object's drawing
/// (the layers blended by their weights), a height-field collider for walking on, and marks it as ground
/// for the navigation bake. The first live one is the scene's active terrain, whose weights the
/// footsteps read.
/// </summary>
public sealed class Terrain : Component
{
    public TerrainMap? terrain;

    /// <summary>Enemies' navigation may walk on it.</summary>
    public bool walkable = true;

    protected internal override void OnCreated()
    {
        if (terrain is not { } map)
        {
            Log.Error($"Terrain on '{SceneObject.Path}' names no terrain: nothing is drawn or walked on");
            return;
        }
        var mesh = SceneObject.Find<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        mesh.shape = MeshShape.Terrain;
        mesh.terrain = map;
        mesh.layers = [.. map.Layers];
        mesh.tiling = map.Tiling;
        var collider = SceneObject.Find<MeshCollider>() ?? SceneObject.AddComponent<MeshCollider>();
        collider.SetHeightmap(map.ToGrid(), map.Size);
        if (walkable && SceneObject.Find<NavSurface>() is null)
            SceneObject.AddComponent<NavSurface>();
    }

    /// <summary>The scene's active terrain: the first live one, or null.</summary>
    public static Terrain? Active(GameWorld world)
    {
        var first = world.FindFirst<Terrain>();
        return first is { IsActiveAndEnabled: true, terrain: not null } ? first : null;
    }
}
