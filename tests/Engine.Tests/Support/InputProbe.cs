using Engine.Input;
using Engine.Runtime;

namespace Engine.Tests.Support;

/// <summary>Counts what the input layer reports, so headless runs can dump it; logs each use press.</summary>
public sealed class InputProbe : Component
{
    public int presses;
    public int framesSprinting;
    public float vertical;

    protected internal override void OnFirstFrame() => Log.Info("probe ready");

    protected internal override void OnFrame()
    {
        var input = World.Require<InputSystem>();
        if (input.ButtonPressed(TestControls.Fire1))
        {
            presses++;
            Log.Warning($"use pressed {presses}");
        }
        if (input.KeyHeld(Key.LeftShift))
            framesSprinting++;
        vertical = input.Axis(TestControls.Vertical);
    }
}
