/*
 * Checks that synthesized clips and their lengths survive a restart through files in a cache
 * folder. Each call of Start plays one launch of the game: it builds a new book and library over
 * the same temporary folder, drops what is in memory and asks for the clip. The counter in Tone
 * tells a synthesis from a read, so most tests start two or three times, often spoiling a file in
 * between, and then compare samples, warnings and the count.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Audio.Synthesis;
using Engine.Tests.Storage;

namespace Engine.Tests.Audio;

public sealed class ClipCacheTests : IDisposable
{
    private readonly TempFolder cacheFolder = new();
    private readonly List<string> warnings = [];
    /// <summary>
    /// A new name for each test instance keeps the clips of one test apart from those another has
    /// made in the same process.
    /// </summary>
    private readonly string clipName = "tone_" + Guid.NewGuid().ToString("N");
    private int runs;

    public void Dispose() => cacheFolder.Dispose();

    private float[] Tone(Rng rng)
    {
        Interlocked.Increment(ref runs);
        // A quarter second at 44100 samples a second gives 11025 samples, the number the damaged
        // length test looks for in the lengths file.
        return Strikes.Burst(rng, 0.25, BiquadKind.LowPass, 600, 0.7, 0.005, 0.08);
    }

    private ClipRecipe Recipe => new(Tone, -2f);

    // A new start of the game: what was made in memory is gone, the cache folder stays.
    private SoundClip Start()
    {
        var book = new RecipeBook<ClipRecipe>();
        book.Add(clipName, Recipe);
        var library = new ClipLibrary(null, book, cacheFolder.Path);
        // Must come before Get: made clips outlive the library that made them, so without this a
        // second start would get its samples from memory and never touch the folder.
        library.ForgetMade(clipName);
        return library.Get(clipName, warnings.Add);
    }

    /// <summary>
    /// The key is worked out afresh from name and recipe, so the path is right only while both
    /// equal what Start put in the book.
    /// </summary>
    private string FileOfClip => new ClipCache(cacheFolder.Path).PathFor(ClipCache.KeyOf(clipName, Recipe));

    [Fact]
    public void A_clip_synthesized_once_is_read_back_exactly_at_the_next_start()
    {
        float[] first = Start().Samples;

        float[] second = Start().Samples;

        Assert.Equal(1, runs);
        Assert.Equal(first, second);
        Assert.True(File.Exists(FileOfClip));
        Assert.Empty(warnings);
    }

    public static TheoryData<string> Damage => ["cut short", "a sample changed", "another recipe's", "emptied"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_file_is_warned_about_made_again_and_rewritten(string damage)
    {
        // Asking for the samples is what synthesizes the clip and writes its file, so this has to
        // precede reading the bytes.
        float[] made = Start().Samples;
        byte[] bytes = File.ReadAllBytes(FileOfClip);
        switch (damage)
        {
            case "cut short":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "a sample changed":
                // Flipping one bit always changes the byte and leaves the file's length as it was,
                // so a check of size alone would not notice.
                bytes[bytes.Length / 2] ^= 0x40;
                break;
            case "another recipe's":
                // This file is well formed and holds the right samples; only the key inside it,
                // made for the name "other", is wrong.
                bytes = ClipCache.Encode(ClipCache.KeyOf("other", Recipe), new ClipSamples(44100, made));
                break;
            default:
                bytes = [];
                break;
        }
        File.WriteAllBytes(FileOfClip, bytes);

        float[] again = Start().Samples;
        float[] third = Start().Samples;

        Assert.Equal(made, again);
        Assert.Equal(made, third);
        // One run made the clip and one replaced the damaged file. The third start adds none,
        // which shows the file was rewritten.
        Assert.Equal(2, runs);
        string warning = Assert.Single(warnings);
        Assert.Contains("damaged", warning);
        Assert.Contains(Path.GetFileName(FileOfClip), warning);
    }

    [Fact]
    public void A_clip_s_length_is_known_at_the_next_start_without_making_it()
    {
        double made = Start().Duration;

        SoundClip next = Start();
        double known = next.Duration;

        Assert.InRange(made, 0.24, 0.26);
        Assert.Equal(made, known);
        // The length came from the lengths file: the duration is known while the samples are still
        // not loaded.
        Assert.False(next.IsMade);
        Assert.Equal(1, runs);
        Assert.Empty(warnings);
    }

    public static TheoryData<string> LengthDamage => ["a number changed", "cut short", "emptied"];

    [Theory]
    [MemberData(nameof(LengthDamage))]
    public void A_damaged_length_is_not_used_the_clip_is_read_for_it_and_the_length_kept_again(string damage)
    {
        double made = Start().Duration;
        string file = Path.Combine(cacheFolder.Path, ClipLengths.FileName);
        string text = File.ReadAllText(file);
        string damaged = damage switch
        {
            "a number changed" => text.Replace(" 11025 ", " 11026 ", StringComparison.Ordinal),
            "cut short" => text[..(text.Length / 2)],
            _ => "",
        };
        File.WriteAllText(file, damaged);

        SoundClip next = Start();
        double read = next.Duration;
        SoundClip third = Start();

        // Guards the test itself: if the text no longer held " 11025 ", the replacement would
        // change nothing and the other checks would prove little.
        Assert.NotEqual(text, damaged);
        Assert.Equal(made, read);
        // The clip's own file is intact, so its samples are read to get the length: the clip
        // counts as made, yet Tone has still run just once.
        Assert.True(next.IsMade);
        Assert.Equal(made, third.Duration);
        Assert.False(third.IsMade);
        Assert.Equal(1, runs);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_recipe_is_kept_under_a_hash_of_its_name_loudness_looping_and_code()
    {
        string key = ClipCache.KeyOf(clipName, Recipe);

        Assert.Equal(key, ClipCache.KeyOf(clipName, new ClipRecipe(Tone, -2f)));
        Assert.NotEqual(key, ClipCache.KeyOf(clipName + "x", Recipe));
        Assert.NotEqual(key, ClipCache.KeyOf(clipName, Recipe with { PeakDb = -3f }));
        Assert.NotEqual(key, ClipCache.KeyOf(clipName, Recipe with { Loops = true }));
        // Same name, loudness and looping, but another body to build it: only the code differs.
        Assert.NotEqual(key, ClipCache.KeyOf(clipName, Recipe with { Build = _ => Strikes.Ping(200, 0.1) }));
    }

    [Fact]
    public void Clips_of_recipes_no_longer_in_the_book_are_cleared_when_one_is_stored()
    {
        var cache = new ClipCache(cacheFolder.Path);
        string stale = ClipCache.KeyOf("gone", Recipe);
        // The entry itself is valid; it is stale because Start's book has no recipe named "gone".
        cache.Store(stale, new ClipSamples(44100, [0.1f]));

        Start().Prepare();

        Assert.False(File.Exists(cache.PathFor(stale)));
        Assert.True(File.Exists(FileOfClip));
    }
}
