/*
 * Pairs the PhysicsStep hook value with the component method that runs it.
 */
namespace Engine.Runtime;

internal readonly struct PhysicsStepCaller : IHookCaller
{
    public static Hook Hook => Hook.PhysicsStep;
    public static void Call(Component c) => c.OnPhysicsStep();
}
