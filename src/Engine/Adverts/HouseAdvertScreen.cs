/*
 * Plays one full-screen advert as a small 3D scene with its own camera, under a canvas that
 * carries the text and the close button. Open builds both and draws time zero; from then on
 * AdvertService calls Advance once a frame, which adds real time and has Show derive the camera,
 * figure, caption and countdown from the total. Closing runs through the service: CloseAdvert asks
 * it, and its Closed method calls Dismiss, which gives the game its canvases back and destroys the
 * tree. The service also decides on rewards and early closing, reading Elapsed and CountdownOver.
 */
using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Adverts;

/// <summary>
/// One house advert on screen: a short clip filmed on a little set of the game's own (a lamp-lit stone
/// path and the pale figure at its end) under a full-screen canvas with captions, a countdown and a close
/// button. It is kept across scene loads, so an advert that loaded after the player moved on still shows.
/// The service moves it on in real time, so a paused game does not stall it.
/// </summary>
public sealed class HouseAdvertScreen : Component
{
    /// <summary>
    /// The set stands 500 units below the world's origin, while the advert camera sees only 60
    /// units, so scenery near the origin stays out of the shot.
    /// </summary>
    static readonly Vector3 SetOrigin = new(0, -500, 0);
    const float WalkSpeed = 1.1f;

    AdvertService service = null!;
    Text caption = null!;
    Text countdown = null!;
    Text closeLabel = null!;
    SceneObject closeButton = null!;
    Transform camera = null!;
    Transform figure = null!;
    IReadOnlyList<string> captions = [];
    /// <summary>
    /// The countdown second last written to the texts. Show(0) gives zero or more for any duration
    /// that is not negative, so -1 makes the first call write them.
    /// </summary>
    int shownSecond = -1;
    /// <summary>
    /// Canvases this advert switched off itself, and so the ones Dismiss switches on again; a
    /// canvas the game had already disabled is not added.
    /// </summary>
    readonly List<Canvas> hidden = new();
    /// <summary>
    /// Scratch list for the search made on each Advance, kept to avoid a new list per frame.
    /// </summary>
    readonly List<Canvas> found = new();

    public AdvertInfo Info { get; private set; } = null!;

    /// <summary>Real seconds the advert has been on screen.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Seconds of the countdown (before closing an interstitial; before a rewarded advert pays).</summary>
    public float Duration { get; private set; }

    public bool CountdownOver => Elapsed >= Duration;

    /// <summary>
    /// Set by Dismiss alone. The service treats a closed screen as no screen, so a second close
    /// does nothing.
    /// </summary>
    public bool IsClosed { get; private set; }

    /// <summary>The close button: an interstitial's appears when its countdown ends; a rewarded advert's is there from the start.</summary>
    public Button Close => closeButton.Find<Button>()!;

    public string CountdownText => countdown.text;

    public string CaptionText => caption.text;

    /// <summary>
    /// The order matters: the builders read the service's Creative and fill the fields that Show
    /// writes to, so Show comes last. It runs here so that the texts, the camera and an
    /// interstitial's hidden button are right before the first Advance.
    /// </summary>
    internal static HouseAdvertScreen Open(AdvertService service, AdvertInfo info, float duration)
    {
        var world = service.World;
        var root = new SceneObject(world, "House Advert");
        var screen = root.AddComponent<HouseAdvertScreen>();
        screen.service = service;
        screen.Info = info;
        screen.Duration = duration;
        screen.captions = info.Kind == AdvertKind.Rewarded ? service.Creative.RewardedCaptions : service.Creative.InterstitialCaptions;
        screen.BuildSet(root);
        screen.BuildOverlay(root);
        world.Scenes.KeepAcrossLoads(root);
        screen.HideTheGamesCanvases();
        screen.Show(0f);
        return screen;
    }

    /// <summary>The close button's operation: ends the advert (early, for a rewarded one that has not paid).</summary>
    public void CloseAdvert()
    {
        // An interstitial's button is inactive until the countdown ends, but this method is
        // public, so the rule is checked here too. The service's early close calls Closed directly
        // and skips it.
        if (IsClosed || (Info.Kind == AdvertKind.Interstitial && !CountdownOver))
            return;
        service.Closed(this);
    }

    /// <summary>Opens the advertiser's page: here the advert only counts the click.</summary>
    public void ClickAdvert() => service.Clicked(this);

    /// <summary>
    /// Elapsed keeps growing after the countdown, until the advert is closed. It is raised before
    /// Show, so the picture and CountdownOver agree within the frame.
    /// </summary>
    internal void Advance(float realDelta)
    {
        if (IsClosed)
            return;
        Elapsed += realDelta;
        // A scene loaded under the advert (the player moved on before it loaded) steps aside too.
        HideTheGamesCanvases();
        Show(Elapsed);
    }

    /// <summary>
    /// Called from AdvertService.Closed, which opens any waiting advert only afterwards; the game's
    /// canvases are therefore back on before the next advert looks for them.
    /// </summary>
    internal void Dismiss()
    {
        IsClosed = true;
        // A scene load during the advert may have destroyed some of these canvases, so each owner
        // is checked before its canvas is touched.
        foreach (var canvas in hidden)
            if (canvas.OwnerOrNull is { IsDestroyed: false })
                canvas.Enabled = true;
        hidden.Clear();
        SceneObject.Destroy();
    }

    // The advert fills the screen: the game's own interface goes while it is up and comes back after.
    void HideTheGamesCanvases()
    {
        World.FindAll(found);
        // Skips canvases belonging to an advert or the consent dialog. A canvas the game enables
        // again during the advert is caught on the next Advance.
        foreach (var canvas in found)
            if (canvas.Enabled && canvas.SceneObject.FindInParents<HouseAdvertScreen>() is null && canvas.SceneObject.FindInParents<ConsentDialog>() is null)
            {
                canvas.Enabled = false;
                hidden.Add(canvas);
            }
    }

    /// <summary>
    /// Keeps the pointer free for the close button, even if something locked it earlier in the
    /// frame.
    /// </summary>
    protected internal override void OnLateFrame()
    {
        if (World.System<InputSystem>() is { } input)
            input.Raw.PointerLocked = false;
    }

    /// <summary>
    /// Works from t and Duration alone, so uneven frame times do not make the clip drift.
    /// </summary>
    void Show(float t)
    {
        // The camera sways, bobs and moves forward at 1.1 * 0.35 = 0.385 units a second.
        camera.Position = SetOrigin + new Vector3(0.25f * MathF.Sin(t * 0.9f), 1.65f + 0.03f * MathF.Sin(t * 7f), 0.5f + t * WalkSpeed * 0.35f);
        camera.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.05f * MathF.Sin(t * 0.6f), 0, 0);
        float approach = Math.Max(0, t - Duration * 0.6f);
        // The figure waits at z 11 for the first 60% of the countdown, then comes on at 1.6 units
        // a second, stopping 4 units ahead of the camera. With a duration of 10, t = 8 gives
        // max(7.58, 7.8) = 7.8, and t = 9 gives max(7.965, 6.2) = 7.965.
        figure.Position = SetOrigin + new Vector3(0, 0, Math.Max(4.5f + t * WalkSpeed * 0.35f, 11f - approach * 1.6f));
        // Captions share the duration equally: three over 6 seconds last 2 each, so t = 4.5 picks
        // index 2, and the last one stays up after the end. The 0.5 floor prevents a division by
        // zero when the duration is 0, and an empty list must not reach the index, which would be
        // -1.
        caption.text = captions.Count == 0 ? "" : captions[Math.Min(captions.Count - 1, (int)(t / Math.Max(0.5f, Duration / captions.Count)))];
        // Rounds up, so with a duration of 5 the count shows 5 at the start, 1 at t = 4.2 and
        // reaches 0 exactly when CountdownOver turns true.
        int left = (int)MathF.Ceiling(Duration - t);
        // The texts and the button change only with the whole second, so other frames build no
        // strings.
        if (left == shownSecond)
            return;
        shownSecond = left;
        bool over = left <= 0;
        string seconds = left.ToString(CultureInfo.InvariantCulture);
        if (Info.Kind == AdvertKind.Rewarded)
        {
            countdown.text = over ? "Reward earned" : "Reward in " + seconds;
            closeLabel.text = over ? "Close" : "Skip (no reward)";
        }
        else
        {
            countdown.text = over ? "" : "Close in " + seconds;
            closeButton.SetActive(over);
        }
    }

    /// <summary>
    /// Places its parts relative to SetOrigin and fills the camera and figure fields. The path's
    /// top lies at y = 0, and the walls are five pairs of 6-unit lengths covering z 0 to 30.
    /// </summary>
    void BuildSet(SceneObject root)
    {
        var set = new SceneObject(World, "Set", root);
        set.Transform.Position = SetOrigin;
        Box(set, "Path", new Vector3(0, -0.1f, 10), new Vector3(5, 0.2f, 30), new Color4(0.42f, 0.4f, 0.37f), service.Creative.GroundTexture, new Vector2(3, 15));
        for (int i = 0; i < 5; i++)
        {
            float z = i * 6f;
            Box(set, "Wall W" + i, new Vector3(-2.8f, 1.6f, z + 3), new Vector3(0.5f, 3.2f, 6), new Color4(0.28f, 0.27f, 0.25f), service.Creative.WallTexture, new Vector2(3, 1.6f));
            Box(set, "Wall E" + i, new Vector3(2.8f, 1.6f, z + 3), new Vector3(0.5f, 3.2f, 6), new Color4(0.28f, 0.27f, 0.25f), service.Creative.WallTexture, new Vector2(3, 1.6f));
            var lamp = new SceneObject(World, "Lamp " + i, set);
            // Lamps alternate sides, left for even i and right for odd, 6 units apart.
            lamp.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -2.2f : 2.2f, 2.5f, z + 2);
            var light = lamp.AddComponent<Light>();
            light.color = new Color4(0.78f, 0.83f, 1f);
            light.intensity = 1.6f;
            light.range = 8f;
        }
        // Body, face and light hang from this one object, so Show moves them all by setting a
        // single position.
        var fig = new SceneObject(World, "Figure", set);
        figure = fig.Transform;
        var body = new SceneObject(World, "Body", fig);
        body.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        body.Transform.LocalScale = new Vector3(0.42f, 2.2f, 0.3f);
        var b = body.AddComponent<MeshRenderer>();
        b.shape = MeshShape.Capsule;
        b.color = new Color4(0.03f, 0.03f, 0.035f);
        var face = new SceneObject(World, "Face", fig);
        face.Transform.LocalPosition = new Vector3(0, 2.25f, -0.05f);
        face.Transform.LocalScale = new Vector3(0.3f, 0.4f, 0.28f);
        var f = face.AddComponent<MeshRenderer>();
        f.shape = MeshShape.Sphere;
        f.color = new Color4(0.6f, 0.58f, 0.54f);
        f.emission = new Color4(0.03f, 0.03f, 0.028f);
        var glow = new SceneObject(World, "Figure Light", fig);
        glow.Transform.LocalPosition = new Vector3(0.8f, 2.6f, -2.2f);
        var g = glow.AddComponent<Light>();
        g.color = new Color4(0.8f, 0.85f, 0.95f);
        g.intensity = 0.7f;
        g.range = 4f;
        var cam = new SceneObject(World, "Advert Camera", root);
        camera = cam.Transform;
        var c = cam.AddComponent<Camera>();
        c.priority = 1000;
        c.fieldOfView = 55f;
        c.farPlane = 60f;
        c.clearColor = new Color4(0.005f, 0.006f, 0.012f);
    }

    void Box(SceneObject parent, string name, Vector3 at, Vector3 scale, Color4 color, string texture, Vector2 tiling)
    {
        var o = new SceneObject(World, name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Box;
        r.color = color;
        r.texture = texture;
        r.tiling = tiling;
    }

    /// <summary>
    /// Fills the caption, countdown and close fields; their changing text is left to Show.
    /// </summary>
    void BuildOverlay(SceneObject root)
    {
        var canvasObject = new SceneObject(World, "Advert Canvas", root);
        canvasObject.AddComponent<Canvas>().sortOrder = 1000;
        // Catches every pointer, so nothing behind the advert can be pressed while it is up.
        var blocker = Widget(canvasObject, "Frame", r => r.Fill());
        var frame = blocker.AddComponent<Image>();
        // Almost transparent, so the clip shows through an image that still covers the whole
        // screen.
        frame.color = new Color4(0, 0, 0, 0.01f);
        frame.cornerRadius = 0;
        // Runs along the bottom edge, as y grows downwards in this layout. The anchors stretch it
        // from side to side, so its own width is 0.
        var band = Widget(blocker, "Band", r => { r.anchorMin = new Vector2(0, 1); r.anchorMax = new Vector2(1, 1); r.pivot = new Vector2(0.5f, 1); r.size = new Vector2(0, 120); });
        var bandImage = band.AddComponent<Image>();
        bandImage.color = new Color4(0, 0, 0, 0.72f);
        bandImage.cornerRadius = 0;
        caption = Label(band, "Caption", Vector2.Zero, new Vector2(1100, 44), 30);
        var tag = Label(blocker, "Tag", default, new Vector2(140, 30), 18);
        // Label places by the centre, so corner texts are placed a second time.
        tag.SceneObject.Find<UiRect>()!.Place(new Vector2(0, 0), new Vector2(24, 20), new Vector2(140, 30));
        tag.text = "ADVERT";
        tag.alignment = TextAlignment.Left;
        tag.color = new Color4(0.92f, 0.9f, 0.86f, 0.7f);
        countdown = Label(blocker, "Countdown", default, new Vector2(300, 34), 24);
        countdown.SceneObject.Find<UiRect>()!.Place(new Vector2(1, 0), new Vector2(-24, 20), new Vector2(300, 34));
        countdown.alignment = TextAlignment.Right;

        // Sits under the countdown, which ends at 20 + 34 = 54, leaving a gap of 10.
        closeButton = Widget(blocker, "Close", r => r.Place(new Vector2(1, 0), new Vector2(-24, 64), new Vector2(240, 46)));
        var closeImage = closeButton.AddComponent<Image>();
        closeImage.color = new Color4(0.02f, 0.02f, 0.04f, 0.8f);
        closeImage.outlineColor = new Color4(0.92f, 0.9f, 0.86f, 0.3f);
        closeImage.lineWidth = 1;
        closeImage.cornerRadius = 4;
        var button = closeButton.AddComponent<Button>();
        button.target = closeImage;
        button.onClick.Add(this, nameof(CloseAdvert));
        closeLabel = Label(closeButton, "Label", default, default, 22);
        closeLabel.SceneObject.Find<UiRect>()!.Fill();
        closeLabel.text = "Close";
        if (World.System<UiSystem>() is { } ui)
            ui.Focus(button);
    }

    SceneObject Widget(SceneObject parent, string name, Action<UiRect> place)
    {
        var o = new SceneObject(World, name, parent);
        place(o.AddComponent<UiRect>());
        return o;
    }

    Text Label(SceneObject parent, string name, Vector2 at, Vector2 size, float letters)
    {
        var o = Widget(parent, name, r => r.Place(new Vector2(0.5f, 0.5f), at, size));
        var t = o.AddComponent<Text>();
        t.size = letters;
        t.color = new Color4(0.92f, 0.9f, 0.86f);
        return t;
    }
}
