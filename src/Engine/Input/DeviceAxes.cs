namespace Engine.Input;

/// <summary>
/// The named axes that devices drive (the game's move and look axes), as the keyboard-and-mouse
/// controllers read them. What keys give rises towards its value and falls back to rest over a few frames,
/// and turning to the other side starts from rest at once; what sticks, the mouse and scripts give is
/// added as it is. The on-screen touch controls do not reach these axes.
/// </summary>
public sealed class DeviceAxes(InputNaming? naming = null)
{
    readonly InputNaming naming = naming ?? new InputNaming();

    /// <summary>How fast a key-driven axis rises towards a held key, in axis units per second.</summary>
    public float RiseRate = 6f;

    /// <summary>How fast a key-driven axis falls back to rest once its keys are let go, in axis units per second.</summary>
    public float FallRate = 6f;

    /// <summary>When true, a key for the other side starts the axis from rest instead of easing through zero.</summary>
    public bool SnapOnReversal = true;

    readonly Dictionary<string, float> smoothed = new(StringComparer.Ordinal);

    /// <summary>The axis this frame: smoothed keys plus sticks and mouse; the move axes are kept within -1..1.</summary>
    public float Value(string name, InputFrame frame)
    {
        float value = (smoothed.TryGetValue(name, out float keys) ? keys : 0f) + frame.AnalogAxis(name);
        return naming.IsMoveAxis(name) ? Math.Clamp(value, -1f, 1f) : value;
    }

    /// <summary>Moves every key-driven axis one frame of real time towards what its keys give now.</summary>
    internal void Advance(InputFrame frame, float delta)
    {
        foreach (var name in frame.KeyAxisNames)
        {
            smoothed.TryGetValue(name, out float value);
            smoothed[name] = Step(value, Math.Clamp(frame.KeyAxis(name), -1f, 1f), delta);
        }
    }

    float Step(float value, float target, float delta)
    {
        if (target == 0f)
            return Towards(value, 0f, FallRate * delta);
        if (SnapOnReversal && value != 0f && MathF.Sign(value) != MathF.Sign(target))
            value = 0f;
        return Towards(value, target, RiseRate * delta);
    }

    static float Towards(float value, float target, float maxStep) =>
        MathF.Abs(target - value) <= maxStep ? target : value + MathF.Sign(target - value) * maxStep;
}
