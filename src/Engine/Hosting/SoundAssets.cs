using System.Collections.Concurrent;
using Engine.Assets;
using Engine.Audio;
using Engine.Audio.Synthesis;
using Engine.Logging;
using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// Puts every clip of the game's recipe book into a world's assets: a wave file of that name in the
/// content folder, else the synthesized one. Clips are made once per process, content folder and recipe,
/// so many worlds share them.
/// </summary>
public static class SoundAssets
{
    sealed record Made(SoundClip Clip, string? Problem);

    static readonly ConcurrentDictionary<(string Root, string Name, ClipRecipe Recipe), Lazy<Made>> made = new();

    public static void AddTo(AssetCatalog assets, ContentFolder content, RecipeBook<ClipRecipe> recipes, GameLog log)
    {
        AudioComponents.DeclareAssets(assets);
        var library = new ClipLibrary(content.Root, recipes);
        var clips = new Made[recipes.Count];
        Parallel.For(0, clips.Length, i =>
        {
            string name = recipes.Names[i];
            recipes.TryGet(name, out ClipRecipe? recipe);
            clips[i] = made.GetOrAdd((content.Root, name, recipe!), key => new Lazy<Made>(() => Make(library, key.Name))).Value;
        });
        foreach (var (clip, problem) in clips)
        {
            assets.Add(clip.Name, new SoundClip(clip.Name, clip.SampleRate, clip.Samples, clip.Channels));
            if (problem != null)
                log.Warning(problem);
        }
    }

    static Made Make(ClipLibrary library, string name)
    {
        try
        {
            return new Made(library.Get(name), null);
        }
        catch (InvalidDataException e)
        {
            // A broken replacement file: the synthesized clip of that name stands in for it.
            return new Made(library.Synthesize(name), $"Sound file for '{name}' was not used: {e.Message}");
        }
    }
}
