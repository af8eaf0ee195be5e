using System.Numerics;
using Engine.Audio;
using Engine.Logging;
using Engine.Navigation;
using Engine.Physics;
using Engine.Runtime;
using Hushfall.Bench.Navigation;
using Hushfall.Game.Enemies;
using TestSupport;
using TestSupport.Game;

namespace Hushfall.Bench.Enemies;

/// <summary>
/// The benchmark house (40 x 40 m, twelve furnished rooms) as static colliders, with 50 (or any number of)
/// active enemies on its baked mesh, half patrol-and-chase enemies and half hearing ones, placed from the
/// game's own enemy prefabs with three patrol points each in random rooms. The player either walks a loop through the
/// house (through walls and all, so that sooner or later every enemy is after him) or stands outside it,
/// out of everyone's sight. Headless: physics, navigation and silent sound.
/// </summary>
internal sealed class EnemyCrowdWorld : IDisposable
{
    public const int EnemyCount = 50;
    public const float Frame = 1f / 60f;
    const int PlayerLayer = 3;
    const int WallLayer = 6;

    readonly ContentCopy content = new();

    public readonly GameWorld World = new(new GameLog(toConsole: false), seed: 5);
    public readonly NavigationSystem Navigation;
    public readonly List<Component> Enemies = new();

    public EnemyCrowdWorld(bool playerInHouse, bool senses = false, int enemies = EnemyCount)
    {
        World.AddSystem(new PhysicsSystem());
        Navigation = World.AddSystem(new NavigationSystem());
        World.AddSystem(new AudioSystem());
        if (senses)
        {
            World.AddSystem(new Perception());
            World.AddSystem(new Hushfall.Game.Common.SoundCaptions());
        }

        var scene = new FixtureScene("Crowd");
        int boxes = 0;
        HouseLevel.Lay((min, max, walkable) =>
        {
            var box = scene.Object($"Box {boxes++}", (min + max) / 2).Layer(walkable ? 0 : WallLayer)
                .Component("BoxCollider", ("Size", max - min));
            if (walkable)
                box.Component("NavSurface");
        });

        var player = scene.Object("Player", playerInHouse ? null : new Vector3(-30f, 0f, -30f)).Tag("Player").Layer(PlayerLayer)
            .Component("CharacterMover", ("Height", 1.8f), ("Radius", 0.35f), ("Center", new Vector3(0f, 0.9f, 0f)));
        if (playerInHouse)
            player.Component(nameof(HouseWalk));

        var random = new Random(3);
        Vector3 AnyRoom() => HouseLevel.InRoom(random.Next(HouseLevel.RoomsX), random.Next(HouseLevel.RoomsZ), 0.3f + random.NextSingle() * 0.4f, 0.3f + random.NextSingle() * 0.4f);
        for (int i = 0; i < enemies; i++)
        {
            bool hunter = i % 2 == 0;
            var enemy = scene.Prefab(hunter ? "prefabs/enemies/stalker.json" : "prefabs/enemies/listener.json", $"Enemy {i}", AnyRoom());
            var points = new List<string>();
            for (int p = 0; p < 3; p++)
            {
                scene.Object($"Enemy {i} Point {p}", AnyRoom());
                points.Add($"Enemy {i} Point {p}");
            }
            enemy.Override(".", hunter ? nameof(AIEnemy) : nameof(AI), "patrolPoint", points);
        }

        GameContent.Load(World, content, scene, registry => registry.Add<HouseWalk>());
        for (int i = 0; i < enemies; i++)
        {
            var body = World.FindByPath($"Enemy {i}")!;
            Enemies.Add(i % 2 == 0 ? body.Find<AIEnemy>()! : body.Find<AI>()!);
        }
        // The first frames bake the mesh and start everyone off.
        Run(2f);
    }

    public void Run(float seconds)
    {
        for (int i = 0; i < seconds / Frame; i++)
            World.Tick(Frame);
    }

    public void Dispose()
    {
        World.Dispose();
        content.Dispose();
    }
}
