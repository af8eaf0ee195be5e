using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Engine.Audio.Synthesis;

namespace Engine.Audio;

/// <summary>
/// A folder of synthesized clips, one file a recipe hash, so a clip is synthesized once per build of the
/// game rather than at every start. A file that is cut short, damaged or foreign is not used: the clip
/// is made again and the file written over.
/// </summary>
public sealed class ClipCache
{
    private const string Extension = ".clip";
    private const int FormatVersion = 1;
    private const int HeaderBytes = 4 + 4 + 32 + 4 + 4 + 4;
    private const int CheckBytes = 32;
    private static ReadOnlySpan<byte> Magic => "CLIP"u8;

    /// <summary>Makes a cache over a folder (created when the first clip is stored).</summary>
    public ClipCache(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The folder the clips are kept in.</summary>
    public string Folder { get; }

    /// <summary>
    /// The hash a recipe is kept under: its name, loudness and looping, and the build of the code that
    /// makes it (the assembly of its generator and the platform's own, whose finishing every clip gets).
    /// A recipe is its code: values it would read from elsewhere are not part of the hash.
    /// </summary>
    public static string KeyOf(string name, ClipRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(recipe);
        var method = recipe.Build.Method;
        string text = string.Join(
            '\n',
            $"clip {FormatVersion}",
            name,
            recipe.PeakDb.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            recipe.Loops ? "loop" : "once",
            ClipSynthesizer.SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
            method.Module.ModuleVersionId.ToString("N"),
            method.DeclaringType?.FullName ?? "",
            method.MetadataToken.ToString(System.Globalization.CultureInfo.InvariantCulture),
            typeof(ClipSynthesizer).Module.ModuleVersionId.ToString("N"));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>The file a clip of a recipe hash is kept in.</summary>
    public string PathFor(string key)
    {
        if (!IsKey(key))
            throw new ArgumentException("A clip cache key is a SHA-256 hash in lower-case hexadecimal.", nameof(key));
        return Path.Combine(Folder, key + Extension);
    }

    /// <summary>
    /// The stored samples of a recipe hash. False when there are none, and also when the file cannot be
    /// used, with <paramref name="problem"/> saying why (null when there simply is no file).
    /// </summary>
    public bool TryLoad(string key, out ClipSamples samples, out string? problem)
    {
        samples = default;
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
            problem = $"Sound cache file {Path.GetFileName(path)} could not be read ({e.Message}); the clip is made again";
            return false;
        }
        string? fault = Read(bytes, key, out samples);
        if (fault is null)
            return true;
        problem = $"Sound cache file {Path.GetFileName(path)} is damaged ({fault}); the clip is made again and the file rewritten";
        return false;
    }

    /// <summary>Stores samples under a recipe hash: written to a temporary file, flushed, then renamed over the old one.</summary>
    public void Store(string key, ClipSamples samples)
    {
        string path = PathFor(key);
        Directory.CreateDirectory(Folder);
        string temporary = Path.Combine(Folder, $"{key}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encode(key, samples));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
    }

    /// <summary>Deletes the stored clips whose hash is not among <paramref name="keep"/> (recipes of older builds) and leftover temporary files.</summary>
    public void Prune(IReadOnlySet<string> keep)
    {
        ArgumentNullException.ThrowIfNull(keep);
        if (!Directory.Exists(Folder))
            return;
        foreach (string file in Directory.EnumerateFiles(Folder))
        {
            string name = Path.GetFileName(file);
            bool stale = name.EndsWith(Extension, StringComparison.Ordinal)
                ? !keep.Contains(name[..^Extension.Length])
                : name.EndsWith(".tmp", StringComparison.Ordinal) && File.GetLastWriteTimeUtc(file) < DateTime.UtcNow.AddMinutes(-10);
            if (!stale)
                continue;
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another run may be using it; it goes next time.
            }
        }
    }

    internal static byte[] Encode(string key, ClipSamples samples)
    {
        int sampleBytes = samples.Samples.Length * sizeof(float);
        var bytes = new byte[HeaderBytes + sampleBytes + CheckBytes];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], FormatVersion);
        Convert.FromHexString(key).CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[44..], samples.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[48..], samples.Samples.Length);
        var body = span.Slice(HeaderBytes, sampleBytes);
        if (BitConverter.IsLittleEndian)
            MemoryMarshal.AsBytes(samples.Samples.AsSpan()).CopyTo(body);
        else
            for (int i = 0; i < samples.Samples.Length; i++)
                BinaryPrimitives.WriteSingleLittleEndian(body[(i * 4)..], samples.Samples[i]);
        SHA256.HashData(span[..(HeaderBytes + sampleBytes)], span[(HeaderBytes + sampleBytes)..]);
        return bytes;
    }

    private static string? Read(byte[] bytes, string key, out ClipSamples samples)
    {
        samples = default;
        var span = bytes.AsSpan();
        if (span.Length < HeaderBytes + CheckBytes)
            return "it is cut short";
        if (!span[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != FormatVersion)
            return "it is not a clip of this version";
        int count = BinaryPrimitives.ReadInt32LittleEndian(span[48..]);
        if (count < 0 || (long)HeaderBytes + (long)count * sizeof(float) + CheckBytes != span.Length)
            return "its length does not match its samples";
        int end = HeaderBytes + count * sizeof(float);
        Span<byte> check = stackalloc byte[CheckBytes];
        SHA256.HashData(span[..end], check);
        if (!check.SequenceEqual(span[end..]))
            return "its check sum does not match";
        if (!Convert.ToHexStringLower(span.Slice(8, 32)).Equals(key, StringComparison.Ordinal))
            return "it holds another recipe's clip";
        int rate = BinaryPrimitives.ReadInt32LittleEndian(span[40..]);
        int channels = BinaryPrimitives.ReadInt32LittleEndian(span[44..]);
        if (rate <= 0 || channels is < 1 or > 2 || count % channels != 0)
            return "its format is out of range";
        var values = new float[count];
        var body = span.Slice(HeaderBytes, count * sizeof(float));
        if (BitConverter.IsLittleEndian)
            body.CopyTo(MemoryMarshal.AsBytes(values.AsSpan()));
        else
            for (int i = 0; i < count; i++)
                values[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
        samples = new ClipSamples(rate, values, channels);
        return null;
    }

    private static bool IsKey(string? key)
    {
        if (key is not { Length: 64 })
            return false;
        foreach (char c in key)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f')))
                return false;
        }
        return true;
    }
}
