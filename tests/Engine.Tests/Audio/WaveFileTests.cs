/*
 * Checks 16-bit wave files in both directions: a synthesized clip survives writing and reading, a
 * stereo file with a foreign chunk is read correctly, and damaged files are refused with a message
 * naming the clip and the fault. Most inputs are made by writing a valid file with Wave and then
 * cutting it or changing one header field with Patch, so the byte offsets used here depend on the
 * header layout WaveFile.Write produces.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

public class WaveFileTests
{
    [Fact]
    public void A_written_clip_reads_back_within_one_step_of_16_bits()
    {
        SoundClip clip = ClipSynthesizer.Synthesize("knock", new ClipRecipe(rng => Strikes.Burst(rng, 0.3, BiquadKind.BandPass, 900, 2, 0.002, 0.08), -3f));
        using var stream = new MemoryStream();

        WaveFile.Write(stream, clip);
        stream.Position = 0;
        SoundClip read = WaveFile.Read(stream, "knock");

        // The header takes 44 bytes and each sample two, whatever the number of channels.
        Assert.Equal(44 + clip.Samples.Length * 2, stream.Length);
        Assert.Equal((clip.Name, clip.SampleRate, clip.Channels, clip.Samples.Length), (read.Name, read.SampleRate, read.Channels, read.Samples.Length));
        // One 16-bit step is 1/32768; the bound of one and a half leaves room for rounding and for
        // a slightly different scale at full volume.
        for (int i = 0; i < clip.Samples.Length; i++)
            Assert.True(MathF.Abs(clip.Samples[i] - read.Samples[i]) <= 1.5f / 32768, $"sample {i}");
    }

    [Fact]
    public void A_stereo_file_keeps_its_channels_interleaved_and_skips_unknown_chunks()
    {
        byte[] file = Wave(channels: 2, samples: [16384, -16384, 32767, 0], extraChunk: true);

        SoundClip clip = WaveFile.Read(new MemoryStream(file), "theme");

        Assert.Equal(2, clip.Channels);
        Assert.Equal(2, clip.FrameCount);
        // Samples are divided by 32768 on reading, so 16384 gives exactly 0.5 and the largest
        // value, 32767, stays just below 1.
        Assert.Equal([0.5f, -0.5f, 32767 / 32768f, 0f], clip.Samples);
        Assert.Equal(2.0 / 22050, clip.Duration, 9);
    }

    /// <summary>
    /// Offsets 20, 22 and 34 are the format tag, the channel count and the bits per sample of the
    /// "fmt " chunk. Cutting three bytes leaves five of the eight the data chunk declares, and
    /// keeping only 36 bytes ends the file just before the data chunk's header.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "not a RIFF/WAVE file", Encoding.ASCII.GetBytes("OggS this is not a wave file at all") },
        { "not integer PCM", Patch(Wave(1, [1, 2]), 20, 3) },
        { "8 bits, not 16", Patch(Wave(1, [1, 2]), 34, 8) },
        { "6 channels", Patch(Wave(1, [1, 2]), 22, 6) },
        { "cut short", Wave(1, [1, 2, 3, 4])[..^3] },
        { "no data chunk", Wave(1, [1, 2])[..36] },
        { "holds no samples", Wave(1, []) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_saying_what_is_wrong(string reason, byte[] file)
    {
        var error = Assert.Throws<InvalidDataException>(() => WaveFile.Read(new MemoryStream(file), "door_open"));

        Assert.Contains("door_open", error.Message);
        Assert.Contains(reason, error.Message);
    }

    private static byte[] Wave(int channels, short[] samples, bool extraChunk = false)
    {
        var clip = new SoundClip("x", 22050, [.. samples.Select(s => s / 32768f)], channels);
        using var stream = new MemoryStream();
        WaveFile.Write(stream, clip);
        byte[] file = stream.ToArray();
        if (!extraChunk) return file;
        // A LIST chunk of odd length (with its pad byte) between "fmt " and the data, as editors write them.
        byte[] list = [.. Encoding.ASCII.GetBytes("LIST"), 3, 0, 0, 0, 1, 2, 3, 0];
        // Byte 36 is where the 12-byte RIFF header and the 24-byte "fmt " chunk end, so the extra
        // chunk lands directly before "data". A reader that ignored the pad byte would look for
        // the next chunk one byte early.
        return [.. file[..36], .. list, .. file[36..]];
    }

    /// <summary>
    /// Overwrites two bytes in place and returns the same array, which is fine here because each
    /// case builds its own file.
    /// </summary>
    private static byte[] Patch(byte[] file, int offset, ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(offset), value);
        return file;
    }
}
