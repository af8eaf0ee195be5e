using Engine.Runtime;

namespace Hushfall.Game.Common;

/// <summary>Shows and hides a target object from designer callbacks (a note's text, a panel, a revealed item).</summary>
public sealed class ObjectSwitch : Component
{
    [Required]
    public SceneObject? target;

    /// <summary>When above 0, the target is shown for this many seconds from the level's first frame (a quest caption).</summary>
    public float showAtStartFor;

    protected override void OnFirstFrame()
    {
        if (showAtStartFor > 0)
            ShowFor(showAtStartFor);
    }

    public void Show() => target!.SetActive(true);

    public void Hide() => target!.SetActive(false);

    public void Toggle() => target!.SetActive(!target.ActiveSelf);

    /// <summary>Shows the target, then hides it after scaled seconds (a note read, a caption).</summary>
    public void ShowFor(float seconds)
    {
        Show();
        CancelCalls(nameof(Hide));
        CallLater(nameof(Hide), seconds);
    }
}
