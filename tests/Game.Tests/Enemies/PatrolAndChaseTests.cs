using System.Numerics;
using Hushfall.Game.Enemies;

namespace Hushfall.Game.Tests.Enemies;

/// <summary>The patrol-and-chase enemy: the view test every 0.3 s, the cone and the closeness sphere, patrol and pauses, the chase and its attacks.</summary>
public sealed class PatrolAndChaseTests
{
    const string ToChase = "nilai moveCondition berubah menjadi Chase";
    const string ToWait = "nilai moveCondition berubah menjadi Wait";
    const string ToPatrol = "nilai moveCondition berubah menjadi Patrol";

    AIEnemy enemy = null!;

    EnemyRig Rig(Vector3 player, Action<EnemyRig>? extra = null, float angle = 135f, params Vector3[] points) => new(r =>
    {
        r.Floor(-15f, -15f, 15f, 15f);
        extra?.Invoke(r);
        var body = r.Body("Stalker", Vector3.Zero, "stalker");
        enemy = body.AddComponent<AIEnemy>();
        enemy.PFOV = body.FindChild("Eye");
        enemy.combathand = body.FindChild("Hand");
        enemy.playerMask = EnemyRig.PlayerMask;
        enemy.obstructionMask = EnemyRig.WallMask;
        enemy.angle = angle;
        var pointList = points.Length > 0 ? points : [new Vector3(0f, 0f, -12f)];
        for (int i = 0; i < pointList.Length; i++)
            enemy.patrolPoint.Add(r.Point($"Point {i}", pointList[i]));
        r.PlayerAt(player);
    });

    [Fact]
    public void View_test_runs_every_three_tenths_of_a_second_and_not_in_between()
    {
        using var r = Rig(new Vector3(0f, 0f, 30f));
        r.Step();
        r.Player.Transform.Position = new Vector3(0f, 0f, 3.5f);

        r.Run(0.25f);
        Assert.False(enemy.isSeePlayer);
        Assert.Equal(MoveCondition.Patrol, enemy.moveCondition);

        r.Run(0.07f);
        Assert.True(enemy.isSeePlayer);
        Assert.Equal(MoveCondition.Chase, enemy.moveCondition);
        Assert.Contains(ToChase, r.Lines);

        // Out of sight again: the flag holds until the next test is due.
        r.Player.Transform.Position = new Vector3(0f, 0f, 30f);
        r.Run(0.15f);
        Assert.True(enemy.isSeePlayer);
        r.Run(0.2f);
        Assert.False(enemy.isSeePlayer);
    }

    // The cone is 135° wide by default: a player is seen strictly inside half of it, 67.5° off the
    // enemy's forward axis, measured from the eye (1.95 m up, 0.14 m forward) to the player's feet. With
    // 180°, a player square to the side of the eye is exactly on the edge and is not seen. The enemy has
    // no patrol point here, so it stands without turning.
    [Theory]
    [InlineData(0f, 3.5f, 135f, true)]
    [InlineData(3f, 1.72f, 135f, true)]     // 66.2° off
    [InlineData(3f, 1.52f, 135f, false)]    // 68.9° off
    [InlineData(0f, -3f, 135f, false)]      // behind, beyond the closeness sphere
    [InlineData(3f, 0.14f, 180f, false)]    // exactly half the angle
    [InlineData(3f, 0.15f, 180f, true)]
    [InlineData(0f, 5.5f, 135f, false)]     // beyond the 5 m view sphere round the eye
    public void Player_is_seen_only_strictly_inside_the_cone_and_the_view_sphere(float x, float z, float angle, bool seen)
    {
        using var r = Rig(new Vector3(x, 0f, z), angle: angle);
        enemy.patrolPoint.Clear();

        r.Run(0.35f);

        Assert.Equal(seen, enemy.isSeePlayer);
        Assert.Equal(seen ? MoveCondition.Chase : MoveCondition.Patrol, enemy.moveCondition);
    }

    [Fact]
    public void Wall_on_the_obstruction_layers_hides_a_player_in_front()
    {
        using var r = Rig(new Vector3(0f, 0f, 4f), extra: w => w.Wall(-2f, 2f, 2f, 2.2f));

        r.Run(1f);

        Assert.False(enemy.isSeePlayer);
        Assert.Equal(MoveCondition.Patrol, enemy.moveCondition);
    }

    [Fact]
    public void Player_close_behind_a_wall_is_chased_without_attacks_then_lost_after_ten_seconds_and_found_again()
    {
        // The player stands 1 m behind the enemy, with a wall between: inside the closeness sphere
        // (agent radius 0.4 + 0.7), out of sight.
        using var r = Rig(new Vector3(0f, 0f, -1.05f), extra: w => w.Wall(-2f, -0.6f, 2f, -0.45f));
        int hand = 0;
        r.Run(0.35f);
        Assert.Equal(MoveCondition.Chase, enemy.moveCondition);
        Assert.False(enemy.isSeePlayer);

        int start = r.Lines.Count;
        for (int i = 0; i < 60 * 10.5; i++)
        {
            r.Step();
            hand += enemy.combathand!.ActiveSelf ? 1 : 0;
            Assert.False(enemy.isSeePlayer);
        }
        Assert.Equal(0, hand);
        var lines = r.LinesSince(start);
        Assert.Equal([ToWait, ToChase], lines.Take(2));
        Assert.Equal(MoveCondition.Chase, enemy.moveCondition);
    }

    [Fact]
    public void Attack_fires_at_most_every_three_seconds_and_only_after_three_seconds_of_chasing()
    {
        using var r = Rig(new Vector3(0f, 0f, 2.8f));
        var attacks = new List<double>();
        string state = "";
        bool handWasOn = false;
        for (int i = 0; i < 60 * 10; i++)
        {
            r.Step();
            string now = enemy.animator!.CurrentState;
            if (now == "Attack" && state != "Attack")
                attacks.Add(r.World.Clock.Time);
            state = now;
            handWasOn |= enemy.combathand!.ActiveSelf;
        }

        Assert.True(enemy.isSeePlayer);
        Assert.Equal(3, attacks.Count);
        double chaseBegan = 0.3;
        Assert.True(attacks[0] - chaseBegan > 3.0, $"first attack at {attacks[0]:F2} s");
        for (int i = 1; i < attacks.Count; i++)
            Assert.InRange(attacks[i] - attacks[i - 1], 3.0, 3.1);
        Assert.True(handWasOn, "the attack's events switch the hand on");
        Assert.False(enemy.combathand!.ActiveSelf);
        // Within 2.2 m it faces the player.
        Assert.True(enemy.Transform.Forward.Z > 0.99f);
    }

    [Fact]
    public void Reaching_a_patrol_point_pauses_five_seconds_then_heads_for_a_freshly_drawn_point()
    {
        using var r = Rig(new Vector3(0f, 0f, 40f), points: [new Vector3(0f, 0f, -6f), new Vector3(6f, 0f, -6f)]);
        enemy.index = 0;

        Assert.True(r.RunUntil(() => enemy.moveCondition == MoveCondition.Wait, 10f));
        Assert.True(Vector3.Distance(enemy.Transform.Position, new Vector3(0f, 0f, -6f)) < 1f);
        Assert.Equal(ToWait, r.Lines[^1]);

        double paused = r.World.Clock.Time;
        Assert.True(r.RunUntil(() => enemy.moveCondition == MoveCondition.Patrol, 6f));
        Assert.InRange(r.World.Clock.Time - paused, 5.0, 5.1);
        Assert.Equal(ToPatrol, r.Lines[^1]);
    }

    [Fact]
    public void Long_patrol_without_arriving_pauses_after_twelve_to_fifteen_seconds()
    {
        // A point out of reach behind a long wall keeps the enemy walking.
        using var r = Rig(new Vector3(0f, 0f, 40f), extra: w => w.Wall(-15f, -6f, 15f, -5.8f), points: [new Vector3(0f, 0f, -10f)]);

        Assert.True(r.RunUntil(() => enemy.moveCondition == MoveCondition.Wait, 16f));
        Assert.InRange(r.World.Clock.Time, 12.0, 15.1);
    }

    [Fact]
    public void Chase_holds_while_the_player_is_in_sight_and_a_glimpse_restarts_the_ten_seconds()
    {
        using var r = Rig(new Vector3(0f, 0f, 4f));
        r.Run(12f);
        Assert.Equal(MoveCondition.Chase, enemy.moveCondition);

        // Away off the floor, where the enemy cannot follow: 8 s not seen, a glimpse, then 8 s more do
        // not end the chase.
        r.Player.Transform.Position = new Vector3(0f, 0f, 55f);
        r.Run(8f);
        Assert.True(enemy.currentTimeOnChasing > 7.5f);
        r.Player.Transform.Position = enemy.Transform.Position + enemy.Transform.Forward * 3f;
        r.Run(0.35f);
        Assert.Equal(0f, enemy.currentTimeOnChasing, 0.1f);
        r.Player.Transform.Position = new Vector3(0f, 0f, 55f);
        r.Run(8f);
        Assert.Equal(MoveCondition.Chase, enemy.moveCondition);
        r.Run(2.5f);
        Assert.Equal(MoveCondition.Wait, enemy.moveCondition);
    }

    [Fact]
    public void Acceleration_is_sixty_with_the_stopping_distance_or_more_of_path_left_and_twenty_five_with_less()
    {
        using var r = Rig(new Vector3(0f, 0f, 40f), points: [new Vector3(0f, 0f, -8f)]);
        enemy.index = 0;
        r.Step(10);
        Assert.True(enemy.agent!.RemainingDistance >= 1.6f);
        Assert.Equal(60f, enemy.agent.acceleration);

        Assert.True(r.RunUntil(() => enemy.agent.RemainingDistance < 1.5f, 10f));
        r.Step();
        Assert.Equal(25f, enemy.agent.acceleration);
    }

    [Fact]
    public void Without_patrol_points_the_enemy_stands_until_it_sees_the_player()
    {
        using var r = Rig(new Vector3(0f, 0f, 40f));
        enemy.patrolPoint.Clear();
        var at = enemy.Transform.Position;

        r.Run(2f);
        Assert.Equal(at, enemy.Transform.Position);
        Assert.Equal(0f, enemy.animator!.GetFloat("Walk"));

        r.Player.Transform.Position = new Vector3(0f, 0f, 4f);
        r.Run(1f);
        Assert.Equal(MoveCondition.Chase, enemy.moveCondition);
        Assert.True(enemy.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void Capsule_takes_the_agents_size_and_the_walk_parameter_follows_the_speed()
    {
        using var r = Rig(new Vector3(0f, 0f, 40f));
        r.Run(3f);

        var capsule = enemy.capsuleCollider!;
        Assert.Equal(2.1f, capsule.Height);
        Assert.Equal(0.2f, capsule.Radius);
        Assert.Equal(new Vector3(0f, 1f, 0f), capsule.Center);
        Assert.Equal(1.8f, enemy.animator!.GetFloat("Walk"), 0.1f);
        Assert.Equal("Walk", enemy.animator.CurrentState);
        Assert.False(enemy.agent!.updateRotation);
        // It turns itself towards where it walks: the patrol point straight behind it.
        Assert.True(enemy.Transform.Forward.Z < -0.99f);
    }

    [Fact]
    public void A_capsule_of_another_size_is_fitted_to_the_agent()
    {
        using var r = Rig(new Vector3(0f, 0f, 40f));
        var capsule = enemy.SceneObject.Find<Engine.Physics.CapsuleCollider>()!;
        capsule.Height = 1f;
        capsule.Radius = 0.5f;
        capsule.Center = new Vector3(0.3f, 0.2f, 0.1f);
        enemy.SceneObject.Find<Engine.Navigation.NavAgent>()!.baseOffset = 0.25f;
        r.Step(2);

        Assert.Equal(2.1f, capsule.Height);
        Assert.Equal(0.2f, capsule.Radius);
        Assert.Equal(new Vector3(0.3f, 0.75f, 0.1f), capsule.Center);
    }
}
