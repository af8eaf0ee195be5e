namespace Engine.Input;

/// <summary>A source of input (the keyboard and mouse, a gamepad, on-screen controls, a script) read once a frame.</summary>
public interface IInputFeed
{
    /// <summary>Adds this feed's axes, buttons and keys of the frame that starts now.</summary>
    void Sample(InputFrame frame, double unscaledTime);
}
