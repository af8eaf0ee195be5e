/*
 * Checks how a clip library chooses between a sound file in the content folder and a recipe that
 * synthesizes the clip, and when it does the work. Tests write files under the sounds folder,
 * build a library over that folder and the two recipes of Book, and take clips either straight
 * from Get or through an asset catalog. The runs counter shows whether the knock was synthesized,
 * and the warnings list gathers what the library reports. Clips made from recipes are shared by
 * the whole process, so names are unique to each test.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Audio.Synthesis;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Audio;

public sealed class ClipLibraryTests : IDisposable
{
    private readonly TempContent content = new();
    private readonly List<string> warnings = [];
    private int runs;

    // Names are new for every test: clips are kept for the whole process by recipe.
    private readonly string knockName = "knock_" + Guid.NewGuid().ToString("N");
    private readonly string humName = "hum_" + Guid.NewGuid().ToString("N");

    public void Dispose() => content.Dispose();

    private RecipeBook<ClipRecipe> Book()
    {
        var book = new RecipeBook<ClipRecipe>();
        book.Add(knockName, new ClipRecipe(Knock, -3f));
        // The hum does not touch the counter, so runs speaks for the knock alone.
        book.Add(humName, new ClipRecipe(_ => Strikes.Ping(110, 0.5), -6f, Loops: true));
        return book;
    }

    private float[] Knock(Rng rng)
    {
        Interlocked.Increment(ref runs);
        return Strikes.Burst(rng, 0.2, BiquadKind.BandPass, 900, 2, 0.002, 0.05);
    }

    /// <summary>
    /// Each call makes a new library with a new book, so whatever two of them share is held outside
    /// both. No cache folder is given, so a clip without a file has to be synthesized.
    /// </summary>
    private ClipLibrary Library(ISoundDecoder? decoder = null) => new(content.Folder, Book(), decoder: decoder);

    private void WriteWave(string file, float[] samples, int rate = 22050)
    {
        string path = Path.Combine(content.Root, ClipLibrary.Folder, file);
        // The sounds folder does not exist until a test needs it, and File.Create does not make
        // missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using FileStream stream = File.Create(path);
        WaveFile.Write(stream, new SoundClip("x", rate, samples));
    }

    [Fact]
    public void Nothing_is_made_until_a_clip_is_heard_and_then_once_for_every_world()
    {
        var first = new AssetCatalog();
        var second = new AssetCatalog();
        Library().AddTo(first, warnings.Add);
        Library().AddTo(second, warnings.Add);

        SoundClip knock = first.Get<SoundClip>(knockName)!;
        Assert.False(knock.IsMade);
        Assert.Equal(0, runs);

        // With neither file nor cached length, the duration can only be had by synthesizing, so
        // this line takes runs from 0 to 1.
        double duration = knock.Duration;
        SoundClip again = second.Get<SoundClip>(knockName)!;

        Assert.InRange(duration, 0.19, 0.21);
        Assert.Equal(1, runs);
        // The second catalog has its own clip object, which has not fetched its samples yet
        // although they exist in the process. Asking for them below finds them without another
        // run.
        Assert.False(again.IsMade);
        Assert.Equal(knock.Samples, again.Samples);
        Assert.Equal(1, runs);
        Assert.False(first.Get<SoundClip>(humName)!.IsMade);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_wave_file_in_the_sounds_folder_replaces_a_clip_or_adds_one()
    {
        WriteWave(knockName + ".wav", [0.25f, -0.25f, 0.5f]);
        WriteWave("designers_own.wav", [0.5f, 0.5f], rate: 8000);
        var assets = new AssetCatalog();

        Library().AddTo(assets, warnings.Add);
        SoundClip knock = assets.Get<SoundClip>(knockName)!;
        SoundClip added = assets.Get<SoundClip>("designers_own")!;

        // The rate and sample count can only come from the file: the recipe's knock lasts 0.2
        // seconds, thousands of samples rather than three.
        Assert.Equal((22050, 3), (knock.SampleRate, knock.Samples.Length));
        Assert.Equal(0.5f, knock.Samples[2], 3);
        Assert.Equal((8000, 2), (added.SampleRate, added.Samples.Length));
        Assert.Equal(0, runs);
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("not audio")]
    [InlineData("RIFF\u0004\0\0\0WAVE")]
    public void A_broken_replacement_file_is_named_in_a_warning_and_the_synthesized_clip_plays(string text)
    {
        // One case is plain text; the other has a RIFF header but no chunks after it, so it gets
        // past a check of the first bytes and still holds no sound.
        content.Write($"sounds/{knockName}.wav", text);
        ClipLibrary library = Library();

        SoundClip knock = library.Get(knockName, warnings.Add);
        // CheckFiles returns its findings instead of passing them to the warning callback, so the
        // broken file still shows up just once in warnings.
        IReadOnlyList<SceneError> found = library.CheckFiles();

        Assert.InRange(knock.Duration, 0.19, 0.21);
        Assert.Equal(1, runs);
        string warning = Assert.Single(warnings);
        Assert.Contains($"sounds/{knockName}.wav", warning);
        Assert.Contains("the synthesized clip plays", warning);
        Assert.Equal($"sounds/{knockName}.wav", Assert.Single(found).File);
    }

    [Fact]
    public void A_replacement_file_that_cannot_be_used_is_warned_about_again_at_every_start()
    {
        content.Write($"sounds/{knockName}.wav", "not audio");
        using var cache = new TempFolder();

        foreach (int start in new[] { 1, 2 })
        {
            var library = new ClipLibrary(content.Folder, Book(), cache.Path);
            // Makes each turn a true new start. The cache folder is kept between turns, so the
            // second one also shows that a synthesized clip already in the cache does not hide the
            // warning.
            library.ForgetMade(knockName);
            Assert.InRange(library.Get(knockName, warnings.Add).Duration, 0.19, 0.21);
        }

        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, warning => Assert.Contains($"sounds/{knockName}.wav", warning));
    }

    [Fact]
    public void A_wave_file_linked_from_outside_the_content_folder_is_not_read()
    {
        using var outside = new TempFolder();
        string target = Path.Combine(outside.Path, "knock.wav");
        // The braceless using closes the file before the library tries to open it through the
        // link.
        using (FileStream file = File.Create(target))
            WaveFile.Write(file, new SoundClip("x", 22050, [0.25f]));
        Directory.CreateDirectory(Path.Combine(content.Root, ClipLibrary.Folder));
        // The link has the right folder, name and extension, so the place it leads to is the only
        // ground for refusing it.
        File.CreateSymbolicLink(Path.Combine(content.Root, ClipLibrary.Folder, knockName + ".wav"), target);

        SoundClip knock = Library().Get(knockName, warnings.Add);

        // The linked file holds exactly one sample, so any other count means the synthesized clip
        // was used.
        Assert.NotEqual(1, knock.Samples.Length);
        Assert.Contains("leads out of the content folder", Assert.Single(warnings));
    }

    [Fact]
    public void A_compressed_file_is_read_by_the_decoder_it_is_given_and_named_when_there_is_none()
    {
        content.Write($"sounds/{knockName}.fake", "compressed");

        var withDecoder = Library(new FakeDecoder()).Get(knockName, warnings.Add);
        var assets = new AssetCatalog();
        Library().AddTo(assets, warnings.Add);

        Assert.Equal([0.5f, -0.5f], withDecoder.Samples);
        Assert.Equal(2, withDecoder.Channels);
        // Has to stand before the last line, where asking for the duration synthesizes the knock.
        Assert.Equal(0, runs);
        // The one warning comes from the library without a decoder, and is there before that
        // clip's samples or length are asked for.
        Assert.Contains($"sounds/{knockName}.fake", Assert.Single(warnings));
        Assert.InRange(assets.Get<SoundClip>(knockName)!.Duration, 0.19, 0.21);
    }

    [Fact]
    public void Validate_names_a_broken_sound_file_that_a_run_would_only_find_when_it_plays()
    {
        content.Scene("Menu", "{'objects': []}").Write("sounds/creak.wav", "not audio");
        using var data = new TempFolder();
        // In this mode creating the session is enough to check the sound files; the test plays
        // nothing.
        var options = new LaunchOptions { Mode = LaunchMode.Validate, ContentDir = content.Root, DataDir = data.Path };

        using var session = GameSession.Create(new FixtureGame(), options, headless: true, logToConsole: false);

        // Picks the error by its file, so other asset errors would not fail the test. With no
        // recipe to fall back on, the message speaks of silence, not of a synthesized clip.
        SceneError error = Assert.Single(session.AssetErrors, e => e.File == "sounds/creak.wav");
        Assert.Contains("the clip is silent", error.Message);
    }

    [Fact]
    public void The_same_name_in_two_files_is_reported_and_the_first_is_used()
    {
        content.Write($"sounds/{knockName}.fake", "compressed");
        WriteWave(knockName + ".wav", [0.25f]);

        ClipLibrary library = Library(new FakeDecoder());

        // Both files could be read here, since the decoder accepts ".fake", so the choice rests on
        // order and not on which one works.
        Assert.Equal($"sounds/{knockName}.fake", library.FileOf(knockName));
        Assert.Contains($"sounds/{knockName}.wav", Assert.Single(library.Problems).File);
    }

    /// <summary>
    /// Besides a plain unknown name, these try one that would climb out of the sounds folder as a
    /// path and one that would match every file as a search pattern.
    /// </summary>
    [Theory]
    [InlineData("no_such_clip")]
    [InlineData("../secrets")]
    [InlineData("*")]
    public void A_name_with_neither_file_nor_recipe_is_refused(string name) =>
        Assert.Throws<ArgumentException>(() => Library().Get(name));

    private sealed class FakeDecoder : ISoundDecoder
    {
        public IReadOnlyCollection<string> Extensions { get; } = [".fake"];

        /// <summary>
        /// Ignores the bytes and returns one stereo frame, values no recipe here would give, so a
        /// test can tell that the decoder was used.
        /// </summary>
        public ClipSamples Decode(ReadOnlySpan<byte> file, string extension) => new(11025, [0.5f, -0.5f], 2);
    }
}
