namespace Engine.Animation;

/// <summary>A named value of a controller that game code sets and transitions test.</summary>
/// <param name="Default">The starting value: the number itself, or 1 for a bool that starts true.</param>
public sealed record AnimationParameter(string Name, ParameterKind Kind, float Default = 0)
{
    public static AnimationParameter Float(string name, float value = 0) => new(name, ParameterKind.Float, value);

    public static AnimationParameter Bool(string name, bool value = false) => new(name, ParameterKind.Bool, value ? 1 : 0);

    public static AnimationParameter Trigger(string name) => new(name, ParameterKind.Trigger);

    public static AnimationParameter Integer(string name, int value = 0) => new(name, ParameterKind.Integer, value);
}
