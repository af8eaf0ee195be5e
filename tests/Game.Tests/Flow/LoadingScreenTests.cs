/*
 * Checks when the loading screen hands over and to which scene, and how its caption animates.
 * WithLoadingScreen() builds three scenes and lets each test set the flag it needs; the tests then
 * run the game clock to just before and just after a delay and read the active build index. The
 * last two tests build their own scene, one without a menu and one with only the caption.
 */
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Flow;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Flow;

public class LoadingScreenTests
{
    // 0: menu, 1: loading screen with the given flags and a menu whose scene index is 2, 2: a level.
    static TestGame WithLoadingScreen(Action<Loading> flags)
    {
        var game = new TestGame();
        game.Scene("MainMenu", w => _ = new SceneObject(w, "Menu"));
        game.Scene("Loading", w =>
        {
            new SceneObject(w, "Menu").AddComponent<SettingsMenu>().scene = 2;
            flags(new SceneObject(w, "Screen").AddComponent<Loading>());
        });
        game.Scene("House", w => _ = new SceneObject(w, "Hall"));
        return game;
    }

    [Fact]
    public void Load_to_scene_hands_over_after_five_seconds()
    {
        using var game = WithLoadingScreen(l => l.loadToScene = true);
        game.Load(1);
        // The two runs straddle the delay: nothing has changed at 4.9 s, and 5.1 s is past it. The
        // steps after that let the scene load complete.
        game.Run(4.9f);
        Assert.Equal(1, game.World.Scenes.Active.BuildIndex);
        game.Run(0.2f);
        game.Step(3);
        Assert.Equal(2, game.World.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void Load_to_main_menu_hands_over_to_the_menus_seven_second_leave()
    {
        using var game = WithLoadingScreen(l => l.loadToMainMenu = true);
        game.Load(1);
        // Two delays follow each other here: five seconds on the screen, then the menu's seven.
        // The scene is still in place at 5.1 + 6.8 = 11.9 s and has changed after 12.2 s.
        game.Run(5.1f);
        Assert.Contains("MainMenu", game.InfoLines);
        game.Run(6.8f);
        Assert.Equal(1, game.World.Scenes.Active.BuildIndex);
        game.Run(0.3f);
        game.Step(3);
        Assert.Equal(0, game.World.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void Continue_with_nothing_saved_leaves_the_screen_where_it_is()
    {
        using var game = WithLoadingScreen(l => l.loadToContinue = true);
        game.Load(1);
        // Eight seconds is well past the five-second delay, so the unchanged scene means the
        // continue was tried and led nowhere.
        game.Run(8f);
        Assert.Equal(1, game.World.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void Nothing_fires_while_time_stands_still()
    {
        using var game = WithLoadingScreen(l => l.loadToScene = true);
        game.Load(1);
        // The screen gets one normal frame to start its delay before time is frozen. The ten
        // frozen seconds must not count towards it, so nearly the full five are still needed once
        // time moves again.
        game.Step();
        game.World.Clock.TimeScale = 0;
        game.Run(10f);
        Assert.Equal(1, game.World.Scenes.Active.BuildIndex);
        game.World.Clock.TimeScale = 1;
        game.Run(5.2f);
        game.Step(3);
        Assert.Equal(2, game.World.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void Without_a_menu_the_delayed_operations_do_nothing()
    {
        var game = new TestGame();
        // There is no SettingsMenu in this scene, so when the delay ends there is nothing to hand
        // over to; the test expects neither a scene change nor an error in the log.
        game.Scene("Loading", w => new SceneObject(w, "Screen").AddComponent<Loading>().loadToEndGame = true);
        using (game)
        {
            game.Load(0);
            game.Run(6f);
            Assert.Equal(0, game.World.Scenes.Active.BuildIndex);
            Assert.DoesNotContain(game.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
        }
    }

    [Fact]
    public void The_caption_steps_only_when_time_passes_speed_strictly_and_wraps_after_three_dots()
    {
        using var game = new TestGame();
        game.Scene("Loading", w =>
        {
            var caption = new SceneObject(w, "Caption");
            caption.AddComponent<Text>().text = "Please wait";
            // The speed is an exact multiple of the frame time, so the sum of frame times lands
            // right on the limit and shows whether reaching it is enough.
            caption.AddComponent<LoadingAnimation>().speed = 4 * TestGame.Frame;
        });
        game.Load(0);
        var text = game.World.FindFirst<Text>()!;
        var seen = new List<string>();
        // Five changes at five frames each need 25 frames and a sixth would need 30, so 26 frames
        // end just after the caption has wrapped and started again.
        for (int i = 0; i < 26; i++)
        {
            game.Step();
            // Only changes are recorded, so the list shows the order of the captions and not how
            // many frames each one stayed.
            if (seen.Count == 0 || seen[^1] != text.text)
                seen.Add(text.text);
        }
        // Four frames add up to exactly the speed, so each step waits for the fifth.
        Assert.Equal(new[] { "Please wait", "Loading.", "Loading..", "Loading...", "Loading", "Loading." }, seen);
    }
}
