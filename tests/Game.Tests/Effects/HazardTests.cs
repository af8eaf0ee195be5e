/*
 * Checks timed and distance-based effects by building a small scene, running the game to just
 * before and just after the moment that matters, and reading the result. The scene callbacks
 * assign objects to captured locals, so a test can use those only once the scene is loaded. The
 * blast zone test uses a player rig, as it needs a real player with health; the others build a
 * bare game. Each test makes and disposes its own world, so nothing carries over between them.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Engine.Runtime;
using Hushfall.Game.Common;
using Hushfall.Game.Effects;
using Hushfall.Game.Tests.Enemies;
using Hushfall.Game.Tests.Player;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Effects;

/// <summary>The bomb and its shake, the blast zone's every-frame hits, the sound helper's pitch and one-shot sounds, the cut-scene switch.</summary>
public sealed class HazardTests
{
    /// <summary>
    /// The cast makes a test fail at once if the audio system runs on some other backend, as only
    /// the silent one exposes its voices here.
    /// </summary>
    static SilentAudioBackend Backend(GameWorld world) => (SilentAudioBackend)world.Require<AudioSystem>().Backend;

    /// <summary>
    /// The sample count follows from the length: 0.1 s at 8000 samples a second gives 800 samples,
    /// all of them silent.
    /// </summary>
    static SoundClip Clip(string name, float seconds = 0.1f) => new(name, 8000, new float[(int)(8000 * seconds)]);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bomb_goes_off_at_five_seconds_with_a_one_second_shake_and_the_camera_ends_where_it_was(bool cameraEffectInScene)
    {
        using var game = new TestGame();
        Camera camera = null!;
        CallCounter blasts = null!;
        BomExsplosion bomb = null!;
        game.Scene("Kitchen", w =>
        {
            var eye = new SceneObject(w, "Eye") { Tag = Tags.MainCamera };
            eye.Transform.Position = new Vector3(1f, 1.7f, 2f);
            camera = eye.AddComponent<Camera>();
            if (cameraEffectInScene)
                eye.AddComponent<CameraEffect>();
            blasts = new SceneObject(w, "Flash").AddComponent<CallCounter>();
            bomb = new SceneObject(w, "Canister").AddComponent<BomExsplosion>();
            bomb.Time = 5f;
            bomb.events.Add(blasts, nameof(CallCounter.Hit));
        });
        game.Load(0);

        // The two runs bracket the fuse: 4.98 s is just short of five, and 0.05 s more makes 5.03
        // s.
        game.Run(4.98f);
        Assert.Equal(0, blasts.Count);
        game.Run(0.05f);
        Assert.Equal(1, blasts.Count);
        // Only effects marked destroyAfterPlay are counted, which tells the bomb's shake apart
        // from an effect that merely sits in the scene.
        int shakes = camera.SceneObject.Components.Count(c => c is CameraEffect { destroyAfterPlay: true });
        Assert.Equal(cameraEffectInScene ? 1 : 0, shakes);
        if (!cameraEffectInScene)
        {
            // With no CameraEffect in the scene the bomb finds no camera and nothing shakes, so
            // the checks on the shake below do not apply.
            Assert.Null(bomb.camera);
            return;
        }
        // About 5.53 s is in the middle of the shake; the next run reaches about 6.13 s, past its
        // end.
        game.Run(0.5f);
        Assert.NotEqual(new Vector3(1f, 1.7f, 2f), camera.Transform.Position);
        game.Run(0.6f);
        Assert.Equal(new Vector3(1f, 1.7f, 2f), camera.Transform.Position, new Vector3Tolerance(1e-5f));
        Assert.Equal(0, camera.SceneObject.Components.Count(c => c is CameraEffect { destroyAfterPlay: true }));
        // A second look at the count shows that the bomb does not fire its events again after
        // going off.
        Assert.Equal(1, blasts.Count);
    }

    [Theory]
    [InlineData(3.9f, 3)]
    [InlineData(4f, 0)]
    public void Blast_zone_hits_every_frame_the_player_is_strictly_inside(float distance, int hits)
    {
        using var rig = new PlayerRig((r, w) =>
        {
            var zone = new SceneObject(w, "Blast Zone");
            zone.Transform.Position = new Vector3(distance, 0.02f, 0f);
            zone.AddComponent<ExsplosionDamage>().jarakSerangan = 4f;
            // The zone stays off while the rig sets itself up, so no hit can land before the log
            // is counted.
            zone.SetActive(false);
        });
        var zone = rig.World.FindByPath("Blast Zone")!;
        // Placing the zone from the player's actual feet makes the gap exactly the tested
        // distance, which matters at the limit: 4 m against a reach of 4 m must give no hit.
        zone.Transform.Position = rig.Feet + new Vector3(distance, 0f, 0f);
        int before = rig.Game.Log.Entries.Count;
        zone.SetActive(true);
        rig.Step(3);

        Assert.Equal(hits, rig.Game.Log.Entries.Skip(before).Count(e => e.Text == "HIT"));
        // Each hit costs 40, so three hits take health from 100 to -20: it is not held at zero.
        Assert.Equal(100f - 40f * hits, rig.Stamina.Health);
    }

    [Fact]
    public void Random_pitch_lies_within_its_bounds_and_a_plain_play_keeps_the_pitch()
    {
        using var game = new TestGame();
        SoundController sc = null!;
        AudioSource source = null!;
        game.Scene("Sounds", w =>
        {
            sc = new SceneObject(w, "Game Controller") { Tag = Tags.GameController }.AddComponent<SoundController>();
            source = new SceneObject(w, "Feet").AddComponent<AudioSource>();
        });
        game.Load(0);
        game.Step();

        var pitches = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            sc.PlaySound(source, Clip("step"), true, 1f, 1.2f);
            pitches.Add(source.pitch);
        }
        Assert.All(pitches, p => Assert.InRange(p, 1f, 1.2f));
        // A spread above 0.15 out of a possible 0.2 rules out a pitch that is fixed or drawn from
        // only part of the range.
        Assert.True(pitches.Max() - pitches.Min() > 0.15f);
        Assert.True(source.IsPlaying);

        // The last random pitch is still on the source, so a plain play that reset the pitch would
        // show up here.
        float kept = source.pitch;
        sc.PlaySound(source, Clip("creak"));
        Assert.Equal(kept, source.pitch);
        Assert.Equal("creak", source.clip!.Name);
    }

    [Fact]
    public void One_shot_sound_at_a_point_is_placed_and_gone_with_its_object_after_two_seconds()
    {
        using var game = new TestGame();
        SoundController sc = null!;
        game.Scene("Sounds", w => sc = new SceneObject(w, "Game Controller").AddComponent<SoundController>());
        game.Load(0);
        game.Step();

        // The five-second clip outlasts the two-second life of its holder, so the sound's end
        // below must come from the holder's removal and not from the clip running out.
        sc.InstantiateClip(new Vector3(3f, 0f, 4f), Clip("long_drone", seconds: 5f));
        game.Step();
        var holder = game.World.FindByPath(SoundController.OneShotName)!;
        Assert.Equal(new Vector3(3f, 0f, 4f), holder.Transform.Position);
        Assert.Equal(1f, holder.Find<AudioSource>()!.spatialBlend);
        Assert.Contains(Backend(game.World).Voices.Values, v => v.Clip.Name == "long_drone");

        game.Run(1.9f);
        Assert.NotNull(game.World.FindByPath(SoundController.OneShotName));
        game.Run(0.15f);
        Assert.Null(game.World.FindByPath(SoundController.OneShotName));
        Assert.DoesNotContain(Backend(game.World).Voices.Values, v => v.Clip.Name == "long_drone");
    }

    [Fact]
    public void Cut_scene_object_is_switched_on_after_its_delay()
    {
        using var game = new TestGame();
        SceneObject shot = null!;
        game.Scene("Garden", w =>
        {
            shot = new SceneObject(w, "Front Door Shot");
            shot.SetActive(false);
            var cut = new SceneObject(w, "Cut Scene").AddComponent<CutScene>();
            cut.Cutscene = shot;
            cut.waktumulai = 1.5f;
        });
        game.Load(0);
        // The checks fall at about 1.45 s and 1.55 s, on either side of the 1.5 s delay.
        game.Run(1.45f);
        Assert.False(shot.ActiveSelf);
        game.Run(0.1f);
        Assert.True(shot.ActiveSelf);
    }
}
