using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Flow;

/// <summary>
/// Stands before starting a new game: with nothing saved it goes straight on; once a level is saved
/// (the stored "UI" is 1) it first shows a question whose answer either goes on or keeps the save.
/// </summary>
public sealed class NewGameGuard : Component
{
    /// <summary>The question shown while a save would be replaced.</summary>
    public SceneObject? confirm;

    /// <summary>The widget focused when the question shows (the answer that keeps the save).</summary>
    public Selectable? focusOnAsk;

    /// <summary>Hidden while the question shows (the menu's entries).</summary>
    public SceneObject? hideWhileAsking;

    /// <summary>What starting a new game does (put the first level in the save slot, load it).</summary>
    public SceneEvent onProceed = new();

    bool focusPending;

    public void Ask()
    {
        if (World.Settings.GetInt(StoredKeys.UI) != 1)
        {
            onProceed.Invoke();
            return;
        }
        confirm!.SetActive(true);
        hideWhileAsking?.SetActive(false);
        focusPending = focusOnAsk != null;
    }

    // The answer was hidden until now and is laid out only from the next frame: focus it at this one's end.
    protected override void OnLateFrame()
    {
        if (!focusPending)
            return;
        focusPending = false;
        World.System<UiSystem>()?.Focus(focusOnAsk);
    }

    public void Proceed()
    {
        confirm?.SetActive(false);
        hideWhileAsking?.SetActive(true);
        onProceed.Invoke();
    }

    public void KeepSave()
    {
        confirm!.SetActive(false);
        hideWhileAsking?.SetActive(true);
    }
}
