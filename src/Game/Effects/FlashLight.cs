using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Hushfall.Game.Controls;

namespace Hushfall.Game.Effects;

/// <summary>
/// The hand holding the torch: the flashlight button switches the lamp, raises or lowers the hand
/// ("Use") and clicks; fresh batteries switch it on through <see cref="SenterOn"/>. A press puts the
/// light on exactly when it clears the hand flag.
/// </summary>
public sealed class FlashLight : Component
{
    [Required]
    public AudioSource? audioS;
    public SoundClip? sound;
    [Required]
    public Light? light;
    public StateAnimator? TanganAnim;
    public bool tangan;

    public const string Use = "Use";

    protected override void OnFirstFrame() => TanganAnim = SceneObject.Find<StateAnimator>();

    protected override void OnFrame()
    {
        if (!World.Require<InputSystem>().ButtonPressed(InputNames.Fire2))
            return;
        bool raise = !tangan;
        TanganAnim!.SetBool(Use, raise);
        tangan = raise;
        light!.Enabled = !raise;
        audioS!.PlayOneShot(sound!);
    }

    /// <summary>Switches the torch on with the hand raised (the batteries' callback).</summary>
    public void SenterOn()
    {
        TanganAnim!.SetBool(Use, true);
        tangan = true;
        light!.Enabled = true;
        audioS!.PlayOneShot(sound!);
    }
}
