using Engine.Audio;
using Engine.Runtime;
using Engine.Timing;

namespace Hushfall.Game.Enemies;

/// <summary>
/// The chase sounds of a level: a sting switched on for seven seconds, a theme that follows one second
/// later, and the fade that lowers the theme's source and then switches the theme off. The sounds play
/// because their objects are switched on; this never starts a clip itself.
/// </summary>
public sealed class AudioManager : Component
{
    public float maxVolume = 1f;
    public float minVolume;
    public float FadeOutDur = 2f;
    [Required]
    public SceneObject? Chase;
    [Required]
    public SceneObject? ChaseThame;
    public AudioSource? ChaseSong;

    const float StingLength = 7f;
    const float ThemeDelay = 1f;
    DelayedRepeats? chaseEchoes;

    /// <summary>The sting on now and off seven seconds later; the theme on one second from now.</summary>
    public void PlayChaseSound()
    {
        if (!Chase!.ActiveSelf)
            Common.SoundCaptions.Of(World)?.Show(Transform.Position, "A sharp sting of music");
        Chase.SetActive(true);
        chaseEchoes ??= new DelayedRepeats(this, (StingLength, () => Chase!.SetActive(false)), (ThemeDelay, () => ChaseThame!.SetActive(true)));
        chaseEchoes.Ask();
    }

    /// <summary>Fades the chase song down to the lowest volume, then switches the theme off and restores full volume.</summary>
    public void FadeSound() => RunSequence(FadeOutsound(ChaseSong!, FadeOutDur, minVolume));

    protected override void OnFirstFrame()
    {
        Chase!.SetActive(false);
        ChaseThame!.SetActive(false);
    }

    IEnumerator<Wait> FadeOutsound(AudioSource aSource, float duration, float targetVolume)
    {
        float timer = 0f;
        float initial = aSource.volume;
        // Not a library clamp: with the bounds crossed it yields the upper one instead of throwing.
        float end = MathF.Min(MathF.Max(targetVolume, minVolume), maxVolume);
        while (timer < duration)
        {
            timer += Time.Delta;
            aSource.volume = initial + (end - initial) * MathF.Min(1f, timer / duration);
            yield return Wait.Frame;
        }
        ChaseThame!.SetActive(false);
        aSource.volume = 1f;
    }
}
