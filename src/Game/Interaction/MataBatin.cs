using Engine.Animation;
using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Interaction;

/// <summary>
/// The inner eye: once used, the screen effect starts, and <see cref="mulai"/> seconds later the screen
/// marker of this object shows where it lies (an arrow at the edge while it is out of view) for
/// <see cref="habis"/> seconds; the effect then fades for half a second and the marker goes.
/// </summary>
public sealed class MataBatin : Component
{
    public float habis = 3f;
    public float mulai = 1f;
    public SceneEvent on = new();
    public SceneEvent off = new();
    [Required]
    public StateAnimator? effek;

    const float FadeTime = 0.5f;

    // Pressing again during a sight starts a second one beside it; their steps interleave.
    public void Aktif()
    {
        CallLater(nameof(targetotlen), mulai);
        effek!.SetBool("Mulai", true);
        effek.SetBool("Habis", false);
    }

    public void targetotlen()
    {
        Marker().Enabled = true;
        CallLater(nameof(NoAktif), habis);
        on.Invoke();
    }

    public void NoAktif()
    {
        CallLater(nameof(otlenhabis), FadeTime);
        effek!.SetBool("Mulai", false);
        effek.SetBool("Habis", true);
    }

    public void otlenhabis()
    {
        Marker().Enabled = false;
        off.Invoke();
    }

    ScreenMarker Marker() =>
        SceneObject.Find<ScreenMarker>() ?? throw new InvalidOperationException($"{this} has no ScreenMarker on its object");
}
