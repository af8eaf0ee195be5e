using Engine.Audio;

namespace Hushfall.Game.Effects;

/// <summary>One entry of the footsteps' set-up: the ground textures that sound alike and their step clips (the first clip is never played).</summary>
public sealed class TextureType
{
    public string name = "";
    public List<string> textures = new();
    public List<SoundClip> footstepSounds = new();
}
