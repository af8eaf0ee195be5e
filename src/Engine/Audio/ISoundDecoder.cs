namespace Engine.Audio;

/// <summary>
/// Reads compressed sound files (Ogg and the like) into samples. The platform reads wave files itself;
/// the window fills in a decoder for the rest, and the clip library hands it the file's bytes.
/// </summary>
public interface ISoundDecoder
{
    /// <summary>The file extensions it reads, lower case with the dot (".ogg").</summary>
    IReadOnlyCollection<string> Extensions { get; }

    /// <summary>The file's samples; throws <see cref="InvalidDataException"/> saying what is wrong when it cannot be read.</summary>
    ClipSamples Decode(ReadOnlySpan<byte> file, string extension);
}
