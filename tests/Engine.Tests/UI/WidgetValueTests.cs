/*
 * Checks how toggles, sliders, dropdowns and buttons change their value, focus or colour, and when
 * they tell others about it. Each test builds widgets in a UiWorld, ticks once so that they are
 * laid out, then changes them from code or through raw mouse and key input. CallRecorder keeps the
 * callbacks in order, so the tests can compare how often and in what sequence they ran as well as
 * the final state.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class WidgetValueTests
{
    static readonly Color4 Grey = new(0.5f, 0.5f, 0.5f);

    [Fact]
    public void AToggleRunsItsCallbacksWhenCodeChangesItButNotForTheSameValue()
    {
        using var ui = new UiWorld();
        var obj = ui.Widget("Post", null, Vector2.Zero, new Vector2(100, 100), new Vector2(40, 40), Grey);
        var toggle = obj.AddComponent<Toggle>();
        var calls = obj.AddComponent<CallRecorder>();
        toggle.checkmark = ui.Widget("Check", obj, new Vector2(0.5f), Vector2.Zero, new Vector2(20, 20), Color4.White).Find<Image>();
        // Add answers whether the operation was bound; without this check a failed binding would
        // look like a callback that never ran.
        Assert.True(toggle.onValueChanged.Add(calls, nameof(CallRecorder.Switched)));
        ui.Tick();

        toggle.isOn = true;
        // The same value again must be silent, so the two assignments give one call.
        toggle.isOn = true;
        bool checkShown = toggle.checkmark!.Enabled;
        // Turns the toggle off without a "switched False", and the click then turns it on again.
        // The expected list is therefore two "switched True" in a row.
        toggle.SetWithoutNotify(false);
        ui.Click(new Vector2(120, 120));

        Assert.Equal(["switched True", "switched True"], calls.Calls);
        Assert.True(checkShown);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void ATurnedOnToggleTurnsTheOthersOfItsGroupOffBeforeItsOwnCallbacksRun()
    {
        using var ui = new UiWorld();
        var calls = ui.Canvas.AddComponent<CallRecorder>();
        var group = ui.Canvas.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var obj = ui.Widget($"Quality {i}", null, Vector2.Zero, new Vector2(100, 100 + 60 * i), new Vector2(40, 40), Grey);
            toggles[i] = obj.AddComponent<Toggle>();
            toggles[i].group = group;
            // The lambda needs a copy for each pass: a for loop has a single i, which would be 3
            // by the time any callback runs.
            int index = i;
            toggles[i].onValueChanged.AddListener(calls, on => calls.Calls.Add($"{index}:{on}"));
        }
        ui.Tick();
        toggles[0].isOn = true;
        // Drops what turning on the first toggle reported, leaving only the calls of the switch
        // from 0 to 2.
        calls.Calls.Clear();

        toggles[2].isOn = true;
        // The order matters: when a toggle's own callback runs, the rest of the group is already
        // off.
        Assert.Equal(["0:False", "2:True"], calls.Calls);

        // Clicking the toggle that is on leaves it on: a group always keeps one.
        ui.Click(new Vector2(120, 240));
        Assert.True(toggles[2].isOn);
        Assert.Equal(2, calls.Calls.Count);
    }

    /// <summary>
    /// The last column is the value after rounding and clamping: 4.6 becomes 5 with whole numbers,
    /// 3 is cut to the maximum 1, and NaN falls back to the minimum.
    /// </summary>
    [Theory]
    [InlineData(0, 10, false, 4.25f, 4.25f)]
    [InlineData(0, 10, true, 4.6f, 5f)]
    [InlineData(0, 1, false, 3f, 1f)]
    [InlineData(-1, 1, false, float.NaN, -1f)]
    public void ASliderKeepsItsValueInRangeAndReportsEachChange(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UiWorld();
        var obj = ui.Widget("Sensitivity", null, Vector2.Zero, Vector2.Zero, new Vector2(200, 20), Grey);
        var slider = obj.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        var calls = obj.AddComponent<CallRecorder>();
        slider.onValueChanged.Add(calls, nameof(CallRecorder.Moved));
        ui.Tick();

        slider.value = set;
        // The repeat must add no call. NaN is the hard case: it never equals itself, so only the
        // corrected value, -1, can show that nothing changed.
        slider.value = set;

        Assert.Equal(expected, slider.value);
        // The value a slider starts from: 0, or the nearest end of a range without it. A result
        // equal to it is no change and gives no call.
        float initial = Math.Clamp(0f, min, max);
        Assert.Equal(expected == initial ? [] : new[] { $"moved {expected:0.###}" }, calls.Calls);
    }

    [Fact]
    public void DraggingASliderMovesItsValueFillAndHandle()
    {
        using var ui = new UiWorld();
        var obj = ui.Widget("Volume", null, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 20), Grey);
        var slider = obj.AddComponent<Slider>();
        slider.fill = ui.Widget("Fill", obj, Vector2.Zero, Vector2.Zero, Vector2.Zero, Color4.White).Find<UiRect>();
        // Anchored over the full height with no width; the slider widens the fill by moving this
        // anchor's x to its value.
        slider.fill!.anchorMax = new Vector2(0, 1);
        slider.handle = ui.Widget("Handle", obj, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(12, 24), Color4.White).Find<UiRect>();
        // Place had put the pivot on the anchor, the handle's left side. Centred, the handle's
        // middle marks the value.
        slider.handle!.pivot = new Vector2(0.5f);
        ui.Tick();

        // The slider runs from x = 100 to 300, so a press at 250 gives (250 - 100) / 200 = 0.75.
        ui.Raw.MousePosition = new Vector2(250, 110);
        ui.Raw.MouseButtons[(int)MouseButton.Left] = true;
        ui.Tick();
        float pressedAt = slider.value;
        // Far below the slider, yet the held press still drives it: only x counts, and (150 - 100)
        // / 200 is 0.25.
        ui.Raw.MousePosition = new Vector2(150, 300);
        ui.Tick();
        ui.Raw.MouseButtons[(int)MouseButton.Left] = false;
        ui.Tick();
        ui.Ui.BuildDrawList();

        Assert.Equal(0.75f, pressedAt, 3);
        Assert.Equal(0.25f, slider.value, 3);
        // A quarter of the 200 wide slider is 50, at its full height of 20.
        Assert.Equal(new PixelRect(100, 100, 50, 20), slider.fill.Rect);
        Assert.Equal(150f, slider.handle!.Rect.Center.X, 3);
    }

    [Fact]
    public void ADropdownOpensOnAClickAndChoosesTheEntryReleasedOn()
    {
        using var ui = new UiWorld();
        var obj = ui.Widget("Quality", null, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 36), Grey);
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.options = ["Low", "Medium", "High"];
        dropdown.caption = ui.Widget("Label", obj, new Vector2(0.5f), Vector2.Zero, new Vector2(180, 30)).AddComponent<Text>();
        var calls = obj.AddComponent<CallRecorder>();
        dropdown.onValueChanged.Add(calls, nameof(CallRecorder.Chose));
        ui.Tick();

        // Set from code, this runs the callback and updates the caption at once, before any Tick.
        dropdown.value = 2;
        Assert.Equal("High", dropdown.caption!.text);
        ui.Click(new Vector2(150, 118));
        Assert.True(dropdown.IsOpen);
        // The caption reads "High" here, so "Medium" can only come from the open list.
        Assert.Contains(ui.Ui.BuildDrawList().Commands, c => c.Content == "Medium");
        // Entries hang below the box, 36 units each: "Medium" spans 172 to 208.
        ui.Click(new Vector2(150, 190));
        Assert.False(dropdown.IsOpen);
        ui.Click(new Vector2(150, 118));
        // A click away from the box and its list closes it and chooses nothing, so the value stays
        // 1 and no third call is recorded.
        ui.Click(new Vector2(900, 600));

        Assert.False(dropdown.IsOpen);
        Assert.Equal(1, dropdown.value);
        Assert.Equal("Medium", dropdown.caption.text);
        Assert.Equal(["chose 2", "chose 1"], calls.Calls);
    }

    [Fact]
    public void KeysMoveTheFocusDownAMenuAndSubmitTheFocusedWidget()
    {
        using var ui = new UiWorld();
        var calls = ui.Canvas.AddComponent<CallRecorder>();
        var buttons = new[] { "New game", "Options", "Quit" }.Select((name, i) =>
        {
            var obj = ui.Widget(name, null, new Vector2(0.5f, 0), new Vector2(0, 200 + 60 * i), new Vector2(240, 48), Grey);
            var b = obj.AddComponent<Button>();
            b.onClick.Add(calls, nameof(CallRecorder.Clicked));
            return b;
        }).ToArray();
        var slider = ui.Widget("Sensitivity", null, new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(240, 20), Grey).AddComponent<Slider>();
        ui.Tick();

        // Nothing has the focus yet, so the first Down goes to the topmost button instead of
        // moving past it.
        ui.Press(Key.Down);
        Assert.Same(buttons[0], ui.Ui.Focused);
        ui.Press(Key.Down);
        ui.Press(Key.Enter);
        Assert.Same(buttons[1], ui.Ui.Focused);
        Assert.Equal(["clicked"], calls.Calls);

        // From Options over Quit to the slider. Right then changes the slider's value, by 0.1 from
        // 0, and leaves the focus where it is.
        ui.Press(Key.Down);
        ui.Press(Key.Down);
        ui.Press(Key.Right);
        Assert.Same(slider, ui.Ui.Focused);
        Assert.Equal(0.1f, slider.value, 4);

        // While the pointer is locked the arrow keys must not move the focus, so Up leaves it on
        // the slider.
        ui.Raw.PointerLocked = true;
        ui.Press(Key.Up);
        Assert.Same(slider, ui.Ui.Focused);
    }

    [Fact]
    public void AWidgetShownAndFocusedByAClickKeepsTheFocusAndTheKeysGoOnFromIt()
    {
        using var ui = new UiWorld();
        var options = ui.Widget("Options", null, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(240, 48), Grey).AddComponent<Button>();
        var panel = ui.Widget("Options Panel", null, new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(400, 200));
        var back = ui.Widget("Back", panel, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(240, 48), Grey).AddComponent<Button>();
        var apply = ui.Widget("Apply", panel, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(240, 48), Grey).AddComponent<Button>();
        panel.SetActive(false);
        // The click is routed at the start of a frame, after that frame's layout, which the panel missed.
        options.onClick.Add(options, "ShowPanel", _ =>
        {
            panel.SetActive(true);
            // Back has had no layout yet, because its panel was hidden. The focus must survive
            // that, or the Down below would start from the top of the menu again.
            ui.Ui.Focus(back);
        });
        ui.Tick();

        // The middle of the Options button, which spans x 520 to 760 and y 200 to 248.
        ui.Click(new Vector2(640, 224));
        Assert.True(panel.ActiveSelf);
        Assert.Same(back, ui.Ui.Focused);

        ui.Press(Key.Down);
        Assert.Same(apply, ui.Ui.Focused);

        // Hidden again, the panel's widget loses the focus at the next layout.
        panel.SetActive(false);
        ui.Tick();
        Assert.Null(ui.Ui.Focused);
    }

    [Fact]
    public void AStateColourReplacesTheTargetImageColourOnlyWhenTheStateChanges()
    {
        using var ui = new UiWorld();
        var obj = ui.Widget("Play", null, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 60), Grey);
        var button = obj.AddComponent<Button>();
        var image = obj.Find<Image>()!;
        // The image whose colour the button writes; the widget's grey is gone after the next Tick.
        button.target = image;
        ui.Tick();
        Assert.Equal(button.normalColor, image.color);

        // A colour set by other code must last through a Tick in which the button's state stays
        // the same; moving the mouse over the button then replaces it.
        image.color = Color4.White;
        ui.Tick();
        Assert.Equal(Color4.White, image.color);
        ui.Raw.MousePosition = new Vector2(150, 120);
        ui.Tick();
        Assert.Equal(button.hoverColor, image.color);
    }
}
