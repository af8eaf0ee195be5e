/*
 * Builds scene objects in code by creating a SceneObject, adding components and setting their
 * fields, then returning the component or object for the caller to adjust. Solid underlies Box and
 * the bulb of Lamp. On the interface side, Rect places an object under a parent and Image paints
 * it, and Button, Slider and Toggle are put together from those two. Object names matter, because
 * scenes are searched by path, as with "Eye/Flashlight".
 */
using System.Numerics;
using System.Text.Json;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Hushfall.WindowSceneHost;

/// <summary>Small builders for scenes made in code: lit solids, lamps, and interface widgets in the game's style.</summary>
internal static class SceneKit
{
    public static readonly Color4 OffWhite = new(0.92f, 0.9f, 0.86f);
    public static readonly Color4 Panel = new(0, 0, 0, 0.55f);

    /// <summary>
    /// A malformed colour throws at once, with the offending text as the message, instead of
    /// yielding a default colour.
    /// </summary>
    public static Color4 Hex(string hex) => Color4.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    /// <summary>
    /// Writes to the scene that is active at the time of the call, so that scene must be the one
    /// being built. Malformed JSON throws.
    /// </summary>
    public static void RenderSettings(GameWorld world, string json) =>
        world.Scenes.Active.Settings.Set("render", JsonDocument.Parse(json).RootElement);

    /// <summary>
    /// Position and scale are local: with a parent they are relative to it, without one they are
    /// world values. The single tiling number is used for both texture directions.
    /// </summary>
    public static MeshRenderer Solid(GameWorld world, string name, MeshShape shape, Vector3 position, Vector3 scale, string texture, Color4 color, SceneObject? parent = null, float tiling = 1f)
    {
        var obj = new SceneObject(world, name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.shape = shape;
        mesh.texture = texture;
        mesh.color = color;
        mesh.tiling = new Vector2(tiling);
        return mesh;
    }

    public static MeshRenderer Box(GameWorld world, string name, Vector3 position, Vector3 scale, string texture, Color4 color, float tiling = 1f) =>
        Solid(world, name, MeshShape.Box, position, scale, texture, color, tiling: tiling);

    public static Light Lamp(GameWorld world, string name, Vector3 position, Color4 color, float intensity, float range)
    {
        var obj = new SceneObject(world, name);
        obj.Transform.Position = position;
        var light = obj.AddComponent<Light>();
        light.color = color;
        light.intensity = intensity;
        light.range = range;
        // The bulb is a child at offset zero, so it sits at the light and moves with it.
        var bulb = Solid(world, name + " bulb", MeshShape.Sphere, Vector3.Zero, new Vector3(0.12f), "", color, obj);
        // The bulb glows at nine tenths of the lamp's colour with alpha forced to 1, so a red of
        // 0.8 becomes 0.72 whatever alpha the lamp's colour has.
        bulb.emission = color.WithAlpha(1) with { R = color.R * 0.9f, G = color.G * 0.9f, B = color.B * 0.9f };
        return light;
    }

    /// <summary>The player's eye: a camera, ears and a flashlight.</summary>
    public static Camera Eye(GameWorld world, Vector3 position, Vector3 euler, bool flashlight)
    {
        var obj = new SceneObject(world, "Eye");
        obj.Transform.Position = position;
        obj.Transform.EulerAnglesWorld = euler;
        var camera = obj.AddComponent<Camera>();
        camera.clearColor = Hex("#030406");
        obj.AddComponent<Engine.Audio.AudioListener>();
        if (flashlight)
        {
            // As a child of the eye the flashlight turns with the view; its offset is set locally,
            // slightly to one side and below the camera.
            var light = new SceneObject(world, "Flashlight", obj).AddComponent<Light>();
            light.Transform.LocalPosition = new Vector3(0.15f, -0.1f, 0);
            light.kind = LightKind.Spot;
            light.color = Hex("#DCE8FF");
            light.intensity = 2.1f;
            light.range = 16;
            light.spotAngle = 48;
            light.softness = 0.7f;
        }
        return camera;
    }

    public static SceneObject Canvas(GameWorld world, string name, int order = 0)
    {
        var obj = new SceneObject(world, name);
        obj.AddComponent<Canvas>().sortOrder = order;
        return obj;
    }

    public static SceneObject Rect(GameWorld world, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(world, name, parent);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        return obj;
    }

    public static Image Image(SceneObject obj, Color4 color, ImageShape shape = ImageShape.Rectangle, float radius = 6)
    {
        var image = obj.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        image.cornerRadius = radius;
        return image;
    }

    /// <summary>
    /// The text gets a rectangle of its own that fills the parent less the margin, so it follows
    /// the parent's size. Each such object is named "Label", whatever its text.
    /// </summary>
    public static Text Label(GameWorld world, SceneObject parent, string text, float size, TextAlignment alignment = TextAlignment.Center, float margin = 0)
    {
        var obj = new SceneObject(world, "Label", parent);
        obj.AddComponent<UiRect>().Fill(margin);
        var label = obj.AddComponent<Text>();
        label.text = text;
        label.size = size;
        label.alignment = alignment;
        label.color = OffWhite;
        return label;
    }

    public static Button Button(GameWorld world, SceneObject parent, string text, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // The caption doubles as the object's name, so changing the text also changes the path by
        // which the button is found.
        var obj = Rect(world, text, parent, anchor, position, size);
        var image = Image(obj, Panel, ImageShape.Rounded, 6);
        image.outlineColor = OffWhite.WithAlpha(0.14f);
        image.lineWidth = 1;
        var button = obj.AddComponent<Button>();
        // The button is given its own background image as target, so the image has to exist first.
        button.target = image;
        Label(world, obj, text, 22, TextAlignment.Left, 18);
        return button;
    }

    /// <summary>A thin quiet bar: a dark track, a pale fill and a small round handle when it can be dragged.</summary>
    public static Slider Slider(GameWorld world, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, float value, bool handle)
    {
        var obj = Rect(world, "Slider", parent, anchor, position, size);
        // Half the height as corner radius makes the ends fully round: a bar 8 units high gets a
        // radius of 4.
        Image(obj, new Color4(1, 1, 1, 0.12f), ImageShape.Rounded, size.Y / 2).blocksPointer = true;
        var slider = obj.AddComponent<Slider>();
        var fill = Rect(world, "Fill", obj, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The anchors now span the track's full height at its left edge, while the size stays
        // zero, so the fill starts out with no width.
        fill.Find<UiRect>()!.anchorMax = new Vector2(0, 1);
        fill.Find<UiRect>()!.pivot = Vector2.Zero;
        Image(fill, OffWhite.WithAlpha(0.8f), ImageShape.Rounded, size.Y / 2);
        slider.fill = fill.Find<UiRect>();
        if (handle)
        {
            // The handle is sized from the bar's height alone: 8 units give a circle 25.6 across.
            // Its pivot is centred below so that it sits on its point of the track, not beside it.
            var knob = Rect(world, "Handle", obj, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.Y * 3.2f));
            knob.Find<UiRect>()!.pivot = new Vector2(0.5f);
            Image(knob, OffWhite, ImageShape.Circle);
            slider.handle = knob.Find<UiRect>();
        }
        else
            slider.interactable = false;
        // Set last, once the fill and any handle are attached, so that both are already known to
        // the slider when it takes its value.
        slider.value = value;
        return slider;
    }

    /// <summary>A sliding switch: a rounded track that lights up when on, a round knob at the right end.</summary>
    public static Toggle Toggle(GameWorld world, SceneObject parent, Vector2 anchor, Vector2 position, bool on)
    {
        // The track's radius of 13 is half its height of 26. Knobs 18 across leave (26 - 18) / 2 =
        // 4 units above and below, matching the 4 units they are inset from the ends.
        var obj = Rect(world, "Toggle", parent, anchor, position, new Vector2(52, 26));
        var track = Image(obj, new Color4(1, 1, 1, 0.14f), ImageShape.Rounded, 13);
        var toggle = obj.AddComponent<Toggle>();
        var knob = Rect(world, "Knob", obj, new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(18, 18));
        toggle.checkmark = Image(knob, OffWhite, ImageShape.Circle);
        var off = Rect(world, "Off knob", obj, new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(18, 18));
        Image(off, OffWhite.WithAlpha(0.35f), ImageShape.Circle);
        // The toggle holds only the right-hand knob as its checkmark; the track's colour and the
        // left-hand knob are switched by this listener. It is added before isOn is assigned, since
        // a change raised by that assignment would otherwise be missed.
        toggle.onValueChanged.AddListener(toggle, value =>
        {
            track.color = value ? new Color4(0.55f, 0.62f, 0.72f, 0.55f) : new Color4(1, 1, 1, 0.14f);
            off.SetActive(!value);
        });
        toggle.isOn = on;
        return toggle;
    }
}
