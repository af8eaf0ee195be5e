/*
 * Drives the advert components and the advert service beneath them through whole requests: load,
 * retry, display, reward and close. The tests share one pattern: NewGame builds a world with a
 * configured AdvertBehaviour, a scene is registered and loaded, StartService initialises the
 * service, and stepped frames stand in for waiting. Handlers are added before the request they
 * observe, because answers arrive as events on later frames. Spans passed to Run are chosen to
 * fall just before or just after a load delay or countdown, so changing a delay means changing
 * those spans too.
 */
using Engine.Adverts;
using Engine.Runtime;
using Hushfall.Game.Ads;
using Hushfall.Game.Tests.Support;
using static Hushfall.Game.Tests.Ads.AdvertRig;

namespace Hushfall.Game.Tests.Ads;

public class AdvertRequestTests
{
    /// <summary>
    /// The wait doubles with each failure in a row until it reaches 64 s, and a successful load
    /// puts it back to 2 s.
    /// </summary>
    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_32_64_64_seconds_and_a_success_starts_again_at_2()
    {
        Interstitial ad = null!;
        // With no load delay and the network off, a request fails almost at once, so the time
        // between two failures is practically the retry wait alone.
        using var game = NewGame(new AdvertBehaviour { LoadDelay = 0, Offline = true });
        game.Scene("Level", w => ad = On<Interstitial>(w, "Advert"));
        game.Load(0);
        StartService(game);
        var failures = new List<double>();
        game.Service().Interstitials.LoadFailed += (_, _) => failures.Add(game.World.Clock.Time);
        game.Step();
        ad.ShowAds();
        // Eight failures give the seven gaps compared below.
        while (failures.Count < 8)
            game.Step();
        // Each failure is paired with the next and the difference rounded, which absorbs the few
        // frames a request takes to be answered.
        var gaps = failures.Zip(failures.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, gaps);
        // The wait stops growing at 64 s but the count goes on: it stands at 8 although 64 s was
        // already reached at the sixth failure.
        Assert.Equal(8, ad.retryAttempt);

        // Back online: the pending retry loads, shows, and the count returns to 0; the next failure waits 2 s.
        game.Service().Configure(new AdvertBehaviour { LoadDelay = 0 });
        // The retry left pending by the eighth failure is 64 s away, so 65 s covers it together
        // with the frames for loading and showing.
        game.Run(65f);
        Assert.Equal(0, ad.retryAttempt);
        Assert.NotNull(game.Service().Screen);
        // An interstitial refuses to close while its countdown runs, so the test waits before
        // calling CloseAdvert.
        game.Run(6f);
        game.Service().Screen!.CloseAdvert();
        game.Service().Configure(new AdvertBehaviour { LoadDelay = 0, Offline = true });
        // Old times are dropped so that indexes 0 and 1 are the first two failures after the
        // success.
        failures.Clear();
        ad.ShowAds();
        while (failures.Count < 2)
            game.Step();
        Assert.Equal(2, Math.Round(failures[1] - failures[0]));
    }

    /// <summary>
    /// A pending request outlives the scene that made it: the advert appears over whichever scene
    /// is active when the load answers.
    /// </summary>
    [Fact]
    public void A_load_that_answers_after_the_player_left_the_screen_still_shows()
    {
        Interstitial ad = null!;
        using var game = NewGame(new AdvertBehaviour { LoadDelay = 1f });
        game.Scene("Run", w => ad = On<Interstitial>(w, "Advert"));
        Engine.UI.Canvas pickerUi = null!;
        game.Scene("Picker", w => pickerUi = On<Engine.UI.Canvas>(w, "Picker UI"));
        game.Load(0);
        StartService(game);
        game.Step();
        ad.ShowAds();
        game.Step();
        game.World.Scenes.Load(1);
        // The scene change takes effect while frames run, well inside the one-second load delay,
        // so no advert is up yet.
        game.Step(2);
        Assert.Equal(1, game.World.Scenes.Active.BuildIndex);
        Assert.Null(game.Service().Screen);
        // 1.2 s exceeds what remains of the load delay, so the answer comes while Picker is the
        // active scene.
        game.Run(1.2f);
        var screen = game.Service().Screen;
        Assert.NotNull(screen);
        Assert.Equal(AdvertKind.Interstitial, screen!.Info.Kind);
        Assert.Equal(1, game.World.Scenes.Active.BuildIndex);
        // The canvas belongs to the new scene, not the one that asked, and is still switched off
        // under the advert.
        Assert.False(pickerUi.Enabled);
        game.Run(6f);
        screen.Close.Click();
        game.Step(2);
        Assert.True(pickerUi.Enabled);
    }

    /// <summary>
    /// RewardAds and RewardedAd both listen for the service's reward, so an advert requested
    /// through one pays the other as well.
    /// </summary>
    [Fact]
    public void One_reward_pays_both_rewarded_components_and_only_when_the_countdown_ends()
    {
        RewardAds first = null!;
        CallCounter paidFirst = null!, paidSecond = null!;
        using var game = NewGame(new AdvertBehaviour { LoadDelay = 0.5f, RewardedSeconds = 4f });
        game.Scene("Picker", w =>
        {
            first = On<RewardAds>(w, "Watch");
            paidFirst = On<CallCounter>(w, "Paid 1");
            first.Interact.Add(paidFirst, nameof(CallCounter.Hit));
            var second = On<RewardedAd>(w, "Watch Too");
            paidSecond = On<CallCounter>(w, "Paid 2");
            second.OnAdReceivedReward.Add(paidSecond, nameof(CallCounter.Hit));
        });
        game.Load(0);
        StartService(game);
        game.Step();
        first.ShowVideoAds();
        // The advert opens after about 0.5 s, leaving about 3.5 s of its 4 s countdown; the text
        // rounds that up to 4.
        game.Run(1f);
        var screen = game.Service().Screen!;
        Assert.Equal("Reward in 4", screen.CountdownText);
        // Now about 4.3 s after the request, the countdown, due to end near 4.5 s, is still
        // running and nothing may be paid.
        game.Run(3.3f);
        Assert.Equal((0, 0), (paidFirst.Count, paidSecond.Count));
        // This crosses the 4.5 s mark, so the reward is paid while the advert is still open.
        game.Run(0.4f);
        Assert.Equal("Reward earned", screen.CountdownText);
        Assert.Equal((1, 1), (paidFirst.Count, paidSecond.Count));
        screen.Close.Click();
        game.Run(1f);
        Assert.Null(game.Service().Screen);
        // Closing after the countdown must not pay a second time.
        Assert.Equal((1, 1), (paidFirst.Count, paidSecond.Count));
    }

    /// <summary>
    /// Both ways of ending early give the same result: one Hidden event and no reward.
    /// </summary>
    [Theory]
    [InlineData(false)] // the player presses "Skip (no reward)"
    [InlineData(true)]  // the service's viewer closes early
    public void Closing_a_rewarded_advert_early_hides_it_and_pays_nothing(bool byBehaviour)
    {
        RewardAds ad = null!;
        CallCounter paid = null!;
        // A null EarlyClose leaves closing to the player; 2 s makes the service close the advert
        // itself, well before the 5 s countdown ends.
        using var game = NewGame(new AdvertBehaviour { LoadDelay = 0.2f, RewardedSeconds = 5f, EarlyClose = byBehaviour ? 2f : null });
        game.Scene("Picker", w =>
        {
            ad = On<RewardAds>(w, "Watch");
            paid = On<CallCounter>(w, "Paid");
            ad.Interact.Add(paid, nameof(CallCounter.Hit));
        });
        game.Load(0);
        StartService(game);
        int hidden = 0;
        game.Service().Rewarded.Hidden += (_, _) => hidden++;
        game.Step();
        ad.ShowVideoAds();
        game.Run(1f);
        Assert.NotNull(game.Service().Screen);
        if (!byBehaviour)
            game.Service().Screen!.Close.Click();
        // Running past the point where the countdown would have ended shows that no late reward
        // arrives and that Hidden is not raised again.
        game.Run(8f);
        Assert.Null(game.Service().Screen);
        Assert.Equal(1, hidden);
        Assert.Equal(0, paid.Count);
    }

    /// <summary>
    /// The two kinds have separate events: a failed interstitial load must not raise the rewarded
    /// component's retry count, nor may its success lead to a rewarded load.
    /// </summary>
    [Fact]
    public void Interstitial_and_rewarded_components_do_not_hear_each_other()
    {
        Interstitial interstitial = null!;
        RewardAds rewarded = null!;
        using var game = NewGame(new AdvertBehaviour { LoadDelay = 0.2f, Offline = true });
        game.Scene("Both", w =>
        {
            interstitial = On<Interstitial>(w, "Between Runs");
            rewarded = On<RewardAds>(w, "Watch");
        });
        game.Load(0);
        StartService(game);
        game.Step();
        interstitial.ShowAds();
        // The load fails after 0.2 s and the first retry waits 2 s, so exactly one failure fits
        // into this second.
        game.Run(1f);
        Assert.Equal((1, 0), (interstitial.retryAttempt, rewarded.retryAttempt));
        game.Service().Configure(new AdvertBehaviour { LoadDelay = 0.2f });
        // The retry is due about 2.2 s after the request and answers about 0.2 s later; by now 3.5
        // s have passed, so the interstitial is up.
        game.Run(2.5f);
        Assert.Equal(AdvertKind.Interstitial, game.Service().Screen!.Info.Kind);
        Assert.False(game.Service().IsReady(game.Service().Build.Unit("rewarded")));
        Assert.Equal(0, rewarded.retryAttempt);
    }

    /// <summary>
    /// A display failure is not a load failure: the component asks for a new advert immediately,
    /// without the 2 s wait and without touching retryAttempt.
    /// </summary>
    [Fact]
    public void A_failed_display_loads_again_at_once_without_counting_a_retry()
    {
        Interstitial ad = null!;
        // A DisplayFailure of 1 makes every display fail, so the cycle of load, failed display and
        // new load repeats for as long as the game runs.
        using var game = NewGame(new AdvertBehaviour { LoadDelay = 0.5f, DisplayFailure = 1f });
        game.Scene("Run", w => ad = On<Interstitial>(w, "Advert"));
        game.Load(0);
        StartService(game);
        var loaded = new List<double>();
        int displayFailed = 0;
        game.Service().Interstitials.Loaded += (_, _) => loaded.Add(game.World.Clock.UnscaledTime);
        game.Service().Interstitials.DisplayFailed += (_, _, _) => displayFailed++;
        game.Step();
        ad.ShowAds();
        // With 0.5 s for each load, answers come near 0.5, 1, 1.5 and 2 s; the assertion asks for
        // three, leaving room for the frames between them.
        game.Run(2.2f);
        Assert.True(loaded.Count >= 3, $"loads answered: {loaded.Count}");
        // The gap is one load delay plus at most three frames for passing the events on. A retry
        // wait would have added 2 s.
        Assert.InRange(loaded[1] - loaded[0], 0.5, 0.5 + 3 * TestGame.Frame);
        Assert.True(displayFailed >= 2);
        Assert.Equal(0, ad.retryAttempt);
        Assert.Null(game.Service().Screen);
    }

    /// <summary>
    /// An open advert sets the time scale to 0 yet keeps counting down, and closing it restores the
    /// scale found when it opened rather than simply setting 1.
    /// </summary>
    [Fact]
    public void Adverts_run_in_real_time_and_hold_the_game_still_while_they_are_up()
    {
        RewardAds ad = null!;
        CallCounter paid = null!;
        using var game = NewGame(new AdvertBehaviour { LoadDelay = 0.5f, RewardedSeconds = 3f });
        game.Scene("Paused Picker", w =>
        {
            ad = On<RewardAds>(w, "Watch");
            paid = On<CallCounter>(w, "Paid");
            ad.Interact.Add(paid, nameof(CallCounter.Hit));
        });
        game.Load(0);
        StartService(game);
        game.Step();
        ad.ShowVideoAds();
        game.Run(0.7f);
        Assert.Equal(0f, game.World.Clock.TimeScale);
        // 3.9 s after the request, the advert has been up for about 3.4 s and its 3 s countdown
        // has ended even though game time stands still.
        game.Run(3.2f);
        Assert.Equal(1, paid.Count);
        game.Service().Screen!.Close.Click();
        game.Step(2);
        Assert.Equal(1f, game.World.Clock.TimeScale);

        // Under a pause (time scale 0 before the advert) the advert still runs and leaves the pause in force.
        game.World.Clock.TimeScale = 0;
        ad.ShowVideoAds();
        // Loading takes 0.5 s and the countdown 3 s, so 4 s are enough for the second reward if
        // both ignore the time scale.
        game.Run(4f);
        Assert.Equal(2, paid.Count);
        game.Service().Screen!.Close.Click();
        game.Step(2);
        Assert.Equal(0f, game.World.Clock.TimeScale);
    }

    /// <summary>
    /// Canvases are switched off while an advert is up and come back on close, except those that
    /// were already off beforehand.
    /// </summary>
    [Fact]
    public void The_games_interface_steps_aside_while_an_advert_fills_the_screen()
    {
        Interstitial ad = null!;
        Engine.UI.Canvas hud = null!, hiddenByDesign = null!;
        using var game = NewGame(new AdvertBehaviour { LoadDelay = 0.2f, InterstitialSeconds = 1f });
        game.Scene("Run", w =>
        {
            ad = On<Interstitial>(w, "Advert");
            hud = On<Engine.UI.Canvas>(w, "HUD");
            hiddenByDesign = On<Engine.UI.Canvas>(w, "Unused");
            // A canvas the game itself keeps off; turning every canvas on after the advert would
            // wrongly reveal it.
            hiddenByDesign.Enabled = false;
        });
        game.Load(0);
        StartService(game);
        game.Step();
        ad.ShowAds();
        game.Run(0.6f);
        var screen = game.Service().Screen!;
        Assert.False(hud.Enabled);
        Assert.False(screen.Close.SceneObject.ActiveSelf); // an interstitial's close waits for its countdown
        // About 0.4 s into a 1 s countdown, a direct call to CloseAdvert is ignored just as the
        // hidden button prevents a click.
        screen.CloseAdvert();
        Assert.NotNull(game.Service().Screen);
        game.Run(1.2f);
        Assert.True(screen.Close.SceneObject.ActiveSelf);
        screen.Close.Click();
        game.Step(2);
        Assert.Null(game.Service().Screen);
        Assert.True(hud.Enabled);
        Assert.False(hiddenByDesign.Enabled);
    }

    /// <summary>
    /// A code of 0 marks the row where the load succeeds; in the other rows the code is the error
    /// LoadFailed must carry.
    /// </summary>
    [Theory]
    [InlineData("offline", AdvertError.Offline)]
    [InlineData("fill=0", AdvertError.NoFill)]
    [InlineData("load-fail=1", AdvertError.LoadFailure)]
    [InlineData("fill=1", 0)]
    public void The_testers_behaviour_decides_how_a_load_answers(string behaviour, int code)
    {
        // The row's text is applied over a behaviour with no delay, and the delay is then set to 0
        // again, so half a second is ample for the answer.
        using var game = NewGame(new AdvertBehaviour { LoadDelay = 0 }.With(behaviour, out _)! with { LoadDelay = 0 });
        game.Scene("Empty", w => _ = new SceneObject(w, "Nothing"));
        game.Load(0);
        StartService(game);
        int? failed = null;
        bool loaded = false;
        game.Service().Rewarded.LoadFailed += (_, e) => failed = e.Code;
        game.Service().Rewarded.Loaded += (_, _) => loaded = true;
        game.Service().LoadRewarded(game.Service().Build.Unit("rewarded"));
        game.Run(0.5f);
        // Exactly one of the two outcomes is expected: an error code with loaded still false, or
        // no code with loaded true.
        Assert.Equal(code == 0 ? null : code, failed);
        Assert.Equal(code == 0, loaded);
    }

    /// <summary>
    /// With a fill rate of one half, the outcomes depend on the seed alone, so a run can be
    /// repeated exactly.
    /// </summary>
    [Fact]
    public void The_same_seed_draws_the_same_fills_and_an_unknown_unit_never_loads()
    {
        // Plays a whole game with the given seed and returns thirteen outcomes: twelve draws for a
        // known unit, then one request for a unit that is not in the build.
        List<bool> Draws(int seed)
        {
            using var game = NewGame(new AdvertBehaviour { LoadDelay = 0, FillRate = 0.5f, Seed = seed });
            game.Scene("Empty", w => _ = new SceneObject(w, "Nothing"));
            game.Load(0);
            StartService(game);
            var outcomes = new List<bool>();
            game.Service().Interstitials.Loaded += (_, _) => outcomes.Add(true);
            game.Service().Interstitials.LoadFailed += (_, _) => outcomes.Add(false);
            for (int i = 0; i < 12; i++)
            {
                game.Service().LoadInterstitial(game.Service().Build.Unit("interstitial"));
                // Two frames let the answer arrive before the next request, which keeps the
                // outcomes in request order.
                game.Step(2);
            }
            game.Service().LoadInterstitial("ffffffffffffffff");
            game.Step(2);
            Assert.False(outcomes[^1]);
            return outcomes;
        }
        var first = Draws(5);
        Assert.Equal(first, Draws(5));
        Assert.Contains(true, first);
        // The thirteenth outcome is false in any case, so it is left out; otherwise it would
        // satisfy this check without a single failed draw.
        Assert.Contains(false, first.Take(12));
    }

    /// <summary>
    /// The service holds its events back until the next frame, so a handler does not run inside the
    /// call that caused the event.
    /// </summary>
    [Fact]
    public void Events_wait_for_the_start_of_a_frame()
    {
        using var game = NewGame(new AdvertBehaviour { LoadDelay = 0 });
        game.Scene("Empty", w => _ = new SceneObject(w, "Nothing"));
        game.Load(0);
        StartService(game);
        game.Step();
        string unit = game.Service().Build.Unit("interstitial");
        int failed = 0;
        game.Service().Interstitials.DisplayFailed += (_, _, _) => failed++;
        game.Service().ShowInterstitial(unit); // nothing loaded: a display failure, raised later
        Assert.Equal(0, failed);
        game.Step();
        Assert.Equal(1, failed);
    }

    /// <summary>
    /// The reward event calls Grant, which fires the entry picked earlier with Choose and no other.
    /// </summary>
    [Fact]
    public void A_reward_goes_only_to_the_chosen_entry()
    {
        RewardAds ad = null!;
        RewardChoice choice = null!;
        var paid = new CallCounter[3];
        using var game = NewGame(new AdvertBehaviour { LoadDelay = 0.1f, RewardedSeconds = 1f });
        game.Scene("Picker", w =>
        {
            ad = On<RewardAds>(w, "Watch");
            choice = On<RewardChoice>(w, "Choice");
            for (int i = 0; i < 3; i++)
            {
                paid[i] = On<CallCounter>(w, "Paid " + i);
                var entry = new SceneEvent();
                entry.Add(paid[i], nameof(CallCounter.Hit));
                choice.choices.Add(entry);
            }
            ad.Interact.Add(choice, nameof(RewardChoice.Grant));
        });
        game.Load(0);
        StartService(game);
        game.Step();
        // The index counts from 0, so 2 picks the third entry. It has to be set before the reward
        // arrives, since Grant takes no argument.
        choice.Choose(2);
        ad.ShowVideoAds();
        game.Run(2f);
        game.Service().Screen!.Close.Click();
        game.Step(2);
        Assert.Equal(new[] { 0, 0, 1 }, paid.Select(p => p.Count));
        // The choice is used up by the reward: chosen is back at -1.
        Assert.Equal(-1, choice.chosen);
    }
}
