namespace Engine.Runtime;

/// <summary>
/// Marks a component's non-public, parameterless operation as one that animation events may call by
/// name (a footfall's step), without opening it to scene-file callbacks or to other code.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class ReachableByEventsAttribute : Attribute;
