using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Logging;
using Engine.Navigation;
using Engine.Physics;
using Engine.Runtime;
using Engine.Scenes;
using Hushfall.Bench.Navigation;
using Hushfall.Game.Enemies;

namespace Hushfall.Bench.Enemies;

/// <summary>
/// The benchmark house (40 x 40 m, twelve furnished rooms) as static colliders, with 50 active enemies on
/// its baked mesh, half patrol-and-chase enemies and half hearing ones, each with its body's animator and
/// three patrol points in random rooms. The player either walks a loop through the house (through walls
/// and all, so that sooner or later every enemy is after him) or stands outside it, out of everyone's
/// sight. Headless: physics, navigation and silent sound.
/// </summary>
internal sealed class EnemyCrowdWorld : IDisposable
{
    public const int EnemyCount = 50;
    public const float Frame = 1f / 60f;
    const int PlayerLayer = 3;
    const int WallLayer = 6;

    public readonly GameWorld World = new(new GameLog(toConsole: false), seed: 5);
    public readonly NavigationSystem Navigation;
    public readonly List<Component> Enemies = new();

    public EnemyCrowdWorld(bool playerInHouse, bool senses = false)
    {
        World.AddSystem(new PhysicsSystem());
        Navigation = World.AddSystem(new NavigationSystem());
        World.AddSystem(new AudioSystem());
        if (senses)
        {
            World.AddSystem(new Perception());
            World.AddSystem(new Hushfall.Game.Common.SoundCaptions());
        }
        AnimationLibrary.Load(ContentFolder.Locate(), World.Assets);
        int boxes = 0;
        HouseLevel.Lay((min, max, walkable) =>
        {
            var obj = new SceneObject(World, $"Box {boxes++}") { Layer = walkable ? 0 : WallLayer };
            obj.Transform.Position = (min + max) / 2;
            obj.AddComponent<BoxCollider>().Size = max - min;
            if (walkable)
                obj.AddComponent<NavSurface>();
        });

        var player = new SceneObject(World, "Player") { Tag = "Player", Layer = PlayerLayer };
        var mover = player.AddComponent<CharacterMover>();
        mover.Height = 1.8f;
        mover.Radius = 0.35f;
        mover.Center = new Vector3(0f, 0.9f, 0f);
        if (playerInHouse)
            player.AddComponent<HouseWalk>();
        else
            player.Transform.Position = new Vector3(-30f, 0f, -30f);

        var random = new Random(3);
        Vector3 AnyRoom() => HouseLevel.InRoom(random.Next(HouseLevel.RoomsX), random.Next(HouseLevel.RoomsZ), 0.3f + random.NextSingle() * 0.4f, 0.3f + random.NextSingle() * 0.4f);
        for (int i = 0; i < EnemyCount; i++)
        {
            bool hunter = i % 2 == 0;
            var body = Body($"Enemy {i}", AnyRoom(), hunter ? "stalker" : "listener");
            var points = new List<SceneObject>();
            for (int p = 0; p < 3; p++)
            {
                var point = new SceneObject(World, $"Enemy {i} Point {p}");
                point.Transform.Position = AnyRoom();
                points.Add(point);
            }
            if (hunter)
            {
                var enemy = body.AddComponent<AIEnemy>();
                enemy.PFOV = body.FindChild("Body/Head/Eye");
                enemy.combathand = body.FindChild("Body/ArmR/Hand");
                enemy.playerMask = 1 << PlayerLayer;
                enemy.obstructionMask = 1 << WallLayer;
                enemy.patrolPoint.AddRange(points);
                Enemies.Add(enemy);
            }
            else
            {
                var enemy = body.AddComponent<AI>();
                enemy.animator = body.Find<StateAnimator>();
                enemy.patrolSpeed = 1.2f;
                enemy.chaseSpeed = 3.4f;
                enemy.maxTimeChasing = 8f;
                enemy.maxTimeWaiting = 4f;
                enemy.radiusHit = 1.1f;
                enemy.viewRadius = 7f;
                enemy.viewAngle = 110f;
                enemy.obstacleMask = 1 << WallLayer;
                enemy.targetMask = 1 << PlayerLayer;
                enemy.patrolPoint.AddRange(points);
                Enemies.Add(enemy);
            }
        }
        // The first frames bake the mesh and start everyone off.
        Run(2f);
    }

    // The body as the prefabs build it, less what only the renderer reads.
    SceneObject Body(string name, Vector3 at, string controller)
    {
        var root = new SceneObject(World, name) { Layer = 7 };
        root.Transform.Position = at;
        var agent = root.AddComponent<NavAgent>();
        agent.radius = 0.4f;
        agent.height = 2.1f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.2f;
        capsule.Height = 2.1f;
        capsule.Center = new Vector3(0f, 1f, 0f);
        root.AddComponent<StateAnimator>().Controller = World.Assets.Get<AnimationController>(controller);
        root.AddComponent<AudioSource>().playWhenSwitchedOn = false;
        var figure = new SceneObject(World, "Body", root);
        foreach (var limb in new[] { "LegL", "LegR", "ArmL", "ArmR", "Head" })
            _ = new SceneObject(World, limb, figure);
        new SceneObject(World, "Eye", figure.FindChild("Head")).Transform.LocalPosition = new Vector3(0f, 1.95f, 0.14f);
        new SceneObject(World, "Hand", figure.FindChild("ArmR")).SetActive(false);
        return root;
    }

    public void Run(float seconds)
    {
        for (int i = 0; i < seconds / Frame; i++)
            World.Tick(Frame);
    }

    public void Dispose() => World.Dispose();
}
