using System.Numerics;
using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Common;

/// <summary>Stacks its shown children from the top, one step apart, so that a hidden entry leaves no gap.</summary>
public sealed class StackLayout : Component
{
    public float spacing = 52f;

    protected override void OnFrame()
    {
        float y = 0;
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].Find<UiRect>() is not { } rect)
                continue;
            rect.position = new Vector2(rect.position.X, y);
            y += spacing;
        }
    }
}
