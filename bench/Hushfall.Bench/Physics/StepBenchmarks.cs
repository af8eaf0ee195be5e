using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Physics;
using Engine.Runtime;
using Engine.Timing;
using Jitter2;

namespace Hushfall.Bench.Physics;

/// <summary>
/// The cost of one physics step with many bodies in contact (four towers of sixteen boxes kept awake),
/// solved in the repeatable order the game uses and, for comparison, in Jitter's regular order.
/// </summary>
[MemoryDiagnoser]
public class StepBenchmarks
{
    GameWorld world = null!;

    [Params(true, false)]
    public bool Repeatable;

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld(new GameLog(toConsole: false));
        var physics = world.AddSystem(new PhysicsSystem());
        physics.JitterWorld.AllowDeactivation = false;
        physics.JitterWorld.SolveMode = Repeatable ? SolveMode.Deterministic : SolveMode.Regular;
        var floor = new SceneObject(world, "Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        for (int tower = 0; tower < 4; tower++)
            for (int i = 0; i < 16; i++)
            {
                var box = new SceneObject(world, $"Box {tower}.{i}");
                box.Transform.Position = new Vector3(tower * 3 - 4.5f, 0.5f + i * 1.01f, 0);
                box.AddComponent<BoxCollider>().Size = Vector3.One;
                box.AddComponent<RigidBody>();
            }
        for (int i = 0; i < 100; i++)
            world.Tick(GameClock.FixedStep);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public double Step()
    {
        world.Tick(GameClock.FixedStep);
        return world.Clock.Time;
    }
}
