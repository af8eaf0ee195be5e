using Engine.Logging;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;

namespace Engine.Runtime;

/// <summary>
/// Everything that runs: the loaded scenes and their components, the clock, the scheduler, the platform
/// systems and the log. One call of <see cref="Tick"/> is one frame.
/// </summary>
public sealed partial class GameWorld : IDisposable
{
    readonly List<WorldSystem> systems = new();
    float physicsAccumulator;

    public GameWorld(GameLog log, int seed = 0, ISceneSource? scenes = null)
    {
        Log = log;
        Random = new GameRandom(seed);
        Guard = new FailureGuard(log, Clock);
        Scheduler = new Scheduler(Clock, Guard);
        Scenes = new SceneDirector(this, scenes);
        log.UseClock(() => Clock.Time);
    }

    public GameClock Clock { get; } = new();

    public GameLog Log { get; }

    public GameRandom Random { get; }

    public FailureGuard Guard { get; }

    public Scheduler Scheduler { get; }

    public SceneDirector Scenes { get; }

    SettingsStore? settings;

    /// <summary>The persistent store of named values; written out at the end of every frame that changed it.</summary>
    public SettingsStore Settings
    {
        get => settings ?? throw new InvalidOperationException("This world has no settings store attached.");
        set => settings = value;
    }

    /// <summary>True when a settings store is attached.</summary>
    public bool HasSettings => settings != null;

    /// <summary>The named assets scene files refer to (clips, textures, curves, controllers).</summary>
    public AssetCatalog Assets { get; } = new();

    /// <summary>Set by a component or the window to ask the host to end the game after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True in development runs (debug drawing, extra checks).</summary>
    public bool IsDevelopment { get; set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Adds a platform system; systems are called in the order they were added.</summary>
    public T AddSystem<T>(T system) where T : WorldSystem
    {
        system.World = this;
        systems.Add(system);
        return system;
    }

    /// <summary>The system of the type, or null when the host did not add one (for what works without it).</summary>
    public T? System<T>() where T : WorldSystem
    {
        foreach (var s in systems)
            if (s is T match)
                return match;
        return null;
    }

    /// <summary>The system of the type, which the host must have added; nothing adds one on the way.</summary>
    /// <exception cref="InvalidOperationException">The host added no system of the type; the message names it and the systems there are.</exception>
    public T Require<T>() where T : WorldSystem => System<T>() ?? throw MissingSystem(typeof(T));

    InvalidOperationException MissingSystem(Type type)
    {
        string present = systems.Count == 0 ? "none" : string.Join(", ", systems.Select(s => s.GetType().Name));
        return new InvalidOperationException($"This world has no {type.Name}: the host adds it before the scene loads (systems here: {present}).");
    }

    /// <summary>
    /// One frame: systems' start, first-frame hooks, the fixed physics steps, per-frame hooks, due delayed
    /// calls and sequence steps, late per-frame hooks, systems' end, then destruction and scene changes.
    /// </summary>
    public void Tick(float realDelta)
    {
        Clock.BeginFrame(realDelta);
        ApplyStructure();
        foreach (var s in systems)
            s.OnFrameStart();
        RunFirstFrames();
        RunPhysicsSteps();
        RunHooks<FrameCaller>(frameList);
        Scheduler.RunDue();
        RunHooks<LateFrameCaller>(lateFrameList);
        foreach (var s in systems)
            s.OnFrameEnd();
        ApplyStructure();
        Scenes.ApplyPending();
        settings?.Flush();
        Log.FlushRepeats();
    }

    void RunPhysicsSteps()
    {
        physicsAccumulator += Clock.Delta;
        const int maxSteps = (int)(GameClock.MaxFrameDelta / GameClock.FixedStep) + 1;
        int steps = 0;
        while (physicsAccumulator >= GameClock.FixedStep && steps < maxSteps)
        {
            physicsAccumulator -= GameClock.FixedStep;
            steps++;
            Clock.EnterPhysicsStep();
            try
            {
                RunHooks<PhysicsStepCaller>(physicsList);
                foreach (var s in systems)
                    s.OnPhysicsStep(GameClock.FixedStep);
            }
            finally
            {
                Clock.LeavePhysicsStep();
            }
        }
        if (steps == maxSteps)
            physicsAccumulator = 0;
    }

    internal void NotifySceneUnloading(Scene scene)
    {
        foreach (var s in systems)
            s.OnSceneUnloading(scene);
    }

    public void Dispose()
    {
        Scenes.UnloadAll();
        ApplyStructure();
        foreach (var s in systems)
            s.OnShutdown();
        Scheduler.Clear();
        settings?.Dispose();
    }
}
