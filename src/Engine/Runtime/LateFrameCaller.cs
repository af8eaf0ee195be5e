/*
 * Plugs OnLateFrame into the RunHooks walk, which Tick makes after Scheduler.RunDue.
 */
namespace Engine.Runtime;

internal readonly struct LateFrameCaller : IHookCaller
{
    public static Hook Hook => Hook.LateFrame;
    public static void Call(Component c) => c.OnLateFrame();
}
