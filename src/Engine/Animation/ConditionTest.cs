namespace Engine.Animation;

/// <summary>How a condition tests its parameter.</summary>
public enum ConditionTest
{
    /// <summary>A bool is true, or a trigger is set (and is consumed when the transition fires).</summary>
    IsTrue,
    IsFalse,
    Above,
    Below,
    EqualTo,
    NotEqualTo,
}
