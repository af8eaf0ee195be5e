/*
 * Checks an audio source through the audio system, from play, pause and stop to one-shots,
 * distance, switching off and on, and a change of back end. The world holds an AudioSystem over a
 * SilentAudioBackend, whose Voices and Started show the live voices and the names started. Tests
 * act on a source made by Source, advance time with Tick and compare the source's state with those
 * records. Calls made between frames take effect at once, while switches made inside a frame hook,
 * which Flicker does, are judged by where they stand at the end of that frame.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Logging;
using Engine.Runtime;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    const float Frame = 0.1f;
    readonly GameWorld world = new(new GameLog(toConsole: false));
    readonly SilentAudioBackend backend = new();
    readonly AudioSystem audio;
    readonly SoundClip creak = Clip("door_open", seconds: 1f);
    readonly SoundClip click = Clip("flashlight_click", seconds: 0.25f);

    public AudioSourceTests() => audio = world.AddSystem(new AudioSystem(backend));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The samples are silence at 1000 a second, so 0.25 s gives 250 of them.
    /// </summary>
    static SoundClip Clip(string name, float seconds) => new(name, 1000, new float[(int)(1000 * seconds)]);

    AudioSource Source(bool playWhenSwitchedOn = false, SceneObject? parent = null)
    {
        var obj = new SceneObject(world, "Speaker", parent);
        var source = obj.AddComponent<AudioSource>();
        // These are set after AddComponent, so tests that rely on playWhenSwitchedOn switch the
        // object on once Source has returned.
        source.clip = creak;
        source.playWhenSwitchedOn = playWhenSwitchedOn;
        return source;
    }

    void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            world.Tick(Frame);
    }

    [Fact]
    public void PauseHoldsTheClipWherePlayOrResumeGoOnAndStopRewinds()
    {
        var source = Source();
        source.Play();
        Tick(4);
        float beforePause = source.PlaybackTime;
        source.Pause();
        Tick(3);
        // Kept in a variable because Play and Stop below change what is read here. The time is
        // compared exactly: a paused clip may not creep.
        bool heldWhilePaused = source.IsPaused && !source.IsPlaying && source.PlaybackTime == beforePause && backend.Voices.Values.Single().Paused;
        source.Play();
        Tick();
        float afterResume = source.PlaybackTime;
        source.Stop();

        // Started between frames, the clip plays through each of the four frames that follow.
        Assert.Equal(0.4f, beforePause, 3);
        Assert.True(heldWhilePaused);
        Assert.Equal(0.5f, afterResume, 3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Empty(backend.Voices);
        // A single start shows that Play after Pause resumed the voice instead of making another.
        Assert.Equal(["door_open"], backend.Started);
    }

    [Fact]
    public void PlayWhilePlayingStartsAgainFromTheTop()
    {
        var source = Source();
        source.Play();
        Tick(5);
        source.Play();
        Tick();

        // The time is 0.1 s and not 0.6 s, with one voice left: the second Play ended the first
        // voice and began a new one.
        Assert.Equal(0.1f, source.PlaybackTime, 3);
        Assert.Single(backend.Voices);
        Assert.Equal(["door_open", "door_open"], backend.Started);
    }

    /// <summary>
    /// The clip lasts 1 s. After 11 frames it has ended and the time is back at 0; looping, 13
    /// frames give 1.3 s, read as 0.3 s into the second pass.
    /// </summary>
    [Theory]
    [InlineData(false, 11, false, 0f, false)]
    [InlineData(true, 13, true, 0.3f, false)]
    [InlineData(false, 9, true, 0.9f, true)]
    [InlineData(false, 11, false, 0f, true)]
    [InlineData(true, 13, true, 0.3f, true)]
    public void AClipEndsAfterItsLengthUnlessItLoops(bool loop, int frames, bool playing, float time, bool onlyItsLengthKnown)
    {
        // A clip not made yet whose length is known ends as a made one does, and is never made for it.
        var unmade = new SoundClip("door_open", () => throw new InvalidOperationException("made"), knownLength: new ClipLength(1000, 1, 1000));
        var source = Source();
        // Making the unmade clip throws, so the rows that use it also prove that its length alone
        // decides the end.
        source.clip = onlyItsLengthKnown ? unmade : creak;
        source.loop = loop;
        source.Play();
        Tick(frames);

        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.PlaybackTime, 3);
        Assert.Equal(playing ? 1 : 0, audio.VoiceCount);
        Assert.False(unmade.IsMade);
    }

    [Fact]
    public void OneShotsPlayOverTheClipAndEndOnTheirOwn()
    {
        var source = Source();
        source.Play();
        source.PlayOneShot(click, 0.5f);
        source.PlayOneShot(click);
        Tick();
        // After 0.1 s all three sound; at 0.4 s both 0.25 s clicks are over and the 1 s clip
        // remains.
        int voicesTogether = audio.VoiceCount;
        Tick(3);

        Assert.Equal(3, voicesTogether);
        Assert.Equal(1, audio.VoiceCount);
        Assert.True(source.IsPlaying);
        Assert.Equal(["door_open", "flashlight_click", "flashlight_click"], backend.Started);
    }

    [Fact]
    public void ASourceSwitchedOffFallsSilentAndPlaysAgainWhenSwitchedOn()
    {
        var chase = new SceneObject(world, "Chase theme");
        // The parent is off before the source exists, so the source is first switched on with its
        // clip and flag already in place.
        chase.SetActive(false);
        var source = Source(playWhenSwitchedOn: true, parent: chase);
        source.loop = true;
        chase.SetActive(true);
        Tick(2);
        bool playedAtOnce = source.IsPlaying;
        source.PlayOneShot(click);
        chase.SetActive(false);
        bool silentWhenHidden = !source.IsPlaying && audio.VoiceCount == 0;
        source.Play();
        source.PlayOneShot(click);
        bool ignoredWhileHidden = audio.VoiceCount == 0;
        // No frame runs between these switches, so each acts at once: showing the parent starts
        // the clip, and turning the component off and on starts it again, which gives the last two
        // entries in Started.
        chase.SetActive(true);
        source.Enabled = false;
        source.Enabled = true;

        Assert.True(playedAtOnce);
        Assert.True(silentWhenHidden);
        Assert.True(ignoredWhileHidden);
        Assert.True(source.IsPlaying);
        Assert.Equal(["door_open", "flashlight_click", "door_open", "door_open"], backend.Started);
    }

    [Fact]
    public void APlacedSoundFadesWithDistanceAndPansToTheSideItIsOn()
    {
        var ears = new SceneObject(world, "Camera");
        ears.AddComponent<AudioListener>();
        ears.Transform.EulerAnglesWorld = new Vector3(0, 90, 0);
        var source = Source();
        source.spatialBlend = 1;
        source.minDistance = 1;
        source.maxDistance = 20;
        source.Play();

        var heard = new List<(float Gain, float Pan)>();
        // Turned right (facing +x), the listener has +z on its left and -z on its right.
        foreach (var at in new[] { new Vector3(0.5f, 0, 0), new Vector3(0, 0, 4), new Vector3(0, 0, -4), new Vector3(0, 0, 25) })
        {
            source.Transform.Position = at;
            Tick();
            // Single also shows that beyond maxDistance the voice is kept at gain 0, not dropped.
            var voice = backend.Voices.Values.Single();
            heard.Add((voice.Gain, voice.Pan));
        }

        // Gain is full inside minDistance, then minDistance over distance, so 1 / 4 at 4 units,
        // and nothing past 20.
        Assert.Equal(1f, heard[0].Gain, 3);
        Assert.Equal(0.25f, heard[1].Gain, 3);
        Assert.Equal(-1f, heard[1].Pan, 3);
        Assert.Equal(1f, heard[2].Pan, 3);
        Assert.Equal(0f, heard[3].Gain, 3);
    }

    [Fact]
    public void AVoicesMoveToANewBackEndAsTheyAre()
    {
        var source = Source();
        source.Play();
        source.Pause();
        var device = new SilentAudioBackend();
        audio.UseBackend(device);

        // No tick is run: the move happens inside UseBackend, and the paused state goes with the
        // voice.
        Assert.Empty(backend.Voices);
        Assert.True(device.Voices.Values.Single().Paused);
    }

    /// <summary>Switches its target through the states given, all within one frame hook, once.</summary>
    sealed class Flicker : Component
    {
        public SceneObject? target;
        public bool[] states = [];

        /// <summary>
        /// Runs inside the frame, which sets these switches apart from SetActive calls made between
        /// ticks. Disabling itself at the end keeps it to one run.
        /// </summary>
        protected internal override void OnFrame()
        {
            foreach (bool on in states)
                target!.SetActive(on);
            Enabled = false;
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void WhatIsHeardFollowsTheSourceAtTheEndOfTheFrame(bool backOnWithinTheFrame, int starts)
    {
        var source = Source(playWhenSwitchedOn: true);
        source.loop = true;
        source.SceneObject.SetActive(false);
        source.SceneObject.SetActive(true);
        Tick(3);
        source.PlayOneShot(click);
        var flicker = new SceneObject(world, "Switch").AddComponent<Flicker>();
        flicker.target = source.SceneObject;
        flicker.states = [false, backOnWithinTheFrame];
        Tick();
        // Changes nothing when the object is already on; in the other row it starts the clip a
        // second time.
        source.SceneObject.SetActive(true);
        Tick();

        Assert.Equal(starts, backend.Started.Count(n => n == "door_open"));
        Assert.True(source.IsPlaying);
        // Kept, the clip goes on where it was and the one-shot with it; ended, the clip starts over.
        Assert.Equal(backOnWithinTheFrame ? 0.5f : 0.1f, source.PlaybackTime, 3);
        // The click is 0.2 s into its 0.25 s here, so it still sounds if it was kept.
        Assert.Equal(backOnWithinTheFrame ? 2 : 1, backend.Voices.Count);
    }

    [Fact]
    public void ABusyMomentOfSoundsNeverMadeAllocatesNothingAndEachEndsOnTime()
    {
        // A door, steps and the ambience at once, their clips known only by length, as a headless run has them.
        var unmade = new SoundClip("step", () => throw new InvalidOperationException("made"), knownLength: new ClipLength(1000, 1, 250));
        var sources = Enumerable.Range(0, 4).Select(_ => Source()).ToArray();
        // One sound is played out before measuring, so that costs of first use are not counted.
        sources[0].PlayOneShot(unmade);
        Tick(4);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var source in sources)
            for (int i = 0; i < 6; i++)
                source.PlayOneShot(unmade);
        Tick();
        int together = audio.VoiceCount;
        Tick();
        int afterTwoFrames = audio.VoiceCount;
        Tick();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // At 0.1 and 0.2 s all 4 times 6 voices still sound; at 0.3 s the 0.25 s clips are over.
        Assert.Equal((24, 24, 0), (together, afterTwoFrames, audio.VoiceCount));
        Assert.False(unmade.IsMade);
    }

    [Fact]
    public void AVoiceStartedAndCutWithinAFrameIsNeverHeard()
    {
        var source = Source(playWhenSwitchedOn: true);
        source.SceneObject.SetActive(false);
        var flicker = new SceneObject(world, "Switch").AddComponent<Flicker>();
        flicker.target = source.SceneObject;
        flicker.states = [true, false];
        Tick();
        // A start inside a frame must not be handed to the back end before that frame's end, or
        // this cut voice would be listed.
        Assert.Empty(backend.Started);
        Assert.Equal(0, audio.VoiceCount);
    }
}
