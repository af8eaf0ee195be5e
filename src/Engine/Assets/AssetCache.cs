using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Engine.Storage;

namespace Engine.Assets;

/// <summary>
/// A folder of assets made from recipes, one file a key (a hash of the recipe), so that an asset is made
/// once per build of the game rather than at every start. Each file carries its key and a check sum: a
/// file that is cut short, damaged or holds another key's asset is not used, and is written over when
/// the asset has been made again.
/// </summary>
public sealed class AssetCache
{
    private const int FormatVersion = 1;
    private const int KeyBytes = 32;
    private const int HeaderBytes = 4 + 4 + KeyBytes + 8;
    private const int CheckBytes = 32;
    private static ReadOnlySpan<byte> Magic => "ASET"u8;

    private readonly string extension;

    /// <summary>Writes an asset's payload into the file's bytes, in place.</summary>
    public delegate void PayloadWriter(Span<byte> payload);

    /// <summary>Makes a cache over a folder (created when the first asset is stored) whose files end in <paramref name="extension"/> (".clip").</summary>
    public AssetCache(string folder, string extension)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(extension);
        Folder = Path.GetFullPath(folder);
        this.extension = extension;
    }

    /// <summary>The folder the assets are kept in.</summary>
    public string Folder { get; }

    /// <summary>A key: the SHA-256 of the parts, in lower-case hexadecimal.</summary>
    public static string KeyOf(params ReadOnlySpan<string> parts)
    {
        var text = new StringBuilder();
        foreach (string part in parts)
            text.Append(part.Length).Append(':').Append(part).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>The build of the code in these modules, for keys that change whenever that code does.</summary>
    public static string BuildOf(params ReadOnlySpan<System.Reflection.Module> modules)
    {
        var ids = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var module in modules)
            ids.Add(module.ModuleVersionId.ToString("N"));
        return string.Join(',', ids);
    }

    /// <summary>The file the asset of a key is kept in.</summary>
    public string PathFor(string key)
    {
        if (!IsKey(key))
            throw new ArgumentException("A cache key is a SHA-256 hash in lower-case hexadecimal.", nameof(key));
        return Path.Combine(Folder, key + extension);
    }

    /// <summary>
    /// The stored asset of a key. False when there is none, and also when its file cannot be used, with
    /// <paramref name="problem"/> saying why (null when there simply is no file).
    /// </summary>
    public bool TryLoad(string key, out byte[] payload, out string? problem)
    {
        bool loaded = TryLoad(key, out ReadOnlyMemory<byte> stored, out problem);
        payload = loaded ? stored.ToArray() : [];
        return loaded;
    }

    /// <summary>As <see cref="TryLoad(string, out byte[], out string?)"/>, the payload left in the file's bytes rather than copied out.</summary>
    public bool TryLoad(string key, out ReadOnlyMemory<byte> payload, out string? problem)
    {
        payload = ReadOnlyMemory<byte>.Empty;
        problem = null;
        string path = PathFor(key);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Cache file {Path.GetFileName(path)} could not be read ({e.Message}); it is made again";
            return false;
        }
        string? fault = Read(bytes, key, out payload);
        if (fault is null)
            return true;
        problem = $"Cache file {Path.GetFileName(path)} is damaged ({fault}); it is made again and the file rewritten";
        return false;
    }

    /// <summary>Stores an asset under its key: written to a temporary file, flushed, then renamed over the old one.</summary>
    public void Store(string key, ReadOnlySpan<byte> payload)
    {
        AtomicFile.Write(PathFor(key), Encode(key, payload));
    }

    /// <summary>Stores an asset whose payload of <paramref name="length"/> bytes <paramref name="write"/> puts straight into the file's bytes (a large asset is not copied twice).</summary>
    public void Store(string key, int length, PayloadWriter write)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentNullException.ThrowIfNull(write);
        AtomicFile.Write(PathFor(key), Encode(key, length, write));
    }

    /// <summary>Deletes the stored assets whose key is not among <paramref name="keep"/> (recipes of older builds) and temporary files left over.</summary>
    public void Prune(IReadOnlySet<string> keep)
    {
        ArgumentNullException.ThrowIfNull(keep);
        if (!Directory.Exists(Folder))
            return;
        foreach (string file in Directory.EnumerateFiles(Folder))
        {
            string name = Path.GetFileName(file);
            bool stale = name.EndsWith(extension, StringComparison.Ordinal)
                ? !keep.Contains(name[..^extension.Length])
                : name.EndsWith(".tmp", StringComparison.Ordinal) && File.GetLastWriteTimeUtc(file) < DateTime.UtcNow.AddMinutes(-10);
            if (!stale)
                continue;
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another run may have it open; it goes next time.
            }
        }
    }

    /// <summary>The bytes of the file an asset of a key is kept in.</summary>
    public static byte[] Encode(string key, ReadOnlySpan<byte> payload)
    {
        var bytes = Frame(key, payload.Length);
        payload.CopyTo(bytes.AsSpan(HeaderBytes));
        return Seal(bytes);
    }

    static byte[] Encode(string key, int length, PayloadWriter write)
    {
        var bytes = Frame(key, length);
        write(bytes.AsSpan(HeaderBytes, length));
        return Seal(bytes);
    }

    // The file's bytes with its header written and room for the payload and the check sum.
    static byte[] Frame(string key, int length)
    {
        if (!IsKey(key))
            throw new ArgumentException("A cache key is a SHA-256 hash in lower-case hexadecimal.", nameof(key));
        var bytes = new byte[HeaderBytes + length + CheckBytes];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], FormatVersion);
        Convert.FromHexString(key).CopyTo(span[8..]);
        BinaryPrimitives.WriteInt64LittleEndian(span[(8 + KeyBytes)..], length);
        return bytes;
    }

    // Writes the check sum of everything before it at the file's end.
    static byte[] Seal(byte[] bytes)
    {
        int end = bytes.Length - CheckBytes;
        SHA256.HashData(bytes.AsSpan(0, end), bytes.AsSpan(end));
        return bytes;
    }

    private static string? Read(byte[] bytes, string key, out ReadOnlyMemory<byte> payload)
    {
        payload = ReadOnlyMemory<byte>.Empty;
        var span = bytes.AsSpan();
        if (span.Length < HeaderBytes + CheckBytes)
            return "it is cut short";
        if (!span[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != FormatVersion)
            return "it is not a cache file of this version";
        long length = BinaryPrimitives.ReadInt64LittleEndian(span[(8 + KeyBytes)..]);
        if (length < 0 || HeaderBytes + length + CheckBytes != span.Length)
            return "its length does not match what it holds";
        int end = HeaderBytes + (int)length;
        Span<byte> check = stackalloc byte[CheckBytes];
        SHA256.HashData(span[..end], check);
        if (!check.SequenceEqual(span[end..]))
            return "its check sum does not match";
        if (!Convert.ToHexStringLower(span.Slice(8, KeyBytes)).Equals(key, StringComparison.Ordinal))
            return "it holds another recipe's asset";
        payload = bytes.AsMemory(HeaderBytes, end - HeaderBytes);
        return null;
    }

    private static bool IsKey(string? key)
    {
        if (key is not { Length: KeyBytes * 2 })
            return false;
        foreach (char c in key)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f')))
                return false;
        }
        return true;
    }
}
