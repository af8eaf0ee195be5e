using System.Collections.Frozen;

namespace Engine.Audio.Synthesis;

/// <summary>Makes the game's sound clips from nothing but code: the same samples on every run, mono at 44100 Hz.</summary>
/// <remarks>Every generator runs once, at start-up, over hundreds of thousands of samples; that is why their loops are marked
/// for full optimisation at once instead of starting in the quick, slow first tier of the JIT.</remarks>
public static class ClipSynthesizer
{
    /// <summary>Sample rate of every synthesized clip.</summary>
    public const int SampleRate = Dsp.Rate;

    // Loud scares sit at -1 dBFS; what the player hears all the time (steps, breath, clicks) well below.
    private const float Loud = -1f;
    private const float Event = -3f;
    private const float Step = -9f;
    private const float Soft = -6f;

    private static readonly FrozenDictionary<string, ClipRecipe> Recipes = new Dictionary<string, ClipRecipe>
    {
        [SoundNames.DoorOpen] = new(DoorSounds.Open, Event),
        [SoundNames.DoorClose] = new(DoorSounds.Close, Event),
        [SoundNames.DoorLocked] = new(DoorSounds.Locked, Event),
        [SoundNames.StepWood1] = new(rng => FootstepSounds.Wood(rng, 1), Step),
        [SoundNames.StepWood2] = new(rng => FootstepSounds.Wood(rng, 2), Step),
        [SoundNames.StepWood3] = new(rng => FootstepSounds.Wood(rng, 3), Step),
        [SoundNames.StepWood4] = new(rng => FootstepSounds.Wood(rng, 4), Step),
        [SoundNames.StepConcrete1] = new(rng => FootstepSounds.Concrete(rng, 1), Step),
        [SoundNames.StepConcrete2] = new(rng => FootstepSounds.Concrete(rng, 2), Step),
        [SoundNames.StepConcrete3] = new(rng => FootstepSounds.Concrete(rng, 3), Step),
        [SoundNames.StepConcrete4] = new(rng => FootstepSounds.Concrete(rng, 4), Step),
        [SoundNames.StepGrass1] = new(rng => FootstepSounds.Grass(rng, 1), Step),
        [SoundNames.StepGrass2] = new(rng => FootstepSounds.Grass(rng, 2), Step),
        [SoundNames.StepGrass3] = new(rng => FootstepSounds.Grass(rng, 3), Step),
        [SoundNames.StepGrass4] = new(rng => FootstepSounds.Grass(rng, 4), Step),
        [SoundNames.StepGravel1] = new(rng => FootstepSounds.Gravel(rng, 1), Step),
        [SoundNames.StepGravel2] = new(rng => FootstepSounds.Gravel(rng, 2), Step),
        [SoundNames.StepGravel3] = new(rng => FootstepSounds.Gravel(rng, 3), Step),
        [SoundNames.StepGravel4] = new(rng => FootstepSounds.Gravel(rng, 4), Step),
        [SoundNames.BreathTired] = new(VoiceSounds.TiredBreath, Soft, Loops: true),
        [SoundNames.Death] = new(VoiceSounds.Death, Loud),
        [SoundNames.Scream] = new(VoiceSounds.Scream, Loud),
        [SoundNames.ChaseSting] = new(ChaseSounds.Sting, Loud),
        [SoundNames.ChaseTheme] = new(ChaseSounds.Theme, -1.5f, Loops: true),
        [SoundNames.FlashlightClick] = new(InterfaceSounds.FlashlightClick, Soft),
        [SoundNames.ImpactWood] = new(ImpactSounds.Wood, Event),
        [SoundNames.ImpactMetal] = new(ImpactSounds.Metal, Event),
        [SoundNames.ImpactGlass] = new(ImpactSounds.Glass, Event),
        [SoundNames.BottleClatter] = new(ImpactSounds.BottleClatter, Event),
        [SoundNames.CanClatter] = new(ImpactSounds.CanClatter, Event),
        [SoundNames.Explosion] = new(ImpactSounds.Explosion, Loud),
        [SoundNames.CorrectChime] = new(ChimeSounds.Correct, Event),
        [SoundNames.WrongChime] = new(ChimeSounds.Wrong, Event),
        [SoundNames.Gong1] = new(rng => ChimeSounds.Gong(rng, 1), Event),
        [SoundNames.Gong2] = new(rng => ChimeSounds.Gong(rng, 2), Event),
        [SoundNames.Gong3] = new(rng => ChimeSounds.Gong(rng, 3), Event),
        [SoundNames.Gong4] = new(rng => ChimeSounds.Gong(rng, 4), Event),
        [SoundNames.Gong5] = new(rng => ChimeSounds.Gong(rng, 5), Event),
        [SoundNames.Saw] = new(WorkSounds.Saw, Soft, Loops: true),
        [SoundNames.Boil] = new(WorkSounds.Boil, Soft, Loops: true),
        [SoundNames.AmbientDrone] = new(AmbientSounds.Drone, -4f, Loops: true),
        [SoundNames.Heartbeat] = new(AmbientSounds.Heartbeat, Event, Loops: true),
        [SoundNames.Pickup] = new(ChimeSounds.Pickup, Soft),
        [SoundNames.UiClick] = new(InterfaceSounds.UiClick, -10f),
        [SoundNames.Jumpscare] = new(ChaseSounds.Jumpscare, Loud),
    }.ToFrozenDictionary();

    /// <summary>Every clip name this synthesizer knows.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Recipes.Keys.Order(StringComparer.Ordinal)];

    /// <summary>Whether the named clip is built to loop: its end runs into its start without a seam.</summary>
    public static bool IsLoop(string name) => Find(name).Loops;

    /// <summary>Synthesizes one clip by name; throws <see cref="ArgumentException"/> for a name it does not know.</summary>
    public static SynthesizedClip Synthesize(string name)
    {
        ClipRecipe recipe = Find(name);
        float[] samples = recipe.Build(Rng.FromName(name));
        Dsp.RemoveDc(samples, recipe.Loops);
        // One-shots fade over their last tenth (up to a quarter second) so reverb tails never stop dead.
        if (!recipe.Loops) Dsp.FadeOut(samples, Math.Min(0.25, samples.Length * 0.1 / Dsp.Rate));
        Dsp.Normalize(samples, recipe.PeakDb);
        return new SynthesizedClip(name, SampleRate, samples);
    }

    /// <summary>Synthesizes every clip, spread over the machine's cores; in the order of <see cref="Names"/>.</summary>
    public static IReadOnlyList<SynthesizedClip> SynthesizeAll()
    {
        var clips = new SynthesizedClip[Names.Count];
        Parallel.For(0, clips.Length, i => clips[i] = Synthesize(Names[i]));
        return clips;
    }

    private static ClipRecipe Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Recipes.TryGetValue(name, out ClipRecipe? recipe)
            ? recipe
            : throw new ArgumentException($"No clip is synthesized under the name \"{name}\"; known clips: {string.Join(", ", Names)}.", nameof(name));
    }
}
