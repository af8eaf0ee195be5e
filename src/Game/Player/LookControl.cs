using System.Numerics;
using Engine.Input;
using Engine.Runtime;
using Hushfall.Game.Controls;

namespace Hushfall.Game.Player;

/// <summary>
/// Turns the body left and right and the camera up and down with the look axes, keeps the camera's pitch
/// within its clamp, optionally eases both turns, and keeps the pointer captured while the game is played.
/// </summary>
public sealed class LookControl
{
    public float horizontalSensitivity = 2f;
    public float verticalSensitivity = 2f;
    public bool clampPitch = true;
    public float minimumPitch = -90f;
    public float maximumPitch = 90f;
    public bool smooth;
    public float smoothRate = 5f;
    public bool lockPointer = true;

    Quaternion bodyTarget = Quaternion.Identity;
    Quaternion cameraTarget = Quaternion.Identity;
    // The camera target's pitch in degrees, down positive; kept apart so that the clamp never meets a wrapped angle.
    float pitch;
    bool pointerLocked = true;

    /// <summary>Takes the body's and the camera's local rotations as the targets the look turns from.</summary>
    public void Init(Transform body, Transform camera)
    {
        bodyTarget = body.LocalRotation;
        cameraTarget = camera.LocalRotation;
        float x = EulerAngles.FromQuaternion(cameraTarget).X;
        pitch = x > 180f ? x - 360f : x;
    }

    /// <summary>Turns the body by "Mouse X" and the camera by "Mouse Y" for one frame.</summary>
    public void Look(Transform body, Transform camera, InputSystem input, float delta)
    {
        float yaw = input.Axis(InputNames.MouseX) * horizontalSensitivity;
        float turnUp = input.Axis(InputNames.MouseY) * verticalSensitivity;

        bodyTarget *= EulerAngles.ToQuaternion(new Vector3(0, yaw, 0));
        // A positive turn about x looks down, so looking up is a negative one.
        float newPitch = pitch - turnUp;
        if (clampPitch)
            newPitch = Math.Clamp(newPitch, minimumPitch, maximumPitch);
        cameraTarget *= EulerAngles.ToQuaternion(new Vector3(newPitch - pitch, 0, 0));
        pitch = newPitch;

        if (smooth)
        {
            float t = Math.Clamp(smoothRate * delta, 0f, 1f);
            body.LocalRotation = Quaternion.Slerp(body.LocalRotation, bodyTarget, t);
            camera.LocalRotation = Quaternion.Slerp(camera.LocalRotation, cameraTarget, t);
        }
        else
        {
            body.LocalRotation = bodyTarget;
            camera.LocalRotation = cameraTarget;
        }
        UpdatePointerLock(input);
    }

    /// <summary>Frees the pointer when Escape comes up and captures it again on a primary click.</summary>
    public void UpdatePointerLock(InputSystem input)
    {
        if (!lockPointer)
            return;
        if (input.RawKeyReleased(Key.Escape))
            pointerLocked = false;
        else if (input.MousePressed(MouseButton.Left))
            pointerLocked = true;
        input.Raw.PointerLocked = pointerLocked;
    }
}
