/*
 * Checks the ambience bed, which keeps loops playing and drops short sounds round the listener at
 * varied gaps. Bed sets one up on a MixRig with known ranges; the first test ticks it frame by
 * frame, records each sound as it starts and then checks the whole record, and the second switches
 * the object off and on. Gaps, places, pitches and loudness vary, so they are checked by range or
 * by how many differ, not by exact value.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Runtime;

namespace Engine.Tests.Audio;

public sealed class AmbienceBedTests : IDisposable
{
    readonly MixRig rig = new();

    public void Dispose() => rig.Dispose();

    AmbienceBed Bed(int sounds)
    {
        var bed = new SceneObject(rig.World, "Ambience").AddComponent<AmbienceBed>();
        bed.loops.Add(MixRig.Noise("wind", level: 0.1f));
        for (int i = 0; i < sounds; i++)
            bed.sounds.Add(MixRig.Noise($"knock {i + 1}", seconds: 0.3f));
        // The knocks last 0.3 s, well under the shortest gap, so one is over before the next
        // starts.
        bed.minGap = 2;
        bed.maxGap = 6;
        bed.nearest = 4;
        bed.farthest = 12;
        return bed;
    }

    [Fact]
    public void Sparse_sounds_come_at_varied_gaps_never_the_same_twice_running_placed_round_the_listener_over_the_loops()
    {
        var bed = Bed(sounds: 3);
        var picks = new List<(double At, string Clip, Vector3 Place, float Pitch, float Volume)>();
        var ears = rig.Listener.Transform.Position;
        for (int frame = 0; frame < 180 * 60; frame++)
        {
            float before = bed.UntilNext;
            rig.World.Tick(MixRig.Frame);
            // UntilNext counts down, so a rise across a frame means a sound has just started and
            // the next gap was drawn; its clip and emitter are read now, before a later sound
            // replaces them.
            if (bed.UntilNext > before && bed.LastEmitter is { } emitter)
            {
                Assert.True(emitter.IsSounding);
                picks.Add((rig.World.Clock.Time, bed.LastSound!.Name, emitter.Transform.Position, emitter.pitch, emitter.volume));
            }
        }
        var loop = bed.SceneObject.Children.Select(c => c.Find<AudioSource>()!).Single(s => s.loop);
        Assert.True(loop.IsPlaying);
        Assert.Equal("wind", loop.clip!.Name);

        // Over 180 s, gaps of 6 s give 30 sounds and gaps of 2 s give 90, with one to spare.
        Assert.InRange(picks.Count, 180 / 6, 180 / 2 + 1);
        Assert.All(picks.Zip(picks.Skip(1)), p => Assert.NotEqual(p.First.Clip, p.Second.Clip));
        Assert.Equal(3, picks.Select(p => p.Clip).Distinct().Count());
        var gaps = picks.Zip(picks.Skip(1), (a, b) => Math.Round(b.At - a.At, 2)).ToList();
        // Sounds start on frame edges, hence the 0.02 s allowance.
        Assert.All(gaps, g => Assert.InRange(g, 2 - 0.02, 6 + 0.02));
        Assert.True(gaps.Distinct().Count() > gaps.Count * 0.8, "the gaps are drawn afresh, not a beat");
        Assert.All(picks, p => Assert.InRange(Vector2.Distance(new(p.Place.X, p.Place.Z), new(ears.X, ears.Z)), 4 - 0.01f, 12 + 0.01f));
        Assert.True(picks.Select(p => p.Pitch).Distinct().Count() > picks.Count * 0.8, "each sound at a pitch of its own");
        Assert.True(picks.Select(p => p.Volume).Distinct().Count() > picks.Count * 0.8, "each sound at a loudness of its own");
    }

    [Fact]
    public void A_bed_switched_off_falls_silent_and_switched_on_again_plays_its_loops_again()
    {
        var bed = Bed(sounds: 1);
        rig.Run(1);
        var loop = bed.SceneObject.Children.Select(c => c.Find<AudioSource>()!).Single(s => s.loop);
        Assert.True(loop.IsPlaying);
        bed.SceneObject.SetActive(false);
        rig.Run(1);
        Assert.False(loop.IsSounding);
        // No voices at all may remain, so a knock that was sounding must be cut along with the
        // loop.
        Assert.Equal(0, rig.Audio.VoiceCount);
        bed.SceneObject.SetActive(true);
        rig.Run(1);
        Assert.True(loop.IsPlaying);
    }
}
