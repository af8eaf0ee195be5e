using Engine.Rendering.Baking;
using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Flow;

/// <summary>
/// A loading screen: a fixed time after it shows, it hands over to one of the menu's scene operations.
/// Meanwhile it starts baking the light of the level it leads to (when the world bakes light and the
/// level's map is not in the cache yet) and shows how far the bake is on its progress bar; a level whose
/// map is cached shows no bar.
/// </summary>
public sealed class Loading : Component
{
    public SettingsMenu? settings;
    public bool loadToMainMenu;
    public bool loadToScene;
    public bool loadToAgain;
    public bool loadToContinue;
    public bool loadToEndGame;

    /// <summary>Shown while the next level's light bakes, hidden otherwise.</summary>
    public SceneObject? progressPanel;

    /// <summary>The bar's fill: its right anchor follows the bake's progress.</summary>
    public UiRect? progressFill;

    /// <summary>Says how far the bake is.</summary>
    public Text? progressText;

    /// <summary>The caption before the percentage.</summary>
    public string progressCaption = "Lighting the rooms";

    const float Delay = 5f;

    LightBakeJob? bake;
    int shownPercent = -1;

    /// <summary>The bake this screen started for the next level, if any.</summary>
    public LightBakeJob? Bake => bake;

    protected override void OnFirstFrame()
    {
        settings = World.FindFirst<SettingsMenu>();
        if (loadToMainMenu) CallLater(nameof(LoadToMainMenu), Delay);
        if (loadToScene) CallLater(nameof(LoadToScene), Delay);
        if (loadToAgain) CallLater(nameof(LoadToAgain), Delay);
        if (loadToContinue) CallLater(nameof(LoadToContinue), Delay);
        if (loadToEndGame) CallLater(nameof(LoadToEndGame), Delay);
        int next = NextLevel();
        if (next > 0 && World.System<LightBakeSystem>() is { } bakes)
            bake = bakes.Prepare(next);
        ShowProgress();
    }

    protected override void OnFrame() => ShowProgress();

    // The level the screen hands over to; the main menu and an empty save have no light to bake.
    int NextLevel()
    {
        if (settings is null)
            return -1;
        if (loadToScene) return settings.scene;
        if (loadToAgain) return settings.loadagain;
        if (loadToContinue) return World.Settings.GetInt(StoredKeys.SavedScene);
        return -1;
    }

    void ShowProgress()
    {
        bool baking = bake is { IsBaking: true, IsDone: false };
        progressPanel?.SetActive(baking);
        if (!baking)
            return;
        float share = bake!.Progress;
        if (progressFill != null)
            progressFill.anchorMax = new System.Numerics.Vector2(share, progressFill.anchorMax.Y);
        int percent = (int)(share * 100f);
        if (progressText != null && percent != shownPercent)
        {
            shownPercent = percent;
            progressText.text = $"{progressCaption} {percent} %";
        }
    }

    public void LoadToMainMenu() => settings?.LoadMainMenu();

    public void LoadToScene() => settings?.ChangeScene();

    public void LoadToAgain() => settings?.LoadAgain();

    public void LoadToContinue() => settings?.ContinueGame();

    public void LoadToEndGame() => settings?.EndGame();
}
