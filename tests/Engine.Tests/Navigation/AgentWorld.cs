using System.Numerics;
using System.Text.Json;
using Engine.Logging;
using Engine.Navigation;
using Engine.Physics;
using Engine.Runtime;
using Engine.Tests.Support;

namespace Engine.Tests.Navigation;

/// <summary>
/// A loaded scene of box colliders with physics and navigation, for agent tests: a walkable floor, walls as
/// plain static boxes, agents; frames of 1/60 s.
/// </summary>
internal sealed class AgentWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public AgentWorld(Action<AgentWorld> build, string? navigationSettings = null, string? cacheFolder = null)
    {
        World = new GameWorld(new GameLog(toConsole: false), scenes: new FixtureScenes().Add("Agents", _ =>
        {
            if (navigationSettings != null)
                World!.Scenes.Active.Settings.Set(NavSceneSettings.Section, JsonDocument.Parse(navigationSettings).RootElement);
            build(this);
        }));
        World.AddSystem(new PhysicsSystem());
        Navigation = World.AddSystem(new NavigationSystem(cacheFolder));
        World.Scenes.LoadNow(0);
    }

    public GameWorld World { get; }

    public NavigationSystem Navigation { get; }

    /// <summary>A walkable floor slab 0.2 m thick with its top at y = 0.</summary>
    public BoxCollider Floor(float minX, float minZ, float maxX, float maxZ)
    {
        var box = Box("Floor", new Vector3(minX, -0.2f, minZ), new Vector3(maxX, 0f, maxZ));
        box.SceneObject.AddComponent<NavSurface>();
        return box;
    }

    /// <summary>A static box between two corners: an obstacle unless marked.</summary>
    public BoxCollider Box(string name, Vector3 min, Vector3 max)
    {
        var obj = new SceneObject(World, name);
        obj.Transform.Position = (min + max) / 2;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = max - min;
        return box;
    }

    /// <summary>A wall 2.5 m tall over a plan rectangle.</summary>
    public BoxCollider Wall(float minX, float minZ, float maxX, float maxZ, string name = "Wall") =>
        Box(name, new Vector3(minX, 0f, minZ), new Vector3(maxX, 2.5f, maxZ));

    public NavAgent Agent(Vector3 at, string name = "Agent")
    {
        var obj = new SceneObject(World, name);
        obj.Transform.Position = at;
        return obj.AddComponent<NavAgent>();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Tick(Frame);
    }

    public void Dispose() => World.Dispose();
}
