using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Runtime;
using Engine.Timing;

namespace Engine.Tests.Physics;

/// <summary>A game world with physics and helpers to build small fixture scenes in code.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        World = new GameWorld(new GameLog(toConsole: false));
        Physics = World.AddSystem(new PhysicsSystem());
    }

    public GameWorld World { get; }

    public PhysicsSystem Physics { get; }

    /// <summary>A static box; its top face is at position.Y + size.Y / 2.</summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, SceneObject? parent = null)
    {
        var obj = new SceneObject(World, name, parent) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A 40 m square floor whose top is at y = 0.</summary>
    public BoxCollider Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>A loose dynamic box of 1 kg.</summary>
    public RigidBody LooseBox(string name, Vector3 position, float size = 1f)
    {
        var box = Box(name, position, new Vector3(size));
        return box.SceneObject.AddComponent<RigidBody>();
    }

    /// <summary>A 2 m tall, 0.5 m radius mover whose feet are at its object's position.</summary>
    public CharacterMover Mover(Vector3 feet)
    {
        var obj = new SceneObject(World, "Player") { Tag = "Player" };
        obj.Transform.Position = feet;
        var mover = obj.AddComponent<CharacterMover>();
        mover.Center = new Vector3(0, 1, 0);
        return mover;
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int count = 1)
    {
        for (int i = 0; i < count; i++)
            World.Tick(GameClock.FixedStep);
    }

    public void Dispose() => World.Dispose();
}
