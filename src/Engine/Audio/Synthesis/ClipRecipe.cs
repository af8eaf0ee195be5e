namespace Engine.Audio.Synthesis;

/// <summary>How one clip is made: its generator, how loud its peak is, and whether it is built as a seamless loop.</summary>
internal sealed record ClipRecipe(Func<Rng, float[]> Build, float PeakDb, bool Loops = false);
