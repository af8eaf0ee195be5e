/*
 * Checks the timing and volume of the chase music, and separately a pursuer that runs at the
 * player. The constructor builds the music scene afresh for each test and steps one frame, in
 * which the manager switches both sting and theme off. Tests of the fade therefore switch the
 * theme on by hand before calling FadeSound. The pursuer test runs in an enemy rig of its own and
 * leaves the music alone.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Navigation;
using Engine.Runtime;
using Hushfall.Game.Enemies;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Enemies;

/// <summary>The chase sting and theme, the fade, and the simple pursuer.</summary>
public sealed class ChaseMusicTests : IDisposable
{
    readonly TestGame game = new();
    AudioManager music = null!;

    public ChaseMusicTests()
    {
        game.Scene("Music", w =>
        {
            var root = new SceneObject(w, "Chase Music");
            music = root.AddComponent<AudioManager>();
            music.Chase = new SceneObject(w, "Sting", root);
            music.ChaseThame = new SceneObject(w, "Theme", root);
            music.ChaseSong = music.ChaseThame.AddComponent<AudioSource>();
            // Starting at 0.8 rather than 1 lets the fade tests tell the volume set at the end
            // from the one the song began with.
            music.ChaseSong.volume = 0.8f;
        });
        game.Load(0);
        game.Step();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void First_frame_switches_both_off_and_one_call_plays_the_sting_seven_seconds_and_the_theme_from_one()
    {
        Assert.False(music.Chase!.ActiveSelf);
        Assert.False(music.ChaseThame!.ActiveSelf);

        music.PlayChaseSound();
        Assert.True(music.Chase.ActiveSelf);
        // The runs add up to 0.95, 1.05, 6.95, 7.05 and 12.05 s after the call, so they fall on
        // either side of the theme's start at one second and the sting's end at seven, then well
        // beyond both.
        game.Run(0.95f);
        Assert.False(music.ChaseThame.ActiveSelf);
        game.Run(0.1f);
        Assert.True(music.ChaseThame.ActiveSelf);
        game.Run(5.9f);
        Assert.True(music.Chase.ActiveSelf);
        game.Run(0.1f);
        Assert.False(music.Chase.ActiveSelf);
        game.Run(5f);
        Assert.True(music.ChaseThame.ActiveSelf);
    }

    [Fact]
    public void Called_every_frame_the_sting_holds_seven_seconds_then_each_frame_ends_with_it_switched_off()
    {
        for (int i = 0; i < 60 * 9; i++)
        {
            // The call comes before the step, so the check sees the state at the end of the frame,
            // after the manager has had its turn.
            music.PlayChaseSound();
            game.Step();
            double t = game.World.Clock.Time;
            // Nothing is checked between 6.9 and 7.1 s: the clock moves in whole frames and
            // already holds the constructor's step, so the exact frame of the change is left open.
            if (t < 6.9)
                Assert.True(music.Chase!.ActiveSelf, $"off at {t:F2} s");
            else if (t > 7.1)
                Assert.False(music.Chase!.ActiveSelf, $"on at the end of the frame at {t:F2} s");
        }
    }

    [Fact]
    public void Fade_lowers_the_song_over_two_seconds_then_switches_the_theme_off_at_full_volume()
    {
        music.ChaseThame!.SetActive(true);
        music.FadeSound();

        game.Run(1f);
        // Half of the two seconds has passed, so 0.8 has come down to 0.4. At 1.95 s about 0.02 is
        // left, within the bound below.
        Assert.Equal(0.4f, music.ChaseSong!.volume, 0.02f);
        Assert.True(music.ChaseThame.ActiveSelf);
        game.Run(0.95f);
        Assert.InRange(music.ChaseSong.volume, 0f, 0.03f);
        game.Run(0.1f);
        Assert.False(music.ChaseThame.ActiveSelf);
        Assert.Equal(1f, music.ChaseSong.volume);
    }

    [Fact]
    public void Fade_of_no_length_switches_the_theme_off_at_once_at_full_volume()
    {
        music.ChaseThame!.SetActive(true);
        music.FadeOutDur = 0f;

        music.FadeSound();

        // No frame is stepped between the call and this check, so a fade of zero length must
        // finish inside FadeSound itself.
        Assert.False(music.ChaseThame.ActiveSelf);
        Assert.Equal(1f, music.ChaseSong!.volume);
    }

    [Fact]
    public void A_fade_ends_at_volume_one_whatever_the_maximum()
    {
        music.ChaseThame!.SetActive(true);
        music.maxVolume = 0.5f;
        music.FadeSound();
        game.Run(2.1f);
        Assert.False(music.ChaseThame.ActiveSelf);
        // The 0.5 maximum limits the volume only during the fade; the value set at the end ignores
        // it.
        Assert.Equal(1f, music.ChaseSong!.volume);
    }

    [Fact]
    public void Crossed_volume_bounds_fade_to_the_upper_one()
    {
        music.ChaseThame!.SetActive(true);
        music.minVolume = 0.6f;
        music.maxVolume = 0.3f;
        music.FadeSound();

        // Just before the end the plain fade would be near 0.02, and the lower bound alone would
        // hold it at 0.6; 0.3 shows that the upper bound wins. Running past two seconds would read
        // the final 1 instead.
        game.Run(1.95f);

        Assert.Equal(0.3f, music.ChaseSong!.volume, 0.02f);
    }

    [Fact]
    public void Fade_holds_while_the_game_is_paused()
    {
        music.ChaseThame!.SetActive(true);
        music.FadeSound();
        game.Run(0.5f);
        float held = music.ChaseSong!.volume;

        game.World.Clock.TimeScale = 0f;
        // Three seconds is longer than the 1.5 s the fade has left, so a fade that ignored the
        // time scale would have ended by now.
        game.Run(3f);

        Assert.Equal(held, music.ChaseSong.volume);
        Assert.True(music.ChaseThame.ActiveSelf);
    }

    [Fact]
    public void Pursuer_runs_at_the_player_and_turns_only_about_the_vertical_axis()
    {
        ChaseRun pursuer = null!;
        using var r = new EnemyRig(w =>
        {
            w.Floor(-10f, -10f, 10f, 10f);
            var body = w.Body("Pursuer", Vector3.Zero, "pursuer");
            pursuer = body.AddComponent<ChaseRun>();
            pursuer.enemy = body.Find<NavAgent>();
            // With the agent's own turning off, the facing checked below can only come from
            // ChaseRun.
            pursuer.enemy!.updateRotation = false;
            // On a ledge well above the pursuer's floor.
            pursuer.player = w.PlayerAt(new Vector3(6f, 3f, 6f));
        });

        r.Step();
        Assert.Equal(0f, pursuer.Transform.Forward.Y, 1e-5f);
        // The player is also 3 m up, but height is left out of the direction, so the pursuer faces
        // (1, 0, 1) at unit length.
        Assert.Equal(Vector3.Normalize(new Vector3(1f, 0f, 1f)), pursuer.Transform.Forward, new Vector3Tolerance(1e-3f));
        r.Run(3f);
        // The goal is the floor point below the player, about 8.5 m away, which the pursuer has to
        // reach within the three seconds.
        Assert.True(Vector3.Distance(pursuer.Transform.Position, new Vector3(6f, 0f, 6f)) < 0.1f);
        Assert.Equal(0f, pursuer.Transform.Forward.Y, 1e-5f);
    }
}
