using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Runtime;
using Hushfall.Game.Common;
using Hushfall.Game.Interaction;
using Hushfall.Game.Player;

namespace Hushfall.Game.Tests.Levels;

/// <summary>
/// The practice yard played headless from the real content by an input script alone, from the main
/// menu's "Practice yard" button. The course's script lives in Scripts/yard_course.json: from the menu,
/// the bench and back, up the gentle slope and down the steep one at a sprint, crouched under the pipes
/// (letting go of C beneath them), the dummy struck, round it and out through the opened gate.
/// </summary>
public sealed class YardRunTests : IDisposable
{
    const int MainMenu = 0;
    const int Yard = 10;

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "hushfall-yard-runs", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    static string Script(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "Scripts", name));

    /// <summary>Plays the script frame by frame as a headless run does, calling back after each frame.</summary>
    GameSession Play(int scene, float seconds, string script, Action<GameWorld, int> afterFrame)
    {
        Directory.CreateDirectory(dataDir);
        var options = new LaunchOptions { Mode = LaunchMode.Headless, Scene = scene, Seconds = seconds, DataDir = dataDir };
        var session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        var feed = ScriptedInput.Parse(script);
        session.Input.AddFeed(feed);
        Assert.True(session.Start(scene));
        int total = (int)Math.Ceiling(seconds / HeadlessHost.FrameStep - 1e-6);
        for (int frame = 0; frame < total && !session.World.QuitRequested; frame++)
        {
            feed.Advance((frame + 1) * (double)HeadlessHost.FrameStep, session.Input.Raw);
            session.World.Tick(HeadlessHost.FrameStep);
            afterFrame(session.World, frame);
        }
        return session;
    }

    sealed record Sample(float Time, Vector3 Feet, bool Grounded, float Height, Movement.MoveMode Mode);

    [Fact]
    public void From_the_menu_button_the_course_by_keys_alone_slopes_without_leaving_the_ground_pipes_crouched_dummy_struck_bench_used_and_out()
    {
        var samples = new List<Sample>();
        using var session = Play(MainMenu, 33, Script("yard_course.json"), (world, frame) =>
        {
            if (world.Scenes.Active.BuildIndex != Yard)
                return;
            var player = world.FindByTag(Tags.Player)!;
            var mover = player.Find<CharacterMover>()!;
            samples.Add(new Sample((frame + 1) / 60f, player.Transform.Position, mover.IsGrounded, mover.Height, player.Find<Movement>()!.moveMode));
        });
        var world = session.World;

        Assert.Equal(["Loaded scene 'MainMenu' (#0)", "Loaded scene 'Yard' (#10)"],
            session.Log.Entries.Select(e => e.Text).Where(t => t.StartsWith("Loaded scene")));
        // The bench held the player, and letting go put it back exactly where the level started.
        var start = samples[0].Feet;
        Assert.Contains(samples, s => s.Time < 3.5f && Vector3.Distance(s.Feet, world.FindByPath("Bench Spot")!.Transform.Position) < 1e-4f);
        Assert.Equal(start, samples.First(s => s.Time > 3.6f).Feet);

        // Up and down the slopes at a sprint with no airborne frame; the steep one (30 degrees) went down 2.8.
        var slopes = samples.Where(s => s.Feet.Z is > 7 and < 34).ToList();
        Assert.Equal(0, slopes.Count(s => !s.Grounded));
        Assert.InRange(slopes.Max(s => s.Feet.Y), 2.7f, 2.9f);
        var down = samples.Where(s => s.Feet.Z is > 27.2f and < 31.6f).ToList();
        Assert.True(down.Count > 20, "walked down the steep slope");
        Assert.All(down.Zip(down.Skip(1)), p => Assert.True(p.Second.Feet.Y <= p.First.Feet.Y + 1e-4f));

        // Under the pipes crouched the whole way, and standing refused while C was let go beneath them.
        var under = samples.Where(s => s.Feet.Z is > 37.2f and < 41.8f).ToList();
        Assert.NotEmpty(under);
        Assert.All(under, s => Assert.Equal(0.8f, s.Height, 3));
        var refused = samples.Where(s => s.Time is > 16.2f and < 17.5f).ToList();
        Assert.NotEmpty(refused);
        Assert.All(refused, s => Assert.Equal(Movement.MoveMode.Crouch, s.Mode));
        Assert.All(refused, s => Assert.Equal(0.8f, s.Height, 3));
        Assert.Equal(1.5f, samples.First(s => s.Feet.Z > 43.5f).Height, 2);

        Assert.Equal(1, world.FindByPath("Dummy")!.Find<TrainingDummy>()!.strikes);
        Assert.Equal(0, world.FindByPath("Course")!.Find<Checklist>()!.Remaining);
        Assert.False(world.FindByPath("Gate")!.ActiveSelf);
        Assert.True(world.FindByPath("Panels/Win Panel")!.ActiveSelf);
        Assert.True(samples[^1].Feet.Z > 57f, "out through the gate to the finish");
        Assert.Equal(["Level complete: Yard"], session.Log.Entries.Select(e => e.Text).Where(t => t.StartsWith("Level complete") || t.StartsWith("Game over")));
        Assert.DoesNotContain(session.Log.Entries, e => e.Level != Engine.Logging.LogLevel.Info);
    }

    [Fact]
    public void The_course_cannot_be_finished_with_a_station_left_out_the_gate_stays_shut()
    {
        // The same walk without the strike: three lights, a shut gate, no finish.
        string script = Script("yard_course.json").Replace("""{ "at": 23.0, "key": "V" },""", "");
        Assert.DoesNotContain("\"V\"", script);
        float furthest = 0;
        using var session = Play(MainMenu, 33, script, (world, _) =>
        {
            if (world.Scenes.Active.BuildIndex == Yard)
                furthest = MathF.Max(furthest, world.FindByTag(Tags.Player)!.Transform.Position.Z);
        });

        Assert.Equal(1, session.World.FindByPath("Course")!.Find<Checklist>()!.Remaining);
        Assert.True(session.World.FindByPath("Gate")!.ActiveSelf);
        Assert.False(session.World.FindByPath("Panels/Win Panel")!.ActiveSelf);
        Assert.InRange(furthest, 50f, 53.2f);
        Assert.DoesNotContain(session.Log.Entries, e => e.Text.StartsWith("Level complete"));
    }

    [Fact]
    public void The_yard_has_no_way_to_lose_so_its_pause_menu_quits_to_the_main_menu()
    {
        const string script = """
            { "events": [
              { "at": 1.0, "key": "W", "for": 1.0 },
              { "at": 2.5, "key": "Escape" },
              { "at": 3.5, "pointer": [640, 430], "click": "Left" }
            ] }
            """;
        bool pausedSeen = false;
        using var session = Play(Yard, 6, script, (world, _) => pausedSeen |= world.FindByPath("Panels/Pause Panel") is { ActiveSelf: true } && world.Clock.TimeScale == 0);

        Assert.True(pausedSeen, "Escape paused the yard and showed its menu");
        Assert.Equal(0, session.World.Scenes.Active.BuildIndex);
        Assert.Equal(1f, session.World.Clock.TimeScale);
    }
}
