/*
 * Checks how the advert service comes up: its build settings, the start-up object, the consent
 * dialog, and the settings kept in the service's file. Most tests load a menu holding AdsManager,
 * which starts the service, and ConsentFlow, which asks for consent, then read the outcome from
 * the log and the service's state. The consent answer passes through a file in the game's folder
 * that a new AdvertService reads when constructed, so tests that prepare the file write it before
 * creating the service.
 */
using Engine.Adverts;
using Engine.Logging;
using Hushfall.Game.Ads;
using Hushfall.Game.Tests.Support;
using static Hushfall.Game.Tests.Ads.AdvertRig;

namespace Hushfall.Game.Tests.Ads;

public class AdvertStartTests
{
    /// <summary>
    /// Reads the settings from the game's real content folder instead of the fixture. The four unit
    /// ids must differ, and ToString must leave out the key so that printing the settings does not
    /// reveal it.
    /// </summary>
    [Fact]
    public void The_games_own_settings_are_valid_and_print_without_the_key()
    {
        var errors = new List<Engine.Scenes.SceneError>();
        var build = AdvertBuildSettings.Read(Engine.Scenes.ContentFolder.Locate(), errors);
        Assert.Empty(errors);
        Assert.Equal(4, build.Units.Values.Distinct().Count());
        Assert.DoesNotContain(build.SdkKey, build.ToString());
    }

    /// <summary>
    /// Builds and loads the menu without running a frame. The development flag is set before
    /// loading so that it is in place when the components first run.
    /// </summary>
    static TestGame Menu(AdvertBehaviour behaviour, bool development = false)
    {
        var game = NewGame(behaviour);
        game.World.IsDevelopment = development;
        game.Scene("Menu", w =>
        {
            On<AdsManager>(w, "Adverts");
            On<ConsentFlow>(w, "Consent");
        });
        game.Load(0);
        return game;
    }

    /// <summary>
    /// StartService is deliberately not called: AdsManager has to supply the key and initialise the
    /// service itself.
    /// </summary>
    [Fact]
    public void The_start_up_object_starts_the_service_with_the_builds_key_so_adverts_load()
    {
        using var game = Menu(new AdvertBehaviour { LoadDelay = 0.1f });
        game.Step();
        Assert.Contains("Initialising the advert service", game.Lines(LogLevel.Info));
        game.Run(0.5f);
        Assert.True(game.Service().IsInitialised);
        bool loaded = false;
        game.Service().Interstitials.Loaded += (_, _) => loaded = true;
        game.Service().LoadInterstitial(game.Service().Build.Unit("interstitial"));
        game.Run(0.3f);
        Assert.True(loaded);
    }

    /// <summary>
    /// The message is appended to a fixed prefix, so an empty one still gives a line. No dialog
    /// opens and success is not logged.
    /// </summary>
    [Theory]
    [InlineData("", "Error showing CMP flow: ")]
    [InlineData("the dialog could not be drawn, try later", "Error showing CMP flow: the dialog could not be drawn, try later")]
    public void A_consent_error_is_one_error_line_with_its_message(string message, string line)
    {
        using var game = Menu(new AdvertBehaviour { ConsentError = message });
        game.Step(3);
        Assert.Equal(new[] { line }, game.Lines(LogLevel.Error));
        Assert.Null(game.Service().Dialog);
        Assert.DoesNotContain("CMP flow shown successfully", game.Lines(LogLevel.Info));
    }

    /// <summary>
    /// Skipping consent must not hold up the service, which still becomes initialised within the
    /// second.
    /// </summary>
    [Fact]
    public void In_a_development_run_the_consent_flow_is_skipped_with_one_warning_and_the_service_still_starts()
    {
        using var game = Menu(new AdvertBehaviour(), development: true);
        game.Run(1f);
        Assert.Equal(new[] { "The consent flow is not supported in development runs" }, game.Lines(LogLevel.Warning));
        Assert.Null(game.Service().Dialog);
        Assert.True(game.Service().IsInitialised);
    }

    [Theory]
    [InlineData(true, "agreed")]
    [InlineData(false, "declined")]
    public void The_consent_answer_is_kept_in_the_services_file_and_not_asked_again(bool agree, string stored)
    {
        string folder;
        using (var game = Menu(new AdvertBehaviour()))
        {
            // The folder is noted so that a second service can be opened on the same file further
            // down.
            folder = game.Folder;
            game.Step(2);
            var dialog = game.Service().Dialog!;
            Assert.NotNull(dialog);
            // The success line belongs to the end of the flow, so it must be absent while the
            // dialog waits for an answer.
            Assert.DoesNotContain("CMP flow shown successfully", game.Lines(LogLevel.Info));
            (agree ? dialog.Agree : dialog.Decline).Click();
            game.Step(2);
            Assert.Null(game.Service().Dialog);
            Assert.Equal(new[] { "CMP flow shown successfully" }, game.Lines(LogLevel.Info).Where(l => l.StartsWith("CMP")));
            string file = File.ReadAllText(Path.Combine(folder, AdvertService.FileName));
            Assert.Contains($"\"consent\": \"{stored}\"", file);

            // The same folder read afresh: the answer is known, the flow ends without a dialog.
            var again = new AdvertService(new AdvertBehaviour(), folder, Build());
            // The answer is available straight after construction, which shows it came from the
            // file and not from the running service.
            Assert.Equal(agree, again.ConsentAnswer);
        }
    }

    /// <summary>
    /// NewGame is not used here because it creates the service at once, before the stored answer
    /// could be written.
    /// </summary>
    [Fact]
    public void An_answered_player_is_not_shown_the_dialog_on_the_next_start()
    {
        using var game = new TestGame();
        Directory.CreateDirectory(game.Folder);
        File.WriteAllText(Path.Combine(game.Folder, AdvertService.FileName), "{ \"consent\": \"agreed\" }");
        game.World.AddSystem(new AdvertService(new AdvertBehaviour(), game.Folder, Build()));
        game.Scene("Menu", w => On<ConsentFlow>(w, "Consent"));
        game.Load(0);
        game.Step(3);
        Assert.Null(game.Service().Dialog);
        Assert.Contains("CMP flow shown successfully", game.Lines(LogLevel.Info));
    }

    /// <summary>
    /// Settings merge one by one: the fill rate of 0.25 survives from the file, the command line's
    /// delay of 0.5 replaces the file's 3, and offline is added.
    /// </summary>
    [Fact]
    public void The_testers_settings_in_the_services_file_apply_and_the_command_line_goes_on_top()
    {
        using var content = new TempFolderContent();
        string data = Path.Combine(content.Root, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, AdvertService.FileName), "{ \"adverts\": \"fill=0.25,delay=3\" }");
        var service = AdvertService.ForRun("delay=0.5,offline", data, new Engine.Scenes.ContentFolder(content.Root), new(), _ => { });
        Assert.Equal((0.25f, 0.5f, true), (service.Behaviour.FillRate, service.Behaviour.LoadDelay, service.Behaviour.Offline));
    }

    /// <summary>
    /// A temporary content root that is removed with everything in it on disposal, including the
    /// data folder the test creates inside.
    /// </summary>
    sealed class TempFolderContent : IDisposable
    {
        public string Root { get; } = Directory.CreateTempSubdirectory("hushfall-adverts-").FullName;

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}
