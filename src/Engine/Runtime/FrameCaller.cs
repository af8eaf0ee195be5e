/*
 * Plugs OnFrame into the RunHooks walk, which Tick makes before Scheduler.RunDue.
 */
namespace Engine.Runtime;

internal readonly struct FrameCaller : IHookCaller
{
    public static Hook Hook => Hook.Frame;
    public static void Call(Component c) => c.OnFrame();
}
