/*
 * Selects the method FailureGuard runs and keys its quiet periods; SendContact and SendPointer
 * each accept only their own pair.
 */
namespace Engine.Runtime;

/// <summary>The hooks the runtime calls.</summary>
public enum Hook
{
    Created,
    FirstFrame,
    Frame,
    LateFrame,
    PhysicsStep,
    TriggerEntered,
    CollisionStarted,
    PointerPressed,
    PointerReleased,
    SwitchedOn,
    SwitchedOff,
    Destroyed,
    DelayedCall,
    SequenceStep,
    Callback,
}
