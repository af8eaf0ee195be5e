/*
 * Picks up a row of coins one by one and follows the score, the events and the log. The score
 * lives on the interactor, which raises its win event at the fifth pickup and again at the next,
 * while a coin raises its own event and is removed.
 */
using System.Numerics;
using Engine.Runtime;
using Hushfall.Game.Common;
using Hushfall.Game.Interaction;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Interaction;

public class CollectibleTests
{
    [Fact]
    public void The_fifth_pickup_wins_a_sixth_wins_again_and_nothing_is_counted_twice()
    {
        CallCounter won = null!, picked = null!;
        var ownSounds = new List<CallCounter>();
        using var rig = new InteractionRig(r =>
        {
            won = r.Counter(r.Interactor.tercapai);
            // Counts from an object of its own, since the coins are gone after their pickup.
            picked = new SceneObject(r.World, "Pickups").AddComponent<CallCounter>();
            // Six in a row along the view, nearest first: each pickup uncovers the next.
            for (int i = 0; i < 6; i++)
            {
                // Centres run from 0.4 to 1.4 in steps of 0.2, so a coin 0.1 wide leaves a gap to
                // the next.
                var coin = r.Target<Score>($"Coin {i}", Tags.Score, new Vector3(0, 0, 0.4f + 0.2f * i), size: 0.1f);
                coin.onteraksi.Add(picked, nameof(CallCounter.Hit));
                // A callback on the collectible itself still runs although the object is on its way out.
                ownSounds.Add(r.Counter(coin.onteraksi, on: coin.SceneObject));
            }
        });
        rig.View.Transform.LookAt(new Vector3(0, 0, 1));

        for (int pickup = 1; pickup <= 6; pickup++)
        {
            var lines = rig.Logged(() =>
            {
                // The step lets the ray find the coin that the last pickup uncovered; the tap then
                // takes it.
                rig.Step();
                rig.Tap();
            });
            Assert.Equal(pickup, rig.Interactor.score);
            Assert.Equal(pickup, picked.Count);
            Assert.Equal(1, ownSounds[pickup - 1].Count);
            Assert.Equal(pickup >= 5 ? ["Score", "Win"] : ["Score"], lines);
            // Pickups 1 to 4 give 0, the fifth 1 and the sixth 2.
            Assert.Equal(Math.Max(0, pickup - 4), won.Count);
        }

        // With the row empty, another tap must change neither the score nor the wins.
        rig.Step();
        rig.Tap();
        rig.Step();
        Assert.Equal(6, rig.Interactor.score);
        Assert.Equal(2, won.Count);
        for (int i = 0; i < 6; i++)
            Assert.Null(rig.World.FindByPath($"Coin {i}"));
    }
}
