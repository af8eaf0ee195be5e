/*
 * Checks how sources placed in a small world sound at the listener: side, distance, direction,
 * muffling by walls, limiting, and the glides when a sound is stopped, paused or resumed. Each
 * test places sources and walls through MixRig, whose listener sits at (0, 1.6, 0) facing +Z.
 * Listen ticks the world for a second so that gliding values settle, then mixes sound to be
 * measured. Tests about the glides themselves call Run or Audio.Render directly, because that
 * settling would hide what they look for.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Audio;

public sealed class SpatialMixTests : IDisposable
{
    readonly MixRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    // A source on the listener's right is louder in the right ear, on the left in the left ear; ahead, even.
    [InlineData(4f, 1.6f, 0f, 1)]
    [InlineData(-4f, 1.6f, 0f, 0)]
    [InlineData(0f, 1.6f, 4f, -1)]
    public void A_placed_source_is_heard_from_its_side(float x, float y, float z, int louder)
    {
        rig.Source(new Vector3(x, y, z));
        var heard = rig.Listen();
        double left = heard.Rms(0), right = heard.Rms(1);
        // A negative value stands for neither ear: the source is straight ahead and both must
        // match.
        if (louder < 0)
            Assert.Equal(left, right, 3);
        else
        {
            double near = louder == 0 ? left : right, far = louder == 0 ? right : left;
            // Twice the RMS is about 6 dB between the ears.
            Assert.True(near > 2 * far, $"near ear {near:0.0000}, far ear {far:0.0000}");
            Assert.True(far > 0, "the far ear still hears a hard-panned sound");
        }
    }

    [Fact]
    public void A_far_source_is_quieter_and_one_behind_the_listener_duller_than_the_same_in_front()
    {
        var source = rig.Source(new Vector3(0, 1.6f, 2));
        var near = rig.Listen();
        // One source is moved about, so clip and volume stay the same and only its place can
        // explain a change.
        source.Transform.Position = new Vector3(0, 1.6f, 16);
        var far = rig.Listen();
        // As far off as the first position, 2 m, so the difference is due to direction and not to
        // distance.
        source.Transform.Position = new Vector3(0, 1.6f, -2);
        var behind = rig.Listen();
        Assert.True(far.Rms() < 0.3 * near.Rms(), $"near {near.Rms():0.0000}, far {far.Rms():0.0000}");
        Assert.True(behind.Brightness() < 0.8 * near.Brightness(), $"in front {near.Brightness():0.000}, behind {behind.Brightness():0.000}");
        // A lower bound as well: a source behind must lose highs, not most of its level.
        Assert.True(behind.Rms() > 0.4 * near.Rms(), $"in front {near.Rms():0.0000}, behind {behind.Rms():0.0000}");
    }

    /// <summary>
    /// What is put on the line from source to listener; each value is built in the switch of the
    /// test below.
    /// </summary>
    public enum Between { Nothing, Wall, TwoWalls, Trigger, ListenersBody, SourcesOwnBox }

    [Theory]
    [InlineData(Between.Nothing, 0)]
    [InlineData(Between.Wall, 1)]
    [InlineData(Between.TwoWalls, 2)]
    [InlineData(Between.Trigger, 0)]
    [InlineData(Between.ListenersBody, 0)]
    [InlineData(Between.SourcesOwnBox, 0)]
    public void Walls_between_source_and_listener_muffle_it_but_triggers_and_the_two_ends_own_bodies_do_not(Between between, int muffling)
    {
        var source = rig.Source(new Vector3(0, 1.6f, 6));
        switch (between)
        {
            case Between.Wall:
                rig.Wall(new Vector3(0, 1.6f, 3));
                break;
            case Between.TwoWalls:
                rig.Wall(new Vector3(0, 1.6f, 2));
                rig.Wall(new Vector3(0, 1.6f, 4), "Second wall");
                break;
            case Between.Trigger:
                // Same place and size as the single wall, so the trigger flag alone makes the
                // difference.
                rig.Scene.Box("Zone", new Vector3(0, 1.6f, 3), new Vector3(6, 4, 0.2f), trigger: true);
                break;
            case Between.ListenersBody:
                // The player's own chest and arms, below and before the ears, on the listener's parent:
                // the line down to a sound on the floor ahead passes through them.
                var body = rig.Scene.Box("Player", new Vector3(0, 1.2f, 0.3f), new Vector3(0.6f, 0.6f, 0.4f));
                // Makes the box part of the listener's own body. The line to the sound falls 0.7 m
                // for each metre ahead: at z = 0.3 it is at y = 1.39, inside the box, which spans
                // 0.9 to 1.5. A box that was not the listener's would count as a wall.
                rig.Listener.SceneObject.SetParent(body.SceneObject);
                source.Transform.Position = new Vector3(0, 0.2f, 2);
                break;
            case Between.SourcesOwnBox:
                var leaf = source.SceneObject.AddComponent<BoxCollider>();
                // Two metres tall around the source and 0.1 m thick, so a ray from the listener
                // meets its face at z = 5.95, just before the source.
                leaf.Size = new Vector3(1, 2, 0.1f);
                break;
        }
        rig.Listen();
        // Muffling adds up by wall: 0 in the open, 1 behind one wall, 2 behind two.
        Assert.Equal(muffling, source.Muffling, 2);
    }

    [Theory]
    // Noise shows the dulling (its highs go), a low hum the drop in level (the low-pass leaves it whole).
    [InlineData(false, 0.6, 0.1)]
    [InlineData(true, 0.6, null)]
    public void A_sound_through_a_wall_is_quieter_and_duller_than_in_the_open(bool hum, double quieter, double? duller)
    {
        var source = rig.Source(new Vector3(0, 1.6f, 6), hum ? MixRig.Hum() : MixRig.Noise());
        var open = rig.Listen();
        var wall = rig.Wall(new Vector3(0, 1.6f, 3));
        var walled = rig.Listen();
        Assert.True(walled.Rms() < quieter * open.Rms(), $"open {open.Rms():0.0000}, through the wall {walled.Rms():0.0000}");
        // Null for the hum: at 150 Hz it has next to no highs to lose, so its brightness would say
        // nothing.
        if (duller != null)
            Assert.True(walled.Brightness() < duller * open.Brightness(), $"open {open.Brightness():0.000}, through the wall {walled.Brightness():0.000}");
        // Taken away, the wall no longer muffles: the sound comes back as it was in the open.
        wall.SceneObject.SetActive(false);
        var again = rig.Listen();
        // The tolerance is 5 percent of the open level, far tighter than the drop to under 60
        // percent asked of the wall.
        Assert.Equal(open.Rms(), again.Rms(), 0.05 * open.Rms());
        Assert.Equal(0, source.Muffling, 2);
    }

    [Fact]
    public void Muffling_glides_when_a_wall_goes_and_the_rays_are_spread_over_frames()
    {
        // The sources stand from x = -2 to 1.9 at z = 6, so their lines cross z = 3 between -1 and
        // 0.95, well within the wall's 6 m width: one wall muffles all 40.
        var sources = Enumerable.Range(0, 40).Select(i => rig.Source(new Vector3(i * 0.1f - 2, 1.6f, 6), name: $"Speaker {i}")).ToList();
        var wall = rig.Wall(new Vector3(0, 1.6f, 3));
        rig.Run(1f);
        // All must be fully muffled first, or a low value after the wall goes could be one that
        // never rose.
        Assert.All(sources, s => Assert.Equal(1, s.Muffling, 2));
        wall.SceneObject.SetActive(false);
        // Exactly one frame. Listen would run a whole second and skip past the moment in which
        // some sources have noticed and others have not.
        rig.Run(MixRig.Frame);
        // A frame casts only so many rays: the other sources have not noticed yet.
        Assert.InRange(sources.Count(s => s.Muffling < 0.95f), 1, Engine.Audio.AudioSystem.RaysPerFrame);
        rig.Run(MixRig.Frame);
        // Those that have are still on their way.
        Assert.All(sources, s => Assert.True(s.Muffling > 0.5f, $"{s.SceneObject.Name} at {s.Muffling:0.00}"));
        // A second is enough for every source to get its ray and finish its glide.
        rig.Run(1f);
        Assert.All(sources, s => Assert.Equal(0, s.Muffling, 2));
    }

    [Fact]
    public void Many_loud_sounds_at_once_are_held_under_the_ceiling_and_a_quiet_one_passes_untouched()
    {
        // Half a metre away is inside the source's minDistance of 1.
        var quiet = rig.Source(new Vector3(0, 1.6f, 0.5f), MixRig.Noise(level: 0.05f));
        var alone = rig.Listen();
        Assert.Equal(1f, rig.Audio.Mixer.Limiter.Gain, 3);
        // Noise spread evenly between -L and L has an RMS of L / √3, so a level of 0.05 gives
        // about 0.029 before the master gain. Matching it within 15 percent shows the limiter left
        // the quiet sound alone.
        Assert.Equal(0.05 * rig.Audio.Mixer.MasterGain / Math.Sqrt(3), alone.Rms(), 0.15 * alone.Rms());
        for (int i = 0; i < 24; i++)
            rig.Source(new Vector3(0.1f * i, 1.6f, 0.5f), MixRig.Noise($"loud {i}", level: 1f), $"Loud {i}");
        var crowd = rig.Listen();
        Assert.True(crowd.Peak() <= Engine.Audio.Mixing.MasterLimiter.Ceiling + 1e-6f, $"peak {crowd.Peak()}");
        // The low peak has to be the limiter's work: a gain under a half means the crowd would
        // have been more than twice as loud without it.
        Assert.True(rig.Audio.Mixer.Limiter.Gain < 0.5f);
        Assert.Equal(0, rig.Audio.Mixer.Meter.ClippedSamples);
        Assert.NotNull(quiet);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stopped_or_paused_sound_glides_to_silence_over_one_block_instead_of_cutting_off(bool pause)
    {
        var source = rig.Source(new Vector3(0, 1.6f, 2), MixRig.Hum());
        // Takes placement out of the sound, so the samples show the glide without panning or
        // distance.
        source.spatialBlend = 0;
        rig.Listen();
        var before = new float[2 * 64];
        // The last left sample of this buffer, before[^2], is the point from which the hum has to
        // go on after the stop.
        rig.Audio.Render(before);
        if (pause)
            source.Pause();
        else
            source.Stop();
        // Exactly one mixer block, the length the glide is meant to take; a longer buffer would
        // put its end somewhere past the glide.
        var block = new float[2 * Engine.Audio.Mixing.AudioMixer.BlockFrames];
        rig.Audio.Render(block);
        // Just after the stop the hum goes on where it was; by the block's end it is gone.
        float step = MathF.Abs(block[0] - before[^2]);
        Assert.True(step < 0.02f, $"a jump of {step} at the stop");
        // Indexes 64 and 66 are the left samples of frames 32 and 33. They rule out a sound that
        // was simply cut at the start of the block.
        Assert.True(MathF.Abs(block[64]) + MathF.Abs(block[66]) > 0.05f, "still heard early in the block");
        Assert.True(MathF.Abs(block[^2]) < 0.01f, $"{block[^2]} at the block's end");
        var after = new float[2 * 256];
        rig.Audio.Render(after);
        Assert.True(after.Max(MathF.Abs) < 0.01f, "silent after the glide but for the room's tail");
    }

    [Fact]
    public void A_paused_sound_comes_back_rising_from_silence_where_it_was_held()
    {
        var source = rig.Source(new Vector3(0, 1.6f, 2), MixRig.Noise(level: 1f));
        source.spatialBlend = 0;
        rig.Listen();
        source.Pause();
        var quiet = new float[2 * 4096];
        // Lets the pause finish its glide and 4096 frames go by, so what is heard after the resume
        // is not left over from before.
        rig.Audio.Render(quiet);
        source.UnPause();
        var block = new float[2 * Engine.Audio.Mixing.AudioMixer.BlockFrames];
        rig.Audio.Render(block);
        var full = new float[2 * 256];
        // The block after the rise, at full level, is the measure for the first 16 frames of the
        // block before it.
        rig.Audio.Render(full);
        // Noise is loud on every sample, so only a rise keeps the first few quiet.
        float start = block.AsSpan(0, 2 * 16).ToArray().Max(MathF.Abs);
        float heard = full.Max(MathF.Abs);
        // Without this, a sound that never came back would fail only on a comparison of two
        // near-silent values.
        Assert.True(heard > 0.05f, "heard again after the rise");
        Assert.True(start < 0.25f * heard, $"a jump to {start} against {heard} at the resume");
    }
}
