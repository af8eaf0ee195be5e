using Engine.Adverts;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Runtime;
using Engine.Tests.Storage;

namespace Engine.Tests.Runtime;

/// <summary>
/// A frame where nothing new happens allocates nothing: keys held (and pressed now and then) by a script and by a keyboard feed,
/// a looping sound whose volume moves every frame, the advert service waiting. A minute of the House in
/// the benchmarks shows the whole game; this keeps the platform's own share of it at zero.
/// </summary>
public sealed class QuietFrameAllocationTests
{
    sealed class HeldKeyAxis : IInputFeed
    {
        public void Sample(InputFrame frame, double unscaledTime) => frame.AddKeyAxis("Vertical", 1f);
    }

    [Fact]
    public void A_frame_with_keys_held_a_sound_changing_and_the_advert_service_idle_allocates_nothing()
    {
        using var world = new GameWorld(new GameLog(toConsole: false));
        var input = world.AddSystem(new InputSystem());
        var script = ScriptedInput.Parse("""
            { "events": [ { "at": 0, "key": "W", "for": 100 }, { "at": 0, "axis": "Horizontal", "value": 1 },
                          { "at": 0, "button": "Fire1", "down": true },
                          { "at": 4, "key": "E" }, { "at": 6, "key": "E", "for": 0.5 }, { "at": 8, "pointer": [300, 200] } ] }
            """);
        input.AddFeed(script);
        input.AddFeed(new HeldKeyAxis());
        world.AddSystem(new AudioSystem(new SilentAudioBackend()));
        world.AddSystem(new AdvertService());
        var hum = new SceneObject(world, "Hum").AddComponent<AudioSource>();
        hum.clip = new SoundClip("hum", 1000, new float[10_000]);
        hum.loop = true;
        hum.Play();

        double time = 0;
        void Frame(int i)
        {
            time += FrameLoop.FrameStep;
            script.Advance(time, input.Raw);
            hum.volume = 0.5f + 0.25f * (i % 2);
            world.Tick(FrameLoop.FrameStep);
        }
        for (int i = 0; i < 120; i++)
            Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
            Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(input.Raw.Key(Key.W) && input.ButtonHeld("Fire1") && input.DeviceAxis("Vertical") > 0.9f, "the keys are held throughout");
    }

    [Fact]
    public void A_button_shown_and_hidden_again_and_a_line_logged_in_bursts_allocate_nothing_once_seen()
    {
        using var folder = new TempFolder();
        var log = new GameLog(toConsole: false);
        using var world = new GameWorld(log);
        log.AttachFile(folder.Path, "quiet.log");
        world.AddSystem(new InputSystem());
        var use = new SceneObject(world, "Use Button");
        use.AddComponent<TouchButton>().Button = "Fire1";

        // The crosshair's button comes and goes; a rule logs its line for two seconds, then is quiet for one and a half.
        void Frame(int i)
        {
            use.SetActive(i % 2 == 0);
            if (i % 210 < 120)
                log.Info("Door");
            world.Tick(FrameLoop.FrameStep);
        }
        for (int i = 0; i < 420; i++)
            Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 420; i < 840; i++)
            Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        log.Dispose();

        Assert.Equal(0, allocated);
        Assert.Contains(File.ReadAllLines(Path.Combine(folder.Path, "quiet.log")), line => line.EndsWith("INFO    Door (repeated 119 more times over 2.0 s)", StringComparison.Ordinal));
    }
}
