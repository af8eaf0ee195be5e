namespace Engine.Scenes.Files;

/// <summary>A reference to an object or a component on it, by path within a file's scope.</summary>
internal sealed class PathReference : IDeferredValue
{
    public required string Path;
    public required Scope Scope;
    public required Type TargetType;
    public required ReadContext Where;
    public ObjectPlan? Object;
    public ComponentPlan? Component;

    public object? Make() => Component != null ? Component.Built : Object?.Built;
}
