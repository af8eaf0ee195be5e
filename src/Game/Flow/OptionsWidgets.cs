/*
 * Builds the options widgets as scene objects sharing one palette: captions, buttons, switches,
 * sliders and drop-downs. Each builder goes through At, which creates the object and its UiRect,
 * then adds the graphics, control and child objects it needs and hands back the main component.
 * Nothing is remembered between calls, and starting values and change handlers are left to the
 * caller. Controls know their parts by reference (target, fill, handle, caption), so a part has to
 * be created before it is assigned.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Flow;

/// <summary>The options screen's widgets, put together in code in the game's look: off-white on translucent black.</summary>
internal static class OptionsWidgets
{
    public static readonly Color4 TextColor = Hex("#E8E2D6");
    public static readonly Color4 DimText = Hex("#A8A298");
    /// <summary>
    /// With eight digits the last two are alpha: E6 is 230 / 255, about 0.9, so a panel is nearly
    /// opaque, while the 9E of Box is 158 / 255, about 0.62.
    /// </summary>
    public static readonly Color4 Panel = Hex("#05060AE6");
    public static readonly Color4 Box = Hex("#05060A9E");
    public static readonly Color4 Line = Hex("#E8E2D633");
    public static readonly Color4 OnColor = Hex("#C9A86A");
    public static readonly Color4 Track = Hex("#2A2A30");

    /// <summary>
    /// Text that does not parse gives white instead of an exception; thrown from the field
    /// initialisers above, an exception would make the whole class unusable.
    /// </summary>
    static Color4 Hex(string text) => Color4.TryParseHex(text, out var c) ? c : Color4.White;

    /// <summary>A new object under the parent, placed from the parent's top-left corner.</summary>
    public static SceneObject At(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var o = new SceneObject(parent.World, name, parent);
        // The rect is already on the returned object, so callers add their graphics and controls
        // beside it and no second UiRect.
        o.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return o;
    }

    /// <summary>
    /// The colour defaults to null because TextColor is no compile-time constant and cannot be a
    /// default argument; null is turned into TextColor below.
    /// </summary>
    public static Text Label(SceneObject parent, string name, string text, float x, float y, float width, float height, float size = 22, TextAlignment alignment = TextAlignment.Left, Color4? color = null)
    {
        var t = At(parent, name, x, y, width, height).AddComponent<Text>();
        t.text = text;
        t.size = size;
        t.alignment = alignment;
        t.color = color ?? TextColor;
        return t;
    }

    /// <summary>
    /// Returns the image so that a control can take it as its target.
    /// </summary>
    static Image Background(SceneObject o, Color4 color, float radius = 4)
    {
        var image = o.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.shape = ImageShape.Rounded;
        image.outlineColor = Line;
        image.lineWidth = 1;
        return image;
    }

    public static Button Button(SceneObject parent, string name, string label, float x, float y, float width, float height = 40, float size = 22)
    {
        var o = At(parent, name, x, y, width, height);
        var image = Background(o, Box);
        var button = o.AddComponent<Button>();
        button.target = image;
        // The label is a child that fills the button, so it follows the button's size and leaves
        // the root's image to be the target.
        var text = new SceneObject(o.World, "Label", o).AddComponent<Text>();
        text.SceneObject.AddComponent<UiRect>().Fill();
        text.text = label;
        text.size = size;
        text.color = TextColor;
        return button;
    }

    /// <summary>A sliding switch: the toggle on a rounded track, its knob dressed by <see cref="SwitchToggle"/>.</summary>
    public static Toggle Switch(SceneObject parent, string name, float x, float y, ToggleGroup? group = null)
    {
        var o = At(parent, name, x, y, 64, 30);
        var back = o.AddComponent<Image>();
        back.shape = ImageShape.Rounded;
        // Half of the height of 30, which makes the track's ends full half circles.
        back.cornerRadius = 15;
        back.color = Track;
        back.outlineColor = Line;
        back.lineWidth = 1;
        var toggle = o.AddComponent<Toggle>();
        toggle.group = group;
        var knob = new SceneObject(o.World, "Handle", o);
        var rect = knob.AddComponent<UiRect>();
        // The knob rests left of the middle: centred at 32 - 17 = 15 of 64, it spans 3 to 27, the
        // same margin of 3 that (30 - 24) / 2 leaves above and below.
        rect.Place(new Vector2(0.5f), new Vector2(-17, 0), new Vector2(24, 24));
        var knobImage = knob.AddComponent<Image>();
        knobImage.shape = ImageShape.Circle;
        knobImage.color = DimText;
        knobImage.blocksPointer = false;
        var dress = o.AddComponent<SwitchToggle>();
        dress.uiHandleRectTransform = rect;
        dress.backgroundcolor = OnColor with { A = 0.85f };
        dress.handlecolor = TextColor;
        // The focus shows as a brighter outline, the switch's own colours being its state.
        toggle.target = null;
        return toggle;
    }

    public static Slider Slider(SceneObject parent, string name, float x, float y, float width, float min, float max)
    {
        var o = At(parent, name, x, y, width, 30);
        // An invisible image over the whole 30-high row gives the pointer a larger area than the
        // 6-high track; the visible parts below set blocksPointer to false so they do not get in
        // its way.
        var hit = o.AddComponent<Image>();
        hit.color = Color4.Clear;
        var slider = o.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        var track = new SceneObject(o.World, "Track", o);
        track.AddComponent<UiRect>().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width, 6));
        // Moving the far anchor to the right edge stretches the track with its parent. The width
        // given to Place must then go back to 0, since the anchors already span the full width.
        track.Find<UiRect>()!.anchorMax = new Vector2(1, 0.5f);
        track.Find<UiRect>()!.size = new Vector2(0, 6);
        var trackImage = track.AddComponent<Image>();
        trackImage.color = Track;
        trackImage.cornerRadius = 3;
        trackImage.shape = ImageShape.Rounded;
        trackImage.blocksPointer = false;
        var fill = new SceneObject(o.World, "Fill", track);
        var fillRect = fill.AddComponent<UiRect>();
        // Both anchors lie on the left edge and span the track's height, so the fill starts with
        // no width until the slider moves it.
        fillRect.anchorMin = new Vector2(0, 0);
        fillRect.anchorMax = new Vector2(0, 1);
        fillRect.pivot = new Vector2(0, 0.5f);
        fillRect.size = Vector2.Zero;
        var fillImage = fill.AddComponent<Image>();
        fillImage.color = OnColor;
        fillImage.cornerRadius = 3;
        fillImage.shape = ImageShape.Rounded;
        fillImage.blocksPointer = false;
        var handle = new SceneObject(o.World, "Handle", track);
        var handleRect = handle.AddComponent<UiRect>();
        handleRect.size = new Vector2(20, 20);
        var handleImage = handle.AddComponent<Image>();
        handleImage.shape = ImageShape.Circle;
        handleImage.color = TextColor;
        handleImage.blocksPointer = false;
        slider.fill = fillRect;
        slider.handle = handleRect;
        // The state colours tint the track, not the handle; normalColor repeats the track's own
        // colour so that it looks the same at rest.
        slider.target = trackImage;
        slider.normalColor = Track;
        slider.hoverColor = Hex("#4A4A55");
        slider.pressedColor = Hex("#5A5A66");
        return slider;
    }

    public static Dropdown Choice(SceneObject parent, string name, float x, float y, float width, params string[] entries)
    {
        var o = At(parent, name, x, y, width, 36);
        var image = Background(o, Box);
        var dropdown = o.AddComponent<Dropdown>();
        // ToList makes a new list, so later changes to the dropdown's options do not reach the
        // caller's array.
        dropdown.options = entries.ToList();
        dropdown.target = image;
        var caption = new SceneObject(o.World, "Caption", o).AddComponent<Text>();
        caption.SceneObject.AddComponent<UiRect>().Fill(10);
        caption.size = 20;
        caption.alignment = TextAlignment.Left;
        caption.color = TextColor;
        dropdown.caption = caption;
        // Caption and arrows fill the same box with the same inset of 10 and are kept apart by
        // their alignment, left and right.
        var arrow = new SceneObject(o.World, "Arrow", o).AddComponent<Text>();
        arrow.SceneObject.AddComponent<UiRect>().Fill(10);
        arrow.text = "<  >";
        arrow.size = 18;
        arrow.alignment = TextAlignment.Right;
        arrow.color = DimText;
        return dropdown;
    }
}
