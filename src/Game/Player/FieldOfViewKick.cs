using Engine.Animation;
using Engine.Rendering;
using Engine.Timing;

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
    // Degrees the kick has added so far: it changes the view by differences, so that a shake's own
    // widening adds to it instead of being overwritten.
    float added;

    /// <summary>Remembers the camera; its field of view now is the one the kick returns to.</summary>
    public void Setup(Camera camera)
    {
        this.camera = camera;
        added = 0f;
    }

    /// <summary>Raises the field of view to the top of the kick, from wherever it stands now.</summary>
    public IEnumerator<Wait> KickUp(GameClock clock)
    {
        var cam = camera!;
        float t = Progress(cam) * timeToIncrease;
        while (t < timeToIncrease)
        {
            Set(cam, increaseCurve.Evaluate(t / timeToIncrease) * increase);
            t += clock.Delta;
            yield return Wait.Frame;
        }
        Set(cam, increaseCurve.Evaluate(1f) * increase);
    }

    /// <summary>Brings the field of view back to the remembered one, from wherever it stands now.</summary>
    public IEnumerator<Wait> KickDown(GameClock clock)
    {
        var cam = camera!;
        float t = Progress(cam) * timeToDecrease;
        while (t > 0)
        {
            Set(cam, increaseCurve.Evaluate(t / timeToDecrease) * increase);
            t -= clock.Delta;
            yield return Wait.Frame;
        }
        Set(cam, 0f);
    }

    void Set(Camera cam, float degrees)
    {
        cam.fieldOfView += degrees - added;
        added = degrees;
    }

    // How far into the kick the camera stands, so that a kick turned round midway goes on from there.
    float Progress(Camera cam) => increase != 0 ? Math.Clamp(MathF.Abs(added / increase), 0f, 1f) : 0f;
}
