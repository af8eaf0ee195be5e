using Engine.Runtime;

namespace Hushfall.Game.Flow;

/// <summary>A loading screen: a fixed time after it shows, it hands over to one of the menu's scene operations.</summary>
public sealed class Loading : Component
{
    public SettingsMenu? settings;
    public bool loadToMainMenu;
    public bool loadToScene;
    public bool loadToAgain;
    public bool loadToContinue;
    public bool loadToEndGame;

    const float Delay = 5f;

    protected override void OnFirstFrame()
    {
        settings = World.FindFirst<SettingsMenu>();
        if (loadToMainMenu) CallLater(nameof(LoadToMainMenu), Delay);
        if (loadToScene) CallLater(nameof(LoadToScene), Delay);
        if (loadToAgain) CallLater(nameof(LoadToAgain), Delay);
        if (loadToContinue) CallLater(nameof(LoadToContinue), Delay);
        if (loadToEndGame) CallLater(nameof(LoadToEndGame), Delay);
    }

    public void LoadToMainMenu() => settings?.LoadMainMenu();

    public void LoadToScene() => settings?.ChangeScene();

    public void LoadToAgain() => settings?.LoadAgain();

    public void LoadToContinue() => settings?.ContinueGame();

    public void LoadToEndGame() => settings?.EndGame();
}
