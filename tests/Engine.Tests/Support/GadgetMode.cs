/*
 * Gives Gadget an enum to hold and to take in callbacks.
 */
namespace Engine.Tests.Support;

public enum GadgetMode
{
    Idle,
    Patrol,
    Chase,
}
