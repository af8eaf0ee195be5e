using Engine.Audio;
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Flow;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Flow;

public class ConnectivityGateTests
{
    sealed class Recorder : Component
    {
        public int Calls;
        public void Hit() => Calls++;
    }

    // The gate scene: a hidden panel with its loading text shown and the three outcomes hidden, a
    // speaker that plays and a radio the designers had switched off, and a receiver for internetconnect.
    // The time-out is generous by default: a loaded machine can take a second to answer on loopback, and
    // only the stalling server's cases are about the time-out itself.
    static TestGame Gate(string address, float timeout = 5f)
    {
        var game = new TestGame();
        game.World.AddSystem(new Links { Settings = new LinkSettings { ProbeAddress = address, ProbeTimeoutSeconds = timeout } });
        game.Scene("Picker", w =>
        {
            var panel = new SceneObject(w, "Gate");
            panel.SetActive(false);
            var gate = new SceneObject(w, "Check").AddComponent<CheckInternet>();
            gate.internet = panel;
            gate.loadingtext = new SceneObject(w, "Loading").AddComponent<Text>();
            gate.connestlost = Hidden(new SceneObject(w, "Lost")).AddComponent<Text>();
            gate.tryagain = Hidden(new SceneObject(w, "Try Again")).AddComponent<Button>();
            gate.playbutton = Hidden(new SceneObject(w, "Play")).AddComponent<Button>();
            gate.internetconnect.Add(new SceneObject(w, "Receiver").AddComponent<Recorder>(), nameof(Recorder.Hit));
            var speaker = new SceneObject(w, "Speaker").AddComponent<AudioSource>();
            speaker.clip = new SoundClip("hum", 8000, new float[8000]);
            speaker.loop = true;
            new SceneObject(w, "Radio").AddComponent<AudioSource>().Enabled = false;
        });
        game.Load(0);
        return game;
    }

    static SceneObject Hidden(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }

    static bool Shown(TestGame game, string path) => game.World.FindByPath(path)!.ActiveSelf;

    // The probe answers in real time: step frames until the loading text hides, or give up after 10 s.
    static void StepUntilAnswered(TestGame game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        do
        {
            game.Step();
            Thread.Sleep(2);
        }
        while (Shown(game, "Loading") && DateTime.UtcNow < deadline);
        Assert.False(Shown(game, "Loading"), "the probe never finished");
    }

    static List<AudioSource> Sources(TestGame game)
    {
        var all = new List<AudioSource>();
        game.World.FindAll(all);
        return all;
    }

    [Theory]
    [InlineData(LoopbackServer.Behaviour.Answer, 200, true)]
    [InlineData(LoopbackServer.Behaviour.Answer, 204, true)]
    [InlineData(LoopbackServer.Behaviour.Answer, 503, false)]
    [InlineData(LoopbackServer.Behaviour.Answer, 404, false)]
    [InlineData(LoopbackServer.Behaviour.Refuse, 0, false)]
    [InlineData(LoopbackServer.Behaviour.Stall, 0, false)]
    public void The_probe_shows_play_only_for_an_answer_without_an_error(LoopbackServer.Behaviour behaviour, int status, bool connected)
    {
        using var server = new LoopbackServer(behaviour, status);
        using var game = Gate(server.Address, timeout: behaviour == LoopbackServer.Behaviour.Stall ? 0.4f : 5f);
        game.Step();
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Assert.All(Sources(game), s => Assert.False(s.Enabled));

        StepUntilAnswered(game);

        Assert.True(Shown(game, "Gate"));
        Assert.Equal(connected, Shown(game, "Play"));
        Assert.Equal(!connected, Shown(game, "Lost"));
        Assert.Equal(!connected, Shown(game, "Try Again"));
        // Whatever the answer, the scene behind stays frozen and silent until the player goes on.
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Assert.All(Sources(game), s => Assert.False(s.Enabled));
        Assert.Equal(!connected, game.Log.Entries.Any(e => e.Text.StartsWith("No internet connection")));
        // A stalled request may time out before a loaded machine's server has even accepted it, so only
        // an answering server's count is exact.
        if (behaviour == LoopbackServer.Behaviour.Answer)
            Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void A_server_that_never_answers_counts_as_lost_once_the_time_out_has_passed()
    {
        using var server = new LoopbackServer(LoopbackServer.Behaviour.Stall);
        using var game = Gate(server.Address, timeout: 0.4f);
        var started = DateTime.UtcNow;
        StepUntilAnswered(game);
        double waited = (DateTime.UtcNow - started).TotalSeconds;
        Assert.InRange(waited, 0.35, 5);
        Assert.True(Shown(game, "Lost"));
        Assert.Contains(game.Log.Entries, e => e.Text.Contains("no answer within 0.4 s"));
    }

    [Fact]
    public void Play_lifts_the_gate_and_enables_every_source_even_one_switched_off_before()
    {
        using var server = new LoopbackServer(LoopbackServer.Behaviour.Answer);
        using var game = Gate(server.Address);
        StepUntilAnswered(game);
        var gate = game.World.FindFirst<CheckInternet>()!;

        gate.Play();

        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.All(Sources(game), s => Assert.True(s.Enabled));
        Assert.False(Shown(game, "Gate"));
        Assert.Equal(1, game.World.FindFirst<Recorder>()!.Calls);
    }

    [Fact]
    public void Try_again_reloads_the_scene_which_probes_again_with_the_pause_in_force()
    {
        using var server = new LoopbackServer(LoopbackServer.Behaviour.Answer, 500);
        using var game = Gate(server.Address);
        StepUntilAnswered(game);
        var before = game.World.FindFirst<CheckInternet>()!;

        before.TryAgain();
        game.Step();
        double reloadedAt = game.World.Clock.Time;
        game.Step(); // the new scene's first frame

        var after = game.World.FindFirst<CheckInternet>()!;
        Assert.NotSame(before, after);
        Assert.True(Shown(game, "Loading"));
        Assert.False(Shown(game, "Gate"));
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Assert.Equal(reloadedAt, game.World.Clock.Time); // not one frame of the scene behind ran unfrozen
        StepUntilAnswered(game);
        Assert.True(Shown(game, "Try Again"));
        Assert.Equal(2, server.Requests);
    }
}
