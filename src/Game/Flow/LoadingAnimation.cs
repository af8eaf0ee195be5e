using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Flow;

/// <summary>Animates a "Loading" caption on the same object with up to three dots.</summary>
public sealed class LoadingAnimation : Component
{
    public float speed = 0.5f;
    public float time;
    public string loadingText = "Loading";
    public int dotCount;

    protected override void OnFrame()
    {
        time += Time.Delta;
        if (time <= speed)
            return;
        time = 0;
        dotCount = (dotCount + 1) % 4;
        SceneObject.Find<Text>()!.text = loadingText + new string('.', dotCount);
    }
}
