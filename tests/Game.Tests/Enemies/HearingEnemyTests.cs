/*
 * Drives the hearing enemy through its waiting, patrol and chase modes in a small test world, and
 * checks the noise, perception and caption systems that work beside it. Rig builds the scene and
 * sets the enemy field in its callback. Many tests mark the log's length, act, and compare the
 * lines added since, so the wording and order of the log are part of what is checked. Patrol draws
 * are made predictable by reseeding the world's random numbers just before the action.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Physics;
using Hushfall.Game.Enemies;

namespace Hushfall.Game.Tests.Enemies;

/// <summary>The patrol enemy with hearing: noises walked to or refused, the patrol draw, the catch, the cone's edge; and the impact noise that calls it.</summary>
public sealed class HearingEnemyTests
{
    /// <summary>
    /// Both are compared with whole log lines. The second is what the enemy logs when it draws the
    /// patrol point it already has, which refuses the switch.
    /// </summary>
    const string Hearing = "hearing sound";
    const string Recalculate = "recalculate index";

    AI enemy = null!;

    /// <summary>
    /// extra runs after the floors are laid but before the enemy exists, so a callback can add
    /// objects and systems but must not use the enemy field.
    /// </summary>
    EnemyRig Rig(Vector3 player, int points = 2, Action<EnemyRig>? extra = null) => new(r =>
    {
        r.Floor(-10f, -10f, 10f, 10f);
        // A cellar floor the mesh does not join to the first.
        r.Floor(14f, -4f, 20f, 4f, top: -2f);
        extra?.Invoke(r);
        var body = r.Body("Listener", Vector3.Zero, "listener");
        enemy = body.AddComponent<AI>();
        enemy.animator = body.Find<Engine.Animation.StateAnimator>();
        // The tests' time limits and distances rest on these values: a chase lasts 4 s without
        // contact, a pause 2 s, a catch happens within 1.2 m, and the 90° cone reaches 6 m.
        enemy.patrolSpeed = 1.5f;
        enemy.chaseSpeed = 3f;
        enemy.maxTimeChasing = 4f;
        enemy.maxTimeWaiting = 2f;
        enemy.radiusHit = 1.2f;
        enemy.viewRadius = 6f;
        enemy.viewAngle = 90f;
        enemy.obstacleMask = EnemyRig.WallMask;
        enemy.targetMask = EnemyRig.PlayerMask;
        // Points lie 12 m apart along x at z = -6: point 0 at x = -6, point 1 at x = 6. Points 2
        // and 3 would be at 18 and 30, past the first floor's edge at 10.
        for (int i = 0; i < points; i++)
            enemy.patrolPoint.Add(r.Point($"Point {i}", new Vector3(-6f + 12f * i, 0f, -6f)));
        r.PlayerAt(player);
    });

    // The enemy's next draw of a patrol index, known from the seed it is given now.
    static int NextDraw(EnemyRig r, int count, int seed = 42)
    {
        // Gives the world a known seed and works out its first draw on a separate generator, so
        // the world's own draw is not used up. It holds only if count equals the number of patrol
        // points and nothing else draws before the switch.
        r.World.Random.Reseed(seed);
        return new Random(seed).Next(0, count);
    }

    [Fact]
    public void Without_a_destination_it_waits_first_and_stopping_distance_is_at_least_half_a_metre()
    {
        using var r = Rig(new Vector3(0f, 0f, 40f));
        r.Step();

        Assert.Equal(0.5f, enemy.agent!.stoppingDistance);
        Assert.Equal(MoveMode.wait, enemy.moveMode);
        Assert.Equal(["change move mode to wait"], r.Lines.Skip(1));
    }

    [Fact]
    public void Noise_heard_while_waiting_is_walked_to_and_forgotten_on_arrival()
    {
        using var r = Rig(new Vector3(0f, 0f, 40f));
        r.Step();
        int draw = NextDraw(r, 2);
        // With two points, 1 - draw is the other index, so the coming draw differs from the
        // current point and is accepted: a draw of 0 with index 1 logs "change patrol to 0".
        enemy.index_patrolpoint = 1 - draw;
        int start = r.Lines.Count;

        enemy.HearingSound(new Vector3(5f, 0f, 5f));

        Assert.Equal([$"change patrol to {draw}", "change move mode to patrol", Hearing], r.LinesSince(start));
        // The accepted draw only lets the switch happen; the walk goes to the noise, not to the
        // drawn point.
        Assert.Equal(new Vector3(5f, 0f, 5f), enemy.destination);
        Assert.True(r.RunUntil(() => enemy.moveMode == MoveMode.wait, 8f));
        Assert.True(Vector3.Distance(enemy.Transform.Position, new Vector3(5f, 0f, 5f)) < 0.5f);
        Assert.False(enemy.isHearingSound);
    }

    [Fact]
    public void Noise_with_a_refused_draw_keeps_the_enemy_waiting_and_the_next_patrol_heads_for_it()
    {
        using var r = Rig(new Vector3(0f, 0f, 40f));
        r.Step();
        int draw = NextDraw(r, 2);
        // Setting the index to the coming draw forces the refusal. The noise must still be
        // remembered, flag and position both, or the later patrol would have nothing to head for.
        enemy.index_patrolpoint = draw;
        int start = r.Lines.Count;

        enemy.HearingSound(new Vector3(-4f, 0f, 6f));

        Assert.Equal([Recalculate, Hearing], r.LinesSince(start));
        Assert.Equal(MoveMode.wait, enemy.moveMode);
        Assert.True(enemy.isHearingSound);
        Assert.Equal(new Vector3(-4f, 0f, 6f), enemy.SoundPositionHeared);

        // The pause runs out; the draws go on until one differs, and that patrol heads for the noise.
        Assert.True(r.RunUntil(() => enemy.moveMode == MoveMode.patrol, 10f));
        Assert.Equal(new Vector3(-4f, 0f, 6f), enemy.destination);
    }

    [Fact]
    public void Noise_out_of_reach_or_while_chasing_is_ignored_without_a_word()
    {
        using var r = Rig(new Vector3(0f, 0f, 40f));
        r.Step();
        int start = r.Lines.Count;

        // This point lies on the cellar floor, which has no path from the first. The second noise
        // is at a spot a waiting enemy does walk to, so there it is the chase mode alone that
        // makes it ignored.
        enemy.HearingSound(new Vector3(17f, -2f, 0f));
        enemy.moveMode = MoveMode.chase;
        enemy.HearingSound(new Vector3(5f, 0f, 5f));

        Assert.Empty(r.LinesSince(start));
        Assert.False(enemy.isHearingSound);
    }

    [Fact]
    public void With_one_patrol_point_every_patrol_switch_is_refused_and_it_waits_for_good()
    {
        using var r = Rig(new Vector3(0f, 0f, 40f), points: 1);
        // 1.5 s is still inside the 2 s pause, so no draw has been made. Once it has run out, a
        // draw from one point can only give index 0 again, and the refusal does not restart the
        // pause: 30 frames log 30 refusals.
        r.Run(1.5f);
        Assert.DoesNotContain(Recalculate, r.Lines);
        r.Run(1f);

        int start = r.Lines.Count;
        r.Step(30);

        Assert.Equal(Enumerable.Repeat(Recalculate, 30), r.LinesSince(start));
        Assert.Equal(MoveMode.wait, enemy.moveMode);
    }

    [Fact]
    public void Catching_the_player_is_logged_once_and_losing_him_ends_the_chase()
    {
        using var r = Rig(new Vector3(0f, 0f, 4f));
        // Closing from 4 m to the 1.2 m catch radius at 3 m/s takes about a second, so the enemy
        // spends the rest of the 3 s in contact, where a repeated log line would show.
        r.Run(3f);

        Assert.Equal(MoveMode.chase, enemy.moveMode);
        Assert.True(enemy.isHit);
        Assert.Single(r.Lines, "permainan berakhir");
        Assert.True(enemy.animator!.GetBool("chase"));

        // Gone where it cannot reach nor see: 4 s later it waits.
        r.Player.Transform.Position = new Vector3(0f, 0f, 40f);
        Assert.True(r.RunUntil(() => enemy.moveMode == MoveMode.wait, 4.5f));
        Assert.InRange(enemy.currentTimeChasing, 4f, 4.1f);
        // The animator's flag is read one frame after the switch to waiting, not on the same
        // frame.
        r.Step();
        Assert.False(enemy.animator.GetBool("chase"));
        Assert.Single(r.Lines, "permainan berakhir");
    }

    // 90° wide: 45° off the forward axis is the edge, and the edge is outside.
    [Theory]
    [InlineData(3f, 3f, false)]
    [InlineData(3f, 3.05f, true)]
    public void Target_at_exactly_half_the_view_angle_is_not_seen(float x, float z, bool seen)
    {
        // (3, 3) is exactly 45° off the axis; (3, 3.05) is about 44.5°. Both are a little over 4 m
        // away, inside the 6 m view, so the angle alone decides.
        using var r = Rig(new Vector3(x, 0f, z));
        r.Step();

        Assert.Equal(seen, enemy.isDetectTarget);
    }

    [Fact]
    public void Bottle_that_strikes_the_floor_is_heard_and_clatters_each_time()
    {
        // The full name is needed because Object alone would also match System.Object.
        Hushfall.Game.Enemies.Object bottle = null!;
        using var r = Rig(new Vector3(0f, 0f, 40f), extra: w =>
        {
            var obj = w.Point("Bottle", new Vector3(4f, 1.5f, 4f));
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.3f, 0.1f);
            obj.AddComponent<RigidBody>();
            bottle = obj.AddComponent<Hushfall.Game.Enemies.Object>();
            bottle.audioSource = obj.AddComponent<AudioSource>();
            bottle.audioClip = new SoundClip("bottle_clatter", 8000, new float[80]);
        });

        r.Run(3f);

        var lines = r.Lines;
        int hits = lines.Count(l => l == "object hit ground");
        // Bounces make the number of strikes uncertain, so only a range is fixed here; the checks
        // below tie it to one heard noise and one started clip per strike. The heard line is
        // logged whether the enemy's draw is accepted or refused, so the counts can match.
        Assert.InRange(hits, 1, 10);
        Assert.Equal(hits, lines.Count(l => l == Hearing));
        var backend = (SilentAudioBackend)r.World.Require<AudioSystem>().Backend;
        Assert.Equal(hits, backend.Started.Count(s => s == "bottle_clatter"));
    }

    [Fact]
    public void Every_switch_to_patrol_draws_the_point_anew()
    {
        using var r = Rig(new Vector3(0f, 0f, 40f), points: 4);
        // A short pause fits enough switches into the 60 s run.
        enemy.maxTimeWaiting = 0.1f;
        r.Step();
        // Called for its reseeding alone, after the first frame, so that the replay below can
        // start from the same seed.
        NextDraw(r, 4, seed: 7);
        int start = r.Lines.Count;
        r.Run(60f);
        var seen = r.LinesSince(start).Where(l => l.StartsWith("change patrol to ") || l == Recalculate).ToList();

        // Each switch takes the next random draw: a new point, or a refusal when it is the one just walked to.
        var draws = new Random(7);
        int current = enemy.index_patrolpoint;
        var expected = new List<string>();
        foreach (var _ in seen)
        {
            // One draw is replayed for each logged line. With point 2 current, draws of 2 and 0
            // give a refusal and then "change patrol to 0"; a refusal leaves the current point as
            // it was.
            int drawn = draws.Next(0, 4);
            expected.Add(drawn == current ? Recalculate : $"change patrol to {drawn}");
            if (drawn != current)
                current = drawn;
        }
        Assert.True(seen.Count >= 8, $"{seen.Count} switches");
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Noise_heard_while_patrolling_starts_the_patrol_again_towards_it()
    {
        using var r = Rig(new Vector3(0f, 0f, 40f));
        r.Step();
        int draw = NextDraw(r, 2);
        enemy.index_patrolpoint = 1 - draw;
        enemy.HearingSound(new Vector3(5f, 0f, 5f));
        Assert.Equal(MoveMode.patrol, enemy.moveMode);
        r.Step(10);

        // The accepted first draw has moved the index, and the same seed gives the same draw
        // again. Without setting the index once more, the second noise would be refused.
        draw = NextDraw(r, 2);
        enemy.index_patrolpoint = 1 - draw;
        int start = r.Lines.Count;
        enemy.HearingSound(new Vector3(-5f, 0f, 4f));
        Assert.Equal([$"change patrol to {draw}", "change move mode to patrol", Hearing], r.LinesSince(start));
        Assert.Equal(new Vector3(-5f, 0f, 4f), enemy.destination);
    }

    [Fact]
    public void A_trigger_on_the_players_layer_is_not_seen_as_the_player()
    {
        using var r = Rig(new Vector3(0f, 0f, 40f), extra: rig =>
        {
            var zone = rig.Point("Hiding zone", new Vector3(0f, 1f, 3f));
            // The box stands 3 m straight ahead, inside the cone and the view radius and on the
            // layer the enemy looks for, so being a trigger is all that can keep it from being
            // seen.
            zone.Layer = EnemyRig.PlayerLayer;
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 2f, 1f);
            box.IsTrigger = true;
        });
        r.Run(1f);
        Assert.False(enemy.isDetectTarget);
        Assert.NotEqual(MoveMode.chase, enemy.moveMode);
    }

    [Fact]
    public void A_chase_ends_on_the_frame_its_time_runs_out()
    {
        using var r = Rig(new Vector3(0f, 0f, 3f));
        r.Step(2);
        Assert.Equal(MoveMode.chase, enemy.moveMode);
        // Out of sight behind it, far off: the chase counts up to its limit.
        r.Player.Transform.Position = new Vector3(0f, 0f, -30f);
        Assert.True(r.RunUntil(() => enemy.moveMode == MoveMode.wait, 6f));
        // The frame that ran out switched to waiting and stopped there: the count is the first past the limit.
        Assert.InRange(enemy.currentTimeChasing, enemy.maxTimeChasing, enemy.maxTimeChasing + 1f / 60f + 1e-4f);
    }

    [Fact]
    public void A_bottle_standing_on_the_floor_when_the_level_starts_makes_no_noise_until_knocked()
    {
        RigidBody body = null!;
        using var r = Rig(new Vector3(0f, 0f, 40f), extra: w =>
        {
            // Its box's bottom on the floor's top, as a designer places it.
            var obj = w.Point("Bottle", new Vector3(4f, 0.15f, 4f));
            // The box is 0.3 m high and centred at 0.15 m, so its bottom sits at exactly 0,
            // touching the floor without a fall.
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.3f, 0.1f);
            body = obj.AddComponent<RigidBody>();
            var bottle = obj.AddComponent<Hushfall.Game.Enemies.Object>();
            bottle.audioSource = obj.AddComponent<AudioSource>();
            bottle.audioClip = new SoundClip("bottle_clatter", 8000, new float[80]);
        });

        r.Run(2f);
        Assert.DoesNotContain("object hit ground", r.Lines);
        Assert.DoesNotContain(Hearing, r.Lines);

        // Knocked up into the air, it lands with a clatter.
        body.WakeUp();
        body.Velocity = new Vector3(0, 3f, 0);
        r.Run(2f);
        Assert.Contains("object hit ground", r.Lines);
        Assert.Contains(Hearing, r.Lines);
    }

    // The game's senses on top of the rig: the perception record and the captions.
    static void Senses(EnemyRig w)
    {
        w.World.AddSystem(new Perception());
        w.World.AddSystem(new Hushfall.Game.Common.SoundCaptions());
    }

    static void FallingBottle(EnemyRig w, Vector3 at)
    {
        // The number in the name must not reach the player: the recap test expects plain "the
        // bottle".
        var obj = w.Point("Bottle (2)", at);
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.3f, 0.1f);
        obj.AddComponent<RigidBody>();
        var bottle = obj.AddComponent<Hushfall.Game.Enemies.Object>();
        bottle.audioSource = obj.AddComponent<AudioSource>();
        bottle.audioClip = new SoundClip("bottle_clatter", 8000, new float[80]);
    }

    // The caption comes from the noise reaching the hearing enemy: none in a scene without one.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_noise_is_captioned_exactly_when_a_hearing_enemy_could_hear_it(bool listening)
    {
        using var r = Rig(new Vector3(0f, 0f, 40f), extra: w =>
        {
            Senses(w);
            FallingBottle(w, new Vector3(4f, 1.5f, 4f));
        });
        // Switched off before the first frame, the enemy hears nothing although the bottle falls
        // just the same.
        enemy.SceneObject.SetActive(listening);
        var captions = Hushfall.Game.Common.SoundCaptions.Of(r.World)!;
        bool captioned = false;

        for (int frame = 0; frame < 180; frame++)
        {
            r.Step();
            // Captions expire, so one seen on any of the 180 frames is remembered rather than
            // looked for at the end.
            captioned |= captions.Current.Any();
        }

        Assert.Equal(listening, r.Lines.Contains(Hearing));
        Assert.Equal(listening, captioned);
        if (listening)
            Assert.True(r.RunUntil(() => !captions.Current.Any(), Hushfall.Game.Common.SoundCaptions.ShownSeconds + 0.1f));
    }

    [Fact]
    public void Captions_say_where_a_sound_came_from_and_how_loud_at_most_three_at_a_time()
    {
        using var r = Rig(new Vector3(0f, 0f, 0f), extra: Senses);
        // The enemy stands where the player does and would otherwise act on him.
        enemy.SceneObject.SetActive(false);
        var captions = Hushfall.Game.Common.SoundCaptions.Of(r.World)!;
        r.Step();

        (Vector3 At, string Caption)[] table =
        [
            (new Vector3(0f, 0f, 8f), "A · ahead"),
            (new Vector3(-3f, 0f, 1f), "B · left, loud"),
            (new Vector3(6f, 0f, 2f), "C · right"),
            (new Vector3(0f, 0f, -20f), "D · behind, faint"),
            (new Vector3(0.5f, 6f, 0f), "E · above"),
        ];
        foreach (var (at, caption) in table)
        {
            // Only the letter is passed in, so direction and loudness have to be worked out from
            // the position relative to the player at the origin. For example, (-3, 0, 1) is about
            // 3.2 m off, mostly to the left, and reads "left, loud"; at (6, 0, 2), about 6.3 m, no
            // loudness is added.
            captions.Show(at, caption[..1]);
            Assert.Equal(caption, captions.Current.First());
        }
        // Newest first: showing the fourth and fifth pushed out A and then B.
        Assert.Equal(["E · above", "D · behind, faint", "C · right"], captions.Current);
    }

    [Fact]
    public void The_death_recap_tells_what_the_enemy_that_caught_the_player_heard_and_saw()
    {
        using var r = Rig(new Vector3(0f, 0f, 40f), extra: w =>
        {
            Senses(w);
            FallingBottle(w, new Vector3(4f, 1.5f, 4f));
        });
        Assert.True(r.RunUntil(() => r.Lines.Contains(Hearing), 3f));
        var perception = Perception.Of(r.World)!;
        // Something has been heard by now, yet the recap stays empty until the enemy has caught
        // the player.
        Assert.Equal("", perception.Recap());

        // Exactly 4 m ahead, inside the cone, which gives the "saw you at 4 m" line.
        r.Player.Transform.Position = enemy.Transform.Position + enemy.Transform.Forward * 4f;
        Assert.True(r.RunUntil(() => enemy.isHit, 3f));

        string[] lines = perception.Recap().Split('\n');
        Assert.Equal(2, lines.Length);
        // The bottle falls about 5.7 m from where the enemy starts; the range leaves room for
        // rounding and for an enemy already walking towards it. The heard line comes before the
        // seen one, in the order they happened.
        Assert.Matches(@"^The listener heard the bottle you knocked over at [4-6] m, \d+ s before the end\.$", lines[0]);
        Assert.Matches(@"^The listener saw you at 4 m, ", lines[1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_options_captions_switch_turns_captions_on_and_off(bool on)
    {
        using var r = Rig(new Vector3(0f, 0f, 0f), extra: w =>
        {
            w.World.AddSystem(new Hushfall.Game.Flow.GameOptions());
            Senses(w);
        });
        var options = r.World.Require<Hushfall.Game.Flow.GameOptions>();
        options.Current.Captions = on;
        // Changed is called after the setting is edited and before the caption is shown.
        options.Changed();
        var captions = Hushfall.Game.Common.SoundCaptions.Of(r.World)!;

        captions.Show(new Vector3(0f, 0f, 5f), "A door slams");
        r.Step();

        Assert.Equal(on, captions.Current.Any());
        // Comparing with true turns a missing caption object or text into false, so with captions
        // off both "not there" and "there but without these words" pass.
        Assert.Equal(on, r.World.FindByPath("Sound Captions/Caption 0")?.Find<Engine.UI.Text>()?.text.StartsWith("A door slams") == true);
    }

    [Fact]
    public void A_perception_memory_keeps_the_newest_eight()
    {
        var memory = new PerceptionMemory();
        // Times run from 0 to 10. Eight places keep 10 down to 3, newest at index 0, and drop 0, 1
        // and 2.
        for (int i = 0; i < 11; i++)
            memory.Add(new PerceptionEvent(Perceived.Heard, i, i, "noise"));

        Assert.Equal(PerceptionMemory.Size, memory.Count);
        Assert.Equal((10.0, 3.0), (memory[0].Time, memory[PerceptionMemory.Size - 1].Time));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_development_run_draws_its_ranges_view_cone_and_a_line_to_the_player_it_sees(bool development)
    {
        using var r = Rig(new Vector3(0f, 0f, 4f));
        var drawing = r.World.AddSystem(new Engine.Rendering.DebugDrawing());
        r.World.IsDevelopment = development;
        r.Step(2);

        // Checked in both cases, so an empty list outside development cannot be explained by the
        // enemy not seeing the player.
        Assert.True(enemy.isDetectTarget);
        var lines = drawing.Lines;
        if (!development)
        {
            Assert.Empty(lines);
            return;
        }
        // A sphere is drawn as three circles. Two spheres come first, the second being the 6 m
        // view radius, followed by the cone's two edges and the line to the player, which is why
        // the tail is 3 lines and the last one ends at him.
        int sphere = 3 * Engine.Rendering.DebugDrawing.CircleSegments;
        Assert.Equal(2 * sphere + 3, lines.Count);
        Assert.All(lines.Skip(sphere).Take(sphere), l => Assert.Equal(6f, Vector3.Distance(l.A, enemy.Transform.Position), 1));
        // The cone's edges, a quarter turn apart, and the line to the player.
        var left = lines[2 * sphere].B - lines[2 * sphere].A;
        var right = lines[2 * sphere + 1].B - lines[2 * sphere + 1].A;
        // A 90° cone puts its edges at right angles, so their dot product is zero, here to two
        // decimals.
        Assert.Equal(0f, Vector3.Dot(left, right), 2);
        Assert.Equal(r.Player.Transform.Position, lines[^1].B);
    }
}
