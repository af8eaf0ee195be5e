/*
 * Checks that light prepared from a level's index alone matches what the running level needs. The
 * test asks LightBakeSystem for a job before the level starts, then starts it, gathers surfaces
 * and lamps from the live scene and compares the two hashes. No finished bake is needed: the job
 * is cancelled and only its hash is used.
 */
using Engine.Hosting;
using Engine.Rendering.Baking;
using Engine.Scenes;

namespace Hushfall.Game.Tests.Levels;

/// <summary>The shipped levels' baked light: what a loading screen bakes ahead is what the loaded level asks for.</summary>
public sealed class LevelLightTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "hushfall-level-light", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(10)]
    public void The_level_built_apart_ahead_hashes_as_the_loaded_level_does(int level)
    {
        var options = new LaunchOptions { Mode = LaunchMode.Headless, DataDir = data };
        using var session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        var bakes = session.World.AddSystem(new LightBakeSystem(Path.Combine(data, "light")));

        // Must come before Start, so that the job's input is not taken from the loaded scene.
        var job = bakes.Prepare(level);
        Assert.True(session.Start(level));
        var scene = session.World.Scenes.Active;
        Assert.True(scene.Settings.TryGet(LightBakeSettings.Section, out var section));
        var errors = new List<SceneError>();
        // Problems in the section are collected in errors, which must stay empty for the hash
        // comparison to mean anything.
        var settings = LightBakeSettings.Read(section, scene.Name, errors);
        var live = LightBakeInput.Gather(scene.Roots, settings);
        job.Cancel();

        Assert.Empty(errors);
        Assert.Empty(LightBakeInput.MissingStatic(scene.Roots, settings));
        // These minimums keep two empty inputs from passing as a match.
        Assert.True(live.Surfaces.Count > 10, $"{live.Surfaces.Count} static surfaces");
        Assert.True(live.Lamps.Count >= 3, $"{live.Lamps.Count} baked lamps");
        Assert.Equal(live.ComputeHash(settings), job.Hash);
        // The Garden's ground is a terrain, lit in the map like the rest.
        if (scene.Name == "Garden")
            Assert.Contains(live.Surfaces, s => s.Shape == Engine.Rendering.MeshShape.Terrain && s.IsMapped);
    }
}
