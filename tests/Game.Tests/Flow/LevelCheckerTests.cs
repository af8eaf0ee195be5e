/*
 * Runs LevelChecker over small fixture scenes and over the shipped levels, and reads its exit code
 * and printed lines. Check() loads one scene's JSON into a ContentWorld, runs the checker on its
 * session and splits the output; Findings() then keeps the lines about that scene. Tests that need
 * a variation parse a fixture into a JSON tree, add or change objects and pass the text back
 * through Check(). BestTime, the sum behind the time limit finding, is also tested on its own.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Hushfall.Game.Flow;

namespace Hushfall.Game.Tests.Flow;

/// <summary>
/// The level checker of "validate --play" on small levels written as a designer writes them (Flow/Levels),
/// and over every shipped level, which must pass.
/// </summary>
public sealed class LevelCheckerTests
{
    /// <summary>
    /// Fixtures are read from beside the test assembly, so a new one has to be copied to the build
    /// output to be found.
    /// </summary>
    static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Flow", "Levels", name));

    static (int Code, string[] Lines) Check(string sceneJson)
    {
        // The null scene name below names no particular scene, unlike the last test, which asks
        // for one by name.
        using var level = new ContentWorld(sceneJson);
        var output = new StringWriter();
        int code = LevelChecker.Run(level.Session, null, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// The closing summary line does not start with the scene path, so it drops out here and is
    /// asserted separately from the raw lines.
    /// </summary>
    static string[] Findings(string[] lines) => lines.Where(l => l.StartsWith("scenes/fixture.json", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_walled_in_relic_and_one_inside_a_crate_are_caught_while_the_open_one_and_the_one_behind_a_closed_door_pass()
    {
        var (code, lines) = Check(Fixture("walled_relic.json"));

        Assert.Equal(1, code);
        // The whole list is compared, order included, so an extra finding for the open relic or
        // the one behind the door fails too. The relic in the crate yields two lines, one for
        // lying inside a collider and one for being out of reach, which makes three findings from
        // two bad relics.
        Assert.Equal(new[]
        {
            "scenes/fixture.json: object 'Relic Walled': the collectible cannot be reached from the player's start",
            "scenes/fixture.json: object 'Relic In Crate': the collectible lies inside the solid collider of 'Crate'",
            "scenes/fixture.json: object 'Relic In Crate': the collectible cannot be reached from the player's start",
        }, Findings(lines));
        Assert.Contains("1 level(s) played, 5 objective(s) walked to: 3 finding(s)", lines);
    }

    [Fact]
    public void A_player_starting_inside_a_pillar_is_caught()
    {
        var scene = JsonNode.Parse(Fixture("walled_relic.json"))!;
        // The pillar is added to a scene that already has faulty relics, so the test looks for its
        // line among the findings and does not compare the full list.
        scene["objects"]!.AsArray().Add(JsonNode.Parse("""
            { "name": "Pillar", "position": [0, 1, -6], "scale": [0.4, 2, 0.4], "components": [ { "type": "BoxCollider" } ] }
            """));

        var (code, lines) = Check(scene.ToJsonString());

        Assert.Equal(1, code);
        Assert.Contains("scenes/fixture.json: object 'Player': the player starts inside the solid collider of 'Pillar'", Findings(lines));
    }

    [Fact]
    public void A_door_whose_swing_meets_a_crate_is_caught()
    {
        // Crates just clear of the frame on both sides of the hall door's hinge: whichever way it opens, it meets one.
        var scene = JsonNode.Parse(Fixture("walled_relic.json"))!;
        // The two crates mirror each other at z 0.6 and -0.6, so a door that could choose its
        // swing direction still has no free side.
        foreach (var (name, z) in new[] { ("Crate North", 0.6f), ("Crate South", -0.6f) })
            scene["objects"]!.AsArray().Add(JsonNode.Parse($$"""
                { "name": "{{name}}", "position": [-0.1, 0.5, {{z}}], "scale": [0.3, 1, 0.3], "components": [ { "type": "BoxCollider" } ] }
                """));

        var (code, lines) = Check(scene.ToJsonString());

        Assert.Equal(1, code);
        // Only the start of the line and the crate's name prefix are checked; the place where the
        // leaf stops, and which of the two crates it meets, are left open.
        Assert.Contains(Findings(lines), l => l.StartsWith("scenes/fixture.json: object 'Hall Door/Door': the door cannot swing open: at ", StringComparison.Ordinal)
                                              && l.Contains("its leaf meets 'Crate ", StringComparison.Ordinal));
    }

    // The run's clock gives 50 s. The player's prefab sprints at 3.2 m/s and walks at 1.6 m/s with 100 stamina.
    [Theory]
    [InlineData(100f, 0.5f, false)]   // 31 s at a sprint
    [InlineData(200f, 0.5f, true)]    // 62 s even at a sprint
    [InlineData(100f, 10f, true)]     // the sprint lasts 10 s (32 m), the other 68 m walked: 52.5 s
    [InlineData(60f, 10f, false)]     // 10 s at a sprint, 28 m walked: 27.5 s
    public void A_finish_too_far_for_the_time_limit_at_the_players_speeds_and_stamina_is_caught(float finishZ, float drain, bool caught)
    {
        var scene = JsonNode.Parse(Fixture("chase_far.json"))!;
        // Objects are found by name in the parsed scene: the finish moves along z to set the
        // distance, and the drain is written into the player's overrides to set how long a sprint
        // lasts.
        foreach (var obj in scene["objects"]!.AsArray())
        {
            if ((string?)obj!["name"] == "Finish")
                obj["position"] = new JsonArray(0f, 1.2f, finishZ);
            if ((string?)obj["name"] == "Player")
                obj["overrides"]!["."]!["StaminaPlayer"]!["staminaDrain"] = drain;
        }

        var (code, lines) = Check(scene.ToJsonString());

        Assert.Equal(caught ? 1 : 0, code);
        var findings = Findings(lines);
        // Assert.Single both demands exactly one finding and hands it over for the text check, so
        // a level that is merely too slow must not also be reported as unreachable.
        if (caught)
            Assert.StartsWith("scenes/fixture.json: object 'Finish': the finish cannot be reached within the 50 s time limit of 'Clock'", Assert.Single(findings));
        else
            Assert.Empty(findings);
    }

    /// <summary>
    /// Stamina divided by drain gives the seconds of sprint. In the first row 100 / 0.5 is 200 s,
    /// enough for 640 m at 3.2 m/s, so 32 m takes 10 s. In the second, 40 m are sprinted in 10 s
    /// and the other 60 m walked at 2 m/s in 30 s, 40 s in all. Zero drain has no such quotient and
    /// means an endless sprint.
    /// </summary>
    [Theory]
    [InlineData(32f, 3.2f, 1.6f, 100f, 0.5f, 10f)]      // inside the sprint budget
    [InlineData(100f, 4f, 2f, 10f, 1f, 40f)]           // 10 s sprinting (40 m), 60 m walked
    [InlineData(100f, 4f, 2f, 10f, 0f, 25f)]           // no drain: sprinting all the way
    [InlineData(30f, 3f, 1.5f, 0f, 0.5f, 20f)]         // no stamina: walked all the way
    public void The_best_time_sprints_while_the_stamina_lasts_then_walks(float distance, float run, float walk, float stamina, float drain, float seconds) =>
        Assert.Equal(seconds, LevelChecker.BestTime(distance, run, walk, stamina, drain), 3);

    [Fact]
    public void Every_shipped_level_passes()
    {
        // A fresh folder for each run keeps saved data from another run, or from a test running at
        // the same time, out of the check.
        string dataDir = Path.Combine(Path.GetTempPath(), "hushfall-level-checker", Guid.NewGuid().ToString("N"));
        var options = new LaunchOptions { Mode = LaunchMode.Validate, PlayCheck = true, DataDir = dataDir };
        try
        {
            // The session is declared inside the try block, so it is disposed before the finally
            // block deletes its data folder.
            using var session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
            var output = new StringWriter();
            int code = LevelChecker.Run(session, null, output);
            // The checker's whole output is the failure message, so a broken level is named in the
            // test report.
            Assert.True(code == 0, output.ToString());
            Assert.Contains("objective(s) walked to: every objective reachable", output.ToString());
        }
        finally
        {
            // A folder that is missing or still in use raises an IOException, which is swallowed
            // so that clean-up does not hide the result of the check.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_scene_the_build_list_does_not_hold_is_refused_with_the_usage_code()
    {
        // The fixture itself loads; only the requested name is unknown, so the usage code comes
        // from the name lookup and not from a finding in the level.
        using var level = new ContentWorld(Fixture("chase_far.json"));
        var output = new StringWriter();
        Assert.Equal(CommandLine.UsageExitCode, LevelChecker.Run(level.Session, "Nowhere", output));
        Assert.Contains("no scene 'Nowhere' in the build list", output.ToString());
    }
}
