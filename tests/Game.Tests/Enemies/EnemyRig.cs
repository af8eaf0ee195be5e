using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Navigation;
using Engine.Physics;
using Engine.Runtime;
using Engine.Scenes;
using Hushfall.Game.Common;
using Hushfall.Game.Enemies;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Enemies;

/// <summary>
/// A fixture scene for enemies: a walkable floor, walls on the sight-blocking layer, a stand-in player (a
/// capsule mover tagged "Player" on the player's layer, moved by hand) and enemy bodies as the prefabs
/// build them, with the content's own animation controllers.
/// </summary>
public sealed class EnemyRig : IDisposable
{
    public const int PlayerLayer = 3;
    public const int WallLayer = 6;
    public const int EnemyLayer = 7;
    public const int PlayerMask = 1 << PlayerLayer;
    public const int WallMask = 1 << WallLayer;

    static readonly Lazy<AssetCatalog> Catalog = new(() =>
    {
        var catalog = new AssetCatalog();
        var errors = AnimationLibrary.Load(ContentFolder.Locate(Path.Combine(AppContext.BaseDirectory, "content")), catalog);
        if (errors.Count > 0)
            throw new InvalidOperationException(string.Join("\n", errors));
        return catalog;
    });

    public EnemyRig(Action<EnemyRig> build)
    {
        Game.Scene("Fixture", _ => build(this));
        Game.Load(0);
    }

    public TestGame Game { get; } = new();

    public GameWorld World => Game.World;

    public SceneObject Player { get; private set; } = null!;

    /// <summary>A walkable floor slab 0.2 m thick with its top at y = 0.</summary>
    public void Floor(float minX, float minZ, float maxX, float maxZ, float top = 0f)
    {
        var box = Box("Floor", new Vector3(minX, top - 0.2f, minZ), new Vector3(maxX, top, maxZ), 0);
        box.SceneObject.AddComponent<NavSurface>();
    }

    /// <summary>A wall 2.5 m tall over a plan rectangle, on the layer that blocks sight.</summary>
    public BoxCollider Wall(float minX, float minZ, float maxX, float maxZ) =>
        Box("Wall", new Vector3(minX, 0f, minZ), new Vector3(maxX, 2.5f, maxZ), WallLayer);

    BoxCollider Box(string name, Vector3 min, Vector3 max, int layer)
    {
        var obj = new SceneObject(World, name) { Layer = layer };
        obj.Transform.Position = (min + max) / 2;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = max - min;
        return box;
    }

    /// <summary>The stand-in player: a 1.8 m capsule mover whose feet are at its object's position.</summary>
    public SceneObject PlayerAt(Vector3 feet)
    {
        Player = new SceneObject(World, "Player") { Tag = Tags.Player, Layer = PlayerLayer };
        Player.Transform.Position = feet;
        var mover = Player.AddComponent<CharacterMover>();
        mover.Height = 1.8f;
        mover.Radius = 0.35f;
        mover.Center = new Vector3(0f, 0.9f, 0f);
        return Player;
    }

    public SceneObject Point(string name, Vector3 at, SceneObject? parent = null)
    {
        var obj = new SceneObject(World, name, parent);
        obj.Transform.Position = at;
        return obj;
    }

    /// <summary>
    /// An enemy body facing +z: agent, capsule, animator with a content controller, audio source, the limbs
    /// it moves, an eye at head height and a hand switched off; the behaviour component comes from the caller.
    /// </summary>
    public SceneObject Body(string name, Vector3 at, string controller, float yaw = 0f)
    {
        var root = Point(name, at);
        root.Layer = EnemyLayer;
        root.Transform.EulerAnglesWorld = new Vector3(0f, yaw, 0f);
        var agent = root.AddComponent<NavAgent>();
        agent.radius = 0.4f;
        agent.height = 2.1f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.2f;
        capsule.Height = 2.1f;
        capsule.Center = new Vector3(0f, 1f, 0f);
        root.AddComponent<StateAnimator>().Controller = Controller(controller);
        root.AddComponent<AudioSource>().playWhenSwitchedOn = false;
        // The limbs the controllers move, as the figure prefab has them.
        var figure = Point("Body", at, root);
        foreach (var limb in new[] { "Spine", "LegL", "LegR", "ArmL", "ArmR", "Head" })
            Point(limb, at, figure);
        foreach (var (limb, joint) in new[] { ("LegL", "Knee"), ("LegR", "Knee"), ("ArmL", "Elbow"), ("ArmR", "Elbow") })
            Point(joint, at, figure.FindChild(limb));
        Point("Eye", at, root).Transform.LocalPosition = new Vector3(0f, 1.95f, 0.14f);
        Point("Hand", at, root).SetActive(false);
        return root;
    }

    /// <summary>The body's look and twitches as the prefabs give them: a Look joint in the head and a wrist at each elbow.</summary>
    public FigureMotion Figure(SceneObject body)
    {
        var motion = body.AddComponent<FigureMotion>();
        motion.look = Point("Look", body.Transform.Position, body.FindChild("Body/Head"));
        motion.twitching.Add(motion.look);
        motion.twitching.Add(Point("Wrist", body.Transform.Position, body.FindChild("Body/ArmL/Elbow")));
        motion.twitching.Add(Point("Wrist", body.Transform.Position, body.FindChild("Body/ArmR/Elbow")));
        return motion;
    }

    public static AnimationController Controller(string name) =>
        Catalog.Value.TryGet(typeof(AnimationController), name, out var found) ? (AnimationController)found : throw new ArgumentException($"no controller '{name}'");

    public void Step(int frames = 1) => Game.Step(frames);

    public void Run(float seconds) => Game.Run(seconds);

    /// <summary>Steps until the condition holds, at most the given seconds; false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds / TestGame.Frame; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    public List<string> Lines => Game.InfoLines.ToList();

    /// <summary>The information lines written since a count of them.</summary>
    public List<string> LinesSince(int count) => Game.InfoLines.Skip(count).ToList();

    public void Dispose() => Game.Dispose();
}
