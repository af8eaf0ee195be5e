using System.Numerics;
using Engine.Animation;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Common;
using Hushfall.Game.Controls;

namespace Hushfall.Game.Interaction;

/// <summary>
/// The player's verb. Every frame it looks along the centre of the view for a usable item, a door, a
/// hold item or a collectible within reach; while one is under the crosshair the crosshair is red and
/// the use button shows. The use button acts on the target, holding F fills the hold bar and then acts
/// on a hold item, and collectibles count towards the level's goal.
/// </summary>
public sealed class Interactor : Component
{
    public int interactableLayerMask = Layers.All;
    [Required]
    public Image? crosshair;
    [Required]
    public SceneObject? Button;
    public float Jarak = 1.5f;
    [Required]
    public StateAnimator? anim;
    [Required]
    public AlphaGroup? slider;
    [Required]
    public Slider? fillImage;
    public bool pointerDown;
    public float pointerDownTimer;
    public float requiredHoldTime;
    public int score;
    public SceneEvent tercapai = new();
    public int scoreMencapai = 5;
    public string selectabletag = Tags.Selectable;
    public string doortag = Tags.Door;
    public string defaulttag = Tags.Untagged;
    public string holdtag = Tags.HoldTag;
    public string skortag = Tags.Score;
    public bool isCrosshairActive;
    public bool doOnce;
    public Interactable? interactable;
    public TheDoor? dr;
    public SceneObject? objek;
    public HoldObject? ho;
    public Score? skor;
    ISelectionResponse? _selectionResponse;
    SceneObject? _selection;

    const string Use = "Use";
    static readonly Color4 Red = new(1, 0, 0, 1);

    Vector3 rayOrigin;
    Vector3 rayDirection;

    protected override void OnFirstFrame()
    {
        _selectionResponse = SceneObject.Find<ISelectionResponse>();
        score = 0;
    }

    // The steps run in this order every frame, and each casts the ray again, so that what one step
    // changed (a door's colliders switched off, an item taken away by a callback) is what the next sees.
    protected override void OnFrame()
    {
        ReleaseSelection();
        var view = MainCamera().Transform;
        rayOrigin = view.Position;
        rayDirection = view.Forward;
        UsableItem();
        Door();
        HoldItem();
        Collectible();
        SceneryOrNothing();
    }

    void ReleaseSelection()
    {
        if (_selection is null)
            return;
        if (!_selection.IsDestroyed)
            _selectionResponse!.OnDeselect(_selection);
        _selection = null;
    }

    void UsableItem()
    {
        bool hitAny = Cast(out var hit);
        if (hitAny && hit.BodyObject.CompareTag(selectabletag))
        {
            var item = Select(ref interactable, hit, "Selectable");
            if (UsePressed)
                item.onInteract.Invoke();
        }
        if (hitAny)
            ReportSelection();
    }

    void Door()
    {
        bool hitAny = Cast(out var hit);
        if (hitAny && hit.BodyObject.CompareTag(doortag))
        {
            var door = Select(ref dr, hit, "Door");
            if (UsePressed)
                door.PlayAnimation();
        }
        if (hitAny)
            ReportSelection();
    }

    void HoldItem()
    {
        bool hitAny = Cast(out var hit);
        if (hitAny && hit.BodyObject.CompareTag(holdtag))
            Hold(Select(ref ho, hit, "Hold"));
        if (hitAny)
            ReportSelection();
    }

    // Unlike the steps before it, this one selects again only when it met a collectible.
    void Collectible()
    {
        if (!Cast(out var hit) || !hit.BodyObject.CompareTag(skortag))
            return;
        var item = Select(ref skor, hit, "Score");
        if (UsePressed)
            PickUp(item);
        ReportSelection();
    }

    // Scenery reads the tag of the collider's own object; any other tag leaves the crosshair as it is.
    void SceneryOrNothing()
    {
        if (Cast(out var hit))
        {
            if (!hit.Object.CompareTag(defaulttag))
                return;
            objek = hit.Object;
            CrosshairChange(false);
            Log.Info("default");
            isCrosshairActive = false;
            doOnce = false;
        }
        else if (isCrosshairActive)
        {
            // The flag stays up, so this repeats on every frame that meets nothing.
            CrosshairChange(false);
            doOnce = false;
        }
    }

    /// <summary>Hides the hold bar and forgets the hold so far.</summary>
    public void Reset()
    {
        slider!.alpha = 0;
        pointerDown = false;
        pointerDownTimer = 0;
        fillImage!.value = 0;
        anim!.SetBool(Use, false);
    }

    void CrosshairChange(bool on)
    {
        if (on)
        {
            crosshair!.color = Red;
            Button!.SetActive(true);
        }
        else
        {
            crosshair!.color = Color4.White;
            Button!.SetActive(false);
            Reset();
        }
    }

    /// <summary>
    /// Makes the hit object the selection and announces its target when it is not the one remembered
    /// for its kind (or the crosshair went off since); returns the remembered target.
    /// </summary>
    T Select<T>(ref T? remembered, in RayHit hit, string kind) where T : InteractionTarget
    {
        _selection = hit.BodyObject;
        var found = hit.Object.Find<T>()
            ?? throw new InvalidOperationException($"'{hit.Object.Path}' is tagged \"{hit.BodyObject.Tag}\" but has no {typeof(T).Name}");
        if (remembered is null || remembered.SceneObject.IsDestroyed || remembered.ID != found.ID || !doOnce)
        {
            remembered = found;
            CrosshairChange(true);
            Log.Info(kind);
        }
        isCrosshairActive = true;
        doOnce = true;
        return remembered;
    }

    void Hold(HoldObject item)
    {
        if (Input.KeyHeld(Key.F))
        {
            pointerDown = true;
            anim!.SetBool(Use, true);
        }
        else
            Reset();
        if (!pointerDown)
            return;
        slider!.alpha = 1;
        pointerDownTimer += Time.Delta;
        // Past the hold time this fires on every frame the key stays down; the callbacks normally take the item away.
        if (pointerDownTimer > requiredHoldTime)
        {
            item.onLongClick.Invoke();
            anim!.SetBool(Use, false);
        }
        fillImage!.value = pointerDownTimer / requiredHoldTime;
    }

    void PickUp(Score item)
    {
        score++;
        // Removed at the end of the frame, so its callbacks below still reach it.
        item.SceneObject.Destroy();
        item.onteraksi.Invoke();
        if (score >= scoreMencapai)
        {
            tercapai.Invoke();
            Log.Info("Win");
        }
    }

    void ReportSelection()
    {
        if (_selection != null)
            _selectionResponse!.OnSelect(_selection);
    }

    bool Cast(out RayHit hit) =>
        World.Require<PhysicsSystem>().RayCast(rayOrigin, rayDirection, out hit, Jarak, interactableLayerMask);

    bool UsePressed => Input.ButtonPressed(InputNames.Fire1);

    InputSystem Input => World.System<InputSystem>() ?? throw new InvalidOperationException("The world has no input system.");

    Camera MainCamera() =>
        World.FindByTag(Tags.MainCamera)?.Find<Camera>()
        ?? throw new InvalidOperationException($"No active object tagged \"{Tags.MainCamera}\" with a Camera.");
}
