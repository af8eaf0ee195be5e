using System.Globalization;
using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Ads;

/// <summary>
/// A button with a limited number of uses: each use counts down, a rewarded advert adds uses, and while
/// nothing is left its image shows and its callbacks fire, every frame. The count starts afresh with each load.
/// </summary>
public sealed class ButtonLeft : Component
{
    public int left;
    [Required]
    public Text? text;
    [Required]
    public SceneObject? image;
    public SceneEvent selection = new();

    protected override void OnFirstFrame() => Refresh();

    protected override void OnFrame()
    {
        if (left > 0)
            return;
        image!.SetActive(true);
        Log.Info("Habis");
        selection.Invoke();
    }

    public void TheLeft()
    {
        left--;
        Refresh();
    }

    public void WatchAds(int index)
    {
        left += index;
        Refresh();
    }

    void Refresh() => text!.text = " " + left.ToString(CultureInfo.InvariantCulture);
}
