using Engine.Audio;
using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>
/// One key of an instrument code lock: pressing it sends its text (or "Clear" / "Enter") to the nearest
/// code lock on its object or above it, then plays the key's own sound.
/// </summary>
public sealed class Tombol : Component
{
    public string key = "";
    public AudioSource? audioSource;
    public SoundClip? clipsound;

    public void SendKey()
    {
        var lockAbove = SceneObject.FindInParents<Gamelan>()
            ?? throw new InvalidOperationException($"{this} has no Gamelan on its object or above it");
        lockAbove.PasswordEntry(key);
        if (audioSource != null)
            audioSource.PlayOneShot(clipsound ?? throw new InvalidOperationException($"{this} has no 'clipsound'"));
    }
}
