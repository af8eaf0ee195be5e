namespace Engine.Animation;

/// <summary>What a controller parameter holds.</summary>
public enum ParameterKind
{
    Float,
    Bool,
    /// <summary>A flag that stays set until a transition that tests it fires (or it is reset).</summary>
    Trigger,
    Integer,
}
