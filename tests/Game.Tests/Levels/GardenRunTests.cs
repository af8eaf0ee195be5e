using System.Text.Json;
using Engine.Hosting;

namespace Hushfall.Game.Tests.Levels;

/// <summary>
/// The Garden played headless by input scripts alone, as the command line plays them: the front door's
/// cut scene, then a walk round the garden for the batteries and the five lanterns to the win, and a walk
/// up to the hissing gas canister that ends in its blast.
/// </summary>
public sealed class GardenRunTests : IDisposable
{
    const int Garden = 3;

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "hushfall-garden-runs", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    JsonDocument Run(float seconds, string? scriptFile, params string[] dumps)
    {
        Directory.CreateDirectory(dataDir);
        var options = new LaunchOptions
        {
            Mode = LaunchMode.Headless,
            Scene = Garden,
            Seconds = seconds,
            InputFile = scriptFile is null ? null : Path.Combine(AppContext.BaseDirectory, "Levels", "Scripts", scriptFile),
            DataDir = dataDir,
            Dumps = dumps.Select(d => DumpRequest.Parse(d)!).ToArray(),
        };
        var result = HeadlessHost.Run(new HushfallGame(), options, logToConsole: false);
        Assert.Equal(0, result.ExitCode);
        return JsonDocument.Parse(result.ReportJson);
    }

    static List<(double Time, string Level, string Text)> Log(JsonDocument report) =>
        report.RootElement.GetProperty("log").EnumerateArray()
            .Select(l => (l.GetProperty("time").GetDouble(), l.GetProperty("level").GetString()!, l.GetProperty("text").GetString()!))
            .ToList();

    static JsonElement Dump(JsonDocument report, string name) => report.RootElement.GetProperty("dumps").GetProperty(name);

    static float[] Vector(JsonDocument report, string name) => Dump(report, name).EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Fact]
    public void Cut_scene_opens_the_front_door_from_the_hall_and_hands_over_to_the_player_on_the_porch()
    {
        using var during = Run(3f, null, "Front Door Shot:SceneObject.activeSelf", "Front Door Shot/Door Hinge:Transform.localEulerAngles",
            "Front Door Shot/View:Transform.position", "Play:SceneObject.activeSelf", "GameController:CountTimeSet.elapsedTime");
        Assert.True(Dump(during, "Front Door Shot:SceneObject.activeSelf").GetBoolean());
        Assert.False(Dump(during, "Play:SceneObject.activeSelf").GetBoolean());
        // Swung out onto the porch by about a hundred degrees, the view still in the doorway's shadow.
        Assert.InRange(Vector(during, "Front Door Shot/Door Hinge:Transform.localEulerAngles")[1], 250f, 262f);
        Assert.InRange(Vector(during, "Front Door Shot/View:Transform.position")[2], -3.3f, 0f);
        Assert.Equal(0f, Dump(during, "GameController:CountTimeSet.elapsedTime").GetSingle());

        using var after = Run(9f, null, "Front Door Shot/View:SceneObject.activeSelf", "Play:SceneObject.activeSelf",
            "Play/Player:Transform.position", "GameController:CountTimeSet.elapsedTime", "Panels/Quest Caption:SceneObject.activeSelf");
        Assert.False(Dump(after, "Front Door Shot/View:SceneObject.activeSelf").GetBoolean());
        Assert.True(Dump(after, "Play:SceneObject.activeSelf").GetBoolean());
        Assert.True(Dump(after, "Panels/Quest Caption:SceneObject.activeSelf").GetBoolean());
        Assert.InRange(Dump(after, "GameController:CountTimeSet.elapsedTime").GetSingle(), 2.2f, 2.6f);
        Assert.InRange(Vector(after, "Play/Player:Transform.position")[1], 0.24f, 0.3f);
        Assert.DoesNotContain(Log(after), l => l.Level != "Info");
    }

    const string NorthDownThePath = "garden_north.json";
    const string OffThePorchWest = "garden_lawn.json";

    [Theory]
    // where the walk is, when: the step heard last
    [InlineData(NorthDownThePath, 7.9f, "step_wood")]        // the porch's boards
    [InlineData(NorthDownThePath, 10.5f, "step_concrete")]   // the stone slabs
    [InlineData(NorthDownThePath, 17.3f, "step_gravel")]     // the gravel ring round the well (terrain layer 2)
    [InlineData(OffThePorchWest, 11.5f, "step_grass")]       // the lawn (terrain layer 0)
    public void Footsteps_change_with_the_ground(string script, float seconds, string step)
    {
        using var report = Run(seconds, script, "Play/Player/Feet:AudioSource.clip");
        Assert.StartsWith(step + "_", Dump(report, "Play/Player/Feet:AudioSource.clip").GetString());
    }

    [Fact]
    public void Walking_the_garden_for_the_batteries_and_five_lanterns_wins_and_heads_for_dawn()
    {
        using var report = Run(78f, "garden_win.json", "Play/Player/Eye:InteractorScore.score", "Play/Player/Eye/Flashlight:Light.enabled",
            "Play/Player/Eye/Flashlight:FlashLight.tangan", "GameController:CountTimeSet.elapsedTime", "Panels/Win Panel:SceneObject.activeSelf",
            "Play/Player:StaminaPlayer.Health", "Play/Gas Canister/Body:SceneObject.activeSelf");
        var log = Log(report);
        var texts = log.Select(l => l.Text).ToList();

        Assert.Equal(5, texts.Count(t => t == "Score"));
        Assert.Equal(["Level complete: Garden"], texts.Where(t => t.StartsWith("Level complete", StringComparison.Ordinal) || t.StartsWith("Game over", StringComparison.Ordinal)));
        Assert.Equal(5, Dump(report, "Play/Player/Eye:InteractorScore.score").GetInt32());
        Assert.True(Dump(report, "Play/Player/Eye/Flashlight:Light.enabled").GetBoolean());
        Assert.True(Dump(report, "Play/Player/Eye/Flashlight:FlashLight.tangan").GetBoolean());
        Assert.True(Dump(report, "Panels/Win Panel:SceneObject.activeSelf").GetBoolean());
        Assert.Equal(100f, Dump(report, "Play/Player:StaminaPlayer.Health").GetSingle());
        // The canister went off on its timer while the player was across the garden, and hurt nobody.
        Assert.False(Dump(report, "Play/Gas Canister/Body:SceneObject.activeSelf").GetBoolean());
        Assert.DoesNotContain("HIT", texts);
        // The clock stopped at the win: from the cut scene's end to the fifth lantern.
        double won = log.First(l => l.Text == "Level complete: Garden").Time;
        Assert.Equal(won - 6.6, Dump(report, "GameController:CountTimeSet.elapsedTime").GetSingle(), 0.1);

        // Five seconds after the win the garden hands over to dawn.
        using var later = Run(84f, "garden_win.json");
        Assert.Equal(11, later.RootElement.GetProperty("scene").GetProperty("index").GetInt32());
        Assert.True(Log(later).First(l => l.Text.StartsWith("Loaded scene 'Dawn'", StringComparison.Ordinal)).Time >= won + 4.9);
    }

    [Fact]
    public void Waiting_beside_the_gas_canister_when_it_blows_ends_the_game()
    {
        using var report = Run(52f, "garden_blast.json", "Play/Player:StaminaPlayer.Health", "Panels/Game Over Panel:SceneObject.activeSelf",
            "Play/Gas Canister/Flash:SceneObject.activeSelf", "Play/Gas Canister/Scorch:SceneObject.activeSelf");
        var log = Log(report);
        var texts = log.Select(l => l.Text).ToList();

        // 42 seconds after the player takes over (the cut scene ends at 6.6 s) the canister blows.
        double firstHit = log.First(l => l.Text == "HIT").Time;
        Assert.InRange(firstHit, 48.5, 48.8);
        Assert.Equal(["Game over: Garden"], texts.Where(t => t.StartsWith("Game over", StringComparison.Ordinal) || t.StartsWith("Level complete", StringComparison.Ordinal)));
        Assert.True(Dump(report, "Play/Player:StaminaPlayer.Health").GetSingle() <= 0f);
        Assert.True(Dump(report, "Panels/Game Over Panel:SceneObject.activeSelf").GetBoolean());
        Assert.False(Dump(report, "Play/Gas Canister/Flash:SceneObject.activeSelf").GetBoolean());
        Assert.True(Dump(report, "Play/Gas Canister/Scorch:SceneObject.activeSelf").GetBoolean());
        Assert.DoesNotContain(log, l => l.Level == "Error");
    }
}
