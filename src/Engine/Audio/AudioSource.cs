using Engine.Runtime;

namespace Engine.Audio;

/// <summary>
/// Plays sounds from its object: its own clip (from the start, paused and resumed, looped or not) and
/// one-shots laid over it. Switching the source off silences it; it may play its clip when switched on.
/// What is heard follows the source's state at the end of a frame: switched off and on again within one
/// frame, it goes on playing as it was.
/// </summary>
public sealed class AudioSource : Component
{
    public SoundClip? clip;

    public float volume = 1f;

    /// <summary>Music and ambience follow the player's music volume; everything else the effects volume.</summary>
    public bool music;

    /// <summary>Playback speed: 2 is an octave up and twice as fast.</summary>
    public float pitch = 1f;

    public bool loop;

    /// <summary>0 heard the same everywhere, 1 placed in the world (fading with distance and panned).</summary>
    public float spatialBlend;

    /// <summary>Play the clip from the start whenever the source is switched on (its object shown, or it is enabled).</summary>
    public bool playWhenSwitchedOn = true;

    /// <summary>Within this distance a placed sound is at full volume.</summary>
    public float minDistance = 1f;

    /// <summary>At this distance a placed sound has faded out.</summary>
    public float maxDistance = 30f;

    internal AudioVoice? MainVoice;

    // How much stands between the source and the listener (0 open, 1 a wall or a closed door, 2 more),
    // tested by a ray now and then and glided to, so the sound does not jump as a door swings.
    internal float Occlusion;
    internal float OcclusionTarget;
    internal double NextRayTime = double.NegativeInfinity;
    internal long OcclusionFrame = -1;

    /// <summary>How muffled the source is heard now: 0 in the open, 1 through a wall or a closed door, up to 2 through more.</summary>
    public float Muffling => Occlusion;

    /// <summary>True while the source's own clip plays (not while it is paused).</summary>
    public bool IsPlaying => MainVoice is { Paused: false, Leaving: false };

    public bool IsPaused => MainVoice is { Paused: true, Leaving: false };

    /// <summary>True while anything of the source is heard: its clip or a one-shot, not paused.</summary>
    public bool IsSounding => IsActiveAndEnabled && System?.IsSounding(this) == true;

    /// <summary>Seconds into the source's own clip; 0 when it is stopped.</summary>
    public float PlaybackTime => MainVoice is { } v ? (float)v.Position : 0f;

    AudioSystem? System => World.System<AudioSystem>();

    protected internal override void OnSwitchedOn()
    {
        // Back on in the frame it went off: its voices were only going to end at the frame's end.
        if (System?.KeepLeaving(this) == true && MainVoice != null)
            return;
        if (playWhenSwitchedOn && clip != null)
            Play();
    }

    protected internal override void OnSwitchedOff() => System?.Leave(this);

    /// <summary>
    /// Plays the clip from the start, cutting off what the clip was playing; a paused source resumes
    /// where it stopped instead (the pause menu's "play everything" relies on it).
    /// </summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || System is not { } system)
            return;
        if (MainVoice is { Paused: true } paused && paused.Clip == clip)
        {
            system.SetPaused(this, false);
            return;
        }
        system.Stop(this, main: true, oneShots: false);
        if (clip != null)
            MainVoice = system.Start(this, clip, main: true, loop, 1f);
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause() => System?.SetPaused(this, true);

    public void UnPause() => System?.SetPaused(this, false);

    /// <summary>Stops the clip and the one-shots.</summary>
    public void Stop() => System?.Stop(this, main: true, oneShots: true);

    /// <summary>Plays a clip once over whatever plays, at the source's volume.</summary>
    public void PlayOneShot(SoundClip clip) => PlayOneShot(clip, 1f);

    /// <summary>Plays a clip once over whatever plays, at a share of the source's volume.</summary>
    public void PlayOneShot(SoundClip clip, float volumeScale)
    {
        if (IsActiveAndEnabled && System is { } system)
            system.Start(this, clip, main: false, loop: false, volumeScale);
    }
}
