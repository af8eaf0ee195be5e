/*
 * Fills an empty or existing GameWorld with one of a few fixed scenes, built in code from the
 * helpers of SceneKit. Build is the way in: it maps a name to a builder, and the builder adds
 * objects to the world it is given without clearing what is there. Room is shared ground, since
 * the touch scene adds controls to it and Menu lays its canvas over it, so a change to Room shows
 * in three scenes. The mistakes scene takes another path: it hands the world a scene source whose
 * only scene carries errors, then loads it.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Controls;
using static Hushfall.WindowSceneHost.SceneKit;

namespace Hushfall.WindowSceneHost;

/// <summary>The scenes the window tests and looks are checked on.</summary>
internal static class Scenes
{
    /// <summary>Where the window test expects its marker: top right, 160 by 90 units, 40 in from the corner.</summary>
    public static readonly Color4 Marker = Hex("#1ACC4D");

    /// <summary>
    /// The name must match a case exactly, letter case included; anything else throws with the list
    /// of valid names. A new scene needs its name added to that list as well as a case.
    /// </summary>
    public static void Build(GameWorld world, string name)
    {
        switch (name)
        {
            case "widgets": Widgets(world); break;
            case "room": Room(world, hud: true); break;
            case "menu": Menu(world); break;
            case "touch": Room(world, hud: true); TouchControls(world); break;
            case "garden": Garden(world); break;
            case "swing": Swing(world); break;
            case "mistakes": Mistakes(world); break;
            default: throw new ArgumentException($"No scene '{name}' (widgets, room, menu, touch, garden, swing, mistakes)");
        }
    }

    /// <summary>A first scene that cannot be loaded, with more mistakes than fit and lines longer than the screen.</summary>
    static void Mistakes(GameWorld world)
    {
        // The source has to be in place before LoadNow, which asks for index 0, the only index a
        // source with a Count of 1 offers.
        world.Scenes.Source = new BrokenScenes();
        world.Scenes.LoadNow(0);
    }

    sealed class BrokenScenes : Engine.Scenes.ISceneSource
    {
        public int Count => 1;

        public string NameOf(int buildIndex) => "Cellar";

        /// <summary>
        /// The index is ignored, and the failure is returned as data rather than thrown. The 40
        /// errors are numbered 0 to 39, so a reader of the screen can tell which of them were shown
        /// and where the list was cut.
        /// </summary>
        public Engine.Scenes.PreparedScene Prepare(int buildIndex) => new("Cellar", 0, Enumerable.Range(0, 40)
            .Select(i => new Engine.Scenes.SceneError("scenes/cellar.json", $"Cellar/Shelf {i}", "Light.colourOfTheLampInTheFarCornerOfTheCellar",
                $"Light has no field 'colourOfTheLampInTheFarCornerOfTheCellar' (the light's fields are color, intensity, range, kind, spotAngle, shadows and enabled), mistake {i}"))
            .ToList());
    }

    /// <summary>A hand out for 0.03 s of game time from the first second, hitting on every frame it is out, as a swing's hand does.</summary>
    sealed class SwingHand : Component
    {
        /// <summary>
        /// Counts frames, not swings: it goes up once for each frame that falls inside the window,
        /// so its final value depends on the frame rate.
        /// </summary>
        public int hits;

        protected override void OnFrame()
        {
            // The start is included and the end is not. Frames at 1.000, 1.010 and 1.020 s give
            // three hits, while at 30 frames a second the 0.033 s step is longer than the window
            // and can pass over it with none.
            bool out_ = Time.Time >= 1.0 && Time.Time < 1.03;
            if (out_)
            {
                hits++;
                // The health is worked out from the count and stored nowhere: 60 after the first
                // hit, 20 after the second, and below zero from the third, as nothing clamps it.
                Log.Info($"Hit {hits}: health {100 - 40 * hits}");
            }
            // Written on every frame, so the hand rests at x -0.6 and jumps to 0.6 while out, with
            // no movement between. This also replaces the x of 0 that Swing creates the box with.
            SceneObject.Transform.LocalPosition = new Vector3(out_ ? 0.6f : -0.6f, 1.2f, 2.5f);
        }
    }

    static void Swing(GameWorld world)
    {
        // Kept bare, so a slow virtual screen still draws at the frame caps being compared.
        Eye(world, new Vector3(0, 1.5f, -4), new Vector3(10, 0, 0), flashlight: false);
        Box(world, "Hand", new Vector3(0, 1.2f, 2.5f), new Vector3(0.3f), "", Hex("#C8A888")).SceneObject.AddComponent<SwingHand>();
    }

    static void Widgets(GameWorld world)
    {
        RenderSettings(world, """{ "ambient": "#30343C" }""");
        Eye(world, new Vector3(0, 1.5f, -4), new Vector3(10, 0, 0), flashlight: false);
        // Boxes are placed by their centre, so a floor 0.1 thick at y -0.05 has its top at 0, and
        // the crate of height 1 at y 0.5 stands on it.
        Box(world, "Floor", new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10), "wood", Color4.White);
        Box(world, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, "", Hex("#8A6A4A"));
        Lamp(world, "Lamp", new Vector3(1.5f, 2.5f, -1), Hex("#FFD8A8"), 2.5f, 9);
        var canvas = Canvas(world, "HUD");
        // Anchors run from (0, 0) at the top left to (1, 1) at the bottom right, and y offsets
        // grow downwards, so (-40, 40) moves inwards from the top right corner. Place, size and
        // colour must stay in step with what is stated at Marker.
        Image(Rect(world, "Marker", canvas, new Vector2(1, 0), new Vector2(-40, 40), new Vector2(160, 90)), Marker);
        Label(world, Rect(world, "Caption", canvas, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(600, 40)), "Window test", 24);
    }

    static void Room(GameWorld world, bool hud)
    {
        RenderSettings(world, """{ "ambient": "#141824", "fogColor": "#040508", "fogStart": 3, "fogEnd": 17, "exposure": 1.0 }""");
        var plaster = Hex("#B8B0A4");
        var wood = Hex("#C8A888");
        // The room: 6 m wide, 3 m high, 7 m deep, with a doorway in the far wall onto a corridor.
        Box(world, "Floor", new Vector3(0, -0.05f, 6), new Vector3(6, 0.1f, 20), "wood", wood, 0.6f);
        Box(world, "Ceiling", new Vector3(0, 3.05f, 6), new Vector3(6, 0.1f, 20), "plaster", Hex("#8C867E"), 0.5f);
        Box(world, "Left wall", new Vector3(-3.1f, 1.5f, 3.5f), new Vector3(0.2f, 3, 7), "wallpaper", Hex("#A89C8C"), 0.7f);
        Box(world, "Right wall", new Vector3(3.1f, 1.5f, 3.5f), new Vector3(0.2f, 3, 7), "plaster", plaster, 0.5f);
        Box(world, "Back wall", new Vector3(0, 1.5f, -0.1f), new Vector3(6.4f, 3, 0.2f), "plaster", plaster, 0.5f);
        // Spans x -3.1 to -0.6, and its twin 0.6 to 3.1, leaving a gap 1.2 wide. The lintel fills
        // that gap from y 2.2 to 3, so the doorway is 2.2 high. The corridor walls have their
        // inner faces at the same ±0.6 and start at z 7.2, the back of this wall; move one and the
        // others must follow.
        Box(world, "Far wall left", new Vector3(-1.85f, 1.5f, 7.1f), new Vector3(2.5f, 3, 0.2f), "plaster", plaster, 0.5f);
        Box(world, "Far wall right", new Vector3(1.85f, 1.5f, 7.1f), new Vector3(2.5f, 3, 0.2f), "plaster", plaster, 0.5f);
        Box(world, "Lintel", new Vector3(0, 2.6f, 7.1f), new Vector3(1.2f, 0.8f, 0.2f), "plaster", plaster, 0.5f);
        Box(world, "Corridor left", new Vector3(-0.7f, 1.5f, 12.1f), new Vector3(0.2f, 3, 9.8f), "wallpaper", Hex("#8E8476"), 0.7f);
        Box(world, "Corridor right", new Vector3(0.7f, 1.5f, 12.1f), new Vector3(0.2f, 3, 9.8f), "wallpaper", Hex("#8E8476"), 0.7f);
        // Furniture.
        Box(world, "Table top", new Vector3(1.6f, 0.78f, 3.2f), new Vector3(1.4f, 0.06f, 0.8f), "wood", Hex("#7A5A40"));
        // The legs stand 0.1 in from the edges of the top. They reach y 0.76 while the top starts
        // at 0.75, an overlap of 0.01 that leaves no gap between them.
        foreach (var (x, z) in new[] { (1.0f, 2.9f), (2.2f, 2.9f), (1.0f, 3.5f), (2.2f, 3.5f) })
            Box(world, "Table leg", new Vector3(x, 0.38f, z), new Vector3(0.06f, 0.76f, 0.06f), "wood", Hex("#6A4A34"));
        Box(world, "Wardrobe", new Vector3(-2.55f, 1.1f, 4.8f), new Vector3(0.9f, 2.2f, 1.6f), "wood", Hex("#5A4232"));
        Box(world, "Rug", new Vector3(-0.3f, 0.01f, 2.8f), new Vector3(2.4f, 0.02f, 1.6f), "fabric", Hex("#7A3A34"));
        // The y scale acts as a half height here: 0.93 - 0.12 = 0.81, the upper face of the table
        // top.
        Solid(world, "Jar", MeshShape.Cylinder, new Vector3(1.3f, 0.93f, 3.1f), new Vector3(0.14f, 0.12f, 0.14f), "metal", Hex("#9AA0A8")).shininess = 0.6f;
        Box(world, "Crate", new Vector3(2.3f, 0.3f, 5.9f), new Vector3(0.6f), "wood", Hex("#8A6A4A"));
        // Rests on the larger crate: 0.78 less half of 0.36 is 0.6, which is that crate's top.
        Box(world, "Crate small", new Vector3(2.35f, 0.78f, 5.85f), new Vector3(0.36f), "wood", Hex("#8A6A4A"));
        // A warm weak lamp on the table, another far down the corridor.
        Lamp(world, "Table lamp", new Vector3(1.9f, 1.05f, 3.3f), Hex("#FFB070"), 1.9f, 5f);
        Lamp(world, "Corridor lamp", new Vector3(0, 2.6f, 10.8f), Hex("#FFA060"), 0.9f, 4.5f);
        // Something stands at the end of the corridor: tall, thin, dark, with a pale face.
        var figure = Solid(world, "Figure", MeshShape.Capsule, new Vector3(0.15f, 1.05f, 10.2f), new Vector3(0.34f, 1.05f, 0.26f), "fabric", Hex("#141214"));
        // The figure is the parent, so position and size are multiplied by its scale. The face
        // lands at a height of 1.05 + 0.86 * 1.05, about 1.95, and the negative z puts it on the
        // side towards the camera.
        Solid(world, "Face", MeshShape.Sphere, new Vector3(0, 0.86f, -0.2f), new Vector3(0.6f, 0.3f, 0.6f), "", Hex("#D8D2C8"), figure.SceneObject).emission = Hex("#141312");
        var drone = new SceneObject(world, "Drone").AddComponent<AudioSource>();
        drone.clip = world.Assets.Get<SoundClip>("ambient_drone");
        drone.loop = true;
        drone.volume = 0.6f;
        // Comes after the clip, loop and volume are set, so the sound starts with them.
        drone.Play();

        // Must run for both values of hud, because Menu turns the camera made here.
        Eye(world, new Vector3(-0.6f, 1.6f, 0.6f), new Vector3(4, 8, 0), flashlight: true);
        if (!hud)
            return;
        var canvas = Canvas(world, "HUD");
        var dot = Image(Rect(world, "Crosshair", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(6, 6)), OffWhite, ImageShape.Circle);
        dot.outlineColor = new Color4(0, 0, 0, 0.5f);
        dot.lineWidth = 1;
        var quest = Rect(world, "Quest", canvas, new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(360, 40));
        Image(quest, Panel, ImageShape.Rounded, 6);
        Label(world, quest, "Find the five relics", 22);
        Slider(world, canvas, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(220, 4), 0.62f, handle: false);
    }

    // A walled garden at night on a terrain of grass with a dirt path, a lantern, and the flashlight.
    static void Garden(GameWorld world)
    {
        RenderSettings(world, """{ "ambient": "#141A26", "fogColor": "#070A10", "fogStart": 4, "fogEnd": 30 }""");
        var map = TerrainMap.FromFunction(64, new Vector3(40, 3, 40),
            (x, z) => 0.25f + 0.2f * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f) + 0.1f * MathF.Sin(x * 0.6f + z * 0.4f),
            (x, z) =>
            {
                // Dirt weight: 1 on the winding centre line, falling evenly to 0 at 2.2 units to
                // either side, so 0.5 at 1.1 units. The line swings 3 units around x 20, which the
                // ground's offset of -20 brings to world x 0.
                float path = MathF.Max(0, 1 - MathF.Abs(x - 20 - 3 * MathF.Sin(z * 0.25f)) / 2.2f);
                // The two weights add up to 1, and their order is that of the layers set below:
                // grass first, then dirt.
                return new Vector4(1 - path, path, 0, 0);
            });
        var ground = Solid(world, "Ground", MeshShape.Terrain, new Vector3(-20, -1, -4), Vector3.One, "", Color4.White);
        ground.terrain = map;
        ground.layers = ["grass", "dirt"];
        ground.tiling = new Vector2(0.35f);
        foreach (var (x, z, w) in new[] { (-12f, 14f, 10f), (12f, 14f, 10f) })
            Box(world, "Wall", new Vector3(x, 0.8f, z), new Vector3(w, 2.4f, 0.5f), "stone", Hex("#9A948A"), 0.5f);
        Solid(world, "Post", MeshShape.Cylinder, new Vector3(2.5f, 0.3f, 7), new Vector3(0.12f, 0.9f, 0.12f), "wood", Hex("#5A4232"));
        Lamp(world, "Lantern", new Vector3(2.5f, 1.3f, 7), Hex("#FFB060"), 1.8f, 7);
        Eye(world, new Vector3(0, 1.9f, 0), new Vector3(8, 0, 0), flashlight: true);
    }

    // The phone's controls: a move stick at the bottom left, use and jump at the bottom right.
    static void TouchControls(GameWorld world)
    {
        var controls = new SceneObject(world, "Touch controls");
        var stick = controls.AddComponent<TouchStick>();
        (stick.AnchorMin, stick.AnchorMax) = (new Vector2(0.04f, 0.6f), new Vector2(0.24f, 0.95f));
        // The two areas are fractions of the screen and stay apart: jump ends at x 0.84 and the
        // other begins at 0.86.
        foreach (var (button, min, max) in new[] { (InputNames.Fire1, new Vector2(0.86f, 0.7f), new Vector2(0.96f, 0.88f)), (InputNames.Jump, new Vector2(0.76f, 0.78f), new Vector2(0.84f, 0.92f)) })
        {
            var b = new SceneObject(world, button, controls).AddComponent<TouchButton>();
            (b.Button, b.AnchorMin, b.AnchorMax) = (button, min, max);
        }
    }

    static void Menu(GameWorld world)
    {
        Room(world, hud: false);
        // Needs the camera Room has just made; without one this fails on null. Only the angles
        // change, so the view keeps Room's eye position.
        world.Require<RenderWorld>().MainCamera!.Transform.EulerAnglesWorld = new Vector3(6, 24, 0);
        var canvas = Canvas(world, "Menu");
        var shade = new SceneObject(world, "Shade", canvas);
        shade.AddComponent<UiRect>().Fill();
        Image(shade, new Color4(0, 0, 0, 0.35f));

        var title = Rect(world, "Title", canvas, new Vector2(0, 0), new Vector2(90, 110), new Vector2(520, 80));
        Label(world, title, "HUSHFALL", 64, TextAlignment.Left).color = Hex("#E8E2D6");
        var subtitle = Rect(world, "Subtitle", canvas, new Vector2(0, 0), new Vector2(94, 178), new Vector2(520, 30));
        Label(world, subtitle, "Grandmother's house, before dawn", 20, TextAlignment.Left).color = OffWhite.WithAlpha(0.6f);
        string[] entries = ["New game", "Continue", "Chase runs", "Options", "Quit"];
        // Rows are 62 apart and 50 high, leaving 12 between buttons; the offsets run from 250 to
        // 498.
        for (int i = 0; i < entries.Length; i++)
            Button(world, canvas, entries[i], new Vector2(0, 0), new Vector2(90, 250 + 62 * i), new Vector2(300, 50));

        var options = Rect(world, "Options", canvas, new Vector2(1, 0), new Vector2(-90, 250), new Vector2(420, 290));
        Image(options, Panel, ImageShape.Rounded, 8);
        var heading = Rect(world, "Heading", options, new Vector2(0, 0), new Vector2(24, 18), new Vector2(372, 36));
        Label(world, heading, "Options", 26, TextAlignment.Left);
        var sensitivity = Rect(world, "Sensitivity", options, new Vector2(0, 0), new Vector2(24, 80), new Vector2(200, 30));
        Label(world, sensitivity, "Look sensitivity", 20, TextAlignment.Left);
        Slider(world, options, new Vector2(1, 0), new Vector2(-24, 96), new Vector2(150, 4), 0.4f, handle: true).SceneObject.Find<UiRect>()!.pivot = new Vector2(1, 0.5f);
        var post = Rect(world, "Post", options, new Vector2(0, 0), new Vector2(24, 140), new Vector2(240, 30));
        Label(world, post, "Film grain and vignette", 20, TextAlignment.Left);
        // The pivot at the middle of the right edge makes -24 the margin to the panel's edge and
        // 155 the centre of the row, matching the label beside it: 140 plus half of 30.
        Toggle(world, options, new Vector2(1, 0), new Vector2(-24, 155), on: true).SceneObject.Find<UiRect>()!.pivot = new Vector2(1, 0.5f);
        var fps = Rect(world, "Fps", options, new Vector2(0, 0), new Vector2(24, 200), new Vector2(240, 30));
        Label(world, fps, "Show frame rate", 20, TextAlignment.Left);
        Toggle(world, options, new Vector2(1, 0), new Vector2(-24, 215), on: false).SceneObject.Find<UiRect>()!.pivot = new Vector2(1, 0.5f);
        var quality = Rect(world, "Quality", options, new Vector2(0, 0), new Vector2(24, 248), new Vector2(200, 30));
        Label(world, quality, "Quality", 20, TextAlignment.Left);
        var box = Rect(world, "Quality box", options, new Vector2(1, 0), new Vector2(-24, 263), new Vector2(150, 34));
        box.Find<UiRect>()!.pivot = new Vector2(1, 0.5f);
        var boxImage = Image(box, Panel, ImageShape.Rounded, 5);
        boxImage.outlineColor = OffWhite.WithAlpha(0.14f);
        boxImage.lineWidth = 1;
        var dropdown = box.AddComponent<Dropdown>();
        dropdown.target = boxImage;
        dropdown.options = ["Low", "Medium", "High"];
        dropdown.itemHeight = 32;
        dropdown.caption = Label(world, box, "", 18, TextAlignment.Left, 12);
        // A zero-based index into the options, so 2 selects High; changing the list means checking
        // this number.
        dropdown.value = 2;
        var hint = Rect(world, "Hint", canvas, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(600, 24));
        Label(world, hint, "Arrow keys or a gamepad to choose, Enter to confirm", 16).color = OffWhite.WithAlpha(0.45f);
    }
}
