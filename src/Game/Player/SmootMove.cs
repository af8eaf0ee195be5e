using System.Numerics;
using Engine.Input;
using Engine.Runtime;
using Hushfall.Game.Controls;

namespace Hushfall.Game.Player;

/// <summary>Lets an item held in front of the camera sway with the look input and settle back smoothly.</summary>
public sealed class SmootMove : Component
{
    public float amount = 0.02f;
    public float maxAmount = 0.06f;
    public float smoothAmount = 6f;
    public Vector3 initialPosition;

    protected override void OnFirstFrame() => initialPosition = Transform.LocalPosition;

    protected override void OnFrame()
    {
        var input = World.Require<InputSystem>();
        float x = Math.Clamp(input.Axis(InputNames.MouseX) * amount, -maxAmount, maxAmount);
        float y = Math.Clamp(input.Axis(InputNames.MouseY) * amount, -maxAmount, maxAmount);
        var target = initialPosition + new Vector3(x, y, 0);
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, target, Math.Min(Time.Delta * smoothAmount, 1f));
    }
}
