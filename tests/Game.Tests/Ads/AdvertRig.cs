using System.Text.Json;
using Engine.Adverts;
using Engine.Logging;
using Engine.Runtime;
using Engine.Scenes;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Ads;

/// <summary>A test game with the local advert service, serving the fixture build's key and units.</summary>
public static class AdvertRig
{
    public const string Key = "Fixture_key_0123456789_abcdeghijklmnopqrstuvwxyz_ABCDEFGHIJKLMNOPQRSTUVWXYZ_0123456789";

    public const string Units = "{ 'interstitial': '0123456789abcdef', 'interstitialAtButton': '1123456789abcdef', 'rewarded': '2123456789abcdef', 'rewardedAd': '3123456789abcdef' }";

    public static AdvertBuildSettings Build()
    {
        var errors = new List<SceneError>();
        using var doc = JsonDocument.Parse($"{{ 'sdkKey': '{Key}', 'units': {Units} }}".Replace('\'', '"'));
        var build = AdvertBuildSettings.Parse(doc.RootElement, errors);
        Assert.Empty(errors);
        return build;
    }

    /// <summary>A game whose world has the advert service; the default behaviour answers loads after half a second.</summary>
    public static TestGame NewGame(AdvertBehaviour? behaviour = null)
    {
        var game = new TestGame();
        game.World.AddSystem(new AdvertService(behaviour ?? new AdvertBehaviour { LoadDelay = 0.5f }, game.Folder, Build()));
        return game;
    }

    public static AdvertService Service(this TestGame game) => game.World.Require<AdvertService>();

    /// <summary>Starts the service as the menu's start-up object does, with the build's key.</summary>
    public static void StartService(TestGame game)
    {
        var service = game.Service();
        service.SetSdkKey(Key);
        service.Initialise();
    }

    public static IEnumerable<string> Lines(this TestGame game, LogLevel level) =>
        game.Log.Entries.Where(e => e.Level == level).Select(e => e.Text);

    public static T On<T>(GameWorld w, string name) where T : Component, new() => new SceneObject(w, name).AddComponent<T>();
}
