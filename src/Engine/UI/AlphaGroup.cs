using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// Fades its object's widgets and all below them together, and can make them ignore the pointer. A
/// group faded out completely is neither drawn nor pressed.
/// </summary>
public sealed class AlphaGroup : Component
{
    public float alpha = 1f;

    /// <summary>When false, buttons and the like below it do not react.</summary>
    public bool interactable = true;

    /// <summary>When false, pointers pass through its widgets to whatever lies behind.</summary>
    public bool blocksPointer = true;
}
