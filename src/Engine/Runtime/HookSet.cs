namespace Engine.Runtime;

/// <summary>Which of the hooks a component type overrides.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    Pointer = 8,
}
