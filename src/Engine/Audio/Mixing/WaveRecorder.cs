namespace Engine.Audio.Mixing;

/// <summary>
/// Writes the mix to a wave file as it is made: 16-bit stereo at the mixer's rate. The header's sizes
/// are filled in when the recording is finished.
/// </summary>
public sealed class WaveRecorder : IAudioSink, IDisposable
{
    const int HeaderBytes = WaveFile.HeaderBytes;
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
        WaveFile.WriteSamples(stereo, bytes);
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
        var header = new byte[HeaderBytes];
        WaveFile.WriteHeader(header, 2, AudioMixer.SampleRate, data);
        return header;
    }
}
