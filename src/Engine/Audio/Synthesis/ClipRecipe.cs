namespace Engine.Audio.Synthesis;

/// <summary>
/// How one clip is made from nothing but code: its generator (handed a generator of random numbers seeded
/// by the clip's name), how loud its peak is, and whether it is built as a seamless loop.
/// </summary>
/// <param name="Build">Makes the mono samples at <see cref="Dsp.Rate"/>.</param>
/// <param name="PeakDb">The loudest sample after normalising, in dB below full scale (0 or less).</param>
/// <param name="Loops">True for a clip whose end runs into its start (no fade-out, no click at the seam).</param>
public sealed record ClipRecipe(Func<Rng, float[]> Build, float PeakDb, bool Loops = false);
