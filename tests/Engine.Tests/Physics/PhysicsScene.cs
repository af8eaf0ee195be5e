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

/// <summary>Records the contact hooks its object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<(Hook Hook, Contact Contact)> Seen = new();

    public int Count(Hook hook) => Seen.Count(s => s.Hook == hook);

    protected internal override void OnTriggerEntered(in Contact contact) => Seen.Add((Hook.TriggerEntered, contact));

    protected internal override void OnCollisionStarted(in Contact contact) => Seen.Add((Hook.CollisionStarted, contact));
}

/// <summary>
/// Drives a mover the way the first-person controller does: a horizontal walking velocity, a downward
/// push while grounded, gravity while airborne, one move per physics step.
/// </summary>
internal sealed class Walker : Component
{
    public Vector3 Walk;
    public float StickToGround = 10f;
    public Vector3 MoveDir;
    public CollisionFlags LastFlags;
    public int Steps;
    public int? LandedAtStep;
    CharacterMover mover = null!;

    protected internal override void OnFirstFrame() => mover = SceneObject.Find<CharacterMover>()!;

    protected internal override void OnPhysicsStep()
    {
        float dt = Time.Delta;
        MoveDir.X = Walk.X;
        MoveDir.Z = Walk.Z;
        if (mover.IsGrounded)
            MoveDir.Y = -StickToGround;
        else
            MoveDir.Y -= 9.81f * dt;
        LastFlags = mover.Move(MoveDir * dt);
        Steps++;
        if (mover.IsGrounded && LandedAtStep is null)
            LandedAtStep = Steps;
    }
}
