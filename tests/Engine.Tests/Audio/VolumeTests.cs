/*
 * Checks the gain the audio system passes to its backend for a music source and an ordinary source
 * under several volume settings. Each case gets its own world and silent backend; Playing starts a
 * looping source, and the test ticks, sets the three volumes, ticks again and reads the gains from
 * the backend's voices.
 */
using Engine.Audio;
using Engine.Logging;
using Engine.Runtime;

namespace Engine.Tests.Audio;

public sealed class VolumeTests : IDisposable
{
    readonly GameWorld world = new(new GameLog(toConsole: false));
    readonly SilentAudioBackend backend = new();
    readonly AudioSystem audio;

    public VolumeTests() => audio = world.AddSystem(new AudioSystem(backend));

    public void Dispose() => world.Dispose();

    AudioSource Playing(string name, bool music)
    {
        var source = new SceneObject(world, name).AddComponent<AudioSource>();
        source.clip = new SoundClip(name, 1000, new float[10_000]);
        source.loop = true;
        source.volume = 0.8f;
        source.music = music;
        source.Play();
        return source;
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0.8f, 0.8f)]
    [InlineData(0.5f, 1f, 1f, 0.4f, 0.4f)]
    [InlineData(1f, 0.25f, 1f, 0.2f, 0.8f)]
    [InlineData(1f, 1f, 0f, 0.8f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.2f, 0.2f)]
    public void Music_follows_master_and_music_volume_and_everything_else_master_and_effects(float master, float music, float effects, float musicGain, float effectGain)
    {
        var theme = Playing("theme", music: true);
        var door = Playing("door", music: false);
        // Starts both voices before the volumes change, so the test covers a change to voices
        // already playing, not only their starting gain.
        world.Tick(0.02f);
        audio.MasterVolume = master;
        audio.MusicVolume = music;
        audio.EffectsVolume = effects;
        world.Tick(0.02f); // a playing voice takes a new volume on the next frame
        // The expected gain is source volume times master times the group's volume: 0.8 * 0.5 *
        // 0.5 = 0.2 in the last case. Single also fails if a clip has no voice or two.
        Assert.Equal(musicGain, backend.Voices.Values.Single(v => v.Clip == theme.clip).Gain, 3);
        Assert.Equal(effectGain, backend.Voices.Values.Single(v => v.Clip == door.clip).Gain, 3);
    }
}
