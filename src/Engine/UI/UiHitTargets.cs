using System.Numerics;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// Hit-testing: the rectangles the last layout found blocking the pointer, back to front, and the entries
/// of an open drop-down's list. A pointer presses the topmost widget under it, or that widget's nearest
/// parent (within its canvas) with a component that listens for pointers.
/// </summary>
internal sealed class UiHitTargets
{
    readonly List<(PixelRect Rect, SceneObject Object)> targets = new(128);

    public void Clear() => targets.Clear();

    public void Add(PixelRect rect, SceneObject obj) => targets.Add((rect, obj));

    /// <summary>The object a pointer at this position would press, or null.</summary>
    public SceneObject? TargetAt(Vector2 position)
    {
        for (int i = targets.Count - 1; i >= 0; i--)
            if (targets[i].Rect.Contains(position))
                return Listener(targets[i].Object);
        return null;
    }

    /// <summary>The entry of the open list under the position, or -1 (also when no list is open).</summary>
    public static int ItemAt(Dropdown? open, Vector2 position, UiLayout layout)
    {
        if (open is null)
            return -1;
        for (int i = 0; i < open.options.Count; i++)
            if (layout.ItemRect(open, i).Contains(position))
                return i;
        return -1;
    }

    // The hit object, or its nearest parent with a component that listens for pointers.
    static SceneObject Listener(SceneObject hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if ((HookTable.For(components[i].GetType()) & HookSet.Pointer) != 0)
                    return o;
            if (o.Find<Canvas>() != null)
                break;
        }
        return hit;
    }
}
