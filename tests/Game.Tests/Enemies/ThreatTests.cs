/*
 * Builds a small room as scene JSON around the player prefab, adds a threat and whatever props the
 * case needs, then runs the world and reads health, sounds, animator states and log lines. Room
 * supplies the common scene, and the tests splice further objects into it, some through Stalker.
 * Objects are then looked up by the names given in that JSON, so renaming one means changing its
 * lookups as well. Each test creates and disposes its own ContentWorld, so no world state passes
 * between tests.
 */
using System.Numerics;
using Engine.Animation;
using Engine.UI;
using Hushfall.Game.Enemies;
using Hushfall.Game.Interaction;
using Hushfall.Game.Player;

namespace Hushfall.Game.Tests.Enemies;

/// <summary>
/// The threats as the content builds them, met by the real player prefab in a small room: an attack is
/// seen and heard coming, its hit is seen and heard, nothing hurts without a visible attack, and a
/// hiding place hides.
/// </summary>
public sealed class ThreatTests
{
    /// <summary>
    /// The argument lands after the comma that follows P1, so it must hold one or more objects
    /// separated by commas, with no comma at its end. The floor box is 0.2 thick and centred at
    /// -0.1, which puts its top at height 0, where the other positions are measured from.
    /// </summary>
    static string Room(string enemies) => $$"""
    {
      "name": "Room",
      "settings": { "navigation": { "agentRadius": 0.4, "agentHeight": 2.1, "maxClimb": 0.3 } },
      "objects": [
        { "name": "Floor", "position": [0, -0.1, 0], "components": [ { "type": "BoxCollider", "Size": [30, 0.2, 30] }, { "type": "NavSurface" } ] },
        { "name": "Player", "prefab": "prefabs/player/player.json", "position": [0, 0.02, 0] },
        { "name": "P1", "position": [0, 0, -9] },
        {{enemies}}
      ]
    }
    """;

    /// <summary>
    /// The half turn points it down the z axis at the player at the origin. Its one patrol point,
    /// P1, lies beyond the player at z = -9, so its patrol heads his way too.
    /// </summary>
    static string Stalker(float z) => $$"""
        { "name": "Stalker", "prefab": "prefabs/enemies/stalker.json", "position": [0, 0, {{z}}], "rotation": [0, 180, 0],
          "overrides": { ".": { "AIEnemy": { "patrolPoint": ["P1"] } } } }
        """;

    [Theory]
    [InlineData(2.4f)]
    [InlineData(4f)]
    public void Face_to_face_the_stalker_winds_up_with_a_rasp_then_strikes_once_a_swing_with_a_flash_and_a_thud(float startsAt)
    {
        using var game = new ContentWorld(Room(Stalker(startsAt)));
        var stalker = game.Get<StateAnimator>("Stalker");
        var stamina = game.Get<StaminaPlayer>("Player");
        var flash = game.Get<Image>("Player/HUD/Hit Flash");

        var healthSeen = new List<float> { stamina.Health };
        bool windUpHeard = false, hurtOutsideASwing = false;
        // Ends at the killing blow; the 14 seconds only bound a run in which the stalker fails to
        // kill.
        for (int frame = 0; frame < 60 * 14 && stamina.Health > 0; frame++)
        {
            float before = stamina.Health;
            int soundsBefore = game.Sounds.Count;
            game.Run(1f / 60f);
            // Skipping the sounds counted before the frame leaves just this frame's. The flag is
            // cleared after each blow, so every blow needs a wind-up sound of its own.
            windUpHeard |= game.Sounds.Skip(soundsBefore).Contains("scream");
            if (stamina.Health < before)
            {
                healthSeen.Add(stamina.Health);
                hurtOutsideASwing |= stalker.CurrentState != "Attack";
                Assert.True(windUpHeard, "the blow came without the wind-up's sound");
                Assert.InRange(flash.color.A, 0.3f, 1f);
                // The killing blow is left out here; its sound is checked after the loop as a
                // single "death".
                if (stamina.Health > 0)
                    Assert.Contains(stamina.hitSound!.Name, game.Sounds.Skip(soundsBefore));
                windUpHeard = false;
            }
        }

        // Three blows of 40, and the last takes health below zero, so it is not clamped. Two hits
        // in the same frame would show as a drop of 80.
        Assert.Equal([100f, 60f, 20f, -20f], healthSeen);
        Assert.False(hurtOutsideASwing);
        Assert.Equal(1, game.Sounds.Count(s => s == "death"));
        Assert.Single(game.InfoLines, l => l == "Game over: Fixture");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hiding_place_keeps_the_player_from_the_stalker_unless_it_saw_him_go_in(bool seenGoingIn)
    {
        // The added text opens with a comma because it follows the stalker's entry. The trigger
        // spans x from 1.9 to 3.1, so the player placed at 2.5 stands well inside it.
        using var game = new ContentWorld(Room(Stalker(5f) + """
            ,
            { "name": "Wardrobe", "position": [2.5, 0.9, 0], "components": [
              { "type": "BoxCollider", "IsTrigger": true, "Size": [1.2, 1.8, 1.2] },
              { "type": "TriggerHide", "hidesPlayer": true } ] }
            """));
        var player = game.Object("Player");
        var stalker = game.Get<AIEnemy>("Stalker");
        var stamina = game.Get<StaminaPlayer>("Player");
        // In the unseen case the player is moved before the test runs any frame, which leaves the
        // stalker no frame in which to spot him on the way in.
        if (seenGoingIn)
            Assert.True(game.RunUntil(() => stalker.isSeePlayer, 2f));
        player.Transform.Position = new Vector3(2.5f, 0.02f, 0f);
        game.Run(0.1f);
        Assert.True(game.Get<TriggerHide>("Wardrobe").isHiding);

        game.Run(10f);

        Assert.Equal(seenGoingIn, stamina.Health < 100f);
        // Death counts as well as sight, because the stalker may have killed him before the ten
        // seconds are up.
        Assert.Equal(seenGoingIn, stalker.isSeePlayer || stamina.IsDead);
    }

    [Fact]
    public void The_listener_lunges_when_it_catches_and_its_catch_callbacks_hit_once_a_chase()
    {
        using var game = new ContentWorld(Room("""
            { "name": "Listener", "prefab": "prefabs/enemies/listener.json", "position": [0, 0, 5], "rotation": [0, 180, 0],
              "overrides": { ".": { "AI": { "patrolPoint": ["P1"],
                "onCatch": [ { "target": "Player", "component": "StaminaPlayer", "operation": "Damage" } ] } } } }
            """));
        var listener = game.Get<StateAnimator>("Listener");
        var stamina = game.Get<StaminaPlayer>("Player");

        // Stops on the first frame that costs health, so the state read a tenth of a second later
        // belongs to that catch.
        Assert.True(game.RunUntil(() => stamina.Health < 100f, 5f));
        game.Run(0.1f);
        Assert.Equal("Lunge", listener.CurrentState);
        game.Run(3f);
        // One hit takes 40, so a second callback in the same chase would leave 20.
        Assert.Equal(60f, stamina.Health);
    }

    [Fact]
    public void The_pursuer_catches_a_player_who_stands_still_once_and_never_comes_into_his_face()
    {
        using var game = new ContentWorld(Room("""
            { "name": "Caught", "active": false },
            { "name": "Show Caught", "components": [ { "type": "ObjectSwitch", "target": "Caught" } ] },
            { "name": "Pursuer", "prefab": "prefabs/enemies/pursuer.json", "position": [0, 0, -6],
              "overrides": { ".": { "ChaseRun": { "player": "Player", "catchDistance": 1.2,
                "caught": [ { "target": "Show Caught", "component": "ObjectSwitch", "operation": "Show" } ] } } } }
            """));
        var pursuer = game.Object("Pursuer");
        var player = game.Object("Player");
        // The smallest distance over all six seconds, not the last one, so a brief step too close
        // is caught as well.
        float nearest = float.MaxValue;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            game.Run(1f / 60f);
            nearest = MathF.Min(nearest, Vector3.Distance(pursuer.Transform.Position, player.Transform.Position));
        }

        Assert.True(game.Object("Caught").ActiveSelf);
        Assert.True(pursuer.Find<ChaseRun>()!.hasCaught);
        // The upper bound is the catchDistance set above; the lower one is how near it may come
        // after the catch.
        Assert.InRange(nearest, 0.9f, 1.2f);
        Assert.Single(game.InfoLines, l => l == "Game over: Fixture");
    }

    [Fact]
    public void The_stalker_walks_each_leg_of_a_long_corridor_to_its_end_before_it_waits()
    {
        // The ends are 15 m apart, about 13.6 s at a speed of 1.1. Seventy seconds therefore leave
        // room for the three stops asked for, waits included.
        using var game = new ContentWorld(Room("""
            { "name": "West", "position": [-7.5, 0, 12] }, { "name": "East", "position": [7.5, 0, 12] },
            { "name": "Stalker", "prefab": "prefabs/enemies/stalker.json", "position": [-7.5, 0, 12],
              "overrides": { ".": { "AIEnemy": { "patrolPoint": ["West", "East"], "patrolSpeed": 1.1 } } } }
            """));
        var stalker = game.Get<AIEnemy>("Stalker");
        var ends = new[] { new Vector3(-7.5f, 0, 12), new Vector3(7.5f, 0, 12) };
        var stops = new List<float>();
        var before = stalker.moveCondition;
        for (int frame = 0; frame < 60 * 70; frame++)
        {
            game.Run(1f / 60f);
            var here = stalker.Transform.Position;
            // Counts only the frame in which waiting begins; otherwise one long wait would add a
            // stop for every frame.
            if (stalker.moveCondition == MoveCondition.Wait && before != MoveCondition.Wait)
                stops.Add(MathF.Min(Vector3.Distance(here, ends[0]), Vector3.Distance(here, ends[1])));
            before = stalker.moveCondition;
        }

        Assert.NotEqual(MoveCondition.Chase, stalker.moveCondition);
        Assert.True(stops.Count >= 3, $"{stops.Count} stops");
        Assert.All(stops, d => Assert.InRange(d, 0f, 1f));
    }

    [Fact]
    public void Kept_off_by_a_table_the_stalker_still_swings_at_the_player_across_it()
    {
        // The table reaches from z = 0.4 to 2.4, between the player at 0 and the stalker at 5.
        // With an agent radius of 0.4 the stalker's centre can come to about 2.8 straight across,
        // which the range below brackets.
        using var game = new ContentWorld(Room("""
            { "name": "Table", "position": [0, 0.45, 1.4], "components": [ { "type": "BoxCollider", "Size": [3, 0.9, 2] } ] },
            """ + Stalker(5f)));
        var stalker = game.Get<StateAnimator>("Stalker");

        Assert.True(game.RunUntil(() => stalker.CurrentState == "Attack", 8f));
        Assert.InRange(Vector3.Distance(game.Object("Stalker").Transform.Position, game.Object("Player").Transform.Position), 2.2f, 3.4f);
    }
}
