/*
 * Carries out menu commands through two pieces of state: the settings store, which holds the saved
 * scene and the menu flags, and the paused flag, which goes with the time scale. On the first
 * frame LoadFlash and LockedMode choose which entry of each pair is shown from the stored flags;
 * FlashMenu and UnlockMode set a flag and switch its pair at once. Scene changes end in
 * LoadSequence, which runs across frames, so code after a load call still runs.
 */
using Engine.Runtime;
using Engine.Timing;

namespace Hushfall.Game.Flow;

/// <summary>
/// The main menu's and the pause menu's operations: pause, save, continue, change scenes by build index
/// over a few frames, end the game and quit, and the main menu's pairs of entries.
/// </summary>
public sealed class SettingsMenu : Component
{
    [Required]
    public SceneObject? newGame;
    [Required]
    public SceneObject? startGame;
    [Required]
    public SceneObject? extrasLock;
    [Required]
    public SceneObject? extrasUnlock;
    public int scene;
    public int loadscene;
    public int loadagain;

    const float MainMenuDelay = 7f;

    bool paused;

    public bool IsPaused => paused;

    protected override void OnFirstFrame()
    {
        LoadFlash();
        LockedMode();
    }

    /// <summary>
    /// A switch, not a one-way pause: each call flips the flag, the time scale and the media
    /// together.
    /// </summary>
    public void Paused()
    {
        if (paused)
        {
            Time.TimeScale = 1;
            paused = false;
            MediaPause.ResumeAll(World);
        }
        else
        {
            Time.TimeScale = 0;
            paused = true;
            MediaPause.PauseAll(World);
        }
    }

    public void SaveGame()
    {
        World.Settings.SetInt(StoredKeys.SavedScene, World.Scenes.Active.BuildIndex);
        FlashMenu();
    }

    public void ContinueGame()
    {
        // 0 is what the store gives when nothing was saved, and it is also the main menu's index,
        // so there is nothing to continue.
        int saved = World.Settings.GetInt(StoredKeys.SavedScene);
        if (saved != 0)
            LoadAsynchronously(saved);
    }

    public void LoadMainMenu()
    {
        // The rest of this method runs at once, so time is moving again during the 7 seconds
        // before LoadingMainMenu.
        CallLater(nameof(LoadingMainMenu), MainMenuDelay);
        Log.Info("MainMenu");
        Time.TimeScale = 1;
        paused = false;
    }

    public void LoadingMainMenu()
    {
        // The index is stored before the load starts, while the active scene is still the one
        // being left.
        World.Settings.SetInt(StoredKeys.SavedScene, World.Scenes.Active.BuildIndex);
        LoadAsynchronously(0);
        FlashMenu();
    }

    public void ChangeScene() => LoadAsynchronously(scene);

    public void LoadScene() => LoadAsynchronously(loadscene);

    public void LoadAgain() => LoadAsynchronously(loadagain);

    public void EndGame()
    {
        LoadAsynchronously(0);
        // The wipe must come before UnlockMode, or it would erase the unlock flag just written. It
        // also clears the saved scene and the options kept in the same store.
        World.Settings.DeleteAll();
        UnlockMode();
    }

    public void Quit()
    {
        World.Quit();
        Log.Info("Quit");
    }

    public void FlashMenu()
    {
        World.Settings.SetInt(StoredKeys.UI, 1);
        startGame!.SetActive(true);
        newGame!.SetActive(false);
    }

    /// <summary>
    /// Shows the stored state without writing it; a value other than 0 or 1 leaves both entries as
    /// the scene has them.
    /// </summary>
    public void LoadFlash()
    {
        int ui = World.Settings.GetInt(StoredKeys.UI);
        if (ui == 1)
        {
            startGame!.SetActive(true);
            newGame!.SetActive(false);
        }
        else if (ui == 0)
        {
            startGame!.SetActive(false);
            newGame!.SetActive(true);
        }
    }

    public void UnlockMode()
    {
        World.Settings.SetInt(StoredKeys.UnlockMode, 1);
        extrasUnlock!.SetActive(true);
        extrasLock!.SetActive(false);
    }

    public void LockedMode()
    {
        int unlock = World.Settings.GetInt(StoredKeys.UnlockMode);
        if (unlock == 1)
        {
            extrasUnlock!.SetActive(true);
            extrasLock!.SetActive(false);
        }
        else if (unlock == 0)
        {
            extrasUnlock!.SetActive(false);
            extrasLock!.SetActive(true);
        }
    }

    /// <summary>Kept for the menus that bind it; loading goes through the other operations.</summary>
    public void LoadLevel(int sceneIndex)
    {
    }

    public void LoadAsynchronously(int sceneIndex) => RunSequence(LoadSequence(sceneIndex));

    IEnumerator<Wait> LoadSequence(int sceneIndex)
    {
        var operation = World.Scenes.LoadAsync(sceneIndex);
        while (!operation.IsDone)
        {
            // Progress is scaled so that 0.9 counts as complete: 0.45 logs 0.5, and anything from
            // 0.9 up logs 1.
            float progress = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            Log.Info(progress.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return Wait.Frame;
        }
    }
}
