/*
 * Exercises the menu component that serves both as main menu and as pause menu, along with the
 * timed level loader. A shared fixture registers a menu at build index 0 and four levels after it;
 * tests fill the store, load a scene, call a menu operation and step until the scene change is
 * through. Saving, pausing and leaving meet in three places, the store, the world clock and the
 * active scene, and these are where the results are read. Store values survive a scene change
 * within one test game, which is what lets a save in a level be continued from the menu.
 */
using Engine.Audio;
using Engine.Runtime;
using Hushfall.Game.Flow;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Flow;

public class SettingsMenuTests
{
    // A main menu (0) with the two pairs of entries, and levels 1 to 4 each holding a pause menu.
    static TestGame MenuAndLevels()
    {
        // Registration order sets the build index, so MainMenu has to come first for 0 to mean the
        // menu and for level n to have index n.
        var game = new TestGame();
        game.Scene("MainMenu", w =>
        {
            var menu = new SceneObject(w, "Menu").AddComponent<SettingsMenu>();
            // The four entries start shown, so one found hidden later was hidden by the menu.
            menu.newGame = new SceneObject(w, "New Game");
            menu.startGame = new SceneObject(w, "Continue");
            menu.extrasLock = new SceneObject(w, "Extras Locked");
            menu.extrasUnlock = new SceneObject(w, "Extras");
        });
        for (int level = 1; level <= 4; level++)
            game.Scene($"Level{level}", w =>
            {
                var menu = new SceneObject(w, "Pause").AddComponent<SettingsMenu>();
                // The same component runs in the levels and reaches for its entries there too; a
                // menu without them fails at start, as a later test shows.
                menu.newGame = new SceneObject(w, "unused new");
                menu.startGame = new SceneObject(w, "unused start");
                menu.extrasLock = new SceneObject(w, "unused lock");
                menu.extrasUnlock = new SceneObject(w, "unused unlock");
                menu.loadagain = level;
                var radio = new SceneObject(w, "Radio").AddComponent<AudioSource>();
                // 240000 samples at 8000 a second make 30 seconds, and it loops, so the radio
                // cannot run out during a test.
                radio.clip = new SoundClip("hum", 8000, new float[8000 * 30]);
                radio.loop = true;
                // A short clip of 800 samples, a tenth of a second, that does not loop: the source
                // that must not be woken by an unpause.
                new SceneObject(w, "Idle Speaker").AddComponent<AudioSource>().clip = new SoundClip("knock", 8000, new float[800]);
            });
        return game;
    }

    static SettingsMenu Menu(TestGame game) => game.World.FindFirst<SettingsMenu>()!;

    /// <summary>
    /// Reads the object's own flag, and throws for a path that does not exist, so a misspelt name
    /// cannot pass as hidden.
    /// </summary>
    static bool Shown(TestGame game, string path) => game.World.FindByPath(path)!.ActiveSelf;

    [Fact]
    public void First_start_shows_new_game_and_locked_extras()
    {
        // The store is empty here: both keys read as 0, which selects New Game and the locked
        // extras.
        using var game = MenuAndLevels();
        game.Load(0);
        game.Step();
        Assert.True(Shown(game, "New Game"));
        Assert.False(Shown(game, "Continue"));
        Assert.True(Shown(game, "Extras Locked"));
        Assert.False(Shown(game, "Extras"));
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, true)] // any other value leaves both as the scene has them
    public void Stored_UI_value_chooses_the_entry(int ui, bool newGameShown, bool continueShown)
    {
        using var game = MenuAndLevels();
        game.Store.SetInt(StoredKeys.UI, ui);
        game.Load(0);
        game.Step();
        Assert.Equal(newGameShown, Shown(game, "New Game"));
        Assert.Equal(continueShown, Shown(game, "Continue"));
    }

    [Fact]
    public void Saving_in_level_4_then_continuing_from_the_menu_loads_level_4()
    {
        using var game = MenuAndLevels();
        game.Load(4);
        game.Step();
        // Saving writes the build index of the active scene and sets the UI value to 1, the value
        // that makes the menu offer Continue.
        Menu(game).SaveGame();
        Assert.Equal(4, game.Store.GetInt(StoredKeys.SavedScene));
        Assert.Equal(1, game.Store.GetInt(StoredKeys.UI));

        game.Load(0);
        game.Step();
        Menu(game).ContinueGame();
        // Continuing starts a load sequence that takes several frames, so the scene is checked
        // after four steps and not straight after the call.
        game.Step(4);
        Assert.Equal(4, game.World.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void A_save_made_in_the_menu_stores_0_which_continue_ignores()
    {
        using var game = MenuAndLevels();
        game.Load(0);
        game.Step();
        // The active scene is the menu, so the saved index is 0, the same number an empty store
        // gives; continue takes it as nothing to load.
        Menu(game).SaveGame();
        Menu(game).ContinueGame();
        game.Step(4);
        Assert.Equal(0, game.World.Scenes.Active.BuildIndex);
        Assert.Equal("MainMenu", game.World.Scenes.Active.Name);
    }

    [Fact]
    public void Pausing_twice_runs_time_again_and_resumes_only_what_was_playing()
    {
        using var game = MenuAndLevels();
        game.Load(1);
        game.Step();
        var radio = game.World.FindByPath("Radio")!.Find<AudioSource>()!;
        var idle = game.World.FindByPath("Idle Speaker")!.Find<AudioSource>()!;
        // The speaker started by itself when the level loaded; stopping it makes it silent at the
        // moment of the pause.
        idle.Stop();
        game.Run(1f);
        // The position just before the pause, against which the position after the resume is
        // measured.
        float heard = radio.PlaybackTime;

        Menu(game).Paused();
        Assert.Equal(0, game.World.Clock.TimeScale);
        Assert.True(Menu(game).IsPaused);
        Assert.True(radio.IsPaused);
        // A second goes by while paused. Had the radio kept running, its position would now be
        // about 1 second ahead, far outside the 0.05 allowed below.
        game.Run(1f);

        // The same operation pauses and resumes, depending on the state it finds.
        Menu(game).Paused();
        Assert.Equal(1, game.World.Clock.TimeScale);
        Assert.False(Menu(game).IsPaused);
        Assert.True(radio.IsPlaying);
        Assert.InRange(radio.PlaybackTime, heard - 0.05f, heard + 0.05f);
        // A source that was silent when the game paused stays silent: no chime or rattle on every unpause.
        Assert.False(idle.IsPlaying);
        // The backend lists a clip's name at each start. One "hum" means the radio was resumed and
        // not started afresh; the one "knock" is the start at load.
        var started = ((SilentAudioBackend)game.World.Require<AudioSystem>().Backend).Started;
        Assert.Equal(1, started.Count(n => n == "knock"));
        Assert.Equal(1, started.Count(n => n == "hum"));
    }

    [Fact]
    public void Leaving_for_the_main_menu_while_paused_runs_time_at_once_and_loads_seven_seconds_later()
    {
        using var game = MenuAndLevels();
        game.Load(3);
        game.Step();
        Menu(game).Paused();
        Menu(game).LoadMainMenu();
        // Checked before any step: the clock is released by the call itself, not by the scene that
        // arrives later.
        Assert.Equal(1, game.World.Clock.TimeScale);
        Assert.Contains("MainMenu", game.InfoLines);

        // Just short of the seven-second wait the level is still active; the next 0.2 seconds take
        // the total to 7.1, and three steps complete the load.
        game.Run(6.9f);
        Assert.Equal(3, game.World.Scenes.Active.BuildIndex);
        game.Run(0.2f);
        game.Step(3);
        Assert.Equal(0, game.World.Scenes.Active.BuildIndex);
        // Nobody called SaveGame here, so leaving for the menu saves the level too, with the UI
        // value that offers Continue.
        Assert.Equal(3, game.Store.GetInt(StoredKeys.SavedScene));
        Assert.Equal(1, game.Store.GetInt(StoredKeys.UI));
    }

    // Every way out of a paused level: its menu button, a retry, the other scene operations.
    [Theory]
    [InlineData("ChangeScene", 0)]
    [InlineData("LoadAgain", 2)]
    [InlineData("LoadScene", 4)]
    [InlineData("EndGame", 0)]
    public void Leaving_a_paused_level_by_any_scene_operation_starts_the_next_scene_with_time_running(string operation, int arrives)
    {
        using var game = MenuAndLevels();
        game.Load(2);
        game.Step();
        var menu = Menu(game);
        // Different targets for the three fields, so an operation that read the wrong field would
        // arrive in the wrong scene.
        menu.scene = 0;
        menu.loadscene = 4;
        menu.loadagain = 2;
        menu.Paused();
        // Looked up by name, as a scene file would call it; a name with no matching parameterless
        // operation gives null and fails the test here.
        Operations.Parameterless(typeof(SettingsMenu), operation)!(menu);
        game.Step(5);

        Assert.Equal(arrives, game.World.Scenes.Active.BuildIndex);
        Assert.Equal(1, game.World.Clock.TimeScale);
        // A time scale of 1 is not proof enough, so the clock itself must gain about 1 second over
        // a one-second run in the new scene.
        double before = game.World.Clock.Time;
        game.Run(1f);
        Assert.InRange(game.World.Clock.Time - before, 0.99, 1.01);
    }

    [Fact]
    public void Ending_the_game_keeps_only_the_unlocked_extras()
    {
        using var game = MenuAndLevels();
        // Progress, a setting and an extras unlock are all filled in, so that their absence
        // afterwards means they were erased.
        game.Store.SetInt(StoredKeys.SavedScene, 2);
        game.Store.SetInt(StoredKeys.UI, 1);
        game.Store.SetFloat(StoredKeys.LookSensitivity, 3.5f);
        game.Store.SetInt(StoredKeys.ChaseRunUnlock(3), 3);
        game.Load(2);
        game.Step();
        Menu(game).EndGame();
        Assert.Equal(1, game.Store.GetInt(StoredKeys.UnlockMode));
        Assert.Equal(0, game.Store.GetInt(StoredKeys.SavedScene));
        Assert.Equal(0, game.Store.GetInt(StoredKeys.ChaseRunUnlock(3)));
        // Asks with a default of 2: getting 2 and not the stored 3.5 shows that the key is gone.
        Assert.Equal(2f, game.Store.GetFloat(StoredKeys.LookSensitivity, 2f));

        game.Step(4);
        Assert.Equal(0, game.World.Scenes.Active.BuildIndex);
        // One more frame for the newly loaded menu to start and choose its entries from the store.
        game.Step();
        // The erased UI value reads as 0 and gives New Game, while the unlock value of 1 that was
        // kept gives the open extras.
        Assert.True(Shown(game, "New Game"));
        Assert.True(Shown(game, "Extras"));
        Assert.False(Shown(game, "Extras Locked"));
    }

    [Fact]
    public void The_load_sequence_logs_its_progress_and_ends_with_its_scene()
    {
        using var game = MenuAndLevels();
        game.Load(1);
        game.Step();
        Menu(game).LoadAgain();
        game.Step(4);
        Assert.Equal(1, game.World.Scenes.Active.BuildIndex);
        // Progress is logged as bare numbers, so the lines that parse are the progress lines. The
        // invariant culture keeps "0.5" readable on a machine that uses a decimal comma.
        var progress = game.InfoLines.Where(l => float.TryParse(l, System.Globalization.CultureInfo.InvariantCulture, out _)).ToList();
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.InRange(float.Parse(p, System.Globalization.CultureInfo.InvariantCulture), 0f, 1f));
    }

    [Fact]
    public void A_build_index_outside_the_list_loads_nothing_and_the_game_goes_on()
    {
        using var game = MenuAndLevels();
        game.Load(2);
        game.Step();
        // The fixture has indices 0 to 4, so 42 names no scene.
        Menu(game).scene = 42;
        Menu(game).ChangeScene();
        game.Step(3);
        Assert.Equal(2, game.World.Scenes.Active.BuildIndex);
        Assert.Contains(game.Log.Entries, e => e.Text.Contains("42"));
        // The load sequence must end after the failure; one still waiting for a scene that cannot
        // come would be counted here.
        Assert.Equal(0, game.World.Scheduler.RunningSequences);
    }

    [Fact]
    public void A_menu_without_its_entries_logs_the_failure_and_the_level_goes_on()
    {
        using var game = new TestGame();
        game.Scene("Level", w =>
        {
            // Its four entry fields stay unset, which makes the menu fail as it starts.
            new SceneObject(w, "Pause").AddComponent<SettingsMenu>();
            // Stands on another object, to show that one component's failure does not keep the
            // rest of the scene from starting.
            new SceneObject(w, "Loader").AddComponent<LoadLevel>().time = 1f;
        });
        game.Load(0);
        game.Step();
        Assert.Contains(game.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error && e.Text.Contains("SettingsMenu on 'Pause'"));
        // One second has not passed after a single step, so the loader's call is still waiting,
        // which shows that it was scheduled.
        Assert.True(game.World.FindFirst<LoadLevel>()!.IsCallPending(nameof(LoadLevel.LoadLevels)));
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, false)]
    // A value the menu never writes leaves the entries as the scene built them.
    [InlineData(2, true, true)]
    [InlineData(-1, true, true)]
    public void The_extras_show_by_the_stored_unlock_and_other_values_change_nothing(int stored, bool unlocked, bool locked)
    {
        using var game = MenuAndLevels();
        game.Store.SetInt(StoredKeys.UnlockMode, stored);
        game.Load(0);
        game.Step();
        // Compared as a pair, so the two entries are checked against each other as well: for 0 and
        // 1 exactly one of them shows.
        Assert.Equal((unlocked, locked), (Shown(game, "Extras"), Shown(game, "Extras Locked")));
    }

    [Fact]
    public void Quitting_asks_the_host_to_end_and_logs_it()
    {
        using var game = MenuAndLevels();
        game.Load(0);
        game.Step();
        Menu(game).Quit();
        // Quitting sets a request on the world for the host to act on; the process running the
        // test goes on.
        Assert.True(game.World.QuitRequested);
        Assert.Equal("Quit", game.InfoLines.Last());
    }

    /// <summary>
    /// Neither target is 1, the scene right after the intro, so a loader that moved on to the next
    /// index would fail.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_level_loader_loads_its_own_index_after_its_time(int target)
    {
        using var game = new TestGame();
        game.Scene("Intro", w =>
        {
            var loader = new SceneObject(w, "Loader").AddComponent<LoadLevel>();
            loader.loadlevel = target;
            loader.time = 1f;
        });
        game.Scene("One", w => _ = new SceneObject(w, "A"));
        game.Scene("Two", w => _ = new SceneObject(w, "B"));
        game.Scene("Three", w => _ = new SceneObject(w, "C"));
        game.Load(0);
        // 0.9 seconds is short of the loader's 1 second and 1.1 is past it, so the pair of checks
        // catches a load that is too early or too late.
        game.Run(0.9f);
        Assert.Equal(0, game.World.Scenes.Active.BuildIndex);
        game.Run(0.2f);
        Assert.Equal(target, game.World.Scenes.Active.BuildIndex);
    }
}
