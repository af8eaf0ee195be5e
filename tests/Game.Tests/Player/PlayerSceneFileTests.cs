/*
 * Loads a player from a JSON scene and checks that it arrives wired and working. The test writes a
 * build list and the scene below into the game's folder, adds the named clips to the assets,
 * registers the component types and points the scene loader at the folder. After loading it
 * compares component fields with the file, then walks and jumps to show that the loaded parts work
 * together. The log is checked last, so it covers both loading and play.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Physics;
using Engine.Scenes;
using Hushfall.Game.Controls;
using Hushfall.Game.Player;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Player;

public class PlayerSceneFileTests
{
    // The player as a prefab writes it. The controller comes first on its object, so that the path
    // "Player" in a list of components means the controller.
    const string Hall = """
        {
          "name": "Hall",
          "objects": [
            { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [20, 1, 20] } ] },
            { "name": "Game Over", "components": [ { "type": "CallCounter" } ] },
            { "name": "Sprint Button", "components": [ { "type": "TouchButton", "Key": "LeftShift" } ] },
            {
              "name": "Interface",
              "children": [
                { "name": "Stamina", "components": [ { "type": "AlphaGroup", "alpha": 0 }, { "type": "Slider" } ],
                  "children": [ { "name": "Fill", "components": [ { "type": "Image" } ] } ] },
                { "name": "Health", "components": [ { "type": "Slider" } ] },
                { "name": "Blood", "components": [ { "type": "Image", "color": "#80000000" } ] },
                { "name": "Tired", "active": false },
                { "name": "Running", "active": false }
              ]
            },
            { "name": "Saw", "position": [0, 0.5, 8], "components": [ { "type": "HitDamage" } ] },
            {
              "name": "Player", "tag": "Player", "position": [0, 0.02, 0],
              "components": [
                {
                  "type": "FirstPersonController",
                  "m_WalkSpeed": 1, "m_RunSpeed": 1.5, "m_RunstepLenghten": 0.7, "m_JumpSpeed": 4,
                  "m_StickToGroundForce": 10, "m_GravityMultiplier": 1, "m_StepInterval": 5,
                  "m_MouseLook": { "horizontalSensitivity": 3, "verticalSensitivity": 1.5, "lockPointer": false },
                  "m_UseFovKick": true, "m_FovKick": { "increase": 5, "increaseCurve": { "keys": [[0, 0], [1, 1]] } },
                  "m_UseHeadBob": true, "m_HeadBob": { "horizontalRange": 0.1, "verticalRange": 0.05 },
                  "m_JumpBob": { "duration": 0.2, "amount": 0.1 },
                  "m_JumpSound": "jump", "m_LandSound": "land"
                },
                { "type": "CharacterMover", "Height": 2.5, "Center": [0, 1.25, 0] },
                { "type": "AudioSource", "playWhenSwitchedOn": false },
                { "type": "StateAnimator" },
                {
                  "type": "StaminaPlayer", "jumpCost": 25,
                  "scriptsToDisable": ["Player"], "button": "Sprint Button", "Buton": "Sprint Button",
                  "audios": "Player", "deadSound": "death",
                  "staminaUI": "Interface/Stamina", "slider": "Interface/Stamina", "bar": "Interface/Stamina/Fill",
                  "HealthUI": "Interface/Health", "bloodImage": "Interface/Blood",
                  "capekIcon": "Interface/Tired", "lariIcon": "Interface/Running",
                  "Event": [ { "target": "Game Over", "component": "CallCounter", "operation": "Hit" } ]
                },
                {
                  "type": "CharacterMovement",
                  "animations": { "crouchBool": "Crouched" },
                  "crouchsetting": { "crouchHeight": 1.5, "normalHeight": 2.5 }
                }
              ],
              "children": [ { "name": "Eye", "tag": "MainCamera", "position": [0, 2.2, 0], "components": [ { "type": "Camera" } ] } ]
            }
          ]
        }
        """;

    /// <summary>
    /// Three kinds of result are checked: values written in the file, references given as paths,
    /// and fields the file leaves out, which must keep their components' defaults.
    /// </summary>
    [Fact]
    public void A_scene_file_sets_up_the_player_and_its_camera_units()
    {
        using var game = new TestGame();
        var content = Path.Combine(game.Folder, "content");
        // Creates the content folder as well as the scenes folder inside it, so both files can be
        // written next.
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // The file path is relative to the content folder, and the scene's place in this list is
        // the index given to LoadNow.
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [ { "name": "Hall", "file": "scenes/hall.json" } ] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "hall.json"), Hall);
        // These names must match the clip names in the scene text, and the clips have to be in the
        // assets before the load that looks them up.
        foreach (var name in new[] { "jump", "land", "death" })
            game.World.Assets.Add(name, new SoundClip(name, 8000, new float[800]));
        // The loader can only build types it finds in this registry, so each "type" in the scene
        // text needs an entry. CallCounter is a test helper outside the four groups and is added
        // by itself.
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        PhysicsComponents.Register(registry);
        InputComponents.Register(registry);
        PlayerComponents.Register(registry);
        registry.Add<CallCounter>();
        // Must be set before LoadNow, with the clips and types already in place, because the
        // source draws on both.
        game.World.Scenes.Source = new SceneFileSource(new ContentFolder(content), registry, game.World.Assets);

        // The loader's errors are joined into the failure message, so a bad path or field name in
        // the scene text can be read from the test result.
        Assert.True(game.World.Scenes.LoadNow(0), string.Join("\n", game.World.Scenes.LastErrors));
        // The scene holds one component of each of these three types, so the first found is the
        // one meant.
        var controller = game.World.FindFirst<FirstPersonController>()!;
        var stamina = game.World.FindFirst<StaminaPlayer>()!;
        var movement = game.World.FindFirst<CharacterMovement>()!;
        Assert.Equal(3f, controller.m_MouseLook.horizontalSensitivity);
        Assert.Equal(1.5f, controller.m_MouseLook.verticalSensitivity);
        // Not in the file: m_MouseLook there gives only the sensitivities and lockPointer. Reading
        // a nested object must therefore fill in the existing settings and not reset the rest.
        Assert.True(controller.m_MouseLook.clampPitch);
        Assert.Equal(5f, controller.m_FovKick.increase);
        Assert.Equal(2, controller.m_FovKick.increaseCurve.Keys.Count);
        Assert.Equal(0.1f, controller.m_HeadBob.horizontalRange);
        // The file sets the two bob ranges but no curve, so these five keys come from the default
        // curve.
        Assert.Equal(5, controller.m_HeadBob.bobCurve.Keys.Count);
        Assert.Equal(0.1f, controller.m_JumpBob.amount);
        Assert.Equal("jump", controller.m_JumpSound!.Name);
        // Checks that the path became the very controller found above and that nothing else got
        // into the list.
        Assert.Equal([controller], stamina.scriptsToDisable);
        // The file gives the same path for button and Buton. One field holds the component and the
        // other the scene object, so the field's type decides what the path yields.
        Assert.Equal("Sprint Button", stamina.button!.SceneObject.Name);
        Assert.Equal(1, stamina.Event.Count);
        Assert.Equal("Crouched", movement.animations.crouchBool);
        // Left out of the file, next to crouchBool, which is given; only the written name may
        // change.
        Assert.Equal("Forward", movement.animations.verticalVeolicityFloat);
        Assert.Equal(1.5f, movement.crouchsetting.crouchHeight);

        // Full stick for one second at a walk speed of 1 moves the player from z = 0 to about 1.
        // The tolerance leaves room for the frames at either end.
        game.Input.SetAxis(InputNames.Vertical, 1);
        game.Run(1);
        Assert.Equal(1f, controller.Transform.Position.Z, 0.05);
        game.Input.SetAxis(InputNames.Vertical, 0);
        // The file's jump cost of 25 takes stamina from 100 to 75. In the 0.2 s that follow,
        // regeneration at 0.5 a second can return at most 0.1, which the tolerance of 0.2 covers.
        game.Input.Tap(InputNames.Jump);
        game.Run(0.2f);
        Assert.Equal(75f, stamina.Stamina, 0.2);
        // The file starts the panel at alpha 0, so 1 shows that stamina below its maximum has
        // brought it up through the loaded reference.
        Assert.Equal(1f, stamina.slider!.alpha);
        // Any entry that isn't plain information fails the test, even when the values above came
        // out right.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
