namespace Engine.Runtime;

/// <summary>
/// Marks a reference a component cannot work without. A scene or prefab that leaves it empty is a mistake
/// the scene reader and <c>validate</c> name by file, object and field, so the level does not load with a
/// component that would fail on its first frame. Code that adds the component sets the reference itself.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class RequiredAttribute : Attribute;
