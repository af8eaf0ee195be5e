using Hushfall.Engine.Audio;
using Hushfall.Engine.Runtime;

namespace Hushfall.Game.Enemies;

/// <summary>
/// A loose object that makes a noise whenever it strikes something: it tells the scene's first hearing
/// enemy where, and plays its impact sound.
/// </summary>
public sealed class Object : Component
{
    public AudioSource? audioSource;
    public SoundClip? audioClip;

    protected override void OnCollisionStarted(in Contact contact)
    {
        // A scene with no hearing enemy still hears the clatter.
        World.FindFirst<AI>()?.HearingSound(Transform.Position);
        audioSource!.PlayOneShot(audioClip!);
        Log.Info("object hit ground");
    }
}
