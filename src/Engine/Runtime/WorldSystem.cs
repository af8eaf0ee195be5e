using Engine.Scenes;

namespace Engine.Runtime;

/// <summary>
/// A platform service that lives beside the components of a world (physics, input, audio, interface)
/// and is called at fixed points of every frame, in the order the systems were added.
/// </summary>
public abstract class WorldSystem
{
    /// <summary>The world this system serves.</summary>
    public GameWorld World { get; internal set; } = null!;

    /// <summary>Start of the frame, before any hook: settle input, deliver pointer events.</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>Once per fixed step, after the physics-step hooks: step the simulation, deliver contacts.</summary>
    protected internal virtual void OnPhysicsStep(float step) { }

    /// <summary>End of the frame, after the late hooks and before destruction and scene changes.</summary>
    protected internal virtual void OnFrameEnd() { }

    /// <summary>The loaded scene is about to be replaced.</summary>
    protected internal virtual void OnSceneUnloading(Scene scene) { }

    /// <summary>The world is shutting down.</summary>
    protected internal virtual void OnShutdown() { }
}
