using Engine.Runtime;

namespace Engine.Hosting;

/// <summary>
/// The window's clock: game logic runs in frames of 1/60 s of game time, as many as are due before each
/// draw, whatever the display's rate, so every per-frame rule means the same on every screen. A draw
/// runs at most <see cref="MaxFramesPerDraw"/> of them; time beyond that is dropped, so a machine too
/// slow to keep up slows the game down instead of falling ever further behind. <see cref="Blend"/> says
/// how far the draw lies between the last two frames, for drawing motion smoothly in between.
/// </summary>
public sealed class FrameLoop(GameWorld world)
{
    /// <summary>Game time of one frame: the same step headless runs take.</summary>
    public const float FrameStep = 1f / 60f;

    /// <summary>
    /// Frames one draw may run: a quarter of a second's worth, as a stalled frame always counted. Below
    /// four draws a second the game runs slow rather than ever further behind.
    /// </summary>
    public const int MaxFramesPerDraw = 15;

    double due;

    /// <summary>Where a draw lies between the frame before last (0) and the last frame (1): drawn transforms are blended by it.</summary>
    public float Blend { get; private set; } = 1f;

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Called before each frame with the game time at that frame's end (scripted input writes its state here).</summary>
    public Action<double>? BeforeFrame { get; init; }

    /// <summary>Runs the frames due after a draw that took <paramref name="realSeconds"/>, at most <paramref name="limit"/> of them beside the bound; the number run.</summary>
    public int Advance(float realSeconds, int limit = MaxFramesPerDraw)
    {
        limit = Math.Clamp(limit, 0, MaxFramesPerDraw);
        if (float.IsFinite(realSeconds) && realSeconds > 0)
            due += realSeconds;
        int ran = 0;
        // A tiny tolerance keeps a display at exactly 60 a second from skipping a frame to rounding.
        while (due >= FrameStep - 1e-6 && ran < limit && !world.QuitRequested)
        {
            BeforeFrame?.Invoke((Frames + ran + 1) * (double)FrameStep);
            world.Tick(FrameStep);
            due -= FrameStep;
            ran++;
        }
        if (ran == MaxFramesPerDraw && due >= FrameStep)
            due = 0;
        due = Math.Max(due, 0);
        Frames += ran;
        Blend = (float)Math.Clamp(due / FrameStep, 0, 1);
        return ran;
    }
}
