/*
 * Puts the consent question over the game and passes the player's answer on. ConsentService opens
 * a dialog when none is up and adds later askers to it through AlsoTell, so one press answers them
 * all. Either button goes through Answer, which has ConsentService store the answer and queue the
 * callbacks, then destroys the object tree. Open has to set the service before Build runs, because
 * the panel takes its first line from the service's Creative.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Adverts;

/// <summary>The consent dialog: a panel over the game with the question and two buttons, kept across scene loads until answered.</summary>
public sealed class ConsentDialog : Component
{
    readonly List<Action<ConsentError?>> callbacks = new();
    AdvertService service = null!;

    internal IReadOnlyList<Action<ConsentError?>> Callbacks => callbacks;

    public Button Agree { get; private set; } = null!;

    public Button Decline { get; private set; } = null!;

    internal static ConsentDialog Open(AdvertService service, Action<ConsentError?> onCompleted)
    {
        var world = service.World;
        var root = new SceneObject(world, "Consent Dialog");
        var dialog = root.AddComponent<ConsentDialog>();
        dialog.service = service;
        dialog.callbacks.Add(onCompleted);
        dialog.Build(root);
        world.Scenes.KeepAcrossLoads(root);
        return dialog;
    }

    internal void AlsoTell(Action<ConsentError?> onCompleted) => callbacks.Add(onCompleted);

    /// <summary>The agree button's operation.</summary>
    public void AgreeToAdverts() => Answer(true);

    /// <summary>The decline button's operation.</summary>
    public void DeclineAdverts() => Answer(false);

    void Answer(bool agreed)
    {
        // A repeated press stops here; otherwise the answer would be stored again and the
        // callbacks, which stay in the list, queued twice.
        if (SceneObject.IsDestroyed)
            return;
        // Stores the answer, clears the service's Dialog and queues each callback with null for
        // the start of a frame.
        service.Consent.Answered(this, agreed);
        SceneObject.Destroy();
    }

    /// <summary>
    /// Unlocks the pointer late in each frame, so a lock taken earlier in that frame does not keep
    /// the player from the buttons.
    /// </summary>
    protected internal override void OnLateFrame()
    {
        if (World.System<InputSystem>() is { } input)
            input.Raw.PointerLocked = false;
    }

    void Build(SceneObject root)
    {
        var canvas = new SceneObject(World, "Consent Canvas", root);
        // Ranks below the advert canvas's 1000. HouseAdvertScreen leaves canvases under a
        // ConsentDialog enabled, so an advert does not switch the question off.
        canvas.AddComponent<Canvas>().sortOrder = 900;
        var shade = Widget(canvas, "Shade", r => r.Fill());
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.color = new Color4(0, 0, 0, 0.72f);
        shadeImage.cornerRadius = 0;
        var panel = Widget(shade, "Panel", r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 380)));
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = new Color4(0.03f, 0.035f, 0.05f, 0.96f);
        panelImage.outlineColor = new Color4(0.92f, 0.9f, 0.86f, 0.25f);
        panelImage.lineWidth = 1;
        Label(panel, "Title", new Vector2(0, -135), new Vector2(640, 50), 34, "Before you play");
        Label(panel, "Body 1", new Vector2(0, -70), new Vector2(660, 30), 21, service.Creative.ConsentReason);
        Label(panel, "Body 2", new Vector2(0, -38), new Vector2(660, 30), 21, "May the adverts remember what you have watched,");
        Label(panel, "Body 3", new Vector2(0, -6), new Vector2(660, 30), 21, "so they do not show you the same clip again?");
        // The file name is written out here and has to match AdvertService.FileName. With that
        // file gone, the next start reads no answer and the question is asked again.
        Label(panel, "Body 4", new Vector2(0, 34), new Vector2(660, 26), 17, "Nothing leaves this computer. You can change your mind by deleting advert-service.json.");
        Agree = MakeButton(panel, "Agree", new Vector2(-140, 120), "Agree", nameof(AgreeToAdverts));
        Decline = MakeButton(panel, "Decline", new Vector2(140, 120), "No, thanks", nameof(DeclineAdverts));
        if (World.System<UiSystem>() is { } ui)
            ui.Focus(Agree);
    }

    Button MakeButton(SceneObject parent, string name, Vector2 at, string label, string operation)
    {
        var o = Widget(parent, name, r => r.Place(new Vector2(0.5f, 0.5f), at, new Vector2(240, 52)));
        var image = o.AddComponent<Image>();
        image.color = new Color4(0.02f, 0.02f, 0.04f, 0.8f);
        image.outlineColor = new Color4(0.92f, 0.9f, 0.86f, 0.35f);
        image.lineWidth = 1;
        image.cornerRadius = 4;
        var button = o.AddComponent<Button>();
        button.target = image;
        // The click is bound by method name; callers pass nameof, so a rename carries through.
        button.onClick.Add(this, operation);
        var text = Label(o, "Label", Vector2.Zero, Vector2.Zero, 24, label);
        // Fill replaces the centred placement Label made, so the zero size passed above has no
        // effect.
        text.SceneObject.Find<UiRect>()!.Fill();
        return button;
    }

    SceneObject Widget(SceneObject parent, string name, Action<UiRect> place)
    {
        var o = new SceneObject(World, name, parent);
        place(o.AddComponent<UiRect>());
        return o;
    }

    Text Label(SceneObject parent, string name, Vector2 at, Vector2 size, float letters, string content)
    {
        var o = Widget(parent, name, r => r.Place(new Vector2(0.5f, 0.5f), at, size));
        var t = o.AddComponent<Text>();
        t.size = letters;
        t.text = content;
        t.color = new Color4(0.92f, 0.9f, 0.86f);
        return t;
    }
}
