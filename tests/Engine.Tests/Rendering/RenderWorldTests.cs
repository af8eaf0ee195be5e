/*
 * Checks what the render system picks out of a game world: decals to draw, lights and shadow
 * casters near the eye, the main camera, and the costs of the quality levels. It also covers
 * reading a scene's render settings, both directly from JSON and through a scene load. The
 * constructor gives every test a fresh world with the render system added, and disposing the test
 * disposes that world. Tests place objects in the world, then either tick it or ask the render
 * system directly.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public sealed class RenderWorldTests : IDisposable
{
    readonly GameLog log = new(toConsole: false);
    readonly GameWorld world;
    readonly RenderWorld render;

    public RenderWorldTests()
    {
        world = new GameWorld(log);
        // The system has to belong to the world, as the tests only create objects and load scenes
        // there and expect the render system to notice.
        render = world.AddSystem(new RenderWorld());
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Makes a lamp on an object of its own, so that results can be compared by object name. Its
    /// kind is left as Light sets it; tests that need a spot change it afterwards.
    /// </summary>
    Light Lamp(string name, Vector3 at, float range)
    {
        var obj = new SceneObject(world, name);
        obj.Transform.Position = at;
        var light = obj.AddComponent<Light>();
        light.range = range;
        return light;
    }

    [Fact]
    public void A_mark_is_drawn_while_its_object_is_on_and_leaves_the_list_when_it_is_off()
    {
        var stain = new SceneObject(world, "Stain").AddComponent<Decal>();
        world.Tick(1 / 60f);
        Assert.Contains(stain, render.Decals);

        stain.SceneObject.SetActive(false);
        world.Tick(1 / 60f);
        Assert.DoesNotContain(stain, render.Decals);

        stain.SceneObject.SetActive(true);
        world.Tick(1 / 60f);
        // Single rather than Contains: switching back on must list the decal once, not add a
        // second entry beside an old one.
        Assert.Single(render.Decals);
    }

    [Fact]
    public void TheLightsAroundTheEyeWinAndTheFarOnesWaitTheirTurn()
    {
        // With the eye at the origin and room for three, the flashlight and Hall reach the eye
        // (Hall is about 3.6 away with a range of 6). Garden, about 14 away, takes the last place
        // before Kitchen at about 20 and Cellar at 30.
        var flashlight = Lamp("Flashlight", Vector3.Zero, 12);
        flashlight.kind = LightKind.Spot;
        var hall = Lamp("Hall", new Vector3(3, 2, 0), 6);
        var kitchen = Lamp("Kitchen", new Vector3(20, 2, 0), 5);
        var cellar = Lamp("Cellar", new Vector3(0, -30, 0), 5);
        var garden = Lamp("Garden", new Vector3(-14, 2, 0), 5);
        render.Pipeline = new QualitySettings { maxLights = 3 };
        var chosen = new List<Light>();

        render.ChooseLights(Vector3.Zero, chosen);
        // The names are copied out at once because the next call refills the same list; a lazy
        // query would show the second choice in both checks.
        var firstPick = chosen.Select(l => l.SceneObject.Name).ToArray();
        flashlight.Enabled = false;
        render.ChooseLights(Vector3.Zero, chosen);

        Assert.Equal(["Flashlight", "Hall", "Garden"], firstPick);
        // Switching the flashlight off frees a place, which goes to Kitchen as the next nearest.
        // No tick is needed for the change to count.
        Assert.Equal(["Hall", "Garden", "Kitchen"], chosen.Select(l => l.SceneObject.Name));
    }

    [Theory]
    // quality level, the player's switch, the shadow maps drawn
    [InlineData(2, true, new[] { "Flashlight", "Hall Spot" })]
    [InlineData(1, true, new[] { "Flashlight" })]
    [InlineData(0, true, new string[0])]
    [InlineData(2, false, new string[0])]
    public void ShadowsGoToTheNearestCastingSpotsAsTheQualityAndTheSwitchAllow(int level, bool switchedOn, string[] casters)
    {
        // Two lamps are there to be passed over although they are nearer than Hall Spot: Plain
        // Spot casts no shadows, and Bulb casts them but is not made a spot. Far Spot qualifies
        // but comes third, behind the two shadow maps that the top level allows.
        var flashlight = Lamp("Flashlight", Vector3.Zero, 12);
        var hallSpot = Lamp("Hall Spot", new Vector3(3, 2, 0), 6);
        var farSpot = Lamp("Far Spot", new Vector3(9, 2, 0), 3);
        var plain = Lamp("Plain Spot", new Vector3(1, 2, 0), 6);
        var bulb = Lamp("Bulb", new Vector3(0, 2, 1), 6);
        foreach (var spot in new[] { flashlight, hallSpot, farSpot, plain })
            spot.kind = LightKind.Spot;
        flashlight.castShadows = hallSpot.castShadows = farSpot.castShadows = bulb.castShadows = true;
        render.SetQualityLevel(level);
        render.Shadows = switchedOn;
        var chosen = new List<Light>();
        var drawn = new List<Light>();
        render.ChooseLights(Vector3.Zero, chosen);
        // Casters are picked from the lights already chosen, so ChooseLights has to run first.
        render.ChooseShadowCasters(chosen, drawn);
        Assert.Equal(casters, drawn.Select(l => l.SceneObject.Name));
    }

    [Fact]
    public void QualityLevelsSpendMoreAsTheyRise()
    {
        // ToArray runs the query here, while each level is set; left lazy, it would change the
        // quality level again whenever the costs were read.
        var costs = Enumerable.Range(0, QualitySettings.LevelCount).Select(level =>
        {
            render.SetQualityLevel(level);
            return (render.Pipeline.resolutionScale, render.Pipeline.maxLights, render.PostEffectsActive);
        }).ToArray();
        // A level past the top is accepted and ends up as the highest, 2, which is checked below.
        render.SetQualityLevel(7);

        Assert.True(costs[0].resolutionScale < costs[1].resolutionScale && costs[1].resolutionScale <= costs[2].resolutionScale);
        Assert.True(costs[0].maxLights < costs[1].maxLights && costs[1].maxLights < costs[2].maxLights);
        Assert.False(costs[0].PostEffectsActive);
        Assert.True(costs[2].PostEffectsActive);
        Assert.Equal(2, render.QualityLevel);
        // The player's switch wins over the level: effects go off even at the top quality.
        render.PostProcessing = false;
        Assert.False(render.PostEffectsActive);
    }

    /// <summary>
    /// Pairs a render section with the whole message it must give. Together they cover a wrong
    /// type, a number below the range, a malformed colour, an unknown key and a section that is no
    /// object at all.
    /// </summary>
    public static TheoryData<string, string> Mistakes => new()
    {
        { """{ "fogEnd": "far" }""", "house.json, field 'settings.render.fogEnd': expected a number of at least 0, got \"far\"" },
        { """{ "fogStart": -2 }""", "house.json, field 'settings.render.fogStart': expected a number of at least 0, got -2" },
        { """{ "ambient": "#12345" }""", "house.json, field 'settings.render.ambient': expected a colour (\"#RRGGBB\" or [r, g, b] from 0 to 1), got \"#12345\"" },
        { """{ "fogColour": "#000000" }""", "house.json, field 'settings.render.fogColour': render settings have no key 'fogColour' (ambient, fogColor, fogStart, fogEnd, exposure)" },
        { """[1, 2]""", "house.json, field 'settings.render': expected an object of render settings (ambient, fogColor, fogStart, fogEnd, exposure)" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void AMistakeInTheRenderSettingsNamesTheFileAndTheKey(string json, string message)
    {
        var errors = new List<SceneError>();
        var settings = RenderSettings.Read(JsonDocument.Parse(json).RootElement, "house.json", errors);
        Assert.Equal(message, Assert.Single(errors).ToString());
        // Reading goes on after a mistake and still returns settings, in which ambient keeps its
        // default, even when the ambient value was the bad one.
        Assert.Equal(new RenderSettings().Ambient, settings.Ambient);
    }

    [Fact]
    public void TheActiveScenesRenderSectionIsReadWhenTheSceneChanges()
    {
        var settings = new SceneSettings();
        // The unknown key "gamma" is there on purpose: it must end as a warning in the log while
        // the other keys are still applied.
        settings.Set("render", JsonDocument.Parse("""{ "ambient": [0.04, 0.05, 0.08], "fogColor": "#05070B", "fogStart": 3, "fogEnd": 18, "exposure": 0.9, "gamma": 2 }""").RootElement);
        world.Scenes.Source = new OneScene(new PreparedScene("Cellar", 0, (_, _) => { }, settings));

        // Giving the world a scene source changes nothing yet; the settings are read by the load
        // that follows.
        Assert.False(render.Settings.HasFog);
        Assert.True(world.Scenes.LoadNow(0));
        var read = render.Settings;

        Assert.Equal(new Color4(0.04f, 0.05f, 0.08f), read.Ambient);
        Assert.True(Color4.TryParseHex("#05070B", out var fog) && read.FogColor == fog);
        Assert.Equal((3f, 18f, 0.9f), (read.FogStart, read.FogEnd, read.Exposure));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("'settings.render.gamma'"));
    }

    [Fact]
    public void TheMainCameraIsTheLiveOneOfHighestPriority()
    {
        var player = new SceneObject(world, "Player eye").AddComponent<Camera>();
        var cutscene = new SceneObject(world, "Cut-scene").AddComponent<Camera>();
        // With equal priorities the camera created first is the main one. The later changes to
        // priority and activity show in the next read, without a tick.
        Assert.Same(player, render.MainCamera);
        cutscene.priority = 5;
        Assert.Same(cutscene, render.MainCamera);
        cutscene.SceneObject.SetActive(false);
        Assert.Same(player, render.MainCamera);
    }

    /// <summary>
    /// Serves one ready-made scene whatever index is asked for, which is enough for LoadNow(0).
    /// </summary>
    sealed class OneScene(PreparedScene scene) : ISceneSource
    {
        public int Count => 1;
        public string NameOf(int buildIndex) => scene.Name;
        public PreparedScene Prepare(int buildIndex) => scene;
    }
}
