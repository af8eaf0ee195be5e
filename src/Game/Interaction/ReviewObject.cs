using System.Numerics;
using Engine.Input;
using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>
/// Turns an item under examination as one finger drags across the screen: a sideways drag spins it about
/// the world's vertical axis, an upward or downward one tips it about the world's x axis. The mouse drags
/// the same way while its left button is held and the pointer is free. Only the first touch counts.
/// </summary>
public sealed class ReviewObject : Component
{
    public Touch touch;
    public Quaternion rotasiY = Quaternion.Identity;
    public float rotasiSpeed = 0.2f;
    public Vector3 resetObjek;

    protected override void OnFrame()
    {
        if (!FirstTouch(World.Require<InputSystem>().Raw, out touch) || touch.Phase != TouchPhase.Moved)
            return;
        // Screen pixels grow downwards; a drag upwards is a positive dy.
        float dx = touch.Delta.X, dy = -touch.Delta.Y;
        rotasiY = Engine.Runtime.EulerAngles.ToQuaternion(new Vector3(-dy * rotasiSpeed, -dx * rotasiSpeed, 0));
        Transform.Rotation = Quaternion.Concatenate(Transform.Rotation, rotasiY);
    }

    /// <summary>Turns the item by <see cref="resetObjek"/> about its own axes (a relative turn).</summary>
    public void ResetO() => Transform.Rotate(resetObjek);

    /// <summary>The first finger on the screen, or the held mouse as one when no finger is down.</summary>
    static bool FirstTouch(RawInput raw, out Touch first)
    {
        if (raw.Touches.Count > 0)
        {
            first = raw.Touches[0];
            return true;
        }
        if (!raw.PointerLocked && raw.Mouse(MouseButton.Left))
        {
            first = new Touch(-1, raw.MousePosition, raw.MouseDelta, raw.MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            return true;
        }
        first = default;
        return false;
    }
}
