using System.Numerics;
using Engine.Hosting;
using Engine.Runtime;
using Hushfall.Game.Player;

namespace Hushfall.Game.Tests.Player;

public sealed class SwingAtAnyDrawRateTests
{
    /// <summary>A swing's hand: switched on for a moment of game time, as the attack's animation events do.</summary>
    sealed class Swing : Component
    {
        public SceneObject? hand;
        public float from = 1f, to = 1.03f;

        protected override void OnFrame() => hand!.SetActive(Time.Time >= from && Time.Time < to);
    }

    [Theory]
    [InlineData(25)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void TheSameSwingTakesTheSameHealthAtEveryDrawRate(int drawsPerSecond)
    {
        using var rig = new PlayerRig((r, w) =>
        {
            var hand = new SceneObject(w, "Hand");
            hand.Transform.Position = new Vector3(0, 1, 1);
            hand.AddComponent<HitDamage>();
            var arm = new SceneObject(w, "Arm");
            arm.AddComponent<Swing>().hand = hand;
            hand.SetActive(false);
        }, settle: false);
        var loop = new FrameLoop(rig.World);
        for (int draw = 0; draw < 2 * drawsPerSecond; draw++)
            loop.Advance(1f / drawsPerSecond);

        // Two frames of 1/60 s fall within the 0.03 s the hand is out: two hits of 40.
        Assert.Equal(20f, rig.Stamina.Health);
        Assert.Equal(2, rig.Game.InfoLines.Count(l => l == "Hit"));
    }
}
