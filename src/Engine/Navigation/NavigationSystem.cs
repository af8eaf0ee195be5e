using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Runtime;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>
/// The navigation of a game world: the active scene's mesh, baked from its static colliders the first time
/// something asks for it (floors marked with a <see cref="NavSurface"/>, every other static collider an
/// obstacle) with the scene's "navigation" settings, and kept in a cache folder by content hash when one
/// is given; the one query object the agents share; and the overlay that development builds draw.
/// </summary>
public sealed class NavigationSystem : WorldSystem
{
    static readonly Color4 InnerEdgeColor = new(0.2f, 0.55f, 0.9f, 0.5f);
    static readonly Color4 BorderEdgeColor = new(0.3f, 0.8f, 1f);
    static readonly Color4 PathColor = new(0.2f, 1f, 0.3f);

    readonly NavMeshCache? cache;
    readonly List<NavAgent> agents = new();
    readonly List<Collider> colliders = new();
    readonly List<SceneError> settingsErrors = new();
    Scene? bakedScene;
    NavBakeSettings settings = new();
    NavMesh? mesh;
    NavMeshQuery? query;

    /// <summary>Makes the system; with a folder, baked meshes are kept there and reused while the level is unchanged.</summary>
    public NavigationSystem(string? cacheFolder = null)
    {
        if (cacheFolder != null)
            cache = new NavMeshCache(cacheFolder);
    }

    /// <summary>The active scene's mesh, baked (or read from the cache) on first use after a scene change.</summary>
    public NavMesh Mesh
    {
        get
        {
            Refresh();
            return mesh!;
        }
    }

    /// <summary>The query object over the active scene's mesh; main thread only.</summary>
    public NavMeshQuery Query
    {
        get
        {
            Refresh();
            return query!;
        }
    }

    /// <summary>The settings the active scene's mesh was baked with.</summary>
    public NavBakeSettings Settings
    {
        get
        {
            Refresh();
            return settings;
        }
    }

    /// <summary>The mistakes found in the active scene's navigation settings.</summary>
    public IReadOnlyList<SceneError> SettingsErrors
    {
        get
        {
            Refresh();
            return settingsErrors;
        }
    }

    /// <summary>The agents switched on, in the order they were.</summary>
    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>The nearest point of the mesh within a distance of a point, over all its areas.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit) => Query.SamplePosition(point, maxDistance, out hit);

    /// <summary>The shortest path between two points: complete, partial (to the reachable point nearest the end) or invalid.</summary>
    public PathStatus FindPath(Vector3 start, Vector3 end, NavPath path) => Query.FindPath(start, end, path);

    /// <summary>Drops the mesh, so the next use bakes it again from the colliders as they stand.</summary>
    public void Rebake()
    {
        bakedScene = null;
        mesh = null;
        query = null;
    }

    /// <summary>Gathers the bake input from the static colliders of the loaded scenes, less those a filter leaves out.</summary>
    public NavBakeInput CollectInput(Predicate<Collider>? leaveOut = null)
    {
        var input = new NavBakeInput();
        colliders.Clear();
        World.FindAll(colliders);
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || c is CharacterMover || c.SceneObject.FindInParents<RigidBody>() != null
                || c.SceneObject.FindInParents<NavAgent>() != null)
                continue;
            var marker = c.SceneObject.FindInParents<NavSurface>();
            if (marker?.role == NavSurfaceRole.Ignored || leaveOut?.Invoke(c) == true)
                continue;
            AddShape(input, c, walkable: marker != null);
        }
        colliders.Clear();
        return input;
    }

    /// <summary>
    /// Adds the overlay lines: every edge of the mesh (the border brighter) and the rest of every agent's
    /// path from where it stands. A renderer calls it each frame of a development run; it never bakes, so a
    /// scene nobody navigates shows nothing.
    /// </summary>
    public void CollectDebugLines(List<NavDebugLine> lines)
    {
        if (mesh != null && bakedScene == World.Scenes.Active)
            foreach (var edge in mesh.Edges)
                lines.Add(new NavDebugLine(edge.A, edge.B, edge.IsBorder ? BorderEdgeColor : InnerEdgeColor));
        foreach (var agent in agents)
        {
            if (!agent.HasPath)
                continue;
            Vector3 from = agent.GroundPosition;
            var corners = agent.Corners;
            for (int i = agent.NextCorner; i < corners.Length; i++)
            {
                lines.Add(new NavDebugLine(from, corners[i], PathColor));
                from = corners[i];
            }
        }
    }

    internal void Add(NavAgent agent) => agents.Add(agent);

    internal void Remove(NavAgent agent) => agents.Remove(agent);

    protected internal override void OnSceneUnloading(Scene scene) => Rebake();

    void Refresh()
    {
        var active = World.Scenes.Active;
        if (mesh != null && bakedScene == active)
            return;
        bakedScene = active;
        ReadSettings(active);
        var input = CollectInput();
        mesh = cache?.GetOrBake(input, settings) ?? NavMeshBaker.Bake(input, settings);
        query = new NavMeshQuery(mesh);
    }

    void ReadSettings(Scene scene)
    {
        settingsErrors.Clear();
        settings = new NavBakeSettings();
        if (!scene.Settings.TryGet(NavSceneSettings.Section, out var section))
            return;
        string file = World.Scenes.Source is SceneFileSource files && scene.BuildIndex >= 0 ? files.List[scene.BuildIndex]?.File ?? scene.Name : scene.Name;
        settings = NavSceneSettings.Read(section, file, settingsErrors);
        foreach (var error in settingsErrors)
            World.Log.Warning(error.ToString());
    }

    static void AddShape(NavBakeInput input, Collider c, bool walkable)
    {
        Matrix4x4 world = c.Transform.LocalToWorld;
        switch (c)
        {
            case BoxCollider box:
                input.AddBox(Matrix4x4.CreateScale(box.Size) * Matrix4x4.CreateTranslation(box.Center) * world, walkable);
                break;
            case MeshCollider meshCollider:
                input.AddMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(meshCollider.Vertices),
                    System.Runtime.InteropServices.CollectionsMarshal.AsSpan(meshCollider.Indices), world, walkable);
                break;
            // Round shapes stand in the bake as the boxes around them: obstacles mostly, and a little more
            // room around a pillar does no harm.
            case SphereCollider sphere:
                input.AddBox(Matrix4x4.CreateScale(2f * sphere.Radius) * Matrix4x4.CreateTranslation(sphere.Center) * world, walkable);
                break;
            case CapsuleCollider capsule:
                float across = 2f * capsule.Radius, along = MathF.Max(capsule.Height, across);
                Vector3 size = capsule.Axis switch
                {
                    CapsuleAxis.X => new Vector3(along, across, across),
                    CapsuleAxis.Z => new Vector3(across, across, along),
                    _ => new Vector3(across, along, across),
                };
                input.AddBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(capsule.Center) * world, walkable);
                break;
        }
    }
}
