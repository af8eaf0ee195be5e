using Engine.Runtime;

namespace Engine.Audio;

/// <summary>The ears of the scene (normally on the main camera): placed sounds are heard from here.</summary>
public sealed class AudioListener : Component
{
    AudioSystem? system;

    protected internal override void OnSwitchedOn()
    {
        system = World.System<AudioSystem>();
        system?.Add(this);
    }

    protected internal override void OnSwitchedOff() => system?.Remove(this);
}
