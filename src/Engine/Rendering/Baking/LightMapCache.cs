using System.Diagnostics.CodeAnalysis;
using Engine.Storage;

namespace Engine.Rendering.Baking;

/// <summary>
/// A folder of baked light maps, one file a content hash: a level asks for its map and gets the stored
/// one, or a fresh bake that is then stored. A damaged or foreign file is reported and baked over.
/// </summary>
public sealed class LightMapCache
{
    const string Extension = ".lightmap";

    readonly HashNamedFiles files;

    /// <summary>Makes a cache over a folder (created when the first map is stored).</summary>
    public LightMapCache(string folder) => files = new HashNamedFiles(folder, Extension, "light map");

    /// <summary>The folder the maps are kept in.</summary>
    public string Folder => files.Folder;

    /// <summary>The file a map of a content hash is kept in; only a lower-case hexadecimal hash names one.</summary>
    public string PathFor(string hash) => files.PathFor(hash);

    /// <summary>
    /// Loads the stored map of a hash. False when there is none, or when the file cannot be used: then
    /// <paramref name="problem"/> says why (null when there simply was no file).
    /// </summary>
    public bool TryLoad(string hash, [NotNullWhen(true)] out LightMap? map, out string? problem)
    {
        map = null;
        problem = null;
        string path = PathFor(hash);
        if (!File.Exists(path))
            return false;
        try
        {
            using var stream = File.OpenRead(path);
            var loaded = LightMap.Load(stream);
            if (loaded.SourceHash != hash)
            {
                problem = "it was baked from other geometry";
                return false;
            }
            map = loaded;
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Stores a map under its source hash: written to a temporary file, flushed, then renamed over the old one.</summary>
    public void Store(LightMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        AtomicFile.Write(PathFor(map.SourceHash), map.Save);
    }

    /// <summary>
    /// The stored map for this input and these settings, or a fresh bake that is stored for next time; a
    /// damaged file is reported through <paramref name="warn"/> and baked over. <paramref name="fromCache"/>
    /// tells which it was.
    /// </summary>
    public LightMap GetOrBake(LightBakeInput input, LightBakeSettings settings, Action<string>? warn, out bool fromCache,
        Action<float>? progress = null, CancellationToken cancel = default)
    {
        string hash = input.ComputeHash(settings);
        if (TryLoad(hash, out var cached, out string? problem))
        {
            fromCache = true;
            return cached;
        }
        if (problem != null)
            warn?.Invoke($"The light map {PathFor(hash)} could not be used ({problem}); baking it again");
        fromCache = false;
        var map = LightBaker.Bake(input, settings, hash, progress, cancel);
        try
        {
            Store(map);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"The light map could not be kept in {Folder} ({e.Message}); it is baked again next time");
        }
        return map;
    }
}
