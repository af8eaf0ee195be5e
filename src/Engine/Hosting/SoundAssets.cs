using System.Collections.Concurrent;
using Engine.Audio;
using Engine.Audio.Synthesis;
using Engine.Logging;
using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// Puts every named clip into a world's assets: a wave file of that name in the content folder, else the
/// synthesized one. Clips are made once per process and content folder, so many worlds share them.
/// </summary>
public static class SoundAssets
{
    sealed record Made(SynthesizedClip[] Clips, string[] Problems);

    static readonly ConcurrentDictionary<string, Lazy<Made>> MadeClips = new(StringComparer.Ordinal);

    public static void AddTo(AssetCatalog assets, ContentFolder content, GameLog log)
    {
        AudioComponents.DeclareAssets(assets);
        var result = MadeClips.GetOrAdd(content.Root, root => new Lazy<Made>(() => Make(root))).Value;
        foreach (var clip in result.Clips)
            assets.Add(clip.Name, new SoundClip(clip.Name, clip.SampleRate, clip.Samples, clip.Channels));
        foreach (var problem in result.Problems)
            log.Warning(problem);
    }

    static Made Make(string contentRoot)
    {
        var library = new ClipLibrary(contentRoot);
        var clips = new SynthesizedClip[ClipSynthesizer.Names.Count];
        var problems = new ConcurrentBag<string>();
        Parallel.For(0, clips.Length, i =>
        {
            string name = ClipSynthesizer.Names[i];
            try
            {
                clips[i] = library.Get(name);
            }
            catch (InvalidDataException e)
            {
                // A broken replacement file: the synthesized clip of that name stands in for it.
                problems.Add($"Sound file for '{name}' was not used: {e.Message}");
                clips[i] = ClipSynthesizer.Synthesize(name);
            }
        });
        return new Made(clips, problems.Order(StringComparer.Ordinal).ToArray());
    }
}
