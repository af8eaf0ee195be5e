/*
 * Follows the baked light of a level from the loading screen into the level itself, using a
 * temporary cache folder. Game() builds a menu, a loading screen and a small house with one baked
 * lamp. The first test plays the hand-over twice on the same folder, so the first game bakes and
 * the second reads the cache. The second test skips the loading screen and lets the level's own
 * LightBakeSystem do the bake.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;
using Engine.Rendering.Baking;
using Engine.Runtime;
using Engine.Scenes;
using Engine.UI;
using Hushfall.Game.Flow;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Flow;

/// <summary>The loading screen bakes the next level's light ahead and shows how far it is; a cached level shows nothing.</summary>
public class LoadingScreenBakeTests
{
    static TestGame Game(string cache)
    {
        var game = new TestGame();
        game.World.AddSystem(new RenderWorld());
        game.World.AddSystem(new LightBakeSystem(cache));
        game.Scene("MainMenu", w => _ = new SceneObject(w, "Menu"));
        game.Scene("Loading", w =>
        {
            // The loading screen's target is this menu's scene index: 2 is the House, the third
            // scene added, and its light is the one baked ahead.
            new SceneObject(w, "Menu").AddComponent<SettingsMenu>().scene = 2;
            var screen = new SceneObject(w, "Screen").AddComponent<Loading>();
            screen.loadToScene = true;
            screen.progressPanel = new SceneObject(w, "Bake Progress");
            screen.progressFill = new SceneObject(w, "Fill", screen.progressPanel).AddComponent<UiRect>();
            screen.progressText = new SceneObject(w, "Label", screen.progressPanel).AddComponent<Text>();
        });
        // Only what sits under Structure is listed as static. The floor is its child and gets a
        // baked surface, while the crate stands at the root and gets none.
        var settings = new SceneSettings();
        settings.Set(LightBakeSettings.Section, JsonDocument.Parse("""{"static": ["Structure"], "texelsPerMetre": 24}""").RootElement);
        game.Scene("House", w =>
        {
            var structure = new SceneObject(w, "Structure");
            var floor = new SceneObject(w, "Floor", structure);
            floor.Transform.LocalScale = new Vector3(10, 0.2f, 10);
            floor.AddComponent<MeshRenderer>();
            var lamp = new SceneObject(w, "Lamp").AddComponent<Light>();
            lamp.baked = true;
            lamp.Transform.LocalPosition = new Vector3(0, 2, 0);
            new SceneObject(w, "Crate").AddComponent<MeshRenderer>().Transform.LocalPosition = new Vector3(1, 0.6f, 1);
        }, settings);
        return game;
    }

    [Fact]
    public void The_bar_follows_the_bake_of_the_next_level_and_a_cached_level_shows_none()
    {
        // The folder has a unique name so the first game surely finds it empty; a leftover cache
        // would leave nothing to bake and no bar to watch.
        string cache = Path.Combine(Path.GetTempPath(), "hushfall-light-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = Game(cache))
            {
                game.Load(1);
                game.Step();
                var screen = game.World.FindFirst<Loading>()!;
                var job = screen.Bake!;
                Assert.True(job.IsBaking);
                Assert.True(screen.progressPanel!.ActiveSelf, "the bar shows while the light bakes");
                // Frame by frame (well before the hand-over) the bar and the percentage say the same and never go back.
                float last = 0;
                // The frame limit keeps the loop short of the five-second hand-over on the game
                // clock, after which this screen would be gone. A bake that outlasts it is waited
                // for below.
                for (int frame = 0; frame < 120 && !job.IsDone; frame++)
                {
                    if (screen.progressPanel.ActiveSelf)
                    {
                        float shown = screen.progressFill!.anchorMax.X;
                        // The cast cuts the fraction off, so a bar at 0.459 reads 45 %. The
                        // expected text is worked out from the bar's own anchor, which ties the
                        // two together.
                        Assert.Equal($"Lighting the rooms {(int)(shown * 100f)} %", screen.progressText!.text);
                        Assert.True(shown >= last);
                        last = shown;
                    }
                    // The bake advances in real time while Step() moves only the game's clock, so
                    // the pause gives it a chance to progress between frames.
                    Thread.Sleep(5);
                    game.Step();
                }
                // Once the job is finished the screen still needs a frame to notice and hide its
                // panel.
                job.Wait();
                game.Step();
                Assert.False(screen.progressPanel.ActiveSelf, "the bar goes once the light is baked");
                // This passes the five-second delay, and the extra steps let the requested scene
                // load complete.
                game.Run(5.2f);
                game.Step(3);
                Assert.Equal(2, game.World.Scenes.Active.BuildIndex);
                var bakes = game.World.System<LightBakeSystem>()!;
                Assert.NotNull(bakes.Map);
                Assert.Equal("bake", bakes.LastSource);
                // The source is "bake" yet the level spent no time on it: it took over the light
                // that the loading screen's job had already finished.
                Assert.Equal(0, bakes.LastBakeSeconds);
                // A surface index of 0 or more means the renderer has a place in the light map; -1
                // means it has none.
                Assert.True(bakes.SurfaceOf(game.World.FindByPath("Structure/Floor")!.Find<MeshRenderer>()!) >= 0);
                Assert.Equal(-1, bakes.SurfaceOf(game.World.FindByPath("Crate")!.Find<MeshRenderer>()!));
            }
            // The first game is disposed by now, and a new one on the same folder can know the
            // light only through the files left there.
            using (var again = Game(cache))
            {
                again.Load(1);
                again.Step();
                var screen = again.World.FindFirst<Loading>()!;
                Assert.True(screen.Bake!.FromCache);
                Assert.False(screen.Bake.IsBaking);
                Assert.False(screen.progressPanel!.ActiveSelf);
                again.Run(5.2f);
                again.Step(3);
                var bakes = again.World.System<LightBakeSystem>()!;
                Assert.NotNull(bakes.Map);
                Assert.Equal("cache", bakes.LastSource);
            }
        }
        finally
        {
            if (Directory.Exists(cache))
                Directory.Delete(cache, recursive: true);
        }
    }

    [Fact]
    public void A_level_loaded_straight_away_bakes_behind_its_first_draws_and_then_takes_its_map()
    {
        string cache = Path.Combine(Path.GetTempPath(), "hushfall-light-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = Game(cache);
            // Loading the House directly means no screen has prepared its light, so the map is
            // still absent when the level appears.
            game.Load(2);
            var bakes = game.World.System<LightBakeSystem>()!;

            Assert.Null(bakes.Map);
            Assert.Equal(-1, bakes.SurfaceOf(game.World.FindByPath("Structure/Floor")!.Find<MeshRenderer>()!));
            // Finish() brings the pending bake to its end, so the assertions after it do not
            // depend on the machine's speed.
            bakes.Finish();

            Assert.NotNull(bakes.Map);
            Assert.Equal("bake", bakes.LastSource);
            // Here the level did the baking itself, so the time is above zero, unlike the
            // hand-over from the loading screen.
            Assert.True(bakes.LastBakeSeconds > 0);
            Assert.True(bakes.SurfaceOf(game.World.FindByPath("Structure/Floor")!.Find<MeshRenderer>()!) >= 0);
            Assert.Contains(game.InfoLines, line => line.StartsWith("Baked the light of 'House' in ", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(cache))
                Directory.Delete(cache, recursive: true);
        }
    }
}
