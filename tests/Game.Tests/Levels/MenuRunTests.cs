/*
 * Clicks through the main menu, the options, the pause menu and Dawn in scripted headless runs,
 * then inspects the world that results. Tests that need earlier state write options or settings
 * files into dataDir first; Run then plays a script on a new session and hands that session to a
 * check before disposing it. Runs within one test share the folder, so a second Run behaves like a
 * restart. Click positions are screen pixels, so a moved control needs new coordinates here.
 */
using System.Text.Json;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.UI;
using Hushfall.Game.Controls;
using Hushfall.Game.Flow;

namespace Hushfall.Game.Tests.Levels;

/// <summary>Headless runs of the real main menu, options screen and Dawn, driven by clicks and keys at a 1280x720 screen.</summary>
public sealed class MenuRunTests : IDisposable
{
    const int Menu = 0, Dawn = 11;

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "hushfall-menu-runs", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // If the folder was never made, Delete throws DirectoryNotFoundException, which is an
        // IOException and so is swallowed too. Other kinds, such as UnauthorizedAccessException,
        // still surface.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    // Runs the game in-process and hands the live session to the caller before it is disposed.
    void Run(int scene, float seconds, string script, Action<GameSession> check)
    {
        // The options name no input file, because the parsed script is passed to the host
        // directly.
        var options = new LaunchOptions { Mode = LaunchMode.Headless, Scene = scene, Seconds = seconds, DataDir = dataDir };
        using var session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        var result = HeadlessHost.Run(session, ScriptedInput.Parse(script), options);
        Assert.Equal(0, result.ExitCode);
        // Checked for each run before the callback, so a test that expects trouble can only expect
        // warnings: one error entry fails it here.
        Assert.DoesNotContain(session.Log.Entries, e => e.Level == LogLevel.Error);
        check(session);
    }

    /// <summary>
    /// Builds a script of left clicks: (0.5, 232, 566) becomes { "at": 0.5, "pointer": [232, 566],
    /// "click": "Left" }. The doubled braces in the interpolated string come out as single ones.
    /// </summary>
    static string Clicks(params (double At, int X, int Y)[] clicks) =>
        "{ \"events\": [" + string.Join(",", clicks.Select(c => $"{{ \"at\": {c.At:0.0##}, \"pointer\": [{c.X}, {c.Y}], \"click\": \"Left\" }}")) + "] }";

    /// <summary>
    /// Two runs over one folder: the first changes the options by clicking and quits, the second
    /// starts again and reads back what was stored.
    /// </summary>
    [Fact]
    public void Every_option_changed_on_the_screen_is_applied_at_once_and_comes_back_after_a_restart()
    {
        // After Options opens, the clicks visit the tabs in turn: Display from 1.0, Sound from
        // 4.3, Controls from 5.8 and Keys from 8.5. On Keys, R is given to Use, then W is offered
        // to Jump and clashes with Move forward. The last two clicks leave the options and quit,
        // so a click that misses its control can upset the steps after it.
        string script = """
            { "events": [
              { "at": 0.5, "pointer": [232, 566], "click": "Left" },
              { "at": 1.0, "pointer": [797, 208], "click": "Left" },
              { "at": 1.3, "pointer": [720, 252], "click": "Left" },
              { "at": 1.6, "pointer": [720, 360], "click": "Left" },
              { "at": 1.9, "pointer": [622, 296], "click": "Left" },
              { "at": 2.2, "pointer": [720, 340], "click": "Left" },
              { "at": 2.5, "pointer": [720, 448], "click": "Left" },
              { "at": 2.8, "pointer": [770, 384], "click": "Left" },
              { "at": 3.1, "pointer": [790, 428], "click": "Left" },
              { "at": 3.4, "pointer": [622, 472], "click": "Left" },
              { "at": 3.7, "pointer": [622, 516], "click": "Left" },
              { "at": 4.0, "pointer": [622, 560], "click": "Left" },
              { "at": 4.3, "pointer": [522, 145], "click": "Left" },
              { "at": 4.6, "pointer": [740, 208], "click": "Left" },
              { "at": 4.9, "pointer": [650, 252], "click": "Left" },
              { "at": 5.2, "pointer": [815, 296], "click": "Left" },
              { "at": 5.5, "pointer": [622, 340], "click": "Left" },
              { "at": 5.8, "pointer": [736, 145], "click": "Left" },
              { "at": 6.1, "pointer": [740, 208], "click": "Left" },
              { "at": 6.4, "pointer": [622, 252], "click": "Left" },
              { "at": 6.7, "pointer": [720, 296], "click": "Left" },
              { "at": 7.0, "pointer": [720, 368], "click": "Left" },
              { "at": 7.3, "pointer": [720, 340], "click": "Left" },
              { "at": 7.6, "pointer": [720, 412], "click": "Left" },
              { "at": 7.9, "pointer": [622, 384], "click": "Left" },
              { "at": 8.2, "pointer": [622, 428], "click": "Left" },
              { "at": 8.5, "pointer": [950, 145], "click": "Left" },
              { "at": 8.8, "pointer": [508, 423], "click": "Left" },
              { "at": 9.1, "key": "R" },
              { "at": 9.4, "pointer": [948, 261], "click": "Left" },
              { "at": 9.7, "key": "W" },
              { "at": 10.0, "pointer": [308, 642], "click": "Left" },
              { "at": 10.5, "pointer": [232, 670], "click": "Left" }
            ] }
            """;
        Run(Menu, 12, script, session =>
        {
            var world = session.World;
            // Only the last click asks to quit, so this also shows that the script got back out of
            // the options.
            Assert.True(world.QuitRequested);
            Assert.Equal("W is already used by Move forward.", world.FindByPath("Menu Canvas/Options/Panel/Message")!.Find<Engine.UI.Text>()!.text);
            // Applied while the game ran, before any restart.
            Assert.Equal(1, world.Require<RenderWorld>().QualityLevel);
            Assert.Equal(0.5f, world.Require<AudioSystem>().MasterVolume, 2);
        });

        // Options has to be opened in this run as well, because the pages are empty until first
        // shown and the Medium and High switches are looked up below.
        Run(Menu, 1.5f, """{ "events": [ { "at": 0.5, "pointer": [232, 566], "click": "Left" } ] }""", session =>
        {
            var world = session.World;
            var render = world.Require<RenderWorld>();
            Assert.Equal(1, render.QualityLevel);
            // The slider was clicked at x 790, two thirds of the way from 590 to 890. Over a range
            // of 0.5 to 2 that gives 0.5 + 1.5 * 2/3 = 1.5.
            Assert.Equal(1.5f, render.Brightness, 2);
            Assert.True(render.PostProcessing);
            Assert.True(render.ShowFrameRate);
            Assert.True(render.Shadows);
            var window = world.Require<WindowRequests>();
            Assert.Equal((WindowMode.Borderless, false, 60), (window.Mode, window.VSync, window.FrameCap));
            var audio = world.Require<AudioSystem>();
            // The volume sliders were clicked at x 740, 650 and 815. Counted from 590 over 300
            // pixels, that makes 150/300 = 0.5, 60/300 = 0.2 and 225/300 = 0.75.
            Assert.Equal(0.5f, audio.MasterVolume, 2);
            Assert.Equal(0.2f, audio.MusicVolume, 2);
            Assert.Equal(0.75f, audio.EffectsVolume, 2);
            var options = world.Require<GameOptions>();
            Assert.Equal(80f, options.Current.FieldOfView);
            Assert.False(options.Captions);
            Assert.True(options.ReducedMotion);
            Assert.False(options.Current.PauseOnFocusLoss);
            Assert.Equal(5.1f, options.LookSensitivity, 2);
            var keys = world.Require<Engine.Input.InputSystem>().Feed<DesktopBindings>()!.Bindings;
            Assert.Equal(Key.R, keys[InputAction.Use]);
            Assert.Equal(Key.Space, keys[InputAction.Jump]); // the clash was refused
            Assert.True(keys.SprintToggles);
            Assert.False(keys.CrouchToggles);
            Assert.True(keys.InvertLook);
            // The screen shows them again: the medium quality switch is the one on.
            var medium = world.FindByPath("Menu Canvas/Options/Panel/Display Page/Medium")!.Find<Toggle>()!;
            var high = world.FindByPath("Menu Canvas/Options/Panel/Display Page/High")!.Find<Toggle>()!;
            Assert.True(medium.isOn);
            Assert.False(high.isOn);
            // The quality choice is kept in the settings store too, under the same index 1 that
            // the renderer reports.
            Assert.Equal(1, world.Settings.GetInt(StoredKeys.QualityToggle));
        });
    }

    [Fact]
    public void Damaged_options_and_settings_files_give_the_defaults_with_a_warning_and_are_kept_aside()
    {
        Directory.CreateDirectory(dataDir);
        // The JSON breaks off after a colon, as a half-written file would; the settings file below
        // is not JSON from its first character.
        File.WriteAllText(Path.Combine(dataDir, PlayerOptionsFile.FileName), "{ \"version\": 1, \"masterVolume\": ");
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), "not json at all");
        Run(Menu, 1, """{ "events": [] }""", session =>
        {
            var world = session.World;
            // Both files must be reported as warnings, since Run has already refused any error
            // entry.
            var warnings = session.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
            Assert.Contains(warnings, w => w.StartsWith("Options file") && w.Contains("moved it to"));
            Assert.Contains(warnings, w => w.StartsWith("Settings file") && w.Contains("moved it to"));
            // With nothing readable on disk, the defaults are full volume and quality level 2.
            Assert.Equal(1f, world.Require<AudioSystem>().MasterVolume);
            Assert.Equal(2, world.Require<RenderWorld>().QualityLevel);
            Assert.True(world.FindByPath("Menu Canvas/Front/Entries/New Game")!.ActiveInHierarchy);
        });
        // The pattern finds copies of the options file only, and exactly one must have been set
        // aside.
        Assert.Single(Directory.GetFiles(dataDir, PlayerOptionsFile.FileName + ".corrupt-*"));
    }

    [Fact]
    public void An_options_file_without_a_version_is_read_and_written_again_as_the_current_one()
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, PlayerOptionsFile.FileName);
        // Three cases in one file: no version, a field of view far above the maximum, and a single
        // rebound key.
        File.WriteAllText(path, """{ "masterVolume": 0.3, "fieldOfView": 500, "keys": { "Jump": "J" } }""");
        Run(Menu, 0.5f, """{ "events": [] }""", session =>
        {
            var options = session.World.Require<GameOptions>().Current;
            Assert.Equal(0.3f, options.MasterVolume, 3);
            Assert.Equal(PlayerOptions.MaxFieldOfView, options.FieldOfView); // clamped
            Assert.Equal(Key.J, options.Keys[InputAction.Jump]);
            // A missing version counts as version 0, and reading such a file leaves a log entry.
            Assert.Contains(session.Log.Entries, e => e.Text.Contains("layout of version 0"));
        });
        // Read after Run has disposed the session. The script does nothing, so the rewrite with
        // the current version comes without the player changing an option.
        using var written = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(PlayerOptionsFile.CurrentVersion, written.RootElement.GetProperty("version").GetInt32());
        Assert.Equal("J", written.RootElement.GetProperty("keys").GetProperty("Jump").GetString());
    }

    [Fact]
    public void The_options_pages_are_made_when_first_shown_and_show_the_stored_options()
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, PlayerOptionsFile.FileName), """{ "version": 1, "masterVolume": 0.3, "keys": { "Jump": "J" } }""");
        const string pages = "Menu Canvas/Options/Panel/";
        Run(Menu, 0.5f, """{ "events": [] }""", session =>
        {
            var world = session.World;
            // The page objects themselves exist from the start; it is their children that are made
            // on first showing.
            Assert.All(new[] { "Display", "Sound", "Controls", "Keys" }, page => Assert.Empty(world.FindByPath(pages + page + " Page")!.Children));
            Assert.Null(world.FindByPath("Menu Canvas/Options/Calibration"));
        });
        // Options, then the Sound tab, then the Keys tab.
        Run(Menu, 2, Clicks((0.5, 232, 566), (1.0, 522, 145), (1.5, 950, 145)), session =>
        {
            var world = session.World;
            Assert.Equal(0.3f, world.FindByPath(pages + "Sound Page/Master Volume")!.Find<Slider>()!.value, 3);
            Assert.Equal("30%", world.FindByPath(pages + "Sound Page/Master Volume Value")!.Find<Text>()!.text);
            Assert.Equal("J", world.FindByPath(pages + $"Keys Page/{KeyBindings.Label(InputAction.Jump)} Key/Label")!.Find<Text>()!.text);
            // The Controls tab was not clicked, so its page is still empty: opening the options
            // fills the pages one at a time, not together.
            Assert.Empty(world.FindByPath(pages + "Controls Page")!.Children);
        });
    }

    [Fact]
    public void End_game_from_dawn_leaves_only_UnlockMode_and_the_menu_shows_a_new_game_with_the_extras_open()
    {
        Directory.CreateDirectory(dataDir);
        // Six values, four ints and two floats, give End game something of both kinds to clear.
        File.WriteAllText(Path.Combine(dataDir, "settings.json"),
            """{ "ints": { "SavedScene": 2, "UI": 1, "Toggel": 1, "PP": 1, "AdsCR2": 2 }, "floats": { "save": 3.5, "sensitiv": 1.2 } }""");
        // End game, then confirm; the main menu loads a few frames later.
        Run(Dawn, 3, Clicks((0.5, 810, 617), (1.0, 470, 538)), session =>
        {
            var world = session.World;
            Assert.Equal(Menu, world.Scenes.Active.BuildIndex);
            Assert.Equal(1, world.Settings.GetInt(StoredKeys.UnlockMode));
            // The stored file is shown below to hold no SavedScene, so 0 is what the missing key
            // reads as.
            Assert.Equal(0, world.Settings.GetInt(StoredKeys.SavedScene));
            // Each row holds two alternatives of which one is active: Continue or No Save, and
            // further down Chase Runs or its locked twin.
            Assert.False(world.FindByPath("Menu Canvas/Front/Entries/Continue Row/Continue")!.ActiveSelf);
            Assert.True(world.FindByPath("Menu Canvas/Front/Entries/Continue Row/No Save")!.ActiveSelf);
            Assert.True(world.FindByPath("Menu Canvas/Front/Entries/New Game")!.ActiveSelf);
            Assert.True(world.FindByPath("Menu Canvas/Front/Entries/Chase Runs Row/Chase Runs")!.ActiveSelf);
            Assert.False(world.FindByPath("Menu Canvas/Front/Entries/Chase Runs Row/Chase Runs Locked")!.ActiveSelf);
        });
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")));
        var ints = stored.RootElement.GetProperty("ints").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())).ToList();
        // Comparing the whole list, not just looking for UnlockMode, makes any other surviving int
        // fail the test.
        Assert.Equal(new[] { ("UnlockMode", 1) }, ints);
        Assert.Empty(stored.RootElement.GetProperty("floats").EnumerateObject());
    }

    [Theory]
    [InlineData(2, 550)] // the House
    [InlineData(5, 490)] // chase run 1
    public void The_pause_menu_opens_the_options_and_Escape_backs_out_to_the_pause_menu_still_paused(int level, int optionsY)
    {
        // With $$ a single brace is plain JSON and only the doubled ones insert a value. The
        // Options button sits at a different height in the two pause menus, hence optionsY.
        string script = $$"""
            { "events": [
              { "at": 1.0, "key": "Escape" },
              { "at": 1.5, "pointer": [640, {{optionsY}}], "click": "Left" },
              { "at": 2.0, "pointer": [522, 145], "click": "Left" },
              { "at": 2.5, "pointer": [740, 208], "click": "Left" }
            ] }
            """;
        Run(level, 3, script, session =>
        {
            var world = session.World;
            Assert.True(world.FindByPath("Panels/Options/Panel")!.ActiveSelf);
            Assert.False(world.FindByPath("Panels/Pause Panel")!.ActiveSelf);
            // The last click landed halfway along the master volume slider. The new volume shows
            // that the options take input and apply it while the time scale is 0.
            Assert.Equal(0.5f, world.Require<AudioSystem>().MasterVolume, 2);
            Assert.Equal(0f, world.Clock.TimeScale);
        });
        // The same script with its last click turned into Escape. Replace needs the exact text,
        // spaces included: if the event above is reworded, nothing is replaced and this run
        // repeats the click.
        Run(level, 3, script.Replace("\"at\": 2.5, \"pointer\": [740, 208], \"click\": \"Left\"", "\"at\": 2.5, \"key\": \"Escape\""), session =>
        {
            var world = session.World;
            // One Escape closes one layer: the options go, the pause panel returns and time stays
            // stopped.
            Assert.False(world.FindByPath("Panels/Options/Panel")!.ActiveSelf);
            Assert.True(world.FindByPath("Panels/Pause Panel")!.ActiveSelf);
            Assert.Equal(0f, world.Clock.TimeScale);
        });
    }

    [Theory]
    [InlineData(Menu, 566, 0, "Menu Canvas/Options/Calibration View")]
    [InlineData(2, 550, 1.0, "Panels/Options/Calibration View")]
    public void Calibrate_shows_the_dark_test_view_with_the_brightness_slider_and_Escape_returns(int scene, int optionsY, double pauseAt, string view)
    {
        // The comma belongs to the event because others follow it. A pauseAt of 0 leaves the event
        // out, which suits the main menu, where Options can be clicked straight away.
        string pause = pauseAt > 0 ? $$"""{ "at": {{pauseAt}}, "key": "Escape" },""" : "";
        string script = $$"""
            { "events": [ {{pause}}
              { "at": 1.5, "pointer": [640, {{optionsY}}], "click": "Left" },
              { "at": 2.0, "pointer": [1035, 428], "click": "Left" },
              { "at": 2.5, "pointer": [740, 596], "click": "Left" }
            ] }
            """;
        // The main menu has its Options entry at x 232, while the pause menu's button is at 640,
        // so only that click moves.
        if (scene == Menu)
            script = script.Replace("[640, 566]", "[232, 566]");
        Run(scene, 3, script, session =>
        {
            var world = session.World;
            // The render world must be drawing with the camera of the calibration view itself, not
            // merely have that view active.
            Assert.Same(world.FindByPath(view)!.Find<Camera>(), world.Require<RenderWorld>().MainCamera);
            // Dropping " View" from the path names the sibling object with the controls, such as
            // Menu Canvas/Options/Calibration.
            Assert.True(world.FindByPath(view.Replace("Calibration View", "Calibration"))!.ActiveSelf);
            // The calibration slider spans x 440 to 840 on the screen: 740 is three quarters along.
            Assert.Equal(0.5f + 1.5f * 0.75f, world.Require<RenderWorld>().Brightness, 2);
        });
        // The text "] }" occurs only at the script's end, so the Escape event is added after the
        // last click. The run is half a second longer to give it time to act.
        Run(scene, 3.5f, script.Replace("] }", ", { \"at\": 3.0, \"key\": \"Escape\" } ] }"), session =>
        {
            var world = session.World;
            Assert.False(world.FindByPath(view)!.ActiveSelf);
            // Escape leads back to the options panel, one level up, not all the way out of the
            // options.
            Assert.True(world.FindByPath(view.Replace("Calibration View", "Panel"))!.ActiveSelf);
        });
    }

    /// <summary>
    /// The counterpart of End game: leaving Dawn by this button sets UnlockMode too, but the saved
    /// scene stays and Continue is still offered.
    /// </summary>
    [Fact]
    public void Back_to_the_menu_from_dawn_opens_the_chase_runs_and_keeps_the_save()
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), """{ "ints": { "SavedScene": 2, "UI": 1 }, "floats": {} }""");
        Run(Dawn, 2, Clicks((0.5, 470, 617)), session =>
        {
            var world = session.World;
            Assert.Equal(Menu, world.Scenes.Active.BuildIndex);
            Assert.Equal(1, world.Settings.GetInt(StoredKeys.UnlockMode));
            Assert.Equal(2, world.Settings.GetInt(StoredKeys.SavedScene));
            Assert.True(world.FindByPath("Menu Canvas/Front/Entries/Continue Row/Continue")!.ActiveSelf);
        });
    }

    [Theory]
    [InlineData(805, 0, 4)] // keep my save: the menu stays and so does the save of level 4
    [InlineData(475, 1, 2)] // start over: the loading screen, the save slot now holds the story's first level
    public void New_game_over_a_save_asks_first(int answerX, int loadingIndex, int savedAfter)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), """{ "ints": { "SavedScene": 4, "UI": 1 }, "floats": {} }""");
        // The first click is New Game, which brings up the question because a save exists; the
        // second picks the answer at the row's x position.
        Run(Menu, 2, Clicks((0.5, 232, 306), (1.0, answerX, 388)), session =>
        {
            var world = session.World;
            Assert.Equal(loadingIndex, world.Scenes.Active.BuildIndex);
            Assert.Equal(savedAfter, world.Settings.GetInt(StoredKeys.SavedScene));
            // The menu objects can be looked up only when the save was kept; after starting over,
            // the active scene is the loading screen.
            if (loadingIndex == Menu)
            {
                Assert.False(world.FindByPath("Menu Canvas/Start Over")!.ActiveSelf);
                Assert.True(world.FindByPath("Menu Canvas/Front/Entries")!.ActiveSelf);
            }
        });
    }

    [Fact]
    public void A_panel_shown_by_a_click_takes_the_keyboard_focus_so_Enter_works_at_once()
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), """{ "ints": { "SavedScene": 4, "UI": 1 }, "floats": {} }""");
        // Nothing but the one click is sent, so the focus must come from the panel that opened.
        // Here Enter would keep the save.
        Run(Menu, 1, Clicks((0.5, 232, 306)), session =>
            Assert.Equal("Keep Save", session.World.Require<UiSystem>().Focused?.SceneObject.Name));
        Run(Menu, 1, Clicks((0.5, 232, 566)), session =>
            Assert.Equal("Display Tab", session.World.Require<UiSystem>().Focused?.SceneObject.Name));
    }

    [Fact]
    public void A_saved_game_shows_continue_beside_new_game_and_new_game_has_the_first_focus()
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), """{ "ints": { "SavedScene": 2, "UI": 1 }, "floats": {} }""");
        Run(Menu, 0.5f, """{ "events": [] }""", session =>
        {
            var world = session.World;
            Assert.True(world.FindByPath("Menu Canvas/Front/Entries/New Game")!.ActiveSelf);
            Assert.True(world.FindByPath("Menu Canvas/Front/Entries/Continue Row/Continue")!.ActiveSelf);
            Assert.False(world.FindByPath("Menu Canvas/Front/Entries/Continue Row/No Save")!.ActiveSelf);
            // The settings written above hold no UnlockMode, so the chase runs are not offered
            // yet.
            Assert.False(world.FindByPath("Menu Canvas/Front/Entries/Chase Runs Row/Chase Runs")!.ActiveSelf);
            // Continue is available as well, yet the focus starts on New Game.
            Assert.Equal("New Game", world.Require<UiSystem>().Focused?.SceneObject.Name);
        });
    }
}
