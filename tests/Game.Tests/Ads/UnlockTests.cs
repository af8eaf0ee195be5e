/*
 * Covers two ways an advert pays out in the picker: IklanChaseRun, which removes the cover from a
 * run, and ButtonLeft, which refills a count of uses. An unlock is kept in the game's store as the
 * run's own number, and the covers are set from the store when the scene's first frames run. Tests
 * therefore change the store after Load but before the first Step, or reload the scene to see what
 * was kept.
 */
using Engine.Logging;
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Ads;
using Hushfall.Game.Flow;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Ads;

public class UnlockTests
{
    // A picker with five covers, all shown as the scene has them unless the row says otherwise.
    static TestGame Picker(bool coverTwoShownInScene = true)
    {
        var game = new TestGame();
        game.Scene("Picker", w =>
        {
            var locks = new SceneObject(w, "Locks").AddComponent<IklanChaseRun>();
            var covers = Enumerable.Range(1, 5).Select(n => new SceneObject(w, "Cover " + n)).ToArray();
            covers[1].SetActive(coverTwoShownInScene);
            (locks.adsCR1, locks.adsCR2, locks.adsCR3, locks.adsCR4, locks.adsCR5) = (covers[0], covers[1], covers[2], covers[3], covers[4]);
        });
        game.Load(0);
        return game;
    }

    /// <summary>
    /// Lists the covers in run order, so index 1 is run two. Hidden covers are found by path as
    /// well.
    /// </summary>
    static bool[] Covers(TestGame game) => Enumerable.Range(1, 5).Select(n => game.World.FindByPath("Cover " + n)!.ActiveSelf).ToArray();

    /// <summary>
    /// With nothing stored the value reads as 0, which means shown, so cover two appears although
    /// the scene has it hidden.
    /// </summary>
    [Fact]
    public void A_fresh_install_shows_all_five_covers()
    {
        using var game = Picker(coverTwoShownInScene: false);
        game.Step();
        Assert.Equal(new[] { true, true, true, true, true }, Covers(game));
    }

    [Fact]
    public void Unlocking_run_two_keeps_it_open_after_a_reload()
    {
        using var game = Picker();
        game.Step();
        game.World.FindFirst<IklanChaseRun>()!.Ads2();
        Assert.Equal(2, game.Store.GetInt("AdsCR2"));
        // The rebuilt scene starts with all covers shown, so a hidden cover two can only come from
        // the stored 2.
        game.World.Scenes.ReloadActive();
        game.Step(3);
        Assert.Equal(new[] { true, false, true, true, true }, Covers(game));
    }

    [Theory]
    [InlineData(1, true, true)]   // another level's number: the cover keeps the scene's state
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]  // its own number: hidden
    [InlineData(0, false, true)]  // 0: shown
    public void The_stored_value_of_AdsCR2_decides_its_cover(int stored, bool shownInScene, bool shown)
    {
        using var game = Picker(coverTwoShownInScene: shownInScene);
        // The store is read on the first frame, so the value has to be there before Step.
        game.Store.SetInt("AdsCR2", stored);
        game.Step();
        Assert.Equal(shown, Covers(game)[1]);
    }

    /// <summary>
    /// For level 3 the covers become shown, shown, hidden, shown, shown and the stored values 0, 0,
    /// 3, 0, 0. Both change within the call, without a frame in between.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Each_reward_receiver_unlocks_only_its_own_run(int level)
    {
        using var game = Picker();
        game.Step();
        var locks = game.World.FindFirst<IklanChaseRun>()!;
        // Ads1 to Ads5 are separate methods without parameters, so the row's number picks one by
        // name.
        typeof(IklanChaseRun).GetMethod("Ads" + level)!.Invoke(locks, null);
        Assert.Equal(Enumerable.Range(1, 5).Select(n => n != level), Covers(game));
        Assert.Equal(Enumerable.Range(1, 5).Select(n => n == level ? n : 0), Enumerable.Range(1, 5).Select(n => game.Store.GetInt(StoredKeys.ChaseRunUnlock(n))));
    }

    /// <summary>
    /// At zero uses the component logs a line and fires its selection on each frame until the count
    /// rises again.
    /// </summary>
    [Fact]
    public void The_uses_left_count_down_then_fire_every_frame_until_an_advert_adds_more()
    {
        using var game = new TestGame();
        ButtonLeft hints = null!;
        CallCounter fired = null!;
        Text count = null!;
        SceneObject empty = null!;
        game.Scene("Picker", w =>
        {
            hints = new SceneObject(w, "Hint").AddComponent<ButtonLeft>();
            count = new SceneObject(w, "Count").AddComponent<Text>();
            empty = new SceneObject(w, "None Left");
            empty.SetActive(false);
            fired = new SceneObject(w, "Fired").AddComponent<CallCounter>();
            (hints.left, hints.text, hints.image) = (1, count, empty);
            hints.selection.Add(fired, nameof(CallCounter.Hit));
        });
        game.Load(0);
        game.Step();
        Assert.Equal(" 1", count.text);
        hints.TheLeft();
        Assert.Equal(" 0", count.text);
        // Remembers the length of the log so that the comparison below sees just the lines written
        // in the four empty frames.
        int before = game.Log.Entries.Count;
        game.Step(4);
        Assert.True(empty.ActiveSelf);
        Assert.Equal(4, fired.Count);
        Assert.Equal(Enumerable.Repeat("Habis", 4), game.Log.Entries.Skip(before).Where(e => e.Level == LogLevel.Info).Select(e => e.Text));
        hints.WatchAds(2);
        Assert.Equal(" 2", count.text);
        // With two uses left the firing stops and the counter stays at 4, but the image shown at
        // zero is not hidden again.
        game.Step(4);
        Assert.Equal(4, fired.Count);
        Assert.True(empty.ActiveSelf);
        // Three uses from 2 end at -1: the count is not held at zero.
        hints.TheLeft();
        hints.TheLeft();
        hints.TheLeft();
        Assert.Equal(" -1", count.text);
    }
}
