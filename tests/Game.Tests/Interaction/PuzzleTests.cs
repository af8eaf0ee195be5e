/*
 * Tests four puzzle pieces: the Gamelan code lock with its Tombol keys, the Gergaji hold button,
 * the Merebus pot and the MataBatin eye. The first three have a builder that makes a scene, loads
 * it and hands back the objects a test needs, while the eye's test builds its own. Input goes in
 * as key calls, raw pointer state or a direct call; time is then run forward and results are read
 * from counters, log lines, texts and animator bools. Most checks sit just before and just after a
 * moment when something should change, so the durations in a test add up and depend on their
 * order.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Interaction;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Interaction;

/// <summary>The code lock on its keys, the saw button, the boiling pot and the inner eye.</summary>
public class PuzzleTests
{
    /// <summary>
    /// One controller serves both the saw and the eye. It has a single state and no transitions, so
    /// only the bools carry results and nothing resets them behind the test's back.
    /// </summary>
    static readonly AnimationController Effects = new("puzzle-fixture",
        [AnimationParameter.Bool("Gergaji"), AnimationParameter.Bool("Done"), AnimationParameter.Bool("Mulai"), AnimationParameter.Bool("Habis")],
        [new ControllerState("Still")]);

    /// <summary>
    /// Holds the running game with the lock's parts. It is not disposable itself, so each test
    /// disposes its Game.
    /// </summary>
    sealed class CodeLock
    {
        public required TestGame Game;
        public required Gamelan Lock;
        public required Text Display;
        public required CallCounter Right;
        public required CallCounter Scare;
        public required Dictionary<string, Tombol> Keys;

        /// <summary>
        /// Valid only while the game runs on the silent backend, whose Started list names the
        /// sounds that were begun.
        /// </summary>
        public SilentAudioBackend Sounds => (SilentAudioBackend)Game.World.Require<AudioSystem>().Backend;

        /// <summary>Presses the keys one after another, a frame apart; "C" is Clear and "E" Enter.</summary>
        public void Play(string keys)
        {
            foreach (char k in keys)
            {
                // Digits are looked up by their own character; the step after each press means no
                // two keys share a frame.
                Keys[k switch { 'C' => Gamelan.ClearKey, 'E' => Gamelan.EnterKey, _ => k.ToString() }].SendKey();
                Game.Step();
            }
        }
    }

    // A row of keys 1 to 5 with Clear and Enter below the lock, as the music room's gongs hang under their frame.
    static CodeLock BuildLock(string password = "3142", int limit = 4)
    {
        var game = new TestGame();
        Gamelan gamelan = null!;
        Text display = null!;
        CallCounter right = null!, scare = null!;
        var keys = new Dictionary<string, Tombol>();
        game.Scene("Music room", w =>
        {
            var frame = new SceneObject(w, "Gongs");
            gamelan = frame.AddComponent<Gamelan>();
            gamelan.password = password;
            gamelan.passwordLimit = limit;
            display = new SceneObject(w, "Display").AddComponent<Text>();
            // Text left in the display lets a test see that the lock empties it when it starts.
            display.text = "left over";
            gamelan.passwordText = display;
            gamelan.audioSource = frame.AddComponent<AudioSource>();
            gamelan.correctSound = new SoundClip("correct", 8000, new float[80]);
            gamelan.wrongSound = new SoundClip("wrong", 8000, new float[80]);
            right = new SceneObject(w, "Study Door").AddComponent<CallCounter>();
            // Right and Scare count different things: Benar is raised for each correct code,
            // whereas Salah is raised only when the wrong entries reach the scare, not for each
            // one.
            gamelan.Benar.Add(right, nameof(CallCounter.Hit));
            scare = new SceneObject(w, "Scare").AddComponent<CallCounter>();
            gamelan.Salah.Add(scare, nameof(CallCounter.Hit));
            foreach (var name in new[] { "1", "2", "3", "4", "5", Gamelan.ClearKey, Gamelan.EnterKey })
            {
                // Each key hangs two levels below the lock, so a key has to search beyond its
                // direct parent to find it.
                var row = new SceneObject(w, "Row", frame);
                var key = new SceneObject(w, "Gong " + name, row).AddComponent<Tombol>();
                key.key = name;
                key.audioSource = key.SceneObject.AddComponent<AudioSource>();
                key.clipsound = new SoundClip("gong " + name, 8000, new float[80]);
                keys[name] = key;
            }
        });
        game.Load(0);
        // The first frame lets the lock start up, so tests receive it with an empty display.
        game.Step();
        return new CodeLock { Game = game, Lock = gamelan, Display = display, Right = right, Scare = scare, Keys = keys };
    }

    [Theory]
    // keys played, display right after, right codes, scares, wrong entries counted
    [InlineData("3142E", "NICE", 1, 0, 0)]
    [InlineData("3141E", "NOPE", 0, 0, 1)]
    [InlineData("31425", "3142", 0, 0, 0)]      // a fifth key is ignored at the limit of four
    [InlineData("314C", "", 0, 0, 0)]           // Clear always works
    [InlineData("31425E", "NICE", 1, 0, 0)]     // Enter is accepted at the limit and judges the four
    [InlineData("E", "NOPE", 0, 0, 1)]          // an empty entry is wrong
    [InlineData("1E2E3E4E", "NOPE", 0, 0, 4)]   // four wrong codes, no scare yet
    [InlineData("1E2E3E4E5E", "NOPE", 0, 1, 5)] // the fifth sets off the scare
    [InlineData("1E2E3E4E3142E5E", "NOPE", 1, 1, 5)] // a right code in between does not forgive the count
    public void The_code_lock_judges_what_its_keys_entered(string keys, string shown, int right, int scares, int wrong)
    {
        var room = BuildLock();
        using var _ = room.Game;
        Assert.Equal("", room.Display.text);

        // Verdicts a second apart, so each display clears before the next code.
        for (int i = 0; i < keys.Length; i++)
        {
            room.Play(keys[i].ToString());
            if (keys[i] == 'E' && i < keys.Length - 1)
                room.Game.Run(1f);
        }
        Assert.Equal(shown, room.Display.text);
        Assert.Equal(right, room.Right.Count);
        Assert.Equal(scares, room.Scare.Count);
        // The counter keeps rising and a right code leaves it alone: four wrong, one right and one
        // more wrong give 5, and so one scare.
        Assert.Equal(wrong, room.Lock.salah);
        Assert.Equal(scares, room.Game.InfoLines.Count(l => l == "JUMPSCARE"));
    }

    [Fact]
    public void A_verdict_shows_in_its_colour_with_its_sound_and_the_display_clears_in_white_after_three_quarters_of_a_second()
    {
        var room = BuildLock();
        using var _ = room.Game;
        room.Play("3142E");
        Assert.Equal(new Color4(0, 1, 0, 1), room.Display.color);
        Assert.Contains("correct", room.Sounds.Started);
        Assert.Contains("gong 3", room.Sounds.Started);

        // With the frame already stepped after Enter this is just under 0.75 s, and the 0.1 s that
        // follows carries it past.
        room.Game.Run(0.7f);
        Assert.Equal("NICE", room.Display.text);
        room.Game.Run(0.1f);
        Assert.Equal("", room.Display.text);
        Assert.Equal(Color4.White, room.Display.color);

        room.Play("1E");
        Assert.Equal(new Color4(1, 0, 0, 1), room.Display.color);
        Assert.Contains("wrong", room.Sounds.Started);
    }

    [Fact]
    public void Keys_pressed_while_the_verdict_shows_add_to_it_until_the_pending_clear_wipes_them()
    {
        // The verdict's own letters count towards the limit: "NOPE12" is six characters, so with a
        // limit of 4 the two keys would have been refused.
        var room = BuildLock(limit: 6);
        using var _ = room.Game;
        room.Play("5E");
        room.Play("12");
        Assert.Equal("NOPE12", room.Display.text);
        // The clear set off by the verdict wipes whatever is displayed by then, the new digits
        // included.
        room.Game.Run(0.8f);
        Assert.Equal("", room.Display.text);
    }

    [Fact]
    public void A_lock_without_sound_still_judges_and_a_key_with_no_lock_above_presses_nothing()
    {
        var room = BuildLock();
        using var _ = room.Game;
        // Removed after start-up, so the verdict itself has to manage without a source.
        room.Lock.audioSource = null;
        room.Play("3142E");
        Assert.Equal(1, room.Right.Count);

        // The key has no parent, so its search for a lock fails and SendKey throws to its caller
        // instead of ignoring the press.
        var stray = new SceneObject(room.Game.World, "Stray").AddComponent<Tombol>();
        stray.key = "1";
        Assert.Contains("no Gamelan", Assert.Throws<InvalidOperationException>(stray.SendKey).Message);
    }

    sealed class SawBench : IDisposable
    {
        public required TestGame Game;
        public required Gergaji Saw;
        public required Slider Bar;
        public required StateAnimator Anim;
        public required CallCounter Cut;

        /// <summary>
        /// Tests write device state here and the next step reads it. What is written stays until
        /// changed, so a press has to be released by hand.
        /// </summary>
        public RawInput Raw => Game.World.Require<InputSystem>().Raw;

        public void Dispose() => Game.Dispose();
    }

    // The saw button sits at the bottom right of the screen; the mouse is free to press it.
    static SawBench BuildSaw(float requiredHoldTime = 2f)
    {
        var game = new TestGame();
        // The button is pressed through the UI, so these systems are added before the scene that
        // relies on them is loaded.
        game.World.AddSystem(new RenderWorld());
        game.World.AddSystem(new UiSystem());
        Gergaji saw = null!;
        Slider bar = null!;
        StateAnimator anim = null!;
        CallCounter cut = null!;
        game.Scene("Workshop", w =>
        {
            var hud = new SceneObject(w, "HUD");
            hud.AddComponent<Canvas>();
            var button = new SceneObject(w, "Saw Button", hud);
            // Anchored to the bottom right corner, 40 in from both edges and 160 square, which
            // puts its middle 120 from each edge.
            button.AddComponent<UiRect>().Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(160, 160));
            button.AddComponent<Image>();
            saw = button.AddComponent<Gergaji>();
            saw.requiredHoldTime = requiredHoldTime;
            bar = new SceneObject(w, "Progress", hud).AddComponent<Slider>();
            saw.fillImage = bar;
            var hands = new SceneObject(w, "Hands");
            anim = hands.AddComponent<StateAnimator>();
            anim.Controller = Effects;
            saw.anim = anim;
            cut = new SceneObject(w, "Hatch").AddComponent<CallCounter>();
            saw.onLongClick.Add(cut, nameof(CallCounter.Hit));
        });
        game.Load(0);
        game.Step();
        return new SawBench { Game = game, Saw = saw, Bar = bar, Anim = anim, Cut = cut };
    }

    /// <summary>
    /// The middle of the button on a 1280 by 720 screen: a 40 margin plus half of 160 is 120,
    /// giving (1160, 600).
    /// </summary>
    static readonly Vector2 OnSawButton = new(1280 - 120, 720 - 120);

    static void HoldMouse(SawBench bench, float seconds)
    {
        bench.Raw.MousePosition = OnSawButton;
        bench.Raw.MouseButtons[(int)MouseButton.Left] = true;
        bench.Game.Run(seconds);
        bench.Raw.MouseButtons[(int)MouseButton.Left] = false;
        // The release is only noticed on a frame, so without this step the saw would still count
        // as pressed when the method returns.
        bench.Game.Step();
    }

    [Fact]
    public void The_cut_keeps_its_progress_across_three_presses_and_completes_on_the_third()
    {
        using var bench = BuildSaw(requiredHoldTime: 3f);
        HoldMouse(bench, 1f);
        Assert.InRange(bench.Bar.value, 0.3f, 0.37f);
        Assert.False(bench.Saw.pointerDown);
        // Letting go sets "Done" even though the cut is only a third finished, so the bool means
        // the sawing stopped, not that it succeeded.
        Assert.True(bench.Anim.GetBool("Done"));
        Assert.False(bench.Anim.GetBool("Gergaji"));

        bench.Game.Run(2f);
        Assert.InRange(bench.Bar.value, 0.3f, 0.37f); // the bar keeps the cut while the button is up

        HoldMouse(bench, 1f);
        Assert.InRange(bench.Bar.value, 0.63f, 0.7f);
        Assert.Equal(0, bench.Cut.Count);

        // 1 + 1 + 1.1 s passes the 3 s needed by a few frames, so rounding in the timer cannot
        // leave the cut just short.
        HoldMouse(bench, 1.1f);
        Assert.Equal(1, bench.Cut.Count);
        // The tolerance is a little over one frame (about 0.017 s), so the timer must have started
        // again from zero after completing.
        Assert.Equal(0f, bench.Saw.pointerDownTimer, 0.02f);
    }

    [Fact]
    public void A_finger_held_past_the_cut_fires_once_shows_done_and_the_next_press_starts_from_nothing()
    {
        using var bench = BuildSaw(requiredHoldTime: 1f);
        bench.Raw.Touches.Add(new Touch(7, OnSawButton, Vector2.Zero, TouchPhase.Began));
        bench.Game.Step();
        Assert.True(bench.Saw.pointerDown);
        Assert.True(bench.Anim.GetBool("Gergaji"));
        // The list keeps its entries between frames, so the touch must be moved on from Began or
        // it would look like a fresh press on each frame.
        bench.Raw.Touches[0] = bench.Raw.Touches[0] with { Phase = TouchPhase.Stationary };

        // Twice the time needed, with the finger still down: a saw that started over by itself
        // would reach a second cut.
        bench.Game.Run(2f);
        Assert.Equal(1, bench.Cut.Count);
        Assert.True(bench.Anim.GetBool("Done"));
        Assert.False(bench.Anim.GetBool("Gergaji"));
        Assert.Equal(0f, bench.Bar.value);
        Assert.False(bench.Saw.pointerDown);

        // The lifted finger gets a frame of its own, so the mouse press that follows counts as a
        // new one.
        bench.Raw.Touches.Clear();
        bench.Game.Step();
        HoldMouse(bench, 0.5f);
        // Half a second of the one needed fills half the bar, so nothing was carried over from the
        // finished cut.
        Assert.InRange(bench.Bar.value, 0.45f, 0.56f);
        Assert.Equal(1, bench.Cut.Count);
    }

    [Fact]
    public void The_saw_stands_still_while_the_game_is_paused()
    {
        using var bench = BuildSaw(requiredHoldTime: 2f);
        bench.Raw.MousePosition = OnSawButton;
        bench.Raw.MouseButtons[(int)MouseButton.Left] = true;
        bench.Game.Run(0.5f);
        bench.Game.World.Clock.TimeScale = 0;
        bench.Game.Run(5f);
        Assert.Equal(0, bench.Cut.Count);
        // 0.5 s of 2 is a quarter, and the 5 paused seconds, more than enough to finish, add
        // nothing.
        Assert.InRange(bench.Bar.value, 0.2f, 0.27f);
    }

    /// <summary>
    /// Builds a pot that heats for one time and then boils for another. It only loads the scene,
    /// leaving the first frame to the test, which checks what happens on it.
    /// </summary>
    static (TestGame Game, SceneObject Steam, CallCounter Done) BuildPot(float heat, float boil)
    {
        var game = new TestGame();
        SceneObject steam = null!;
        CallCounter done = null!;
        game.Scene("Kitchen", w =>
        {
            var pot = new SceneObject(w, "Pot").AddComponent<Merebus>();
            pot.waktuProses = heat;
            pot.waktuMatang = boil;
            steam = new SceneObject(w, "Steam", pot.SceneObject);
            pot.asep = steam;
            done = new SceneObject(w, "Relic Reveal").AddComponent<CallCounter>();
            pot.siapjadi.Add(done, nameof(CallCounter.Hit));
        });
        game.Load(0);
        return (game, steam, done);
    }

    [Fact]
    public void The_pot_steams_after_heating_and_is_done_after_boiling_and_a_pause_holds_both_stages()
    {
        var (game, steam, done) = BuildPot(heat: 10f, boil: 5f);
        using var _ = game;
        game.Step();
        Assert.False(steam.ActiveSelf);
        // "Matang" is logged as heating begins and "Jadi" when the pot is done, so only the first
        // is present here.
        Assert.Equal(["Matang"], game.InfoLines.Where(l => l is "Matang" or "Jadi"));

        game.Run(4f);
        game.World.Clock.TimeScale = 0;
        game.Run(30f);
        Assert.False(steam.ActiveSelf);
        game.World.Clock.TimeScale = 1;
        // 4 + 5.9 is 9.9 s of game time, just short of the 10 needed; the 30 paused seconds are
        // left out of the sum.
        game.Run(5.9f);
        Assert.False(steam.ActiveSelf);
        game.Run(0.2f); // 10 s of game time
        Assert.True(steam.ActiveSelf);
        Assert.Equal(0, done.Count);

        game.Run(2f);
        game.World.Clock.TimeScale = 0;
        game.Run(30f);
        Assert.Equal(0, done.Count);
        game.World.Clock.TimeScale = 1;
        // Boiling is counted on from the 10 s mark: 10.1 + 2 + 2.8 is 14.9 s, and the next 0.3 s
        // passes 15.
        game.Run(2.8f);
        Assert.Equal(0, done.Count);
        game.Run(0.3f); // 15 s of game time
        Assert.Equal(1, done.Count);
        // A long wait after the end shows that the pot neither fires again nor begins a new round.
        game.Run(20f);
        Assert.Equal(1, done.Count);
        Assert.Equal(["Matang", "Jadi"], game.InfoLines.Where(l => l is "Matang" or "Jadi"));
    }

    [Fact]
    public void The_inner_eye_marks_from_one_second_to_four_and_a_half_and_fires_on_and_off_once()
    {
        var game = new TestGame();
        using var _ = game;
        MataBatin eye = null!;
        ScreenMarker marker = null!;
        StateAnimator effect = null!;
        CallCounter on = null!, off = null!;
        game.Scene("Bedroom", w =>
        {
            var mark = new SceneObject(w, "Hidden Relic");
            eye = mark.AddComponent<MataBatin>();
            marker = mark.AddComponent<ScreenMarker>();
            // Switched off beforehand, so the timeline can show the eye turning the marker on and
            // later off again.
            marker.Enabled = false;
            effect = new SceneObject(w, "Screen Effect").AddComponent<StateAnimator>();
            effect.Controller = Effects;
            eye.effek = effect;
            on = new SceneObject(w, "On").AddComponent<CallCounter>();
            off = new SceneObject(w, "Off").AddComponent<CallCounter>();
            eye.on.Add(on, nameof(CallCounter.Hit));
            eye.off.Add(off, nameof(CallCounter.Hit));
        });
        game.Load(0);
        game.Step();

        eye.Aktif();
        // The first bool changes inside the call itself, before another frame has run; everything
        // else waits for the timeline.
        Assert.True(effect.GetBool("Mulai"));
        Assert.False(effect.GetBool("Habis"));
        (float At, bool Marked, int On, int Off, bool Mulai)[] timeline =
            [(0.95f, false, 0, 0, true), (1.05f, true, 1, 0, true), (3.95f, true, 1, 0, true), (4.05f, true, 1, 0, false),
             (4.45f, true, 1, 0, false), (4.55f, false, 1, 1, false), (8f, false, 1, 1, false)];
        // The rows bracket three changes by 0.05 s on either side: marker and on at 1 s, the swap
        // from "Mulai" to "Habis" at 4 s, marker and off at 4.5 s. The last row shows that nothing
        // repeats.
        double start = game.World.Clock.Time;
        foreach (var (at, marked, onCount, offCount, mulai) in timeline)
        {
            // Runs only what is missing up to the row's time, measured from the clock, so rounding
            // to whole frames does not build up from row to row.
            game.Run(at - (float)(game.World.Clock.Time - start));
            Assert.Equal(marked, marker.Enabled);
            Assert.Equal(onCount, on.Count);
            Assert.Equal(offCount, off.Count);
            Assert.Equal(mulai, effect.GetBool("Mulai"));
            Assert.Equal(!mulai, effect.GetBool("Habis"));
        }
    }
}
