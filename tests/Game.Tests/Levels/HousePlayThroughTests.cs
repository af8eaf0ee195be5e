using Engine.Storage;
using Hushfall.Game.Flow;
using static Hushfall.Game.Tests.Levels.LevelRun;

namespace Hushfall.Game.Tests.Levels;

/// <summary>
/// The House played through from the main menu's New game by scripts that only press keys and move the
/// mouse (Levels/Scripts): one finds all five relics through their puzzles and leaves by the front door,
/// one walks onto the rusty trap.
/// </summary>
public sealed class HousePlayThroughTests
{
    const int MainMenu = 0;
    const int Garden = 3;

    // Shortly before the way out: all five relics in hand, every puzzle that kept one open behind the player.
    const float AllFive = 232f;
    // Out of the front door, through the loading screen, into the garden.
    const float LeftTheHouse = 253f;

    [Fact]
    public void A_newcomer_solves_every_puzzle_finds_all_five_relics_and_the_front_door_opens()
    {
        using var run = new LevelRun();
        using var report = run.Run(MainMenu, AllFive, Script("house_win.json"),
            "Player/Eye:Interactor.score", "Player:StaminaPlayer.Health",
            "Board 1:SceneObject.activeSelf", "Board 2:SceneObject.activeSelf",
            "Kitchen Pot/Heat/Steam:SceneObject.activeSelf",
            "Study Door/Door:TheDoor.doorOpen", "Study Door/Lock:SceneObject.activeSelf", "Gongs:Gamelan.salah",
            "Cellar Hatch/Bars:SceneObject.activeSelf",
            "Front Door/Door:TheDoor.doorOpen", "Front Door/Lock:SceneObject.activeSelf", "Way Out:SceneObject.activeSelf");

        Assert.Equal(["Loaded scene 'MainMenu' (#0)", "Loaded scene 'Loading' (#1)", "Loaded scene 'House' (#2)"], Loads(report));
        Assert.Empty(Lines(report, "Error"));
        var lines = Lines(report);
        Assert.Single(lines, "Win");
        Assert.Single(lines, "Level complete: House");
        Assert.DoesNotContain(lines, l => l.StartsWith("Game over", StringComparison.Ordinal));
        Assert.Single(lines, "Jadi");          // the pot boiled and was done once
        Assert.DoesNotContain("JUMPSCARE", lines);
        Assert.DoesNotContain("Hit", lines);   // not one hit on the way
        Assert.Equal(5, Dump(report, "Player/Eye:Interactor.score").GetInt32());
        Assert.Equal(100f, Dump(report, "Player:StaminaPlayer.Health").GetSingle());
        // Each relic lay behind one mechanism, and each mechanism was worked.
        Assert.False(Dump(report, "Board 1:SceneObject.activeSelf").GetBoolean());
        Assert.False(Dump(report, "Board 2:SceneObject.activeSelf").GetBoolean());
        Assert.True(Dump(report, "Kitchen Pot/Heat/Steam:SceneObject.activeSelf").GetBoolean());
        Assert.True(Dump(report, "Study Door/Door:TheDoor.doorOpen").GetBoolean());
        Assert.False(Dump(report, "Study Door/Lock:SceneObject.activeSelf").GetBoolean());
        Assert.Equal(0, Dump(report, "Gongs:Gamelan.salah").GetInt32());
        Assert.False(Dump(report, "Cellar Hatch/Bars:SceneObject.activeSelf").GetBoolean());
        // The fifth relic opened the front door and no longer calls it jammed.
        Assert.True(Dump(report, "Front Door/Door:TheDoor.doorOpen").GetBoolean());
        Assert.False(Dump(report, "Front Door/Lock:SceneObject.activeSelf").GetBoolean());
        Assert.True(Dump(report, "Way Out:SceneObject.activeSelf").GetBoolean());
    }

    [Fact]
    public void Walking_out_of_the_open_front_door_goes_through_the_loading_screen_on_to_the_garden()
    {
        using var run = new LevelRun();
        using var report = run.Run(MainMenu, LeftTheHouse, Script("house_win.json"));

        var loads = Loads(report);
        Assert.Equal(["Loaded scene 'MainMenu' (#0)", "Loaded scene 'Loading' (#1)", "Loaded scene 'House' (#2)", "Loaded scene 'Loading' (#1)"], loads.Take(4));
        // The story continues at the garden: the loading screen goes on to the level the House saved.
        var store = SettingsStore.Open(DataFolders.ForThisProcess(new HushfallGame().Name, run.DataDir).ConfigFolder, _ => { });
        Assert.Equal(Garden, store.GetInt(StoredKeys.SavedScene));
        bool gardenBuilt = !Lines(report, "Error").Any(l => l.Contains("no scene is built at this index", StringComparison.Ordinal));
        if (gardenBuilt)
            Assert.Equal("Loaded scene 'Garden' (#3)", loads[^1]);
    }

    [Fact]
    public void Stepping_onto_the_rusty_trap_kills_shows_the_game_over_panel_and_try_again_starts_the_house_anew()
    {
        using (var dead = new LevelRun())
        using (var report = dead.Run(MainMenu, 16f, Script("house_death.json"),
                   "Player:StaminaPlayer.Health", "Panels/Game Over Panel:SceneObject.activeSelf", "Panels/Game Over Panel/Title:Text.text"))
        {
            Assert.True(Dump(report, "Player:StaminaPlayer.Health").GetSingle() <= 0f);
            Assert.True(Dump(report, "Panels/Game Over Panel:SceneObject.activeSelf").GetBoolean());
            Assert.Contains("Hit", Lines(report));
            Assert.Single(Lines(report), "Game over: House");
            Assert.DoesNotContain("Win", Lines(report));
            Assert.Equal("The trap bit deep", Dump(report, "Panels/Game Over Panel/Title:Text.text").GetString());
        }

        using var again = new LevelRun();
        using var retry = again.Run(MainMenu, 20f, Script("house_death.json"), "Player:StaminaPlayer.Health");
        Assert.Equal(["Loaded scene 'MainMenu' (#0)", "Loaded scene 'Loading' (#1)", "Loaded scene 'House' (#2)", "Loaded scene 'House' (#2)"], Loads(retry));
        Assert.Equal(100f, Dump(retry, "Player:StaminaPlayer.Health").GetSingle());
    }
}
