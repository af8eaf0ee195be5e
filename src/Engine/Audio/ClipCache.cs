using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Assets;
using Engine.Audio.Synthesis;

namespace Engine.Audio;

/// <summary>
/// Synthesized clips kept in a folder by a hash of their recipe (see <see cref="AssetCache"/>), so a clip
/// is synthesized once per build of the game rather than at every start. A file that is cut short,
/// damaged or foreign is not used: the clip is made again and the file written over.
/// </summary>
public sealed class ClipCache
{
    private const string Extension = ".clip";
    private const int HeaderBytes = 12;

    private readonly AssetCache files;

    /// <summary>Makes a cache over a folder (created when the first clip is stored).</summary>
    public ClipCache(string folder) => files = new AssetCache(folder, Extension);

    /// <summary>The folder the clips are kept in.</summary>
    public string Folder => files.Folder;

    /// <summary>
    /// The hash a recipe is kept under: its name, loudness and looping, and the build of the code that
    /// makes it (the assembly of its generator and the platform's own, whose finishing every clip gets).
    /// A recipe is its code: values it would read from elsewhere are not part of the hash.
    /// </summary>
    public static string KeyOf(string name, ClipRecipe recipe) => AssetCache.KeyOf(PartsOf(name, recipe));

    /// <summary>What the hash of a recipe is made of (see <see cref="KeyOf"/>).</summary>
    internal static string[] PartsOf(string name, ClipRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(recipe);
        var method = recipe.Build.Method;
        return [
            "clip",
            name,
            recipe.PeakDb.ToString("R", CultureInfo.InvariantCulture),
            recipe.Loops ? "loop" : "once",
            ClipSynthesizer.SampleRate.ToString(CultureInfo.InvariantCulture),
            method.DeclaringType?.FullName ?? "",
            method.MetadataToken.ToString(CultureInfo.InvariantCulture),
            AssetCache.BuildOf(method.Module, typeof(ClipSynthesizer).Module),
        ];
    }

    /// <summary>The file a clip of a recipe hash is kept in.</summary>
    public string PathFor(string key) => files.PathFor(key);

    /// <summary>
    /// The stored samples of a recipe hash. False when there are none, and also when the file cannot be
    /// used, with <paramref name="problem"/> saying why (null when there simply is no file).
    /// </summary>
    public bool TryLoad(string key, out ClipSamples samples, out string? problem)
    {
        samples = default;
        if (!files.TryLoad(key, out ReadOnlyMemory<byte> payload, out problem))
            return false;
        if (Decode(payload.Span) is { } decoded)
        {
            samples = decoded;
            return true;
        }
        problem = $"Cache file {Path.GetFileName(PathFor(key))} is damaged (its samples are out of range); it is made again and the file rewritten";
        return false;
    }

    /// <summary>Stores samples under a recipe hash.</summary>
    public void Store(string key, ClipSamples samples) =>
        files.Store(key, HeaderBytes + samples.Samples.Length * sizeof(float), payload => WritePayload(samples, payload));

    /// <summary>Deletes the stored clips whose hash is not among <paramref name="keep"/>.</summary>
    public void Prune(IReadOnlySet<string> keep) => files.Prune(keep);

    internal static byte[] Encode(string key, ClipSamples samples) => AssetCache.Encode(key, Payload(samples));

    private static byte[] Payload(ClipSamples samples)
    {
        var bytes = new byte[HeaderBytes + samples.Samples.Length * sizeof(float)];
        WritePayload(samples, bytes);
        return bytes;
    }

    private static void WritePayload(ClipSamples samples, Span<byte> bytes)
    {
        BinaryPrimitives.WriteInt32LittleEndian(bytes, samples.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[4..], samples.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[8..], samples.Samples.Length);
        var body = bytes[HeaderBytes..];
        if (BitConverter.IsLittleEndian)
            MemoryMarshal.AsBytes(samples.Samples.AsSpan()).CopyTo(body);
        else
            for (int i = 0; i < samples.Samples.Length; i++)
                BinaryPrimitives.WriteSingleLittleEndian(body[(i * 4)..], samples.Samples[i]);
    }

    private static ClipSamples? Decode(ReadOnlySpan<byte> payload)
    {
        if (payload.Length < HeaderBytes)
            return null;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(payload);
        int channels = BinaryPrimitives.ReadInt32LittleEndian(payload[4..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(payload[8..]);
        if (rate <= 0 || channels is < 1 or > 2 || count < 0 || count % channels != 0 || HeaderBytes + (long)count * sizeof(float) != payload.Length)
            return null;
        var values = new float[count];
        var body = payload[HeaderBytes..];
        if (BitConverter.IsLittleEndian)
            body.CopyTo(MemoryMarshal.AsBytes(values.AsSpan()));
        else
            for (int i = 0; i < count; i++)
                values[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
        return new ClipSamples(rate, values, channels);
    }
}
