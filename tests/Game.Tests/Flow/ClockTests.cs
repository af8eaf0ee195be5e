/*
 * Checks the countdown, the time limit with its time-up event, and the played-time counter by
 * reading the text each one shows as frames pass. With builds a one-scene game and loads it, and
 * the build callback hands the created components back through captured locals. Timing is compared
 * on the world's scaled clock, so the tests hold whatever the machine's speed, and setting the
 * time scale to zero must stop all three clocks.
 */
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Flow;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Flow;

public class ClockTests
{
    // One scene holding whatever clock the test builds, each on its own object with a text widget.
    static TestGame With(Action<GameWorld> build)
    {
        // The scene has to be registered before Load(0) can pick it. Callers read their captured
        // locals only after this method returns, when build has filled them.
        var game = new TestGame();
        game.Scene("Clocks", build);
        game.Load(0);
        return game;
    }

    static Text NewText(GameWorld w, string name) => new SceneObject(w, name).AddComponent<Text>();

    // The texts a widget showed, each with the scaled time it first appeared.
    static List<(string Text, double At)> Watch(TestGame game, Text text, float seconds)
    {
        // An entry is added only when the text differs from the last one, so each holds the time a
        // text first appeared. The first sample is taken after one Step, not at load.
        var seen = new List<(string, double)>();
        int frames = (int)Math.Ceiling(seconds / TestGame.Frame);
        for (int i = 0; i < frames; i++)
        {
            game.Step();
            if (seen.Count == 0 || seen[^1].Item1 != text.text)
                seen.Add((text.text, game.World.Clock.Time));
        }
        return seen;
    }

    [Theory]
    [InlineData(3, new[] { "3", "2", "1", "RUN !" })]
    [InlineData(1, new[] { "1", "RUN !" })]
    [InlineData(0, new[] { "RUN !" })]
    public void The_countdown_shows_each_second_then_RUN_and_fires_GO_with_it(int from, string[] texts)
    {
        Text display = null!;
        CallCounter counter = null!;
        using var game = With(w =>
        {
            display = NewText(w, "Count");
            var c = new SceneObject(w, "Countdown").AddComponent<CountDownController>();
            c.countdownTime = from;
            c.countdownDisplay = display;
            counter = new SceneObject(w, "Counter").AddComponent<CallCounter>();
            c.GO.Add(counter, nameof(CallCounter.Hit));
        });
        double goAt = -1;
        var seen = new List<(string Text, double At)>();
        // Allows the counted seconds, one more until the display hides, and some to spare.
        for (int i = 0; i < 60 * (from + 3); i++)
        {
            game.Step();
            // Keeps the first frame on which the event had fired; the later check of Count catches
            // a second firing.
            if (counter.Count == 1 && goAt < 0)
                goAt = game.World.Clock.Time;
            if (seen.Count == 0 || seen[^1].Text != display.text)
                seen.Add((display.text, game.World.Clock.Time));
        }
        Assert.Equal(texts, seen.Select(s => s.Text));
        // Each text is held against the first one's time, not its neighbour's, so small delays may
        // not add up past 0.05 s.
        for (int i = 1; i < seen.Count; i++)
            Assert.Equal(seen[0].At + i, seen[i].At, 0.05);
        Assert.Equal(1, counter.Count);
        Assert.Equal(seen[^1].At, goAt, 0.001);
        // From 3 the event comes three seconds after "3" appears; from 0 it comes with the very
        // first text.
        Assert.Equal(from, Math.Round(goAt - seen[0].At));
        // Hidden one second after "RUN !", not before.
        Assert.False(display.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_countdown_hides_its_display_one_second_after_RUN()
    {
        Text display = null!;
        using var game = With(w =>
        {
            display = NewText(w, "Count");
            var c = new SceneObject(w, "Countdown").AddComponent<CountDownController>();
            c.countdownTime = 1;
            c.countdownDisplay = display;
        });
        // Counting from 1, "RUN !" appears after about one second and is hidden after about two,
        // so 1.95 s and 2.05 s lie on either side of the hiding.
        game.Run(1.95f);
        Assert.Equal("RUN !", display.text);
        Assert.True(display.SceneObject.ActiveSelf);
        game.Run(0.1f);
        Assert.False(display.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_time_limit_counts_from_00_12_down_to_00_00_a_second_a_step_and_stops()
    {
        Text display = null!;
        CountTimeDown clock = null!;
        using var game = With(w =>
        {
            display = NewText(w, "Time");
            clock = new SceneObject(w, "Clock").AddComponent<CountTimeDown>();
            clock.textDisplay = display.SceneObject;
            clock.secondsLeft = 12;
        });
        // Twelve steps of slightly over a second take under 13 s; the rest of the 16 s would
        // reveal a step below zero.
        var seen = Watch(game, display, 16f);
        var expected = new[] { "00:12", "00:11", "00:10", "00:09", "00:08", "00:07", "00:06", "00:05", "00:04", "00:03", "00:02", "00:01", "00:00" };
        Assert.Equal(expected, seen.Select(s => s.Text));
        for (int i = 1; i < seen.Count; i++)
        {
            double step = seen[i].At - seen[i - 1].At;
            Assert.InRange(step, 1.0, 1.0 + 2.5 * TestGame.Frame); // a second plus the rest of a frame
        }
        Assert.Equal(0, clock.secondsLeft);
        Assert.False(clock.takingAway);
    }

    [Fact]
    public void A_single_digit_limit_shows_unpadded_first_then_padded_ticks()
    {
        Text display = null!;
        using var game = With(w =>
        {
            display = NewText(w, "Time");
            var clock = new SceneObject(w, "Clock").AddComponent<CountTimeDown>();
            clock.textDisplay = display.SceneObject;
            clock.secondsLeft = 5;
        });
        // The starting value is shown as it stands, while ticks are padded to two digits. A limit
        // of 12 could not show the difference, as its first text has two digits anyway.
        Assert.Equal(new[] { "00:5", "00:04" }, Watch(game, display, 1.1f).Select(s => s.Text));
    }

    [Fact]
    public void The_time_limit_fires_once_when_the_clock_runs_out()
    {
        CallCounter counter = null!;
        using var game = With(w =>
        {
            var clock = new SceneObject(w, "Clock").AddComponent<CountTimeDown>();
            clock.textDisplay = NewText(w, "Time").SceneObject;
            clock.secondsLeft = 2;
            var limit = new SceneObject(w, "Limit").AddComponent<TimeLimit>();
            limit.clock = clock;
            counter = new SceneObject(w, "Counter").AddComponent<CallCounter>();
            limit.onTimeUp.Add(counter, nameof(CallCounter.Hit));
        });
        // The limit is 2 s: nothing at 1.9 s, one call by 2.2 s, and still one at 5.2 s although
        // the clock stays at zero.
        game.Run(1.9f);
        Assert.Equal(0, counter.Count);
        game.Run(0.3f);
        Assert.Equal(1, counter.Count);
        game.Run(3f);
        Assert.Equal(1, counter.Count);
    }

    [Theory]
    [InlineData(3661.0, "01:01:01")]
    [InlineData(59.4, "00:00:59")]
    [InlineData(90000.0, "01:00:00")] // hours of the day: 25 h shows as 01
    public void The_played_time_shows_as_hours_minutes_seconds(double seconds, string shown)
    {
        Text display = null!;
        CountTimeSet timer = null!;
        using var game = With(w =>
        {
            display = NewText(w, "Played");
            timer = new SceneObject(w, "Timer").AddComponent<CountTimeSet>();
            timer.timeCounter = display;
        });
        game.Step();
        Assert.Equal("00:00:00", display.text);
        timer.BeginTimer();
        // Long frames (the clock clamps a frame to a quarter second) keep the run short.
        int frames = (int)Math.Round(seconds / 0.25);
        for (int i = 0; i < frames; i++)
            game.World.Tick(0.25f);
        Assert.Equal(shown, display.text);
        timer.EndTimer();
        // Half a second more after the end. In the 59.5 s case a timer still running would reach a
        // full minute and change the text.
        game.World.Tick(0.25f);
        game.World.Tick(0.25f);
        Assert.Equal(shown, display.text);
    }

    [Fact]
    public void Begin_again_restarts_the_played_time_from_zero()
    {
        Text display = null!;
        CountTimeSet timer = null!;
        using var game = With(w =>
        {
            display = NewText(w, "Played");
            timer = new SceneObject(w, "Timer").AddComponent<CountTimeSet>();
            timer.timeCounter = display;
        });
        game.Step();
        timer.BeginTimer();
        game.Run(5f);
        timer.EndTimer();
        game.Step();
        timer.BeginTimer();
        game.Run(2.1f);
        // Had the first five seconds been kept, this would show 7 instead of 2.
        Assert.Equal("00:00:02", display.text);
    }

    [Fact]
    public void Time_scale_zero_freezes_all_three_and_resuming_goes_on_where_they_stood()
    {
        Text count = null!, limit = null!, played = null!;
        CountTimeSet timer = null!;
        using var game = With(w =>
        {
            count = NewText(w, "Count");
            var c = new SceneObject(w, "Countdown").AddComponent<CountDownController>();
            c.countdownTime = 3;
            c.countdownDisplay = count;
            limit = NewText(w, "Time");
            var clock = new SceneObject(w, "Clock").AddComponent<CountTimeDown>();
            clock.textDisplay = limit.SceneObject;
            clock.secondsLeft = 20;
            played = NewText(w, "Played");
            timer = new SceneObject(w, "Timer").AddComponent<CountTimeSet>();
            timer.timeCounter = played;
        });
        game.Step();
        timer.BeginTimer();
        game.Run(1.5f);
        // After 1.5 s each clock has passed one whole second and is half way into the next.
        Assert.Equal(("2", "00:19", "00:00:01"), (count.text, limit.text, played.text));
        game.World.Clock.TimeScale = 0;
        // Frames still run for these 30 seconds, but scaled time does not advance.
        game.Run(30f);
        Assert.Equal(("2", "00:19", "00:00:01"), (count.text, limit.text, played.text));
        game.World.Clock.TimeScale = 1;
        game.Run(1f);
        // The half second from before the freeze still counts: 2.5 s in all, so each clock has
        // moved on by exactly one.
        Assert.Equal(("1", "00:18", "00:00:02"), (count.text, limit.text, played.text));
    }

    [Fact]
    public void A_clock_without_its_text_stops_alone()
    {
        Text other = null!;
        using var game = With(w =>
        {
            // These three get no text and are created ahead of the good clock, which must still
            // tick from 3 to 2 in the same world.
            new SceneObject(w, "Countdown").AddComponent<CountDownController>().countdownTime = 2;
            new SceneObject(w, "Clock").AddComponent<CountTimeDown>();
            new SceneObject(w, "Timer").AddComponent<CountTimeSet>();
            other = NewText(w, "Time");
            var clock = new SceneObject(w, "Good Clock").AddComponent<CountTimeDown>();
            clock.textDisplay = other.SceneObject;
            clock.secondsLeft = 3;
        });
        game.Run(1.1f);
        Assert.Equal("00:02", other.text);
    }
}
