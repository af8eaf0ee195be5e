using Engine.Audio;
using Engine.Logging;
using Engine.Scenes;
using Raylib_cs;

namespace Hushfall.Desktop.Audio;

/// <summary>
/// Wave and Ogg files in the content's sounds folder: each replaces the samples of the clip of its name
/// (so everything that holds the clip hears the file), or adds a clip when none has that name.
/// </summary>
internal static unsafe class SoundFiles
{
    public const string Folder = "sounds";

    public static int Apply(ContentFolder content, AssetCatalog assets, GameLog log)
    {
        string folder = Path.Combine(content.Root, Folder);
        if (!Directory.Exists(folder))
            return 0;
        int applied = 0;
        foreach (string path in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            string extension = Path.GetExtension(path).ToLowerInvariant();
            if (extension is not (".wav" or ".ogg"))
                continue;
            string name = Path.GetFileNameWithoutExtension(path);
            try
            {
                content.FullPath($"{Folder}/{Path.GetFileName(path)}");
            }
            catch (ContentPathException e)
            {
                log.Warning($"Sound file {Folder}/{Path.GetFileName(path)} was not used: {e.Message}");
                continue;
            }
            var wave = Raylib.LoadWave(path);
            if (wave.SampleCount == 0 || wave.Data == null)
            {
                log.Warning($"Sound file {Folder}/{Path.GetFileName(path)} could not be read");
                continue;
            }
            int channels = Math.Min((int)wave.Channels, 2);
            Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 32, channels);
            float* read = Raylib.LoadWaveSamples(wave);
            var samples = new Span<float>(read, (int)wave.SampleCount * channels).ToArray();
            Raylib.UnloadWaveSamples(read);
            if (assets.Get<SoundClip>(name) is { } clip)
                clip.Replace((int)wave.SampleRate, samples, channels);
            else
                assets.Add(name, new SoundClip(name, (int)wave.SampleRate, samples, channels));
            Raylib.UnloadWave(wave);
            applied++;
        }
        if (applied > 0)
            log.Info($"{applied} sound file(s) from {Folder}/ replace or add clips");
        return applied;
    }
}
