using Hushfall.Engine.Animation;
using Hushfall.Engine.Rendering;
using Hushfall.Engine.Timing;

namespace Hushfall.Game.Player;

/// <summary>
/// Widens the camera's field of view along a curve while sprinting and narrows it back afterwards; each
/// way is a timed sequence that its owner runs.
/// </summary>
public sealed class FieldOfViewKick
{
    /// <summary>Degrees added at the top of the kick.</summary>
    public float increase = 3f;
    public float timeToIncrease = 1f;
    public float timeToDecrease = 1f;
    /// <summary>Share of the increase (0 to 1) over the share of the kick's time (0 to 1).</summary>
    public Curve increaseCurve = Curve.Linear(0, 0, 1, 1);

    Camera? camera;
    float originalFieldOfView;

    /// <summary>Remembers the camera and its field of view as the one to return to.</summary>
    public void Setup(Camera camera)
    {
        this.camera = camera;
        originalFieldOfView = camera.fieldOfView;
    }

    /// <summary>Raises the field of view to the top of the kick, from wherever it stands now.</summary>
    public IEnumerator<Wait> KickUp(GameClock clock)
    {
        var cam = camera!;
        float t = Progress(cam) * timeToIncrease;
        while (t < timeToIncrease)
        {
            cam.fieldOfView = originalFieldOfView + increaseCurve.Evaluate(t / timeToIncrease) * increase;
            t += clock.Delta;
            yield return Wait.Frame;
        }
        cam.fieldOfView = originalFieldOfView + increaseCurve.Evaluate(1f) * increase;
    }

    /// <summary>Brings the field of view back to the remembered one, from wherever it stands now.</summary>
    public IEnumerator<Wait> KickDown(GameClock clock)
    {
        var cam = camera!;
        float t = Progress(cam) * timeToDecrease;
        while (t > 0)
        {
            cam.fieldOfView = originalFieldOfView + increaseCurve.Evaluate(t / timeToDecrease) * increase;
            t -= clock.Delta;
            yield return Wait.Frame;
        }
        cam.fieldOfView = originalFieldOfView;
    }

    // How far into the kick the camera stands, so that a kick turned round midway goes on from there.
    float Progress(Camera cam) => increase != 0 ? Math.Clamp(MathF.Abs((cam.fieldOfView - originalFieldOfView) / increase), 0f, 1f) : 0f;
}
