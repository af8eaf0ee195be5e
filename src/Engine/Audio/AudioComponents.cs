using Engine.Scenes;

namespace Engine.Audio;

/// <summary>The sound components that scene files may name, and the clip asset type.</summary>
public static class AudioComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<AudioSource>();
        registry.Add<AudioListener>();
        registry.Add<ReverbZone>();
        registry.Add<AmbienceBed>();
    }

    /// <summary>Makes fields of type <see cref="SoundClip"/> read as clip names, even before any clip is added.</summary>
    public static void DeclareAssets(AssetCatalog catalog) => catalog.DeclareType<SoundClip>();
}
