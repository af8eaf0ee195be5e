namespace Engine.UI;

/// <summary>Over the whole screen, or at a place in the world, turned to face the camera.</summary>
public enum CanvasMode
{
    Screen,
    World,
}
