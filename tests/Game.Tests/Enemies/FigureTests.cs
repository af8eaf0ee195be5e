/*
 * Runs the stalker with its figure in a small test world, frame by frame, and reads joint
 * rotations, look yaw and the state of the hand. Stalker builds the world, and its setup callback
 * fills the two fields, so a test builds its rig before it touches either of them. The last test
 * needs no world: it samples the leg curves of the walk states straight from the controllers.
 */
using System.Numerics;
using Engine.Mathematics;
using Hushfall.Game.Enemies;

namespace Hushfall.Game.Tests.Enemies;

/// <summary>
/// The enemies' bodies: the head turns to the player before the body comes round, twitches come at
/// irregular intervals without touching the game's random numbers, the stalker's wind-up shows before its
/// blow, and the walks drag one leg.
/// </summary>
public sealed class FigureTests
{
    /// <summary>
    /// Both fields follow the latest rig built. A rig made with withFigure false replaces enemy but
    /// leaves figure on the previous one.
    /// </summary>
    AIEnemy enemy = null!;
    FigureMotion figure = null!;

    /// <summary>
    /// No patrol point is added, so the enemy stands where it is until it notices the player.
    /// </summary>
    EnemyRig Stalker(Vector3 player, bool withFigure = true) => new(r =>
    {
        r.Floor(-15f, -15f, 15f, 15f);
        var body = r.Body("Stalker", Vector3.Zero, "stalker");
        enemy = body.AddComponent<AIEnemy>();
        enemy.PFOV = body.FindChild("Eye");
        enemy.combathand = body.FindChild("Hand");
        enemy.playerMask = EnemyRig.PlayerMask;
        enemy.obstructionMask = EnemyRig.WallMask;
        if (withFigure)
            figure = r.Figure(body);
        r.PlayerAt(player);
    });

    /// <summary>
    /// Unsigned angle in degrees, 0 to 180, with height ignored. The clamp matters because rounding
    /// can push the dot product just past 1, where Acos gives NaN. Neither vector may be purely
    /// vertical, since its flattened length would be zero.
    /// </summary>
    static float FlatAngle(Vector3 a, Vector3 b)
    {
        a.Y = 0f;
        b.Y = 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
    }

    [Fact]
    public void The_head_turns_to_the_player_well_before_the_body_and_settles_once_the_body_faces_him()
    {
        // Within reach at the enemy's side, out of its view cone: it notices him by closeness and turns.
        using var r = Stalker(new Vector3(1f, 0f, 0.15f));
        Assert.True(r.RunUntil(() => enemy.moveCondition == MoveCondition.Chase, 1f));
        Vector3 ToPlayer() => r.Player.Transform.Position - enemy.Transform.Position;

        // The player starts about 81° off the enemy's forward axis. After a quarter of a second
        // the body must still be more than 40° off, with the face at least 30° ahead of it.
        r.Run(0.25f);
        float body = FlatAngle(enemy.Transform.Forward, ToPlayer());
        float face = FlatAngle(figure.look!.Transform.Forward, ToPlayer());
        Assert.True(body > 40f, $"the body has already come round to {body:0}° off");
        Assert.True(face < body - 30f, $"face {face:0}° off, body {body:0}° off");

        r.Run(1.5f);
        Assert.True(FlatAngle(enemy.Transform.Forward, ToPlayer()) < 5f);
        Assert.True(MathF.Abs(figure.LookYaw) < 5f, $"look still {figure.LookYaw:0}° aside");
    }

    [Fact]
    public void The_head_looks_ahead_while_the_enemy_hunts_nobody()
    {
        using var r = Stalker(new Vector3(0f, 0f, 14f));
        r.Run(2f);
        Assert.Equal(MoveCondition.Patrol, enemy.moveCondition);
        Assert.Equal(0f, figure.LookYaw);
    }

    [Fact]
    public void Twitches_come_at_irregular_intervals_move_one_joint_and_leave_the_games_random_numbers_alone()
    {
        using var r = Stalker(new Vector3(0f, 0f, 14f));
        // Rest rotations are taken before the first frame and compared exactly, so a joint has to
        // return to precisely its rest value between twitches.
        var rests = figure.twitching.Select(j => j.Transform.LocalRotation).ToArray();
        var starts = new List<float>();
        bool was = false;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            r.Step();
            bool now = figure.Twitching;
            // Only the change from still to twitching counts as a start, so a twitch lasting many
            // frames is recorded once.
            if (now && !was)
                starts.Add(frame / 60f);
            was = now;
            int moved = figure.twitching.Select((j, i) => j.Transform.LocalRotation != rests[i]).Count(m => m);
            Assert.True(moved <= 1, $"{moved} joints moved at once");
            if (!now)
                Assert.Equal(0, moved);
        }

        // Gaps run from start to start: starts at 1, 1.5 and 4 s give 0.5 and 2.5 s. The count is
        // asserted before Min and Max, which throw on an empty list.
        var gaps = starts.Zip(starts.Skip(1), (a, b) => b - a).ToList();
        Assert.True(starts.Count >= 10, $"{starts.Count} twitches in 40 s");
        Assert.True(gaps.Min() >= 0.15f);
        Assert.True(gaps.Max() > 3f * gaps.Min(), $"gaps from {gaps.Min():0.00} to {gaps.Max():0.00} s");

        // The same level without the figure draws the same numbers.
        using var plain = Stalker(new Vector3(0f, 0f, 14f), withFigure: false);
        plain.Step(60 * 40);
        Assert.Equal(plain.World.Random.Value, r.World.Random.Value);
    }

    [Fact]
    public void The_stalkers_wind_up_raises_the_arm_over_the_head_before_the_blow_comes_down()
    {
        using var r = Stalker(new Vector3(0f, 0f, 14f));
        r.Step();
        var animator = enemy.animator!;
        var arm = r.World.FindByPath("Stalker/Body/ArmR")!;
        // The arm hangs along its local -y.
        Vector3 Pointing() => Vector3.Normalize(Vector3.TransformNormal(-Axis.Up, arm.Transform.LocalToWorld));
        // Y of a unit vector is the cosine of its angle to straight up: below -0.9 is within 26°
        // of hanging down, above 0.85 within 32° of upright.
        Assert.True(Pointing().Y < -0.9f);

        animator.Play("Attack");
        r.Run(0.8f);
        Assert.True(Pointing().Y > 0.85f, $"arm at {Pointing()} at the top of the wind-up");
        Assert.False(enemy.combathand!.ActiveSelf);

        // The blow falls through the front.
        r.Run(0.15f);
        Assert.True(Pointing().Y < 0f && Pointing().Z > 0.5f, $"arm at {Pointing()} in the blow");
    }

    // A walk with a hitch: the right leg's swing forward drags on much longer than the left's.
    [Theory]
    [InlineData("stalker", "Walk")]
    [InlineData("listener", "Prowl")]
    [InlineData("wanderer", "Walking")]
    public void The_walks_drag_the_right_leg(string controller, string state)
    {
        var walk = EnemyRig.Controller(controller).FindState(state)!;
        float Forward(string leg)
        {
            // Single fails the test if the leg's track is missing or appears twice.
            var curve = walk.Tracks.Single(t => t.Path == leg).Rotation!.X!;
            const int samples = 600;
            // Counts the slices, each 1/600 of the cycle, in which the X rotation falls by more
            // than 1e-4; holds and backward swings are left out. 360 falling slices give 0.6,
            // which passes against a left leg at 0.3, since 0.6 is more than 0.45.
            int forward = 0;
            for (int i = 0; i < samples; i++)
                if (curve.Evaluate(walk.Length * (i + 1) / samples) < curve.Evaluate(walk.Length * i / samples) - 1e-4f)
                    forward++;
            return forward / (float)samples;
        }

        Assert.True(walk.Loop);
        Assert.True(Forward("Body/LegR") > 1.5f * Forward("Body/LegL"), $"right {Forward("Body/LegR"):0.00}, left {Forward("Body/LegL"):0.00} of the cycle");
    }
}
