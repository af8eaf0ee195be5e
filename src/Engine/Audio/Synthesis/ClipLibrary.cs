using System.Collections.Concurrent;

namespace Engine.Audio.Synthesis;

/// <summary>The game's clips by name: a wave file of that name anywhere under the content folder wins, otherwise the clip is synthesized; each is made once.</summary>
public sealed class ClipLibrary(string? contentFolder)
{
    private readonly ConcurrentDictionary<string, SynthesizedClip> clips = new(StringComparer.Ordinal);

    /// <summary>The clip of that name; throws <see cref="ArgumentException"/> when there is neither a file nor a recipe for it, and <see cref="InvalidDataException"/> for a bad file.</summary>
    public SynthesizedClip Get(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (name.IndexOfAny(['/', '\\', '*', '?']) >= 0 || name.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"\"{name}\" is not a clip name: names are plain words such as \"{SoundNames.DoorOpen}\".", nameof(name));
        return clips.GetOrAdd(name, Load);
    }

    private SynthesizedClip Load(string name)
    {
        string? file = contentFolder is not null && Directory.Exists(contentFolder)
            ? Directory.EnumerateFiles(contentFolder, name + ".wav", SearchOption.AllDirectories).Order(StringComparer.Ordinal).FirstOrDefault()
            : null;
        if (file is null) return ClipSynthesizer.Synthesize(name);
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
}
