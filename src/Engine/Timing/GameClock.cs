namespace Engine.Timing;

/// <summary>
/// The time of one world, advanced by the runtime once a frame. Nothing reads a static clock:
/// hooks read this, and tests or headless runs choose every frame's delta themselves.
/// </summary>
public sealed class GameClock
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A frame longer than this counts as this long, so a stall never spirals into catch-up.</summary>
    public const float MaxFrameDelta = 0.25f;

    float timeScale = 1f;
    float frameDelta;
    bool inPhysicsStep;

    /// <summary>Multiplies scaled time; 0 freezes scaled timers, delayed calls, waits and physics.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>Scaled seconds of this frame; inside physics-step hooks, the fixed step.</summary>
    public float Delta => inPhysicsStep ? FixedStep : frameDelta;

    /// <summary>Real seconds of this frame, unaffected by the time scale.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Scaled seconds since the world started, up to the end of this frame (this frame's delta included).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun so far (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics-step hooks and the physics step run.</summary>
    public bool InPhysicsStep => inPhysicsStep;

    internal void BeginFrame(float realDelta)
    {
        UnscaledDelta = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, MaxFrameDelta) : 0f;
        frameDelta = UnscaledDelta * timeScale;
        Time += frameDelta;
        UnscaledTime += UnscaledDelta;
        FrameCount++;
    }

    internal void EnterPhysicsStep() => inPhysicsStep = true;

    internal void LeavePhysicsStep() => inPhysicsStep = false;
}
