using System.Numerics;
using Engine.Audio;
using Engine.Runtime;

namespace Hushfall.Game.Effects;

/// <summary>The scene's sound helper: plays a clip on a source with an optional random pitch, or drops a short-lived positional sound into the world.</summary>
public sealed class SoundController : Component
{
    public const string OneShotName = "one chot audio";

    /// <summary>Plays the clip on the source from the start; with <paramref name="randomsizePitch"/> at a pitch drawn from the bounds (both included).</summary>
    public void PlaySound(AudioSource audioS, SoundClip clip, bool randomsizePitch = false, float randomPitchMin = 1f, float randomPitchMax = 1f)
    {
        audioS.clip = clip;
        if (randomsizePitch)
            audioS.pitch = World.Random.Range(randomPitchMin, randomPitchMax);
        audioS.Play();
    }

    /// <summary>A positional sound at a point that lives <paramref name="time"/> seconds, finished or not.</summary>
    public void InstantiateClip(Vector3 pos, SoundClip clip, float time = 2f)
    {
        var holder = new SceneObject(World, OneShotName);
        holder.Transform.Position = pos;
        var source = new AudioSource { clip = clip, spatialBlend = 1f, playWhenSwitchedOn = true };
        holder.Attach(source);
        holder.Attach(new Lifetime { seconds = time });
    }

    /// <summary>Destroys its object after its seconds of scaled time.</summary>
    sealed class Lifetime : Component
    {
        public float seconds;

        protected override void OnFirstFrame() => RunSequence(End());

        IEnumerator<Engine.Timing.Wait> End()
        {
            yield return seconds;
            SceneObject.Destroy();
        }
    }
}
