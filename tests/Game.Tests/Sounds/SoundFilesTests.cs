/*
 * Checks the desktop sound decoder against a real compressed file and against bytes it cannot
 * decode. The first test writes a tone as a wave file, has Raylib convert it to QOA and compares
 * the decoded samples with the tone; files live in a temporary folder deleted after each test.
 */
using Engine.Audio;
using Hushfall.Desktop.Audio;
using Raylib_cs;

namespace Hushfall.Game.Tests.Sounds;

public sealed class SoundFilesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hushfall-sound-files-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_compressed_file_decodes_to_the_samples_it_was_made_from()
    {
        // Half a second of 440 Hz at half amplitude: 11025 samples at 22050 per second.
        float[] tone = [.. Enumerable.Range(0, 11025).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 22050f))];
        string wave = Path.Combine(folder, "tone.wav");
        string compressed = Path.Combine(folder, "tone.qoa");
        // The stream must be closed before Raylib opens the file by its path.
        using (FileStream file = File.Create(wave))
            WaveFile.Write(file, new SoundClip("tone", 22050, tone));
        Wave loaded = Raylib.LoadWave(wave);
        Assert.True(Raylib.ExportWave(loaded, compressed));
        Raylib.UnloadWave(loaded);

        ClipSamples decoded = SoundFiles.Decoder.Decode(File.ReadAllBytes(compressed), ".qoa");

        Assert.Equal((22050, 1), (decoded.SampleRate, decoded.Channels));
        // Up to 5120 extra samples are accepted, but no missing ones, since the error below
        // indexes the decoded samples by the tone's length.
        Assert.InRange(decoded.Samples.Length, tone.Length, tone.Length + 5120);
        // QOA is lossy, so the test bounds the RMS error instead of asking for equal samples.
        double error = Math.Sqrt(tone.Select((s, i) => (double)(s - decoded.Samples[i]) * (s - decoded.Samples[i])).Average());
        Assert.True(error < 0.02, $"decoded {error:F4} RMS away from the tone");
    }

    [Theory]
    [InlineData(".ogg", "not an ogg file")]
    [InlineData(".mp3", "")]
    [InlineData(".flac", "fLaC")]
    public void A_file_that_cannot_be_decoded_says_so(string extension, string text)
    {
        var error = Assert.Throws<InvalidDataException>(() => SoundFiles.Decoder.Decode(System.Text.Encoding.ASCII.GetBytes(text), extension));

        Assert.NotEmpty(error.Message);
    }
}
