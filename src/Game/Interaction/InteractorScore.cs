using System.Numerics;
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
/// The crosshair of a collecting level: it knows only collectibles and plain scenery. While a collectible
/// is within reach the crosshair is red and the use button shows; the use button takes it, and the fifth
/// one taken shows the level's win object. Nothing is highlighted and nothing is held.
/// </summary>
public sealed class InteractorScore : Component
{
    public int interactableLayerMask = Layers.All;
    [Required]
    public Image? crosshair;
    [Required]
    public SceneObject? Button;
    public float Jarak = 1.5f;
    public int score;
    [Required]
    public SceneObject? win;
    public bool isCrosshairActive;
    public bool doOnce;
    public Score? skor;
    public SceneObject? objek;
    public string skortag = Tags.Score;
    public string defaulttag = Tags.Untagged;

    /// <summary>Pickups that win the level; fixed, not a designer's field.</summary>
    public const int Goal = 5;

    static readonly Color4 Red = new(1, 0, 0, 1);

    protected override void OnFirstFrame() => score = 0;

    // Each step casts the ray again, so the scenery step sees what the pickup left.
    protected override void OnFrame()
    {
        var view = MainCamera().Transform;
        var origin = view.Position;
        var direction = view.Forward;
        Collectible(origin, direction);
        SceneryOrNothing(origin, direction);
    }

    void Collectible(Vector3 origin, Vector3 direction)
    {
        if (!Cast(origin, direction, out var hit) || !hit.BodyObject.CompareTag(skortag))
            return;
        var found = hit.Object.Find<Score>()
            ?? throw new InvalidOperationException($"'{hit.Object.Path}' is tagged \"{hit.BodyObject.Tag}\" but has no Score");
        if (skor is null || skor.ID != found.ID || !doOnce)
        {
            skor = found;
            CrosshairChange(true);
            Log.Info("Score");
        }
        isCrosshairActive = true;
        doOnce = true;
        if (!(World.System<InputSystem>()?.ButtonPressed(InputNames.Fire1) ?? false))
            return;
        score++;
        // Removed at the end of the frame, so its callbacks below still reach it.
        skor.SceneObject.Destroy();
        skor.onteraksi.Invoke();
        if (score >= Goal)
        {
            win!.SetActive(true);
            Log.Info("Win");
        }
    }

    // Scenery reads the tag of the collider's own object; any other tag leaves the crosshair as it is.
    void SceneryOrNothing(Vector3 origin, Vector3 direction)
    {
        if (Cast(origin, direction, out var hit))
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

    /// <summary>Red with the use button shown, or white with it hidden.</summary>
    public void CrosshairChange(bool on)
    {
        crosshair!.color = on ? Red : Color4.White;
        Button!.SetActive(on);
    }

    bool Cast(Vector3 origin, Vector3 direction, out RayHit hit) =>
        World.Require<PhysicsSystem>().RayCast(origin, direction, out hit, Jarak, interactableLayerMask);

    Camera MainCamera() =>
        World.FindByTag(Tags.MainCamera)?.Find<Camera>()
        ?? throw new InvalidOperationException($"No active object tagged \"{Tags.MainCamera}\" with a Camera.");
}
