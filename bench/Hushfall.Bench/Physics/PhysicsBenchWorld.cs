using System.Numerics;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Runtime;
using Engine.Timing;

namespace Hushfall.Bench.Physics;

/// <summary>
/// A level-sized world: a 100 m floor, 500 static boxes of assorted sizes scattered over it and 50
/// loose bodies that have been dropped and left to settle, plus a character mover; and a fixed set of
/// query rays through it.
/// </summary>
internal sealed class PhysicsBenchWorld : IDisposable
{
    public const int QueryCount = 256;

    public readonly GameWorld World = new(new GameLog(toConsole: false));
    public readonly PhysicsSystem Physics;
    public readonly CharacterMover Mover;
    public readonly Vector3[] Origins = new Vector3[QueryCount];
    public readonly Vector3[] Directions = new Vector3[QueryCount];

    public PhysicsBenchWorld()
    {
        Physics = World.AddSystem(new PhysicsSystem());
        var random = new Random(7);
        var floor = new SceneObject(World, "Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        for (int i = 0; i < 500; i++)
        {
            var size = new Vector3(Range(random, 0.3f, 3f), Range(random, 0.3f, 3f), Range(random, 0.3f, 3f));
            var box = new SceneObject(World, $"Box{i}") { Layer = i % 4 };
            box.Transform.Position = new Vector3(Range(random, -48, 48), size.Y / 2 + Range(random, 0, 2), Range(random, -48, 48));
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Up, Range(random, 0, MathF.PI));
            box.AddComponent<BoxCollider>().Size = size;
        }
        for (int i = 0; i < 50; i++)
        {
            var body = new SceneObject(World, $"Body{i}");
            body.Transform.Position = new Vector3(Range(random, -40, 40), Range(random, 4, 8), Range(random, -40, 40));
            if (i % 2 == 0)
                body.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            else
                body.AddComponent<SphereCollider>().Radius = 0.3f;
            body.AddComponent<RigidBody>();
        }
        var player = new SceneObject(World, "Player");
        player.Transform.Position = new Vector3(0, 0, -49);
        Mover = player.AddComponent<CharacterMover>();
        Mover.Center = new Vector3(0, 1, 0);
        for (int i = 0; i < 200; i++)
            World.Tick(GameClock.FixedStep);

        // Queries start in the open: from inside a shape Jitter answers at once with lambda 0, which ours
        // pass by, so such starts would compare different work.
        var near = new List<Collider>();
        for (int i = 0; i < QueryCount; i++)
        {
            do
                Origins[i] = new Vector3(Range(random, -45, 45), Range(random, 1f, 2.5f), Range(random, -45, 45));
            while (Physics.SphereOverlap(Origins[i], 1.1f, near) > 0);
            var d = new Vector3(Range(random, -1, 1), Range(random, -0.3f, 0.1f), Range(random, -1, 1));
            Directions[i] = Vector3.Normalize(d);
        }
    }

    static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    public void Dispose() => World.Dispose();
}
