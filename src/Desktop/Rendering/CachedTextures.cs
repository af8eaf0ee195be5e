using System.Buffers.Binary;
using Engine.Assets;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// Painted textures kept in the cache folder, one file a texture, under a hash of its name and the build
/// of the code that paints it: a texture is painted once per build of the game instead of at every start
/// (painting the menu's four took a quarter of a second). A damaged file is warned about and painted over.
/// </summary>
public static class CachedTextures
{
    private const string Extension = ".texture";
    private const int HeaderBytes = 8;

    /// <summary>A painter that asks <paramref name="paint"/> only for what the cache does not hold yet.</summary>
    public static TexturePainter Caching(TexturePainter paint, string folder, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(paint);
        ArgumentNullException.ThrowIfNull(warn);
        var cache = new AssetCache(folder, Extension);
        string build = AssetCache.BuildOf(paint.Method.Module, typeof(AssetCache).Module, typeof(CachedTextures).Module, typeof(Game.HushfallGame).Module);
        bool stored = false;
        return name =>
        {
            string key = AssetCache.KeyOf("texture", name, build);
            if (cache.TryLoad(key, out byte[] payload, out string? problem) && Decode(payload) is { } kept)
                return kept;
            if (problem != null)
                warn(problem);
            var painted = paint(name);
            if (painted is not { } texture)
                return null;
            try
            {
                cache.Store(key, Encode(texture));
                if (!stored)
                    Prune(cache);
                stored = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!stored)
                    warn($"Texture cache folder {cache.Folder} cannot be written ({e.Message}); textures are painted at every start");
                stored = true;
            }
            return texture;
        };
    }

    // Files written before this build's code was are of an older build, whose keys no longer come up.
    private static void Prune(AssetCache cache)
    {
        DateTime built = new[] { typeof(AssetCache), typeof(CachedTextures), typeof(Game.HushfallGame) }
            .Select(type => File.GetLastWriteTimeUtc(type.Assembly.Location))
            .Max();
        var keep = Directory.EnumerateFiles(cache.Folder, "*" + Extension)
            .Where(file => File.GetLastWriteTimeUtc(file) >= built)
            .Select(file => Path.GetFileNameWithoutExtension(file))
            .ToHashSet(StringComparer.Ordinal);
        cache.Prune(keep);
    }

    private static byte[] Encode((int Width, int Height, byte[] Rgba) texture)
    {
        var bytes = new byte[HeaderBytes + texture.Rgba.Length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, texture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), texture.Height);
        texture.Rgba.CopyTo(bytes, HeaderBytes);
        return bytes;
    }

    private static (int Width, int Height, byte[] Rgba)? Decode(byte[] payload)
    {
        if (payload.Length < HeaderBytes)
            return null;
        int width = BinaryPrimitives.ReadInt32LittleEndian(payload);
        int height = BinaryPrimitives.ReadInt32LittleEndian(payload.AsSpan(4));
        if (width <= 0 || height <= 0 || (long)width * height * 4 != payload.Length - HeaderBytes)
            return null;
        return (width, height, payload[HeaderBytes..]);
    }
}
