using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Hushfall.Game.Common;
using Hushfall.Game.Flow;

namespace Hushfall.Game.Effects;

/// <summary>
/// Shakes the camera on its object for a while: smooth noise nudges it along its own right and up axes
/// and widens and narrows its field of view, faded by a curve, and at the end everything it applied is
/// taken back. It moves the camera by changes only, as the head bob and the sprint's field-of-view kick
/// do, so all three add up and each takes back its own share.
/// </summary>
public sealed class CameraEffect : Component
{
    /// <summary>x sideways and y vertical strength in metres, z field-of-view strength in degrees.</summary>
    public Vector3 Amount = new(1f, 1f, 0f);
    public float Duration = 1f;
    public float Speed = 10f;
    public Curve Curve = DefaultCurve();
    public bool DeltaMovement = true;
    public Camera? Camera;

    public float time;
    public Vector3 lastPos;
    public Vector3 nextPos;
    public float lastFoV;
    public float nextFoV;
    public bool destroyAfterPlay;

    // What the moves added to the camera's local position, so that the reset takes back exactly that even
    // when the player turned the camera in between (the own axes of a later frame are not those of the first).
    Vector3 moved;

    /// <summary>Two flat keys, (0, 1) and (1, 0): 1 − 3p² + 2p³.</summary>
    public static Curve DefaultCurve() => new([new CurveKey(0f, 1f), new CurveKey(1f, 0f)]);

    protected override void OnCreated() => Camera = SceneObject.Find<Camera>();

    /// <summary>A one-off shake on a camera (the main one when none is given) by a fresh component that removes itself afterwards.</summary>
    public void ShakeOnce(float duration = 1f, float speed = 10f, Vector3? amount = null, Camera? camera = null, bool deltaMovement = true, Curve? curve = null)
    {
        var target = camera ?? MainCamera(World);
        var shake = target!.SceneObject.AddComponent<CameraEffect>();
        shake.Duration = duration;
        shake.Speed = speed;
        if (amount is { } a)
            shake.Amount = a;
        if (curve != null)
            shake.Curve = curve;
        shake.DeltaMovement = deltaMovement;
        shake.destroyAfterPlay = true;
        // Added now, created at the end of the frame: the creation step would find the camera too late.
        shake.Camera = target;
        shake.ResetCam();
        shake.time = shake.Duration;
    }

    /// <summary>Starts this component's own shake over, taking back what a running one applied.</summary>
    public void Shake()
    {
        ResetCam();
        time = Duration;
    }

    /// <summary>The camera tagged as the main one, or the live camera with the highest priority.</summary>
    public static Camera? MainCamera(GameWorld world) =>
        world.FindByTag(Tags.MainCamera)?.Find<Camera>() ?? world.System<RenderWorld>()?.MainCamera;

    protected override void OnLateFrame()
    {
        if (time <= 0f)
            return;
        time -= Time.Delta;
        if (time > 0f)
        {
            // A player who asked for reduced motion sees no shake; its timing and reset stay the same.
            bool calm = World.System<GameOptions>()?.ReducedMotion == true;
            float c = calm ? 0f : Curve.Evaluate(1f - time / Duration);
            float s = time * Speed;
            var noise = SmoothNoise.Shared;
            float nx = noise.Sample(s, 2f * s), ny = noise.Sample(2f * s, s), nf = noise.Sample(2f * s, 2f * s);
            var t = Transform;
            nextPos = (nx - 0.5f) * Amount.X * c * t.Right + (ny - 0.5f) * Amount.Y * c * t.Up;
            nextFoV = (nf - 0.5f) * Amount.Z * c;
            var camera = Camera!;
            camera.fieldOfView += nextFoV - lastFoV;
            Move(camera.Transform, DeltaMovement ? nextPos - lastPos : nextPos);
            lastPos = nextPos;
            lastFoV = nextFoV;
        }
        else
        {
            ResetCam();
            if (destroyAfterPlay)
                Remove();
        }
    }

    /// <summary>Takes back the offset and the field-of-view change applied so far.</summary>
    public void ResetCam()
    {
        if (Camera is { } camera)
        {
            if (DeltaMovement)
                camera.Transform.LocalPosition -= moved;
            camera.fieldOfView -= lastFoV;
        }
        moved = Vector3.Zero;
        lastPos = nextPos = Vector3.Zero;
        lastFoV = nextFoV = 0f;
    }

    // The offset's x, y and z go along the camera's own right, up and forward axes.
    void Move(Transform camera, Vector3 d)
    {
        var local = Vector3.Transform(d, camera.LocalRotation);
        camera.LocalPosition += local;
        moved += local;
    }
}
