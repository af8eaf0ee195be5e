/*
 * Runs the two enemy behaviours, AIMusuh and MusuhAI, in scenes built by hand through EnemyRig,
 * and checks their public state after a set number of frames or seconds. HunterRig wires up a
 * complete AIMusuh and fills the shared fields while the rig is being constructed, so a test must
 * call it before reading them. Tests that need the other behaviour, or both, build their own rig
 * and keep their enemy in a local. Many checks hang on exact timing, so the order of steps and
 * reads within a test matters.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Runtime;
using Hushfall.Game.Enemies;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Enemies;

/// <summary>The wandering twins: random points and waypoint circuits, the sight test, awareness and losing it, the catch and the attack.</summary>
public sealed class WanderingEnemyTests
{
    /// <summary>
    /// These four are set by HunterRig and stay null in tests that build their own rig. xUnit makes
    /// a new instance for each test, so they do not carry over.
    /// </summary>
    AIMusuh hunter = null!;
    AudioManager music = null!;
    CallCounter caught = null!;
    SceneObject chest = null!;

    // The hunter stands at the origin facing +z; the player's chest is what it looks for and runs to.
    EnemyRig HunterRig(Vector3 player, Action<EnemyRig>? extra = null) => new(r =>
    {
        r.Floor(-20f, -20f, 20f, 20f);
        // Runs after the floor is laid but before the hunter exists, so extra may add walls but
        // cannot touch the hunter.
        extra?.Invoke(r);
        var body = r.Body("Hunter", Vector3.Zero, "wanderer");
        var scream = r.Point("Scream", Vector3.Zero, body);
        var look = r.Point("Glow", Vector3.Zero, body);
        hunter = body.AddComponent<AIMusuh>();
        hunter.Scream = scream;
        hunter.objeklooktarget = look;
        hunter.UI = r.Point("Interface", Vector3.Zero);
        hunter.kamera = r.Point("Camera Rig", Vector3.Zero);
        hunter.gameOver = r.Point("Game Over", Vector3.Zero);
        // Starts inactive, so finding it active later shows that a catch switched it on.
        hunter.gameOver.SetActive(false);
        hunter.Hantu = r.Point("Ghost", Vector3.Zero);
        var musicObject = r.Point("Chase Music", Vector3.Zero);
        music = musicObject.AddComponent<AudioManager>();
        music.Chase = r.Point("Sting", Vector3.Zero, musicObject);
        music.ChaseThame = r.Point("Theme", Vector3.Zero, musicObject);
        music.ChaseSong = music.ChaseThame.AddComponent<AudioSource>();
        // Both references share one manager, so the tests can watch sting, theme and volume
        // through music alone.
        hunter.ChaseAudio = music;
        hunter.ChaseThemeMusic = music;
        caught = r.Point("Caught", Vector3.Zero).AddComponent<CallCounter>();
        hunter.objectif.Add(caught, nameof(CallCounter.Hit));
        hunter.Player = r.PlayerAt(player);
        chest = r.Point("Chest", player + new Vector3(0f, 1.2f, 0f), r.Player);
        hunter.Target = chest;
    });

    [Fact]
    public void Near_its_random_point_it_draws_the_next_at_once_and_heads_there_a_frame_later()
    {
        // At z = -40 the player is behind the hunter and far beyond its reach, so it keeps
        // wandering.
        using var r = HunterRig(new Vector3(0f, 0f, -40f));
        r.Step();
        var agent = hunter.agent!;
        Assert.True(r.RunUntil(() => agent.HasPath, 1f));
        var first = hunter.wanderPoint;
        // The wander radius is 7; the half metre is slack.
        Assert.True(Vector3.Distance(first, Vector3.Zero) <= 7f + 0.5f);

        // Stops on the very frame the point changes. The agent still holds the old destination
        // then, and the next Step hands it the new one.
        Assert.True(r.RunUntil(() => hunter.wanderPoint != first, 10f));
        var next = hunter.wanderPoint;
        Assert.True(Vector3.Distance(hunter.Transform.Position, first) < 1f);
        Assert.Equal(first, agent.Destination);
        r.Step();
        Assert.Equal(next, agent.Destination);
        Assert.Equal(0f, next.Y);
    }

    [Theory]
    [InlineData(false, 1.5f)]
    [InlineData(true, 1f)]
    public void Waypoints_are_walked_in_order_and_round_again(bool plainer, float arrival)
    {
        WanderingEnemy enemy = null!;
        var corners = new[] { new Vector3(5f, 0f, 5f), new Vector3(-5f, 0f, 5f), new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, -5f) };
        using var r = new EnemyRig(w =>
        {
            w.Floor(-10f, -10f, 10f, 10f);
            var body = w.Body("Wanderer", Vector3.Zero, "wanderer");
            // Sixty metres off and outside the floor, so the circuit is not broken by a sighting.
            var player = w.PlayerAt(new Vector3(0f, 0f, 60f));
            if (plainer)
            {
                var ghost = body.AddComponent<MusuhAI>();
                ghost.wanderType = MusuhAI.WanderType.Waypoint;
                ghost.Player = player;
                ghost.hantu = w.Point("Ghost", Vector3.Zero);
                ghost.soundIdle = w.Point("Idle", Vector3.Zero);
                ghost.soundAttack = w.Point("Attack", Vector3.Zero);
                enemy = ghost;
            }
            else
            {
                var hunterOnly = body.AddComponent<AIMusuh>();
                hunterOnly.wanderType = AIMusuh.WanderType.Waypoint;
                hunterOnly.Player = player;
                hunterOnly.Target = player;
                hunterOnly.Scream = w.Point("Scream", Vector3.Zero);
                hunterOnly.objeklooktarget = w.Point("Glow", Vector3.Zero);
                enemy = hunterOnly;
            }
            // Filled inside the build callback, so the list is complete before the first Step. The
            // corners form a square with sides of 10 m.
            for (int i = 0; i < corners.Length; i++)
                enemy.waypoints.Add(w.Point($"Waypoint {i}", corners[i]));
        });

        var visits = new List<int>();
        float nearest = float.MaxValue;
        int last = enemy.waypointIndex;
        for (int i = 0; i < 60 * 40 && visits.Count < 5; i++)
        {
            // Measured before the Step, because the index may move on during it. The value then
            // includes the position from which the corner was judged reached.
            nearest = MathF.Min(nearest, Vector3.Distance(enemy.Transform.Position, corners[last]));
            r.Step();
            if (enemy.waypointIndex != last)
            {
                // Records the corner just left, not the new target; five entries are enough to
                // show the wrap from 3 back to 0.
                visits.Add(last);
                // Counted as reached within the arrival distance, and not walked on to the point itself.
                Assert.InRange(nearest, arrival - 0.2f, arrival);
                last = enemy.waypointIndex;
                nearest = float.MaxValue;
            }
        }
        Assert.Equal([0, 1, 2, 3, 0], visits);
    }

    [Fact]
    public void Empty_waypoint_list_warns_every_wander_frame_and_sends_the_enemy_nowhere()
    {
        using var r = HunterRig(new Vector3(0f, 0f, -40f));
        // The rig adds no waypoints, so switching the type before the first frame gives the empty
        // case.
        hunter.wanderType = AIMusuh.WanderType.Waypoint;
        r.Step(10);

        var warnings = r.Game.Log.Entries.Where(e => e.Level == Engine.Logging.LogLevel.Warning).Select(e => e.Text).ToList();
        // Compares the whole list of warnings: ten frames must give exactly ten, and any other
        // warning would fail the test as well.
        Assert.Equal(Enumerable.Repeat("Please assign more than 1 waypoint to the AI: Hunter", 10), warnings);
        Assert.False(hunter.agent!.HasPath);
    }

    /// <summary>
    /// The angles are taken in space, to the chest 1.2 m up. For (5, 3.4) the length is the root of
    /// 25 + 11.56 + 1.44, about 6.16, and the arccosine of 3.4 / 6.16 is 56.5°; on the flat it
    /// would be 55.8°. Keep the height in mind when adding rows near the 60° limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, false, true)]     // in front, in the open
    [InlineData(0f, 6f, true, false)]     // in front, behind a wall
    [InlineData(0f, 11f, false, false)]   // beyond the 10 m reach
    [InlineData(5f, 3.4f, false, true)]   // the chest 56.5° off the forward axis, within half the 120° field
    [InlineData(6f, 3.2f, false, false)]  // 62.4° off
    [InlineData(0f, -6f, false, false)]   // behind
    public void Sight_test_needs_the_field_of_view_the_reach_and_a_clear_line_to_the_player(float x, float z, bool wall, bool seen)
    {
        // The wall stands at z = 3 to 3.3, halfway to the player at z = 6.
        using var r = HunterRig(new Vector3(x, 0f, z), w => { if (wall) w.Wall(-3f, 3f, 3f, 3.3f); });
        r.Step();

        Assert.Equal(seen, hunter.isDetecting);
        Assert.Equal(seen, hunter.isAware);
    }

    [Fact]
    public void Aware_it_faces_the_player_and_stands_two_seconds_screams_after_one_and_then_runs()
    {
        // The chest is 45° off the forward axis and about 8.6 m away, so it is seen at once.
        using var r = HunterRig(new Vector3(6f, 0f, 6f));
        r.Step(2);
        Assert.True(hunter.isAware);
        var at = hunter.Transform.Position;
        var toPlayer = r.Player.Transform.Position - at;
        // The height is dropped before normalizing, since the hunter turns only about the upright
        // axis here.
        Assert.Equal(Vector3.Normalize(toPlayer with { Y = 0f }), hunter.Transform.Forward, new Vector3Tolerance(1e-4f));
        Assert.True(hunter.animator!.GetBool("Aware"));
        Assert.False(hunter.objeklooktarget!.ActiveSelf);
        Assert.True(music.Chase!.ActiveSelf);

        // The runs add up from the sighting: no scream at 0.95 s, scream on at 1.05 s, still in
        // place at 1.95 s, and well away by 2.95 s.
        r.Run(0.95f);
        Assert.False(hunter.Scream!.ActiveSelf);
        r.Run(0.1f);
        Assert.True(hunter.Scream.ActiveSelf);
        r.Run(0.9f);
        Assert.Equal(at, hunter.Transform.Position);
        r.Run(1f);
        Assert.True(Vector3.Distance(hunter.Transform.Position, at) > 2f, "it runs once the two seconds are up");
        Assert.True(music.ChaseThame!.ActiveSelf);
    }

    [Fact]
    public void A_wander_point_is_drawn_on_the_mesh_at_the_enemys_own_height()
    {
        // Out of reach, so no chase begins; the single Step lets the hunter start up before it is
        // moved.
        using var r = HunterRig(new Vector3(0f, 0f, 40f));
        r.Step();
        // Standing a little above the floor (its feet on a step), the enemy keeps its own height.
        hunter.Transform.Position = new Vector3(0f, 0.3f, 0f);
        // The points are random, so twenty draws make a wrong height or an overlong distance
        // likely to show.
        for (int i = 0; i < 20; i++)
        {
            var point = hunter.RandomWanderPoint();
            Assert.Equal(0.3f, point.Y);
            Assert.True(new Vector2(point.X, point.Z).Length() <= hunter.wanderRadius + 0.5f);
        }
    }

    [Fact]
    public void Aware_for_long_its_scream_and_sting_sound_on_unbroken_and_it_keeps_few_sequences()
    {
        using var r = HunterRig(new Vector3(6f, 0f, 6f));
        var scream = hunter.Scream!.AddComponent<AudioSource>();
        // Three seconds of silence at 8000 samples a second. Looping keeps it playing past its
        // end, so only being switched off can stop it.
        scream.clip = new SoundClip("scream", 8000, new float[8000 * 3]);
        scream.loop = true;
        var sting = music.Chase!.AddComponent<AudioSource>();
        sting.clip = new SoundClip("sting", 8000, new float[8000 * 3]);
        sting.loop = true;
        // Both are off before the first frame, so the starts counted below come from the hunter's
        // own switching.
        hunter.Scream.SetActive(false);
        music.Chase.SetActive(false);
        int most = 0;
        for (int i = 0; i < 12 * 60; i++)
        {
            r.Step();
            // Keeps the peak rather than the final count. A sequence begun on every aware frame
            // and left running would pile up over these 720 frames.
            most = Math.Max(most, r.World.Scheduler.RunningSequences);
        }

        Assert.True(hunter.isAware);
        Assert.True(scream.IsPlaying, "scream");
        // The sting's seven seconds are up: on and off again within each frame, it is not heard at all.
        Assert.False(sting.IsPlaying, "sting");
        // The silent backend lists the name of each sound started, which tells a restart from a
        // sound that simply went on.
        var started = ((SilentAudioBackend)r.World.Require<AudioSystem>().Backend).Started;
        // Each started once, never cut and restarted: off and on again within a frame is no restart.
        Assert.Equal(1, started.Count(n => n == "scream"));
        Assert.Equal(1, started.Count(n => n == "sting"));
        Assert.True(most <= 4, $"{most} sequences alive at once");
    }

    [Fact]
    public void Out_of_sight_for_ten_seconds_it_forgets_and_fades_the_theme_once_and_a_sighting_restarts_the_count()
    {
        // The wall at z = 12 leaves the player in view at z = 6 and hides him at z = 16, which is
        // also beyond the 10 m reach.
        using var r = HunterRig(new Vector3(0f, 0f, 6f), w => w.Wall(-20f, 12f, 20f, 12.3f));
        r.Step();
        Assert.True(hunter.isAware);
        var volume = music.ChaseSong!;

        // Behind the wall, out of sight; after 6 s a sighting, then 10 s more out of sight.
        r.Player.Transform.Position = new Vector3(0f, 0f, 16f);
        chest.Transform.Position = new Vector3(0f, 1.2f, 16f);
        r.Run(6f);
        Assert.True(hunter.isAware);
        Assert.InRange(hunter.loseTimer, 5.9f, 6.1f);
        // Stands in for a sighting. Without the reset the count would reach 15.9 s after the next
        // run, and the hunter would have forgotten long before.
        hunter.OnAware();
        r.Run(9.9f);
        Assert.True(hunter.isAware);
        Assert.Equal(1f, volume.volume);

        // Takes the count from 9.9 s to 10.1 s, across the limit.
        r.Run(0.2f);
        Assert.False(hunter.isAware);
        Assert.True(hunter.animator!.GetBool("Walking"));
        r.Run(1f);
        // About half way through a fade of two seconds.
        Assert.InRange(volume.volume, 0.4f, 0.6f);
        r.Run(1.1f);
        // Once the fade is over the theme object is off and its volume is back at 1, ready for
        // another chase.
        Assert.Equal(1f, volume.volume);
        Assert.False(music.ChaseThame!.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 1.4f, false)]
    [InlineData(1.5f, 1.4f, true)]
    public void Catch_range_ends_the_game_on_every_frame_the_player_is_within_it(float range, float distance, bool caughtExpected)
    {
        // The player stands behind the hunter, out of its field of view, so only the catch range
        // can cause the result. At range 0 a distance of 1.4 is no catch.
        using var r = HunterRig(new Vector3(0f, 0f, -distance));
        hunter.ChaseRange = range;
        r.Step(5);

        // The callbacks fire on each of the five frames, while the game-over line below is logged
        // just once.
        Assert.Equal(caughtExpected ? 5 : 0, caught.Count);
        Assert.Equal(caughtExpected, hunter.gameOver!.ActiveSelf);
        Assert.Equal(!caughtExpected, hunter.UI!.ActiveSelf);
        Assert.Equal(!caughtExpected, hunter.kamera!.ActiveSelf);
        Assert.Equal(!caughtExpected, hunter.Hantu!.ActiveSelf);
        Assert.Equal(caughtExpected, hunter.animator!.GetBool("Attack"));
        Assert.Equal(caughtExpected ? 1 : 0, r.Lines.Count(l => l.StartsWith("Game over: ")));
    }

    [Fact]
    public void Plainer_twin_attacks_within_its_distance_standing_with_its_ghost_shown_every_frame()
    {
        MusuhAI ghost = null!;
        using var r = new EnemyRig(w =>
        {
            w.Floor(-10f, -10f, 10f, 10f);
            var body = w.Body("Ghost", Vector3.Zero, "wanderer");
            ghost = body.AddComponent<MusuhAI>();
            // The player at 1.2 m is inside this distance from the first frame on.
            ghost.JarakSerangan = 1.5f;
            ghost.Player = w.PlayerAt(new Vector3(0f, 0f, 1.2f));
            ghost.hantu = w.Point("Jumpscare", Vector3.Zero);
            ghost.hantu.SetActive(false);
            ghost.soundIdle = w.Point("Idle", Vector3.Zero);
            ghost.soundAttack = w.Point("Attack Sound", Vector3.Zero);
        });

        r.Step(4);

        // Logged once a frame for four frames, so the attack branch repeats, yet the game ends
        // only once.
        Assert.Equal(4, r.Lines.Count(l => l == "MODAR"));
        Assert.Single(r.Lines, l => l.StartsWith("Game over: "));
        Assert.Equal(0f, ghost.agent!.speed);
        Assert.True(ghost.agent.IsStopped);
        Assert.True(ghost.animator!.GetBool("Attack"));
        Assert.False(ghost.animator.GetBool("Aware"));
        Assert.True(ghost.hantu!.ActiveSelf);
        Assert.False(ghost.soundIdle!.ActiveSelf);
        // Both sound objects are off after the attack frames, this one included.
        Assert.False(ghost.soundAttack!.ActiveSelf);
        Assert.Equal(Vector3.Zero, ghost.Transform.Position);
    }
}
