/*
 * Plays the options screen and its neighbours in a small test world: toggles for quality and
 * display, the quality drop-down, a dressed-up switch and the keeper that holds the screen on. A
 * test registers its scenes first and loads one by build index. The screen restores its toggles
 * from the store as it starts, so stored values must be set before the load. After that a step or
 * a direct call drives the screen, and the results are read back from the render world, the store
 * and the toggles.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Flow;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Flow;

public class OptionsTests
{
    // An options screen wired as the designers wire it: the quality toggles to high/medium/low in one
    // group, the three option toggles to the display switches; the toggles start as the scene has them.
    static TestGame Screen(bool[]? sceneQuality = null)
    {
        // The systems join before a scene is loaded, because the screen's callbacks reach for them
        // as soon as the toggles are restored.
        var game = new TestGame();
        game.World.AddSystem(new RenderWorld());
        game.World.AddSystem(new WindowRequests());
        // With no argument the three quality toggles start off, so one found on after the load was
        // turned on by the restore.
        var quality = sceneQuality ?? new[] { false, false, false };
        game.Scene("Options", w =>
        {
            var options = new SceneObject(w, "Options").AddComponent<OptionsSetting>();
            var switches = options.SceneObject.AddComponent<DisplaySwitches>();
            var group = new SceneObject(w, "Quality").AddComponent<ToggleGroup>();
            Toggle Make(string name, bool on, string operation, Component target)
            {
                var t = new SceneObject(w, name).AddComponent<Toggle>();
                // The starting state goes in before the callback is attached and without
                // notifying, so building the scene runs no operation and writes nothing to the
                // store.
                t.SetWithoutNotify(on);
                t.onValueChanged.Add(target, operation);
                return t;
            }
            options.toggel1 = Make("High", quality[0], nameof(OptionsSetting.high), options);
            options.toggel2 = Make("Medium", quality[1], nameof(OptionsSetting.medium), options);
            options.toggel3 = Make("Low", quality[2], nameof(OptionsSetting.low), options);
            // The toggles join their group after their states are set, and joining does not sort
            // out a conflict: a scene built with false, true, true still has two toggles on after
            // loading.
            foreach (var t in new[] { options.toggel1, options.toggel2, options.toggel3 })
                t.group = group;
            options.PostToggel = Make("Post", false, nameof(DisplaySwitches.PostProcessing), switches);
            options.ShowFps = Make("Fps", false, nameof(DisplaySwitches.FrameRate), switches);
            options.ShadowToggle = Make("Shadows", false, nameof(DisplaySwitches.Shadows), switches);
        });
        // Scenes are numbered in the order they are registered, so Options is build index 0 and
        // this one is 1.
        game.Scene("Next", w => new SceneObject(w, "Keeper").AddComponent<ScreenON>());
        return game;
    }

    /// <summary>
    /// Looks in the live world at each call, so it has to come after the load; before that there is
    /// no options screen to find.
    /// </summary>
    static OptionsSetting Options(TestGame game) => game.World.FindFirst<OptionsSetting>()!;

    static RenderWorld Render(TestGame game) => game.World.Require<RenderWorld>();

    [Fact]
    public void A_fresh_install_shows_high_quality_the_option_toggles_off_and_sensitivity_0()
    {
        using var game = Screen();
        // Level 0 is the opposite of what a fresh install ends with, so the 2 asserted below must
        // come from the restore.
        Render(game).SetQualityLevel(0);
        game.Load(0);
        game.Step();
        var o = Options(game);
        // A quality key that was not written reads as 0, and 0 picks the first toggle, High.
        Assert.Equal(new[] { true, false, false }, new[] { o.toggel1!.isOn, o.toggel2!.isOn, o.toggel3!.isOn });
        // The three states are joined with "or", so one toggle left on is enough to fail this.
        Assert.False(o.PostToggel!.isOn || o.ShowFps!.isOn || o.ShadowToggle!.isOn);
        Assert.Equal(0f, o.sensitif);
        Assert.Equal(2, Render(game).QualityLevel); // the restored toggle ran high(true)
        Assert.Equal(0, game.Store.GetInt(StoredKeys.PostProcessing));
    }

    /// <summary>
    /// Stored values count down from High while render levels count up from low, so level = 2 -
    /// stored: stored 0 gives level 2, stored 2 gives level 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void The_stored_toggle_comes_back_and_switches_its_level_at_once(int stored, int level)
    {
        using var game = Screen();
        game.Store.SetInt(StoredKeys.QualityToggle, stored);
        game.Load(0);
        game.Step();
        var o = Options(game);
        var on = new[] { o.toggel1!.isOn, o.toggel2!.isOn, o.toggel3!.isOn };
        // Builds the expected row from the index: stored 1 gives false, true, false, so a second
        // toggle left on fails as well.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == stored), on);
        Assert.Equal(level, Render(game).QualityLevel);
        // The level number alone would not show that the preset was applied, so a value from the
        // preset is compared with the live pipeline.
        Assert.Equal(QualitySettings.ForLevel(level).resolutionScale, Render(game).Pipeline.resolutionScale);
        // Toggle callbacks write this key, as low(false) shows in the next test, so the restore
        // must end with the value it began with.
        Assert.Equal(stored, game.Store.GetInt(StoredKeys.QualityToggle));
    }

    [Fact]
    public void Low_turned_off_stores_2_and_leaves_the_level()
    {
        using var game = Screen();
        game.Load(0);
        game.Step();
        // Level 1 is neither the 2 that the restored High toggle set nor the 0 that Low stands
        // for, so a change in either direction would show.
        Render(game).SetQualityLevel(1);
        Options(game).low(false);
        // The store held 0 after the restore; being turned off is enough for Low to write its own
        // index.
        Assert.Equal(2, game.Store.GetInt(StoredKeys.QualityToggle));
        Assert.Equal(1, Render(game).QualityLevel);
    }

    [Fact]
    public void Toggel_stored_as_5_leaves_the_three_quality_toggles_as_the_scene_has_them()
    {
        // Two toggles on at once is a state that restoring a single choice could not produce, so
        // finding it again shows that 5 touched none of them.
        using var game = Screen(new[] { false, true, true });
        game.Store.SetInt(StoredKeys.QualityToggle, 5);
        game.Load(0);
        game.Step();
        var o = Options(game);
        Assert.Equal(new[] { false, true, true }, new[] { o.toggel1!.isOn, o.toggel2!.isOn, o.toggel3!.isOn });
    }

    [Fact]
    public void The_option_toggles_restore_switch_their_effects_and_are_stored_every_frame()
    {
        using var game = Screen();
        game.Store.SetInt(StoredKeys.PostProcessing, 1);
        game.Store.SetInt(StoredKeys.FrameRate, 7); // anything but 1 is off
        game.Store.SetInt(StoredKeys.Shadows, 1);
        // Both effects start opposite to their stored value, so finding them on proves that the
        // restored toggles ran their operations.
        Render(game).PostProcessing = false;
        Render(game).Shadows = false;
        game.Load(0);
        game.Step();
        Assert.True(Render(game).PostProcessing);
        Assert.False(Render(game).ShowFrameRate);
        Assert.True(Render(game).Shadows);
        // The 7 restored the toggle as off, and the frame then wrote that state back as 0, so an
        // odd stored value does not outlive the first step.
        Assert.Equal(0, game.Store.GetInt(StoredKeys.FrameRate));

        Options(game).ShowFps!.isOn = true;
        Options(game).PostToggel!.isOn = false;
        // The new toggle states reach the store during a frame, so the step must come before the
        // store is read.
        game.Step();
        Assert.True(Render(game).ShowFrameRate);
        Assert.False(Render(game).PostProcessing);
        // Order here is frame rate, post-processing, shadows; the shadow toggle was not touched
        // and keeps its 1.
        Assert.Equal((1, 0, 1), (game.Store.GetInt(StoredKeys.FrameRate), game.Store.GetInt(StoredKeys.PostProcessing), game.Store.GetInt(StoredKeys.Shadows)));
    }

    [Fact]
    public void The_sensitivity_is_stored_only_when_asked()
    {
        using var game = Screen();
        game.Store.SetFloat(StoredKeys.OptionsSensitivity, 1.5f);
        game.Load(0);
        game.Step();
        var o = Options(game);
        Assert.Equal(1.5f, o.sensitif);
        // Moving the slider leaves the stored 1.5 alone; it takes ChangeSensi to write the 0.8, so
        // a caller that skips it loses the change.
        o.SensitiveUpdate(0.8f);
        Assert.Equal(1.5f, game.Store.GetFloat(StoredKeys.OptionsSensitivity));
        o.ChangeSensi();
        Assert.Equal(0.8f, game.Store.GetFloat(StoredKeys.OptionsSensitivity));
    }

    [Fact]
    public void A_second_screen_keeper_in_a_later_scene_removes_its_own_object_and_the_first_stays()
    {
        using var game = Screen();
        game.Load(1);
        game.Step();
        // Kept as a reference so that the check after the second load can tell the surviving
        // object from a fresh one of the same type.
        var first = game.World.FindFirst<ScreenON>()!;
        Assert.True(game.World.Require<WindowRequests>().KeepScreenOn);
        // Another world in the same process (the loading screen's warm-up copy does this) keeps its own.
        using var beside = Screen();
        beside.Load(1);
        beside.Step();

        // Loads the same scene again inside the running world, which builds a second keeper while
        // the first is carried over.
        game.World.Scenes.Load(1);
        // Gives the scene change and the removal of the extra keeper time to finish before the
        // keepers are counted.
        game.Step(2);

        var keepers = new List<ScreenON>();
        game.World.FindAll(keepers);
        // Assert.Single fails on none as well as on two, and hands back the one it found for the
        // identity check.
        Assert.Same(first, Assert.Single(keepers));
        Assert.Same(first, ScreenON.InstanceIn(game.World));
        // The instance is looked up per world; one shared by the whole process would make the two
        // worlds remove each other's keeper.
        Assert.Same(beside.World.FindFirst<ScreenON>(), ScreenON.InstanceIn(beside.World));
        Assert.True(game.World.Require<WindowRequests>().KeepScreenOn);
    }

    [Fact]
    public void The_quality_drop_down_shows_the_current_level_and_switches_level_and_render_settings()
    {
        using var game = new TestGame();
        var render = game.World.AddSystem(new RenderWorld());
        // Set before the load so that the drop-down has a level other than its first entry to pick
        // up.
        render.SetQualityLevel(1);
        game.Scene("Graphics", w =>
        {
            var chooser = new SceneObject(w, "Graphics").AddComponent<SetGrapik>();
            // The list is indexed by quality level and has one entry fewer than the drop-down has
            // choices, which leaves level 2 without settings of its own.
            chooser.qualitysetting = new() { new QualitySettings { maxLights = 2 }, new QualitySettings { maxLights = 4 } };
            chooser.dropdown = chooser.SceneObject.AddComponent<Dropdown>();
            chooser.dropdown.options = new() { "Low", "Medium", "High" };
            chooser.dropdown.onValueChanged.Add(chooser, nameof(SetGrapik.ChangeLevel));
        });
        game.Load(0);
        game.Step();
        var dropdown = game.World.FindFirst<Dropdown>()!;
        Assert.Equal(1, dropdown.value);
        // Entry 1 holds 4 lights, so showing the current level at start also applied the list's
        // settings for it.
        Assert.Equal(4, render.Pipeline.maxLights);

        dropdown.value = 0;
        // No step is needed: assigning the value runs ChangeLevel before the assignment returns.
        Assert.Equal((0, 2), (render.QualityLevel, render.Pipeline.maxLights));

        dropdown.value = 2; // no entry for it: the level switches, its own settings stay
        Assert.Equal((2, QualitySettings.ForLevel(2).maxLights), (render.QualityLevel, render.Pipeline.maxLights));
    }

    [Fact]
    public void A_switch_mirrors_its_handle_and_takes_its_on_colours_while_on()
    {
        using var game = new TestGame();
        var offBack = new Color4(0.2f, 0.2f, 0.2f);
        var offHandle = new Color4(0.9f, 0.9f, 0.9f);
        var onBack = new Color4(0.1f, 0.6f, 0.2f);
        var onHandle = new Color4(1f, 1f, 1f);
        game.Scene("Switch", w =>
        {
            var obj = new SceneObject(w, "Switch");
            // The off colours are given to the images alone; the switch has to pick them up from
            // there to be able to put them back.
            obj.AddComponent<Image>().color = offBack;
            obj.AddComponent<Toggle>();
            var handle = new SceneObject(w, "Handle", obj);
            var rect = handle.AddComponent<UiRect>();
            rect.position = new Vector2(-20, 0);
            handle.AddComponent<Image>().color = offHandle;
            // Added after the Toggle and Image on the same object, then pointed at the handle, so
            // its parts are in place when the scene starts.
            var dress = obj.AddComponent<SwitchToggle>();
            dress.uiHandleRectTransform = rect;
            dress.backgroundcolor = onBack;
            dress.handlecolor = onHandle;
        });
        game.Load(0);
        game.Step();
        var toggle = game.World.FindFirst<Toggle>()!;
        var handleRect = game.World.FindByPath("Switch/Handle")!.Find<UiRect>()!;
        Image Back() => game.World.FindByPath("Switch")!.Find<Image>()!;
        Image Knob() => game.World.FindByPath("Switch/Handle")!.Find<Image>()!;

        toggle.isOn = true;
        // The handle moves by having its position negated, from -20 to 20 about the centre of the
        // switch, so its resting place in the scene sets both ends.
        Assert.Equal(new Vector2(20, 0), handleRect.position);
        Assert.Equal((onBack, onHandle), (Back().color, Knob().color));

        toggle.isOn = false;
        // Turning off must return to the starting position exactly; negating once too often would
        // leave the handle on the wrong side.
        Assert.Equal(new Vector2(-20, 0), handleRect.position);
        Assert.Equal((offBack, offHandle), (Back().color, Knob().color));
    }
}
