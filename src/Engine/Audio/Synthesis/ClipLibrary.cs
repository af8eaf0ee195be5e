using System.Collections.Concurrent;

namespace Engine.Audio.Synthesis;

/// <summary>The game's clips by name: a wave file of that name anywhere under the content folder wins, otherwise the clip is synthesized; each is made once.</summary>
public sealed class ClipLibrary(string? contentFolder, Assets.RecipeBook<ClipRecipe> recipes)
{
    private readonly ConcurrentDictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);

    /// <summary>The clip of that name; throws <see cref="ArgumentException"/> when there is neither a file nor a recipe for it, and <see cref="InvalidDataException"/> for a bad file.</summary>
    public SoundClip Get(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (name.IndexOfAny(['/', '\\', '*', '?']) >= 0 || name.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"\"{name}\" is not a clip name: names are plain words of letters, digits, '_' and '-'.", nameof(name));
        return _clips.GetOrAdd(name, Load);
    }

    private SoundClip Load(string name)
    {
        string? file = contentFolder is not null && Directory.Exists(contentFolder)
            ? Directory.EnumerateFiles(contentFolder, name + ".wav", SearchOption.AllDirectories).Order(StringComparer.Ordinal).FirstOrDefault()
            : null;
        if (file is null) return Synthesize(name);
        // Read through the content folder, which refuses links out of it, pipes and endless devices.
        byte[] bytes;
        try
        {
            string relative = Path.GetRelativePath(contentFolder!, file).Replace(Path.DirectorySeparatorChar, '/');
            bytes = new Scenes.ContentFolder(contentFolder!).ReadAllBytes(relative);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Scenes.ContentPathException)
        {
            throw new InvalidDataException($"{Path.GetFileName(file)} cannot be read: {e.Message}", e);
        }
        using var stream = new MemoryStream(bytes, writable: false);
        return WaveFile.Read(stream, name);
    }

    /// <summary>The clip made from its recipe; throws <see cref="ArgumentException"/> for a name the book lacks.</summary>
    public SoundClip Synthesize(string name) =>
        recipes.TryGet(name, out ClipRecipe? recipe)
            ? ClipSynthesizer.Synthesize(name, recipe)
            : throw new ArgumentException($"No clip is synthesized under the name \"{name}\"; known clips: {string.Join(", ", recipes.Names)}.", nameof(name));
}
