/*
 * Builds a fixed 44-byte RIFF header by hand, then appends the clip's float samples as
 * little-endian 16-bit values, in one array sized up front.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Hushfall.Desktop.Audio;

/// <summary>A clip written as a 16-bit PCM wave file in memory, the form the device streams loops from.</summary>
internal static class WaveFile
{
    public static byte[] Encode(SoundClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // This size leaves out the 8 bytes of the tag and itself: 100 samples make 200 data bytes,
        // so 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        // Bytes a second: 48000 Hz in stereo gives 192000.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        var samples = clip.Samples;
        // Clamped before the cast, since 1.5 would scale to 49150 and overflow a short; 1 gives
        // 32767, -1 gives -32767.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f));
        return bytes;
    }
}
