using Engine.Runtime;

namespace Engine.UI;

/// <summary>A widget that runs its callbacks when clicked, tapped, or submitted with a key or gamepad button.</summary>
public sealed class Button : Selectable
{
    public SceneEvent onClick = new();

    /// <summary>Runs the click callbacks as if the player had clicked.</summary>
    public void Click() => onClick.Invoke();

    protected override void Clicked() => Click();
}
