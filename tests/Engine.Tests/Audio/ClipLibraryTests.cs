using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

public sealed class ClipLibraryTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("hushfall-content-").FullName;

    public void Dispose() => Directory.Delete(content, recursive: true);

    [Fact]
    public void A_wave_file_in_the_content_folder_replaces_the_synthesized_clip()
    {
        Directory.CreateDirectory(Path.Combine(content, "sounds"));
        var recorded = new SynthesizedClip("scream", 22050, [0.25f, -0.25f, 0.5f]);
        using (FileStream file = File.Create(Path.Combine(content, "sounds", "scream.wav")))
            WaveFile.Write(file, recorded);
        var library = new ClipLibrary(content);

        SynthesizedClip scream = library.Get(SoundNames.Scream);
        SynthesizedClip door = library.Get(SoundNames.DoorOpen);

        Assert.Equal((22050, 3), (scream.SampleRate, scream.Samples.Length));
        Assert.Equal(ClipSynthesizer.Synthesize(SoundNames.DoorOpen).Samples, door.Samples);
        Assert.Same(door, library.Get(SoundNames.DoorOpen));
    }

    [Fact]
    public void A_broken_replacement_file_is_reported_not_skipped()
    {
        File.WriteAllText(Path.Combine(content, "gong_1.wav"), "not audio");

        var error = Assert.Throws<InvalidDataException>(() => new ClipLibrary(content).Get(SoundNames.Gong1));

        Assert.Contains("gong_1", error.Message);
    }

    [Fact]
    public void A_wave_file_linked_from_outside_the_content_folder_is_not_read()
    {
        string outside = Directory.CreateTempSubdirectory("hushfall-outside-").FullName;
        try
        {
            using (FileStream file = File.Create(Path.Combine(outside, "scream.wav")))
                WaveFile.Write(file, new SynthesizedClip("scream", 22050, [0.25f]));
            Directory.CreateDirectory(Path.Combine(content, "sounds"));
            File.CreateSymbolicLink(Path.Combine(content, "sounds", "scream.wav"), Path.Combine(outside, "scream.wav"));

            var error = Assert.Throws<InvalidDataException>(() => new ClipLibrary(content).Get(SoundNames.Scream));

            Assert.Contains("leads out of the content folder", error.Message);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Theory]
    [InlineData("no_such_clip")]
    [InlineData("../secrets")]
    [InlineData("*")]
    public void A_name_with_neither_file_nor_recipe_is_refused(string name) =>
        Assert.Throws<ArgumentException>(() => new ClipLibrary(content).Get(name));
}
