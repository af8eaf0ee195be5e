using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Reads and writes clips as 16-bit PCM wave files (RIFF), mono or stereo.</summary>
public static class WaveFile
{
    private const ushort Pcm = 1;
    private const ushort Extensible = 0xFFFE;

    /// <summary>Bytes of the header <see cref="WriteHeader"/> writes, before the samples.</summary>
    public const int HeaderBytes = 44;

    /// <summary>Writes the clip as 16-bit PCM; samples beyond full scale are clamped.</summary>
    public static void Write(Stream stream, SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        var bytes = new byte[HeaderBytes + clip.Samples.Length * 2];
        WriteHeader(bytes, clip.Channels, clip.SampleRate, clip.Samples.Length * 2);
        WriteSamples(clip.Samples, bytes.AsSpan(HeaderBytes));
        stream.Write(bytes);
    }

    /// <summary>
    /// The header of a 16-bit PCM wave file holding <paramref name="dataBytes"/> of samples (a recording
    /// writes it again with its length when it is finished); sizes beyond what the format holds are capped.
    /// </summary>
    public static void WriteHeader(Span<byte> header, int channels, int sampleRate, long dataBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(header.Length, HeaderBytes);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)Math.Min(dataBytes + HeaderBytes - 8, uint.MaxValue));
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], Pcm);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)Math.Min(dataBytes, uint.MaxValue));
    }

    /// <summary>Samples as 16-bit little-endian values, two bytes each; beyond full scale clamped.</summary>
    public static void WriteSamples(ReadOnlySpan<float> samples, Span<byte> into)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(into.Length, samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            // The same scale as reading, so a file read and written again keeps its samples.
            short value = (short)Math.Clamp(MathF.Round(samples[i] * 32768f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(into[(i * 2)..], value);
        }
    }

    /// <summary>The clip as the bytes of a wave file, the form the sound device streams loops from.</summary>
    public static byte[] Encode(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        using var stream = new MemoryStream(HeaderBytes + clip.Samples.Length * 2);
        Write(stream, clip);
        return stream.ToArray();
    }

    /// <summary>Reads a 16-bit PCM wave file into a clip of the given name; anything else is an <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static SoundClip Read(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(name);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        ReadOnlySpan<byte> file = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
            throw Bad(name, "it is not a RIFF/WAVE file");

        int channels = 0, sampleRate = 0;
        int offset = 12;
        while (offset + 8 <= file.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(file[(offset + 4)..]);
            int body = offset + 8;
            if (size < 0 || body + (long)size > file.Length)
                throw Bad(name, $"the \"{Encoding.ASCII.GetString(file.Slice(offset, 4))}\" chunk is cut short");
            if (Tag(file, offset, "fmt "))
                (channels, sampleRate) = Format(file.Slice(body, size), name);
            else if (Tag(file, offset, "data"))
            {
                if (channels == 0) throw Bad(name, "the data chunk comes before any \"fmt \" chunk");
                if (size % (2 * channels) != 0) throw Bad(name, "the data chunk does not hold whole sample frames");
                if (size == 0) throw Bad(name, "it holds no samples");
                var samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(file[(body + i * 2)..]) / 32768f;
                return new SoundClip(name, sampleRate, samples, channels);
            }
            offset = body + size + (size & 1);
        }
        throw Bad(name, channels == 0 ? "it has no \"fmt \" chunk" : "it has no data chunk");
    }

    private static (int Channels, int SampleRate) Format(ReadOnlySpan<byte> fmt, string name)
    {
        if (fmt.Length < 16) throw Bad(name, "its \"fmt \" chunk is too short");
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        if (format == Extensible && fmt.Length >= 26)
            format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        int sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (format != Pcm) throw Bad(name, $"its samples are in format {format}, not integer PCM (1)");
        if (bits != 16) throw Bad(name, $"its samples have {bits} bits, not 16");
        if (channels is not (1 or 2)) throw Bad(name, $"it has {channels} channels, not 1 or 2");
        if (sampleRate is < 8000 or > 192000) throw Bad(name, $"its sample rate of {sampleRate} Hz is out of range");
        return (channels, sampleRate);
    }

    private static bool Tag(ReadOnlySpan<byte> file, int offset, string tag) =>
        file.Slice(offset, 4).SequenceEqual(Encoding.ASCII.GetBytes(tag));

    private static InvalidDataException Bad(string name, string reason) =>
        new($"The wave file for clip \"{name}\" cannot be used: {reason}. Only 16-bit PCM mono or stereo files are read.");
}
