using Engine.Scenes;

namespace Engine.Input;

/// <summary>The on-screen touch control types that scene files may name.</summary>
public static class InputComponents
{
    public static void Register(ComponentRegistry registry) => registry
        .Add<TouchStick>()
        .Add<TouchLookArea>()
        .Add<TouchButton>()
        .Add<InputPrompt>()
        .Add<TouchOnly>();
}
