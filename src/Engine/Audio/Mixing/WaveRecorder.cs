using System.Buffers.Binary;

namespace Engine.Audio.Mixing;

/// <summary>
/// Writes the mix to a wave file as it is made: 16-bit stereo at the mixer's rate. The header's sizes
/// are filled in when the recording is finished.
/// </summary>
public sealed class WaveRecorder : IAudioSink, IDisposable
{
    const int HeaderBytes = 44;
    readonly FileStream file;
    byte[] bytes = new byte[4 * AudioMixer.BlockFrames * 16];
    long dataBytes;
    bool finished;

    public WaveRecorder(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        FullPath = full;
        file.Write(Header(0));
    }

    /// <summary>The file's full path.</summary>
    public string FullPath { get; }

    /// <summary>Seconds recorded so far.</summary>
    public double Seconds => dataBytes / 4.0 / AudioMixer.SampleRate;

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (finished)
            return;
        int needed = stereo.Length * 2;
        if (bytes.Length < needed)
            bytes = new byte[needed];
        for (int i = 0; i < stereo.Length; i++)
        {
            float x = Math.Clamp(stereo[i], -1f, 1f);
            short s = (short)MathF.Round(x * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i, 2), s);
        }
        file.Write(bytes, 0, needed);
        dataBytes += needed;
    }

    /// <summary>Fills in the header's sizes and closes the file.</summary>
    public void Finish()
    {
        if (finished)
            return;
        finished = true;
        file.Position = 0;
        file.Write(Header(dataBytes));
        file.Dispose();
    }

    public void Dispose() => Finish();

    static byte[] Header(long data)
    {
        const int channels = 2, bits = 16, rate = AudioMixer.SampleRate;
        var header = new byte[HeaderBytes];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(data + HeaderBytes - 8, uint.MaxValue));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], bits);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(data, uint.MaxValue));
        return header;
    }
}
