using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Runtime;

namespace Hushfall.Game.Flow;

/// <summary>
/// Keeps the display awake for the whole run. The first copy survives every scene load; a copy in a
/// later scene removes its own object. The window lets the display sleep again when the game ends.
/// </summary>
public sealed class ScreenON : Component
{
    // The class keeps the surviving copy of each world: one process can hold several worlds at once (the
    // loading screen's warm-up copy of a level on its own thread, tests side by side), and one world's
    // copy must neither stand in for another's nor be replaced by it.
    static readonly ConditionalWeakTable<GameWorld, ScreenON> Survivors = new();

    bool alive;

    /// <summary>The copy that survives in a world, or null before its first.</summary>
    public static ScreenON? InstanceIn(GameWorld world) => Survivors.TryGetValue(world, out var live) && live.alive ? live : null;

    protected override void OnFirstFrame()
    {
        if (InstanceIn(World) is { } live && live != this)
        {
            SceneObject.Destroy();
            return;
        }
        Survivors.AddOrUpdate(World, this);
        alive = true;
        var root = SceneObject;
        while (root.Parent != null)
            root = root.Parent;
        World.Scenes.KeepAcrossLoads(root);
        if (World.System<WindowRequests>() is { } window)
            window.KeepScreenOn = true;
    }

    protected override void OnDestroyed() => alive = false;
}
