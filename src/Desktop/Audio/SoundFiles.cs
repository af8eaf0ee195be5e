using Engine.Audio;
using Raylib_cs;

namespace Hushfall.Desktop.Audio;

/// <summary>
/// The decoder the game's program hands the clip library, for its window and its headless runs alike:
/// Ogg, MP3 and QOA files of the content's sounds folder, read by the window library's codecs (which
/// need no window or sound device). Wave files the platform reads itself.
/// </summary>
public sealed unsafe class SoundFiles : ISoundDecoder
{
    private static readonly string[] Supported = [".ogg", ".mp3", ".qoa"];

    private SoundFiles()
    {
    }

    /// <summary>The one decoder.</summary>
    public static SoundFiles Decoder { get; } = new();

    public IReadOnlyCollection<string> Extensions => Supported;

    public ClipSamples Decode(ReadOnlySpan<byte> file, string extension)
    {
        if (!Supported.Contains(extension))
            throw new InvalidDataException($"{extension} files are not read");
        if (file.IsEmpty)
            throw new InvalidDataException("the file is empty");
        // The library's own lines would go to the console beside ours (the window quiets them the same way).
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        byte[] type = System.Text.Encoding.ASCII.GetBytes(extension + "\0");
        Wave wave;
        fixed (byte* typeName = type)
        fixed (byte* data = file)
            wave = Raylib.LoadWaveFromMemory((sbyte*)typeName, data, file.Length);
        if (wave.Data == null || wave.SampleCount == 0 || wave.SampleRate == 0 || wave.Channels == 0)
        {
            if (wave.Data != null)
                Raylib.UnloadWave(wave);
            throw new InvalidDataException($"it cannot be read as a {extension} file");
        }
        try
        {
            int channels = Math.Min((int)wave.Channels, 2);
            Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 32, channels);
            float* read = Raylib.LoadWaveSamples(wave);
            try
            {
                var samples = new Span<float>(read, (int)wave.SampleCount * channels).ToArray();
                return new ClipSamples((int)wave.SampleRate, samples, channels);
            }
            finally
            {
                Raylib.UnloadWaveSamples(read);
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
