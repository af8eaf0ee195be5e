/*
 * Compares a game with and without a warm-up copy of the same level running beside it, and checks
 * that the copy cleans up and stops. The first two tests and the last step a CodeWarmup by hand on
 * the test thread, so its frame count is exact. The loading screen test uses CodeWarmupSystem,
 * which makes progress by itself, so that test polls with a time limit. Snapshot and Describe turn
 * a world into text, so two runs can be compared as strings.
 */
using System.Globalization;
using System.Text;
using Engine.Hosting;
using Engine.Runtime;

namespace Hushfall.Game.Tests.Levels;

/// <summary>A throw-away copy of a level, run to warm the code, takes nothing from the game it warms.</summary>
public sealed class CodeWarmupTests
{
    const int House = 2;
    const int Frames = 240;

    [Fact]
    public void The_House_plays_the_same_beside_a_copy_warming_up()
    {
        string cold;
        // The reference run is disposed before the warmed game is made, so the two do not overlap.
        using (var game = new HeadlessGame(seed: 7).Start(House))
        {
            game.Step(Frames);
            cold = Snapshot(game.World);
        }

        using var warmed = new HeadlessGame(seed: 7);
        var run = new LaunchOptions { Mode = LaunchMode.Headless, Seed = 7 };
        using var warmup = CodeWarmup.Start(new HushfallGame(), run, House);
        Assert.True(warmup.IsRunning);
        // The copy runs 240 frames ahead and then one before each frame of the real game, 480 in
        // all. Any state shared between the two would be disturbed both before the level starts
        // and while it plays.
        warmup.Step(Frames);
        warmed.Start(House);
        for (int i = 0; i < Frames; i++)
        {
            warmup.Step(1);
            warmed.Step();
        }

        Assert.Equal(2 * Frames, warmup.FramesRun);
        Assert.Equal(cold, Snapshot(warmed.World));
    }

    [Fact]
    public void The_copy_keeps_out_of_the_players_folders_and_leaves_nothing_behind()
    {
        // The test never creates this folder, so its existence later means that the copy wrote
        // there.
        string data = Path.Combine(Path.GetTempPath(), "hushfall-warmup-player", Guid.NewGuid().ToString("N"));
        var temporary = Path.Combine(Path.GetTempPath(), "hushfall-warmup");
        // Folders already present from other runs are noted first, so they are not blamed on this
        // copy.
        var before = Directory.Exists(temporary) ? Directory.GetDirectories(temporary).ToHashSet() : [];
        try
        {
            var run = new LaunchOptions { Mode = LaunchMode.Headless, DataDir = data };
            using (var warmup = CodeWarmup.Start(new HushfallGame(), run, House))
            {
                warmup.Step(60);
                Assert.Equal(60, warmup.FramesRun);
                Assert.False(Directory.Exists(data), "the copy wrote into the player's data folder");
            }
            var after = Directory.Exists(temporary) ? Directory.GetDirectories(temporary).ToHashSet() : [];
            // The first argument is the allowed superset: every folder found after the copy is
            // disposed must have been there before. Fewer folders also pass.
            Assert.Subset(before, after);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_loading_screens_copy_stops_when_its_scene_unloads()
    {
        using var game = new HeadlessGame().Start(House);
        var system = game.World.AddSystem(new CodeWarmupSystem(new HushfallGame(), new LaunchOptions { Mode = LaunchMode.Headless }));
        system.Begin(House);
        // At least one frame must have run before the unload, or the test would not show a running
        // copy being stopped.
        Assert.True(SpinWait.SpinUntil(() => system.FramesRun > 0, TimeSpan.FromMinutes(1)), "the copy ran no frame");

        Assert.True(game.World.Scenes.LoadNow(0));

        Assert.True(SpinWait.SpinUntil(() => !system.IsRunning, TimeSpan.FromMinutes(1)), "the copy went on after the scene unloaded");
        // A count below MaxFrames shows that the unload cut the copy short, not that it had
        // finished by itself.
        Assert.InRange(system.FramesRun, 1, CodeWarmupSystem.MaxFrames - 1);
        Assert.DoesNotContain(game.Log.Entries, e => e.Text.Contains("warm-up", StringComparison.Ordinal));
    }

    [Fact]
    public void A_copy_of_a_level_that_does_not_load_runs_nothing()
    {
        // Index 999 has no scene: Start must still return a copy, one that ignores Step and
        // reports that it is not running.
        using var warmup = CodeWarmup.Start(new HushfallGame(), new LaunchOptions { Mode = LaunchMode.Headless }, 999);
        warmup.Step(10);
        Assert.False(warmup.IsRunning);
        Assert.Equal(0, warmup.FramesRun);
    }

    // Every object's place and the next random number: what a copy sharing anything would move.
    static string Snapshot(GameWorld world)
    {
        var text = new StringBuilder();
        foreach (var root in world.Scenes.Active.Roots)
            Describe(root, text);
        // Drawing this number advances the world's generator, so a snapshot belongs at the end of
        // a run. Two runs that made a different number of draws would almost surely differ here.
        text.Append("random ").Append(world.Random.Range(0, int.MaxValue).ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>
    /// Writes a parent before its children, in list order, so a changed order shows up as a
    /// difference too. Positions are rounded to four decimals with the invariant culture, to read
    /// the same on any machine.
    /// </summary>
    static void Describe(SceneObject obj, StringBuilder text)
    {
        var p = obj.Transform.Position;
        text.Append(obj.Name).Append(' ').Append(p.X.ToString("F4", CultureInfo.InvariantCulture)).Append(',')
            .Append(p.Y.ToString("F4", CultureInfo.InvariantCulture)).Append(',').Append(p.Z.ToString("F4", CultureInfo.InvariantCulture)).Append('\n');
        foreach (var child in obj.Children)
            Describe(child, text);
    }
}
