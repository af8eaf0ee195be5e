/*
 * Loads the shipped enemy prefabs through the real scene file path and plays them for four
 * seconds, looking for errors, warnings and a few signs of life. The test copies the animation and
 * prefab files to a temporary folder, adds a scene and a build list of its own, and loads that
 * scene as number 0. Component types, sounds, animation controllers and systems are all set up
 * before the load, since the prefabs refer to them by name or need them to run.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Logging;
using Engine.Navigation;
using Engine.Physics;
using Engine.Runtime;
using Engine.Scenes;
using Hushfall.Game.Enemies;
using Hushfall.Game.Sounds;

namespace Hushfall.Game.Tests.Enemies;

/// <summary>
/// The content's enemy prefabs and controllers, placed by a scene file as a level would place them: they
/// load without a mistake and play for a while without an error or a warning.
/// </summary>
public sealed class EnemyContentTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each instance its own folder, so runs at the same time cannot overwrite
    /// or delete each other's files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "hushfall-enemy-content", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The test must have created the folder by now, as Directory.Delete throws when the path does
    /// not exist.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The overrides link each prefab to scene objects by name or path, so renaming an object here
    /// means changing them too. The floor's top and the wall's foot are both at y = 0. The wall
    /// stands between the stalker and the player: the straight line from (-6, -4) to (0, 14)
    /// crosses z = 8 at x = -2, inside the wall's span of -3 to 3, and the lines from P1 and P2
    /// cross it as well. Layers 3 and 6 match the rig's player and wall layers.
    /// </summary>
    const string Scene = """
    {
      "name": "Enemies",
      "settings": { "navigation": { "agentRadius": 0.4, "cellSize": 0.1 } },
      "objects": [
        { "name": "Floor", "position": [0, -0.1, 0], "components": [ { "type": "BoxCollider", "Size": [40, 0.2, 40] }, { "type": "NavSurface" } ] },
        { "name": "Wall", "layer": 6, "position": [0, 1.25, 8], "components": [ { "type": "BoxCollider", "Size": [6, 2.5, 0.2] } ] },
        { "name": "Player", "tag": "Player", "layer": 3, "position": [0, 0, 14],
          "components": [ { "type": "CharacterMover", "Height": 1.8, "Radius": 0.35, "Center": [0, 0.9, 0] } ],
          "children": [ { "name": "Eye", "position": [0, 1.6, 0] } ] },
        { "name": "Interface" }, { "name": "Camera Rig" }, { "name": "Game Over", "active": false }, { "name": "Jumpscare", "active": false },
        { "name": "P1", "position": [-8, 0, -8] }, { "name": "P2", "position": [8, 0, -8] },
        { "name": "Chase Music", "prefab": "prefabs/enemies/chase_music.json" },
        { "name": "Stalker", "prefab": "prefabs/enemies/stalker.json", "position": [-6, 0, -4],
          "overrides": { ".": { "AIEnemy": { "patrolPoint": ["P1", "P2"] } } } },
        { "name": "Listener", "prefab": "prefabs/enemies/listener.json", "position": [6, 0, -4],
          "overrides": { ".": { "AI": { "patrolPoint": ["P1", "P2"] } } } },
        { "name": "Wanderer", "prefab": "prefabs/enemies/wanderer.json", "position": [-10, 0, 10],
          "overrides": { ".": { "AIMusuh": { "UI": "Interface", "kamera": "Camera Rig", "gameOver": "Game Over", "Player": "Player",
            "Target": "Player/Eye", "Hantu": "Jumpscare", "ChaseAudio": "Chase Music", "ChaseThemeMusic": "Chase Music" } } } },
        { "name": "Ghost", "prefab": "prefabs/enemies/ghost.json", "position": [10, 0, 10],
          "overrides": { ".": { "MusuhAI": { "Player": "Player", "hantu": "Jumpscare" } } } },
        { "name": "Pursuer", "prefab": "prefabs/enemies/pursuer.json", "position": [0, 0, -15],
          "overrides": { ".": { "ChaseRun": { "player": "Player" } } } },
        { "name": "Bottle", "prefab": "prefabs/enemies/bottle.json", "position": [3, 1.2, 3] },
        { "name": "Can", "prefab": "prefabs/enemies/can.json", "position": [-3, 1.2, 3] }
      ]
    }
    """;

    [Fact]
    public void Every_enemy_prefab_loads_from_a_scene_file_and_plays_without_a_mistake()
    {
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var folder in new[] { "animations", "prefabs" })
            foreach (var file in Directory.GetFiles(Path.Combine(source, folder), "*.json", SearchOption.AllDirectories))
            {
                // The path below the content folder is kept, so names such as
                // prefabs/enemies/stalker.json resolve in the copy as they do in the source.
                string target = Path.Combine(root, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "enemies.json"), Scene);
        // The scene is the only entry in the build list, which makes it index 0 for LoadNow below.
        File.WriteAllText(Path.Combine(root, BuildList.FileName), """{ "scenes": [ { "name": "Enemies", "file": "scenes/enemies.json" } ] }""");

        var registry = new ComponentRegistry();
        GameComponents.Register(registry);
        EnemyComponents.Register(registry);
        NavigationComponents.Register(registry);
        var log = new GameLog(toConsole: false);
        // The fixed seed makes the random choices, and so the whole run, repeatable.
        using var world = new GameWorld(log, seed: 3);
        world.Assets.DeclareType<SoundClip>();
        // Each public field of SoundNames gets a silent clip of 80 samples, or 0.01 s, under its
        // value, so a new sound name needs no change here. The fields must be string constants, or
        // reading them this way throws.
        foreach (var name in typeof(SoundNames).GetFields().Select(field => (string)field.GetRawConstantValue()!))
            world.Assets.Add(name, new SoundClip(name, 8000, new float[80]));
        var content = new ContentFolder(root);
        // The controllers have to be in the catalog before the scene loads, since the prefabs name
        // them; an empty list means that no animation file had a mistake.
        Assert.Empty(AnimationLibrary.Load(content, world.Assets));
        world.AddSystem(new PhysicsSystem());
        world.AddSystem(new NavigationSystem());
        world.AddSystem(new AudioSystem());
        world.Scenes.Source = new SceneFileSource(content, registry, world.Assets);

        Assert.True(world.Scenes.LoadNow(0), string.Join("\n", world.Scenes.LastErrors));
        var stalker = world.FindByPath("Stalker")!.Find<AIEnemy>()!;
        var start = stalker.Transform.Position;
        for (int i = 0; i < 60 * 4; i++)
            world.Tick(1f / 60f);

        // Anything above or below Info counts as a problem, and comparing the texts puts the
        // offending messages into the failure report.
        var problems = log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text);
        Assert.Empty(problems);
        // P1 lies about 4.5 m from the stalker's start, so a patrol that works moves it well over
        // a metre in four seconds.
        Assert.True(Vector3.Distance(stalker.Transform.Position, start) > 1f);
        Assert.Contains(stalker.animator!.CurrentState, new[] { "Walk", "Idle" });
        // Bottle and can start 1.2 m above the floor, and one such line from the run is enough.
        Assert.Contains(log.Entries, e => e.Text == "object hit ground");
        // The eye must be the very object inside this stalker, which shows that the prefab's inner
        // reference was tied to the placed copy.
        Assert.Same(stalker.SceneObject.FindChild("Body/Head/Eye"), stalker.PFOV);
    }
}
