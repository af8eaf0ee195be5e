using Hushfall.Engine.Audio.Synthesis;
using Hushfall.Engine.Scenes;

namespace Hushfall.Engine.Audio;

/// <summary>The sound components that scene files may name, and the clip asset type.</summary>
public static class AudioComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<AudioSource>();
        registry.Add<AudioListener>();
    }

    /// <summary>Makes fields of type <see cref="SoundClip"/> read as clip names, even before any clip is added.</summary>
    public static void DeclareAssets(AssetCatalog catalog) => catalog.DeclareType<SoundClip>();

    /// <summary>Synthesizes every clip the game knows and adds each to the catalog under its name.</summary>
    public static void AddSynthesizedClips(AssetCatalog catalog)
    {
        foreach (var clip in ClipSynthesizer.SynthesizeAll())
            catalog.Add(clip.Name, new SoundClip(clip.Name, clip.SampleRate, clip.Samples, clip.Channels));
    }
}
