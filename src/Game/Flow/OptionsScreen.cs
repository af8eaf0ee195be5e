/*
 * Runs the options menu and carries its choices to GameOptions. OnCreated makes a hidden panel
 * with tabs and empty pages; Open and ShowPage fill a page the first time it is wanted. Bind
 * leaves a refresher in rows, which copies the stored option into its widget, and a callback that
 * sends the player's change through Set. The building flag keeps the two directions apart: while
 * it is up, Set stores nothing. OnFrame reads Escape, the gamepad's East button and keys to
 * rebind; OnLateFrame gives the focus and hands the Escape shortcuts back after a close.
 */
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Common;
using Hushfall.Game.Controls;
using static Hushfall.Game.Flow.OptionsWidgets;

namespace Hushfall.Game.Flow;

/// <summary>
/// The options screen of the main menu and the pause menu, on an object under a screen canvas. It puts
/// its pages together itself (display, sound, controls, keys), backs the quality and option toggles with
/// <see cref="OptionsSetting"/>, and hands every other choice to <see cref="GameOptions"/>, which applies
/// it at once and keeps it. Escape or Back closes it; the brightness calibration shows the scene's
/// calibration view, if it has one, with the brightness slider over it. A page's widgets (and the
/// calibration's) are made when it is first shown, so a menu that never opens the screen makes none.
/// </summary>
public sealed class OptionsScreen : Component
{
    /// <summary>Run when the screen closes (the menu shows its entries again).</summary>
    public SceneEvent onClose = new();

    /// <summary>The calibration view (a camera over a dark test corner); none hides the calibrate button.</summary>
    public SceneObject? calibrationView;

    /// <summary>Hidden while calibrating, so that nothing but the test view and its slider is on the screen (a menu's title).</summary>
    public SceneObject? hideWhileCalibrating;

    static readonly string[] PageNames = { "Display", "Sound", "Controls", "Keys" };
    /// <summary>
    /// Nine rows fit on a page: index 8 starts at 150 + 8 * 44 = 502 and its label, 36 high, ends
    /// at 538, just above the message line at 540.
    /// </summary>
    const float RowHeight = 44, LabelX = 48, ControlX = 430, FirstRow = 150;

    /// <summary>
    /// The four page arrays share one index, so a new page needs a name above, a case in BuildPage
    /// and room among the tabs.
    /// </summary>
    readonly SceneObject[] pages = new SceneObject[PageNames.Length];
    readonly bool[] pageBuilt = new bool[PageNames.Length];
    readonly Button[] tabs = new Button[PageNames.Length];
    readonly Button[] keyButtons = new Button[KeyBindings.ActionCount];
    SceneObject? panel, calibration;
    Text? message;
    Button? back, calibrate;
    Slider? calibrationSlider;
    OptionsSetting? setting;
    DisplaySwitches? switches;
    InputSystem? input;
    /// <summary>
    /// The shortcuts this screen switched off itself; one that was already off is not listed and so
    /// stays off after closing.
    /// </summary>
    readonly List<KeyShortcut> heldShortcuts = new();
    bool releaseShortcuts;
    Selectable? pendingFocus;
    /// <summary>
    /// The number of the InputAction that waits for a new key, or -1 when none does.
    /// </summary>
    int listening = -1;
    int page;
    /// <summary>
    /// Up while widgets are made or refreshed, so that a callback raised by filling a widget does
    /// not write the value back.
    /// </summary>
    bool building;

    /// <summary>
    /// Calibrating counts as open because the panel is hidden then, and OnFrame would otherwise not
    /// read the Escape that leaves the calibration.
    /// </summary>
    public bool IsOpen => panel is { ActiveSelf: true } || IsCalibrating;

    public bool IsCalibrating => calibration is { ActiveSelf: true };

    /// <summary>The page shown: 0 display, 1 sound, 2 controls, 3 keys.</summary>
    public int Page => page;

    /// <summary>
    /// Null in a world without GameOptions; Refresh and Set then do nothing.
    /// </summary>
    GameOptions? Options => World.System<GameOptions>();

    protected override void OnCreated()
    {
        input = World.System<InputSystem>();
        building = true;
        Build();
        building = false;
    }

    protected override void OnFirstFrame() => Refresh();

    /// <summary>Shows the screen on its first page with the first control focused.</summary>
    public void Open()
    {
        HoldEscapeShortcuts();
        // The quality and display switches back the panel's stored settings, whichever page shows first.
        BuildPage(0);
        Refresh();
        panel!.SetActive(true);
        // The page number survives a close, so the screen comes back on the page last shown; it is
        // 0 until another is chosen.
        ShowPage(page);
    }

    public void Close()
    {
        StopListening();
        // With false, EndCalibration does not call Open, which would refresh and show a screen
        // that is about to go.
        EndCalibration(reopen: false);
        panel!.SetActive(false);
        onClose.Invoke();
        releaseShortcuts = true;
    }

    // While the screen is open Escape is its own (it backs out of it), not the level's pause key; the
    // level gets the key back after the frame that closed the screen, so one press does not do both.
    void HoldEscapeShortcuts()
    {
        // Takes back a release still waiting from a close earlier in this frame; otherwise
        // OnLateFrame would switch the shortcuts on under the open screen.
        releaseShortcuts = false;
        var all = new List<KeyShortcut>();
        World.FindAll(all);
        foreach (var shortcut in all)
            if (shortcut.key == Key.Escape && shortcut.Enabled && !heldShortcuts.Contains(shortcut))
            {
                shortcut.Enabled = false;
                heldShortcuts.Add(shortcut);
            }
    }

    // A widget shown this frame is laid out only from the next, and the interface drops a focus on one
    // it has not laid out: the focus is given at the end of the frame.
    void FocusSoon(Selectable? widget) => pendingFocus = widget;

    protected override void OnLateFrame()
    {
        if (pendingFocus != null)
        {
            World.System<UiSystem>()?.Focus(pendingFocus);
            pendingFocus = null;
        }
        if (!releaseShortcuts)
            return;
        releaseShortcuts = false;
        foreach (var shortcut in heldShortcuts)
            shortcut.Enabled = true;
        heldShortcuts.Clear();
    }

    public void ShowPage(int index)
    {
        // Numbers out of range land on the nearest page: -1 gives 0 and 7 gives 3.
        page = Math.Clamp(index, 0, pages.Length - 1);
        BuildPage(page);
        // A rebind left waiting would take the next key pressed on the new page.
        StopListening();
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == page);
            tabs[i].target!.outlineColor = i == page ? OnColor : Line;
        }
        FocusSoon(tabs[page]);
    }

    public void Calibrate()
    {
        if (calibrationView is null)
            return;
        // Built once and kept. It hangs under the screen's own object, since a child of the panel
        // would vanish with it in the next step.
        if (calibration is null)
            BuildPart(() => BuildCalibration(SceneObject));
        panel!.SetActive(false);
        calibration!.SetActive(true);
        calibrationView.SetActive(true);
        hideWhileCalibrating?.SetActive(false);
        // Set without the callback, so that opening the calibration stores nothing; without
        // GameOptions the slider shows 1.
        calibrationSlider!.SetWithoutNotify(Options?.Current.Brightness ?? 1f);
        FocusSoon(calibrationSlider);
    }

    public void EndCalibration() => EndCalibration(reopen: true);

    void EndCalibration(bool reopen)
    {
        // Lets Close call this whether or not the calibration is showing.
        if (!IsCalibrating)
            return;
        calibration!.SetActive(false);
        calibrationView?.SetActive(false);
        hideWhileCalibrating?.SetActive(true);
        if (reopen)
        {
            // Open's Refresh also copies the brightness chosen here into the display page's
            // slider.
            Open();
            // The calibrate button stands on page 0, so the player returns there; this later focus
            // request replaces the one Open made.
            ShowPage(0);
        }
    }

    /// <summary>Every key back to its first binding, sprint held and crouch toggled.</summary>
    public void ResetKeys()
    {
        if (Options is not { } options)
            return;
        options.Current.Keys.Reset();
        options.Changed();
        Say("Every key is back on its first binding.");
        // RefreshKeys alone would not do: the sprint and crouch choices on the controls page read
        // from the same Keys object.
        Refresh();
    }

    protected override void OnFrame()
    {
        if (!IsOpen || input is null)
            return;
        // While a key is awaited nothing below runs, so the Escape that cancels a rebind does not
        // also close the screen.
        if (listening >= 0)
        {
            Listen();
            return;
        }
        // East counts only in the frame it goes down: pressed now and not in the previous state.
        // Otherwise one long press would leave the calibration in one frame and close the screen
        // in the next.
        if (input.RawKeyPressed(Key.Escape) || (input.Raw.Gamepad(GamepadButton.East) && !input.RawPrevious.Gamepad(GamepadButton.East)))
        {
            if (IsCalibrating)
                EndCalibration();
            else
                Close();
        }
    }

    /// <summary>
    /// Takes a key that went down this frame, trying them by number from 1, so of two pressed
    /// together the lower number wins. With none pressed the wait goes on.
    /// </summary>
    void Listen()
    {
        var raw = input!.Raw;
        for (int k = 1; k < raw.Keys.Length; k++)
        {
            var key = (Key)k;
            if (!input.RawKeyPressed(key))
                continue;
            var action = (InputAction)listening;
            // Escape ends the wait and keeps the old key, except for Pause, where Escape is itself
            // offered to TryBind as the new key.
            if (key == Key.Escape && action != InputAction.Pause)
            {
                StopListening();
                Say("");
                return;
            }
            var options = Options!;
            // Null means the key was accepted; otherwise the answer is the text shown to the
            // player. Either way the wait ends, so after a refusal the player has to press the
            // action's button again.
            string? why = options.Current.Keys.TryBind(action, key);
            if (why is null)
            {
                options.Changed();
                Say($"{KeyBindings.Label(action)}: {KeyBindings.KeyName(key)}");
            }
            else
                Say(why);
            StopListening();
            return;
        }
    }

    void BeginListening(int action)
    {
        listening = action;
        // This prompt is temporary: StopListening puts the key's name back through RefreshKeys.
        keyButtons[action].SceneObject.FindChild("Label")!.Find<Text>()!.text = "press a key";
        Say($"Press the key for {KeyBindings.Label((InputAction)action)}, or Escape to keep it.");
    }

    /// <summary>
    /// Does nothing when no key is awaited, so Close and ShowPage can call it at any time. Listen
    /// calls it after TryBind, so the names written here already include a new binding.
    /// </summary>
    void StopListening()
    {
        if (listening < 0)
            return;
        listening = -1;
        RefreshKeys();
    }

    void Say(string text)
    {
        if (message != null)
            message.text = text;
    }

    // Widgets set from the options, without running their callbacks.
    void Refresh()
    {
        if (Options is not { } options)
            return;
        // The widgets' callbacks dress the switches; with building set they store nothing.
        building = true;
        // Pages not built yet have no refreshers in the list; BuildPart fills their widgets when
        // it makes them.
        foreach (var row in rows)
            row();
        building = false;
        RefreshKeys();
        calibrate?.SceneObject.SetActive(calibrationView != null);
    }

    void RefreshKeys()
    {
        if (Options is not { } options)
            return;
        // The buttons are null until the keys page is built, hence the null test.
        for (int i = 0; i < keyButtons.Length; i++)
            keyButtons[i]?.SceneObject.FindChild("Label")!.Find<Text>()!.text = KeyBindings.KeyName(options.Current.Keys[(InputAction)i]);
    }

    /// <summary>
    /// Refreshers that copy stored options into widgets and value labels. They are added as parts
    /// are built and stay for good, so building a part twice would leave refreshers for the old
    /// widgets. Most need GameOptions, so callers test for it first.
    /// </summary>
    readonly List<Action> rows = new();

    void Build()
    {
        var root = SceneObject;
        // Built switched off: the widgets' own creation waits until every field of theirs is set.
        panel = new SceneObject(World, "Panel", root);
        panel.SetActive(false);
        panel.AddComponent<FreePointer>();
        panel.AddComponent<UiRect>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(960, 640));
        var back0 = panel.AddComponent<Image>();
        back0.color = Panel;
        back0.cornerRadius = 8;
        back0.shape = ImageShape.Rounded;
        back0.outlineColor = Line;
        back0.lineWidth = 1;
        Label(panel, "Title", "Options", LabelX, 24, 400, 50, size: 40);
        for (int i = 0; i < PageNames.Length; i++)
        {
            // A for loop has one variable for all its turns. Without this copy the callbacks would
            // all see its last value, 4, which ShowPage clamps to 3, and each tab would open Keys.
            int index = i;
            // Tabs are 200 wide and 214 apart: they start at 48, 262, 476 and 690, and the last
            // ends at 890 of 960. A fifth would run over the panel's edge.
            tabs[i] = Button(panel, PageNames[i] + " Tab", PageNames[i], LabelX + i * 214, 84, 200, 42);
            tabs[i].onClick.Add(this, $"page {index}", _ => ShowPage(index));
            pages[i] = new SceneObject(World, PageNames[i] + " Page", panel);
        }
        message = Label(panel, "Message", "", LabelX, 540, 860, 30, size: 20, color: DimText);
        back = Button(panel, "Back", "Back", LabelX, 580, 200, 44);
        back.onClick.Add(this, nameof(Close));

        // On the panel, so that they restore when the screen first opens and store only while it is open.
        setting = panel.AddComponent<OptionsSetting>();
        switches = panel.AddComponent<DisplaySwitches>();
    }

    void BuildPage(int index)
    {
        if (pageBuilt[index])
            return;
        pageBuilt[index] = true;
        // This local hides the field of the same name: here it is the page's object, there the
        // number of the page shown.
        var page = pages[index];
        BuildPart(index switch
        {
            0 => () => BuildDisplay(page, setting!, switches!),
            1 => () => BuildSound(page),
            2 => () => BuildControls(page),
            _ => () => BuildKeys(page),
        });
    }

    // Makes widgets after the screen itself: they show what the options hold, and their callbacks store nothing meanwhile.
    void BuildPart(Action build)
    {
        // Marks where the list ended, so that just this part's refreshers run. The display page
        // adds five, so when sound is built next, this is 5 and its four run as 5 to 8.
        int first = rows.Count;
        bool was = building;
        building = true;
        build();
        if (Options != null)
        {
            for (int i = first; i < rows.Count; i++)
                rows[i]();
        }
        // Put back rather than cleared, so that a part built while the flag is already up does not
        // lower it for its caller.
        building = was;
        RefreshKeys();
        calibrate?.SceneObject.SetActive(calibrationView != null);
    }

    /// <summary>
    /// The offset from 150, to which callers add 150 again: Row(4) is 150 + 176 - 150 = 176, so the
    /// fifth row stands at 326.
    /// </summary>
    static float Row(int index) => FirstRow + index * RowHeight - 150;

    static void RowLabel(SceneObject page, int index, string text) => Label(page, text, text, LabelX, 150 + Row(index), 370, 36);

    void BuildDisplay(SceneObject page, OptionsSetting setting, DisplaySwitches switches)
    {
        page.AddComponent<UiRect>().Fill();
        RowLabel(page, 0, "Quality");
        var group = page.AddComponent<ToggleGroup>();
        string[] names = { "High", "Medium", "Low" };
        var quality = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The toggles start at 430, 605 and 780, with their labels 72 further right; the last
            // label ends at 952, just inside the panel's 960.
            quality[i] = Switch(page, names[i], ControlX + i * 175, 150 + Row(0) + 3, group);
            Label(page, names[i] + " Label", names[i], ControlX + i * 175 + 72, 150 + Row(0), 100, 36, size: 20, color: DimText);
        }
        // These toggles, like the post-processing, frame rate and shadow ones below, belong to
        // OptionsSetting and DisplaySwitches. They add no refresher, and their callbacks do not
        // pass through Set, so the building flag does not hold them back.
        setting.toggel1 = quality[0];
        setting.toggel2 = quality[1];
        setting.toggel3 = quality[2];
        quality[0].onValueChanged.Add(setting, nameof(OptionsSetting.high));
        quality[1].onValueChanged.Add(setting, nameof(OptionsSetting.medium));
        quality[2].onValueChanged.Add(setting, nameof(OptionsSetting.low));

        RowLabel(page, 1, "Window");
        var mode = Choice(page, "Window Mode", ControlX, 150 + Row(1), 260, "Windowed", "Fullscreen", "Borderless");
        // The entry's position is cast straight to WindowMode, so the names above must stand in
        // the order of the enum's values.
        Bind(mode, o => (int)o.WindowMode, (o, v) => o.WindowMode = (WindowMode)v);

        RowLabel(page, 2, "Vertical sync");
        Bind(Switch(page, "VSync", ControlX, 150 + Row(2) + 3), o => o.VSync, (o, v) => o.VSync = v);

        RowLabel(page, 3, "Frame cap (without vertical sync)");
        var cap = Choice(page, "Frame Cap", ControlX, 150 + Row(3), 260, PlayerOptions.FrameCaps.Select(c => c == 0 ? "None" : $"{c} fps").ToArray());
        // A stored cap that is not in the list gives -1, shown as entry 0; the stored value stays
        // as it is until the player picks another.
        Bind(cap, o => Math.Max(Array.IndexOf(PlayerOptions.FrameCaps, o.FrameCap), 0), (o, v) => o.FrameCap = PlayerOptions.FrameCaps[v]);

        RowLabel(page, 4, "Field of view");
        Bind(Slider(page, "Field Of View", ControlX, 150 + Row(4) + 3, 300, PlayerOptions.MinFieldOfView, PlayerOptions.MaxFieldOfView), page, 4,
            o => o.FieldOfView, (o, v) => o.FieldOfView = MathF.Round(v), v => $"{v:0}°", whole: true);

        RowLabel(page, 5, "Brightness");
        Bind(Slider(page, "Brightness", ControlX, 150 + Row(5) + 3, 300, PlayerOptions.MinBrightness, PlayerOptions.MaxBrightness), page, 5,
            o => o.Brightness, (o, v) => o.Brightness = v, v => v.ToString("0.00", CultureInfo.InvariantCulture));
        calibrate = Button(page, "Calibrate", "Calibrate", ControlX + 300 + 80, 150 + Row(5), 130, 36, size: 18);
        calibrate.onClick.Add(this, nameof(Calibrate));

        RowLabel(page, 6, "Post-processing (grain, vignette)");
        setting.PostToggel = Switch(page, "Post Processing", ControlX, 150 + Row(6) + 3);
        setting.PostToggel.onValueChanged.Add(switches, nameof(DisplaySwitches.PostProcessing));

        RowLabel(page, 7, "Show frame rate");
        setting.ShowFps = Switch(page, "Frame Rate", ControlX, 150 + Row(7) + 3);
        setting.ShowFps.onValueChanged.Add(switches, nameof(DisplaySwitches.FrameRate));

        RowLabel(page, 8, "Shadows");
        setting.ShadowToggle = Switch(page, "Shadows", ControlX, 150 + Row(8) + 3);
        setting.ShadowToggle.onValueChanged.Add(switches, nameof(DisplaySwitches.Shadows));
    }

    void BuildSound(SceneObject page)
    {
        page.AddComponent<UiRect>().Fill();
        RowLabel(page, 0, "Master volume");
        Bind(Slider(page, "Master Volume", ControlX, 150 + Row(0) + 3, 300, 0, 1), page, 0, o => o.MasterVolume, (o, v) => o.MasterVolume = v, Percent);
        RowLabel(page, 1, "Music volume");
        Bind(Slider(page, "Music Volume", ControlX, 150 + Row(1) + 3, 300, 0, 1), page, 1, o => o.MusicVolume, (o, v) => o.MusicVolume = v, Percent);
        RowLabel(page, 2, "Effects volume");
        Bind(Slider(page, "Effects Volume", ControlX, 150 + Row(2) + 3, 300, 0, 1), page, 2, o => o.EffectsVolume, (o, v) => o.EffectsVolume = v, Percent);
        RowLabel(page, 3, "Captions");
        Bind(Switch(page, "Captions", ControlX, 150 + Row(3) + 3), o => o.Captions, (o, v) => o.Captions = v);
    }

    void BuildControls(SceneObject page)
    {
        page.AddComponent<UiRect>().Fill();
        RowLabel(page, 0, "Mouse sensitivity");
        var sensitivity = Slider(page, "Mouse Sensitivity", ControlX, 150 + Row(0) + 3, 300, 0.2f, 10f);
        var shown = Label(page, "Mouse Sensitivity Value", "", ControlX + 320, 150 + Row(0), 100, 36, size: 20, color: DimText);
        // The sensitivity is read and written on GameOptions itself, not on its Current options,
        // so Bind does not fit and the pair is written out here.
        rows.Add(() =>
        {
            float v = Options!.LookSensitivity;
            // The callback below does not test the building flag, so setting the slider silently
            // is what keeps a refresh from storing.
            sensitivity.SetWithoutNotify(v);
            shown.text = v.ToString("0.0", CultureInfo.InvariantCulture);
        });
        sensitivity.onValueChanged.AddListener(this, v =>
        {
            // Rounds to tenths before storing and showing: 3.27 becomes 32.7, then 33, then 3.3.
            v = MathF.Round(v * 10f) / 10f;
            Options?.SetLookSensitivity(v);
            // The screen's own stored value follows the look sensitivity.
            if (panel!.Find<OptionsSetting>() is { } setting)
            {
                setting.SensitiveUpdate(v);
                setting.ChangeSensi();
            }
            shown.text = v.ToString("0.0", CultureInfo.InvariantCulture);
        });
        RowLabel(page, 1, "Invert look up and down");
        Bind(Switch(page, "Invert Look", ControlX, 150 + Row(1) + 3), o => o.Keys.InvertLook, (o, v) => o.Keys.InvertLook = v);
        RowLabel(page, 2, "Sprint");
        Bind(Choice(page, "Sprint Mode", ControlX, 150 + Row(2), 260, "Hold", "Toggle"), o => o.Keys.SprintToggles ? 1 : 0, (o, v) => o.Keys.SprintToggles = v == 1);
        RowLabel(page, 3, "Crouch");
        // The entries stand the other way round from sprint's: Toggle is 0 here and 1 there, so
        // the two comparisons differ on purpose.
        Bind(Choice(page, "Crouch Mode", ControlX, 150 + Row(3), 260, "Toggle", "Hold"), o => o.Keys.CrouchToggles ? 0 : 1, (o, v) => o.Keys.CrouchToggles = v == 0);
        RowLabel(page, 4, "Reduced motion");
        Bind(Switch(page, "Reduced Motion", ControlX, 150 + Row(4) + 3), o => o.ReducedMotion, (o, v) => o.ReducedMotion = v);
        RowLabel(page, 5, "Pause when the window loses focus");
        Bind(Switch(page, "Pause On Focus Loss", ControlX, 150 + Row(5) + 3), o => o.PauseOnFocusLoss, (o, v) => o.PauseOnFocusLoss = v);
        Label(page, "Pad Note", "Gamepad: left stick moves, right stick looks, A jumps, X uses, B crouches, Y is the flashlight.", LabelX, 150 + Row(7), 860, 30, size: 18, color: DimText);
    }

    void BuildKeys(SceneObject page)
    {
        page.AddComponent<UiRect>().Fill();
        const float rowHeight = 34;
        for (int i = 0; i < keyButtons.Length; i++)
        {
            // A copy for the callback, as with the tabs; the shared loop variable would hand
            // BeginListening a number past the last action.
            int action = i;
            // Two columns of six, 54 apart: action 7 goes to the right one at y 150 + 1 * 54 =
            // 204. Action 12 would land on top of action 6, so more than twelve need another
            // layout.
            float column = i < 6 ? 0 : 440;
            float y = 150 + (i % 6) * (rowHeight + 20);
            Label(page, "Action " + i, KeyBindings.Label((InputAction)i), LabelX + column, y, 200, rowHeight, size: 20);
            keyButtons[i] = Button(page, KeyBindings.Label((InputAction)i) + " Key", "", LabelX + column + 210, y, 180, rowHeight, size: 20);
            keyButtons[i].onClick.Add(this, $"rebind {action}", _ => BeginListening(action));
        }
        // Starts at 712 and ends 48 short of the panel's right edge, mirroring the left margin,
        // level with Back.
        var reset = Button(page, "Reset Keys", "Reset keys", 960 - 48 - 200, 580, 200, 44);
        reset.onClick.Add(this, nameof(ResetKeys));
    }

    void BuildCalibration(SceneObject root)
    {
        calibration = new SceneObject(World, "Calibration", root);
        calibration.SetActive(false);
        calibration.AddComponent<FreePointer>();
        calibration.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(900, 170));
        var shade = calibration.AddComponent<Image>();
        shade.color = Panel;
        shade.cornerRadius = 8;
        shade.shape = ImageShape.Rounded;
        Label(calibration, "Hint", "Move the slider until the mark on the far wall is only just visible.", 30, 16, 840, 32, size: 22, alignment: TextAlignment.Center);
        Label(calibration, "Brightness Label", "Brightness", 60, 68, 180, 36);
        calibrationSlider = Slider(calibration, "Brightness", 250, 71, 400, PlayerOptions.MinBrightness, PlayerOptions.MaxBrightness);
        var value = Label(calibration, "Brightness Value", "", 670, 68, 100, 36, size: 20, color: DimText);
        calibrationSlider.onValueChanged.AddListener(this, v =>
        {
            Set(o => o.Brightness = v);
            value.text = v.ToString("0.00", CultureInfo.InvariantCulture);
        });
        rows.Add(() => value.text = (Options?.Current.Brightness ?? 1f).ToString("0.00", CultureInfo.InvariantCulture));
        var done = Button(calibration, "Done", "Done", 350, 118, 200, 40);
        done.onClick.Add(this, nameof(EndCalibration));
    }

    /// <summary>
    /// Halves round to the even number: 0.125 gives 12.5 and shows 12%, while 0.374 shows 37%.
    /// </summary>
    static string Percent(float v) => $"{MathF.Round(v * 100):0}%";

    /// <summary>
    /// The way from a bound widget to the stored options. It drops the change while widgets are
    /// being filled, or when there is no GameOptions.
    /// </summary>
    void Set(Action<PlayerOptions> change)
    {
        if (building || Options is not { } options)
            return;
        change(options.Current);
        // Comes after the edit, since this call makes GameOptions apply and keep what Current now
        // holds.
        options.Changed();
    }

    void Bind(Toggle toggle, Func<PlayerOptions, bool> read, Action<PlayerOptions, bool> write)
    {
        // Unlike the silent setters used for dropdowns and sliders, this one can run the callback;
        // refreshers run with building up, so Set then ignores it.
        rows.Add(() => toggle.isOn = read(Options!.Current));
        toggle.onValueChanged.AddListener(this, v => Set(o => write(o, v)));
    }

    void Bind(Dropdown dropdown, Func<PlayerOptions, int> read, Action<PlayerOptions, int> write)
    {
        rows.Add(() => dropdown.SetWithoutNotify(read(Options!.Current)));
        dropdown.onValueChanged.AddListener(this, v => Set(o => write(o, v)));
    }

    void Bind(Slider slider, SceneObject page, int row, Func<PlayerOptions, float> read, Action<PlayerOptions, float> write, Func<float, string> format, bool whole = false)
    {
        slider.wholeNumbers = whole;
        var shown = Label(page, slider.SceneObject.Name + " Value", "", ControlX + 320, 150 + Row(row), 100, 36, size: 20, color: DimText);
        rows.Add(() =>
        {
            float v = read(Options!.Current);
            slider.SetWithoutNotify(v);
            shown.text = format(v);
        });
        // The label follows the slider even when Set drops the change.
        slider.onValueChanged.AddListener(this, v =>
        {
            Set(o => write(o, v));
            shown.text = format(v);
        });
    }
}
