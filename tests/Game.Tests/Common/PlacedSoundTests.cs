/*
 * Measures how walls and doors change what the player hears, using the game's real player and door
 * prefabs. Scenes are put together from JSON fragments and loaded into a ContentWorld. One test
 * records the mixer's output through a Tape and compares loudness and high-frequency share with
 * and without a wall; the other reads the muffling of a looping source before and after a door
 * opens.
 */
using Engine.Audio;
using Engine.Audio.Mixing;
using Hushfall.Game.Interaction;

namespace Hushfall.Game.Tests.Common;

/// <summary>The game's own door and player in small fixture scenes, heard through the platform's mixer.</summary>
public sealed class PlacedSoundTests
{
    const string Ground = """{ "name": "Ground", "position": [0, -0.25, 0], "scale": [30, 0.5, 30], "components": [ { "type": "BoxCollider" } ] }""";
    const string Player = """{ "name": "Player", "prefab": "prefabs/player/player.json", "position": [0, 0.02, 0] }""";
    const string Door = """{ "name": "Doorway", "prefab": "prefabs/house/door.json", "position": [0, 0, 6] }""";
    /// <summary>
    /// Stands at z = 3, halfway between the player at 0 and the door at 6, and so blocks the direct
    /// path of the sound.
    /// </summary>
    const string Wall = """{ "name": "Wall", "position": [0, 1.5, 3], "scale": [10, 3, 0.2], "components": [ { "type": "BoxCollider" } ] }""";
    // Walls either side of the doorway, so that the closed door fills the gap between them.
    const string DoorWalls = """
        { "name": "Wall West", "position": [-6.26, 1.5, 6], "scale": [11.48, 3, 0.2], "components": [ { "type": "BoxCollider" } ] },
        { "name": "Wall East", "position": [6.26, 1.5, 6], "scale": [11.48, 3, 0.2], "components": [ { "type": "BoxCollider" } ] },
        { "name": "Radio", "position": [0, 1.2, 9], "components": [ { "type": "AudioSource", "clip": "boil", "loop": true, "spatialBlend": 1, "maxDistance": 30 } ] }
        """;

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and doubled ones insert the joined
    /// objects.
    /// </summary>
    static string Scene(params string[] objects) => $$"""{ "name": "Fixture", "objects": [ {{string.Join(",\n", objects)}} ] }""";

    /// <summary>
    /// Collects what the mixer writes, left and right samples alternating. The samples are copied
    /// because a span cannot be kept after the call.
    /// </summary>
    sealed class Tape : IAudioSink
    {
        public readonly List<float> Stereo = new();

        public void Write(ReadOnlySpan<float> stereo) => Stereo.AddRange(stereo);
    }

    // The door creaking open, as the player hears it from where they stand: loudness and high share.
    static (double Rms, double High) DoorHeard(bool wall)
    {
        using var level = new ContentWorld(wall ? Scene(Ground, Player, Door, Wall) : Scene(Ground, Player, Door));
        // The scene runs for a moment before the sink is attached, so the tape starts with the
        // door and not with the scene's first half second.
        level.Run(0.5f);
        var tape = new Tape();
        level.World.System<AudioSystem>()!.Sink = tape;
        level.Get<TheDoor>("Doorway/Door").DoorOpenEvent();
        level.Run(1.5f);
        return (Rms(tape.Stereo), HighShare(tape.Stereo));
    }

    /// <summary>
    /// Both recordings use the same door and the same length of time, so the wall is the one
    /// difference. It must take away over 40% of the loudness and over 70% of the high share.
    /// </summary>
    [Fact]
    public void A_door_heard_through_a_wall_is_quieter_and_duller_than_the_same_door_in_the_open()
    {
        var open = DoorHeard(wall: false);
        var walled = DoorHeard(wall: true);
        Assert.True(open.Rms > 0.005, $"the door is heard in the open: {open.Rms:0.0000}");
        Assert.True(walled.Rms < 0.6 * open.Rms, $"open {open.Rms:0.0000}, through the wall {walled.Rms:0.0000}");
        Assert.True(walled.High < 0.3 * open.High, $"high share open {open.High:0.0000}, through the wall {walled.High:0.0000}");
    }

    /// <summary>
    /// The side walls end at x = -0.52 and 0.52, leaving a gap of 1.04 that the closed door fills.
    /// The radio at z = 9 is then fully cut off from the player.
    /// </summary>
    [Fact]
    public void A_sound_behind_a_closed_door_is_muffled_until_the_door_swings_open()
    {
        using var level = new ContentWorld(Scene(Ground, Player, Door, DoorWalls));
        level.Run(1f);
        var radio = level.Get<AudioSource>("Radio");
        Assert.True(radio.IsPlaying);
        // The last argument compares to one decimal place, so small deviations from full muffling
        // are accepted; the same holds for the open door below.
        Assert.Equal(1f, radio.Muffling, 1);
        level.Get<TheDoor>("Doorway/Door").DoorOpenEvent();
        level.Run(3f);
        Assert.Equal(0f, radio.Muffling, 1);
    }

    /// <summary>
    /// Root mean square over both channels. The divisor is at least 1, so an empty tape gives 0
    /// instead of dividing by zero.
    /// </summary>
    static double Rms(List<float> stereo) => Math.Sqrt(stereo.Sum(s => (double)s * s) / Math.Max(stereo.Count, 1));

    // The share of a few high frequencies (3 to 9 kHz) in the energy at those and a few lows, block by block.
    static double HighShare(List<float> stereo)
    {
        double[] lows = [150, 300, 450, 600], highs = [3000, 5000, 7000, 9000];
        double low = 0, high = 0;
        const int block = 1024;
        // The list holds two samples per moment, so half its length is the number of moments. A
        // last block shorter than 1024 is left out.
        for (int start = 0; start + block <= stereo.Count / 2; start += block)
        {
            foreach (double f in lows)
                low += Power(stereo, start, block, f);
            foreach (double f in highs)
                high += Power(stereo, start, block, f);
        }
        // Silence gives 0 rather than 0 / 0. Being a ratio, the share does not change with volume,
        // so a quieter sound is not taken for a duller one.
        return low + high == 0 ? 0 : high / (low + high);
    }

    /// <summary>
    /// Goertzel's algorithm: the energy of one block at a single frequency, without a full Fourier
    /// transform. Left and right are added into one signal first.
    /// </summary>
    static double Power(List<float> stereo, int start, int count, double hertz)
    {
        double c = 2 * Math.Cos(2 * Math.PI * hertz / AudioMixer.SampleRate), s1 = 0, s2 = 0;
        for (int i = 0; i < count; i++)
        {
            double s0 = stereo[2 * (start + i)] + stereo[2 * (start + i) + 1] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // The squared magnitude follows from the last two states alone, so no complex numbers are
        // needed.
        return s1 * s1 + s2 * s2 - c * s1 * s2;
    }
}
