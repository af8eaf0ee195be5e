namespace Engine.Timing;

/// <summary>What a timed sequence waits for before its next step; yield a float to wait that many seconds.</summary>
public readonly struct Wait
{
    public enum Kind : byte
    {
        ScaledSeconds,
        Frame,
        RealSeconds,
        Condition,
    }

    public readonly Kind What;
    public readonly float Seconds;
    public readonly Func<bool>? Condition;

    Wait(Kind what, float seconds, Func<bool>? condition)
    {
        What = what;
        Seconds = seconds;
        Condition = condition;
    }

    /// <summary>Waits until the next frame's step pass.</summary>
    public static Wait Frame => new(Kind.Frame, 0, null);

    /// <summary>Waits scaled seconds (frozen while the time scale is 0).</summary>
    public static Wait ForSeconds(float seconds) => new(Kind.ScaledSeconds, seconds, null);

    /// <summary>Waits real seconds, also while the game is paused.</summary>
    public static Wait ForRealSeconds(float seconds) => new(Kind.RealSeconds, seconds, null);

    /// <summary>Checks the condition once a frame and goes on when it holds; cache the delegate to stay allocation-free.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Condition, 0, condition);

    public static implicit operator Wait(float seconds) => ForSeconds(seconds);
}
