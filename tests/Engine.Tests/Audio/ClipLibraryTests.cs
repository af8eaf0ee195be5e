using Engine.Assets;
using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

public sealed class ClipLibraryTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("hushfall-content-").FullName;

    private static readonly RecipeBook<ClipRecipe> Book = MakeBook();

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private static RecipeBook<ClipRecipe> MakeBook()
    {
        var book = new RecipeBook<ClipRecipe>();
        book.Add("scream", new ClipRecipe(rng => Strikes.Burst(rng, 0.4, BiquadKind.BandPass, 2000, 1, 0.01, 0.2), -1f));
        book.Add("door_open", new ClipRecipe(rng => Strikes.Thump(rng, 0.3, 120, 60, 0.1, 0.2f), -3f));
        book.Add("gong_1", new ClipRecipe(_ => Strikes.Ping(220, 0.5), -3f));
        return book;
    }

    [Fact]
    public void A_wave_file_in_the_content_folder_replaces_the_synthesized_clip()
    {
        Directory.CreateDirectory(Path.Combine(_content, "sounds"));
        var recorded = new SoundClip("scream", 22050, [0.25f, -0.25f, 0.5f]);
        using (FileStream file = File.Create(Path.Combine(_content, "sounds", "scream.wav")))
            WaveFile.Write(file, recorded);
        var library = new ClipLibrary(_content, Book);

        SoundClip scream = library.Get("scream");
        SoundClip door = library.Get("door_open");

        Assert.Equal((22050, 3), (scream.SampleRate, scream.Samples.Length));
        Assert.Equal(library.Synthesize("door_open").Samples, door.Samples);
        Assert.Same(door, library.Get("door_open"));
    }

    [Fact]
    public void A_broken_replacement_file_is_reported_not_skipped()
    {
        Directory.CreateDirectory(Path.Combine(_content, "sounds"));
        File.WriteAllText(Path.Combine(_content, "sounds", "gong_1.wav"), "not audio");

        var error = Assert.Throws<InvalidDataException>(() => new ClipLibrary(_content, Book).Get("gong_1"));

        Assert.Contains("gong_1", error.Message);
    }

    [Fact]
    public void A_wave_file_linked_from_outside_the_content_folder_is_not_read()
    {
        string outside = Directory.CreateTempSubdirectory("hushfall-outside-").FullName;
        try
        {
            using (FileStream file = File.Create(Path.Combine(outside, "scream.wav")))
                WaveFile.Write(file, new SoundClip("scream", 22050, [0.25f]));
            Directory.CreateDirectory(Path.Combine(_content, "sounds"));
            File.CreateSymbolicLink(Path.Combine(_content, "sounds", "scream.wav"), Path.Combine(outside, "scream.wav"));

            var error = Assert.Throws<InvalidDataException>(() => new ClipLibrary(_content, Book).Get("scream"));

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
        Assert.Throws<ArgumentException>(() => new ClipLibrary(_content, Book).Get(name));
}
