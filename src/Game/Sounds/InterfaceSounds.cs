/*
 * Renders two very short clicks by striking small sets of fast-dying modes. Both return the dry
 * mix with no reverb, so their buffers need room only for the strikes.
 */
using System.Runtime.CompilerServices;
using Engine.Audio.Synthesis;

namespace Hushfall.Game.Sounds;

/// <summary>Small mechanical clicks: the flashlight's switch and the menus.</summary>
internal static class InterfaceSounds
{
    private static readonly Mode[] Switch = [new(2600, 0.02, 1), new(4100, 0.015, 0.7), new(6800, 0.01, 0.4), new(1100, 0.03, 0.5)];

    /// <summary>A tail switch: the spring gives with a click, then the contact snaps home.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FlashlightClick(Rng rng)
    {
        var clip = Dsp.Buffer(0.2);
        Dsp.Add(clip, Strikes.Modal(rng, 0.1, Switch, 0.0003), Dsp.Samples(0.002), 0.6f);
        // The louder second click comes 32 ms after the first, tuned 14 percent lower, with a
        // noise tick on the same offset; move both together.
        Dsp.Add(clip, Strikes.Modal(rng, 0.1, Mode.Tuned(Switch, 0.86), 0.0003), Dsp.Samples(0.034), 1f);
        Dsp.Add(clip, Strikes.Burst(rng, 0.02, BiquadKind.HighPass, 5000, 0.7, 0.0001, 0.002), Dsp.Samples(0.034), 0.3f);
        return clip;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] UiClick(Rng rng)
    {
        var clip = Dsp.Buffer(0.07);
        Mode[] tick = [new(1800, 0.014, 1), new(4200, 0.007, 0.4), new(600, 0.012, 0.3)];
        Dsp.Add(clip, Strikes.Modal(rng, 0.07, tick, 0.0003), 0, 1f);
        return clip;
    }
}
