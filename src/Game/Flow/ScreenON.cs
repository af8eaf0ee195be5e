using Engine.Hosting;
using Engine.Runtime;

namespace Hushfall.Game.Flow;

/// <summary>
/// Keeps the display awake for the whole run. The first copy survives every scene load; a copy in a
/// later scene removes its own object. The window lets the display sleep again when the game ends.
/// </summary>
public sealed class ScreenON : Component
{
    static ScreenON? instance;

    /// <summary>The copy that survives, or null before the first.</summary>
    public static ScreenON? Instance => instance is { } live && live.Alive ? live : null;

    bool alive;

    bool Alive => alive;

    protected override void OnFirstFrame()
    {
        if (Instance is { } live && live != this && live.World == World)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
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
