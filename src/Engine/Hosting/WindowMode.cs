namespace Engine.Hosting;

/// <summary>How the window shows the game: in a frame, over the whole screen, or borderless over it.</summary>
public enum WindowMode
{
    Windowed,
    Fullscreen,
    Borderless,
}
