namespace Engine.Audio.Synthesis;

/// <summary>Makes sound clips from their recipes: the same samples on every run, mono at 44100 Hz.</summary>
/// <remarks>A generator runs over hundreds of thousands of samples; that is why their loops are marked
/// for full optimisation at once instead of starting in the quick, slow first tier of the JIT.</remarks>
public static class ClipSynthesizer
{
    /// <summary>Sample rate of every synthesized clip.</summary>
    public const int SampleRate = Dsp.Rate;

    /// <summary>Runs a recipe: its generator seeded by the clip's name, then the finishing every clip gets.</summary>
    public static SoundClip Synthesize(string name, ClipRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(recipe);
        float[] samples = recipe.Build(Rng.FromName(name));
        Dsp.RemoveDc(samples, recipe.Loops);
        // One-shots fade over their last tenth (up to a quarter second) so reverb tails never stop dead.
        if (!recipe.Loops)
            Dsp.FadeOut(samples, Math.Min(0.25, samples.Length * 0.1 / Dsp.Rate));
        Dsp.Normalize(samples, recipe.PeakDb);
        return new SoundClip(name, SampleRate, samples);
    }

    /// <summary>Synthesizes every clip of a book, spread over the machine's cores; in the order of its names.</summary>
    public static IReadOnlyList<SoundClip> SynthesizeAll(Assets.RecipeBook<ClipRecipe> book)
    {
        ArgumentNullException.ThrowIfNull(book);
        var clips = new SoundClip[book.Count];
        Parallel.For(0, clips.Length, i =>
        {
            string name = book.Names[i];
            book.TryGet(name, out ClipRecipe? recipe);
            clips[i] = Synthesize(name, recipe!);
        });
        return clips;
    }
}
