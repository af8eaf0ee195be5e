using System.Numerics;
using Hushfall.Engine.Animation;
using Hushfall.Engine.UI;
using Hushfall.Game.Enemies;
using Hushfall.Game.Interaction;
using Hushfall.Game.Player;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Enemies;

/// <summary>
/// The threats as the content builds them, met by the real player prefab in a small room: an attack is
/// seen and heard coming, its hit is seen and heard, nothing hurts without a visible attack, and a
/// hiding place hides.
/// </summary>
public sealed class ThreatTests
{
    static string Room(string enemies) => $$"""
    {
      "name": "Room",
      "settings": { "navigation": { "agentRadius": 0.4, "agentHeight": 2.1, "maxClimb": 0.3 } },
      "objects": [
        { "name": "Floor", "position": [0, -0.1, 0], "components": [ { "type": "BoxCollider", "Size": [30, 0.2, 30] }, { "type": "NavSurface" } ] },
        { "name": "Player", "prefab": "prefabs/player/player.json", "position": [0, 0.02, 0] },
        { "name": "P1", "position": [0, 0, 9] },
        {{enemies}}
      ]
    }
    """;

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
        for (int frame = 0; frame < 60 * 14 && stamina.Health > 0; frame++)
        {
            float before = stamina.Health;
            int soundsBefore = game.Sounds.Count;
            game.Run(1f / 60f);
            windUpHeard |= game.Sounds.Skip(soundsBefore).Contains("scream");
            if (stamina.Health < before)
            {
                healthSeen.Add(stamina.Health);
                hurtOutsideASwing |= stalker.CurrentState != "Attack";
                Assert.True(windUpHeard, "the blow came without the wind-up's sound");
                Assert.InRange(flash.color.A, 0.3f, 1f);
                if (stamina.Health > 0)
                    Assert.Contains(stamina.hitSound!.Name, game.Sounds.Skip(soundsBefore));
                windUpHeard = false;
            }
        }

        Assert.Equal([100f, 60f, 20f, -20f], healthSeen);
        Assert.False(hurtOutsideASwing);
        Assert.Equal(1, game.Sounds.Count(s => s == "death"));
        Assert.Single(game.InfoLines, l => l == "Game over: Fixture");
    }
}
