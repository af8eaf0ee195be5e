using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

namespace Hushfall.Game.Player;

/// <summary>
/// Swings the camera sideways and up and down around its rest position along a repeating curve, faster
/// the faster the player goes.
/// </summary>
public sealed class HeadBob
{
    public float horizontalRange = 0.33f;
    public float verticalRange = 0.33f;
    public Curve bobCurve = new(
        [new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f), new CurveKey(1.5f, -1f), new CurveKey(2f, 0f)],
        CurveWrap.Loop);
    /// <summary>How many vertical swings go to one sideways swing.</summary>
    public float verticalToHorizontalRatio = 1f;

    Vector3 rest;
    float baseInterval;
    float cycleLength;
    float cycleX;
    float cycleY;

    /// <summary>Remembers the camera's local position as the rest and the curve's last key time as one cycle.</summary>
    public void Setup(Camera camera, float baseInterval)
    {
        this.baseInterval = baseInterval;
        rest = camera.Transform.LocalPosition;
        cycleLength = bobCurve.Duration;
    }

    /// <summary>The camera's local position at this point of the cycle (depth 0), then the cycle moves on by one step.</summary>
    public Vector3 Bob(float speed, float step)
    {
        var position = new Vector3(
            rest.X + bobCurve.Evaluate(cycleX) * horizontalRange,
            rest.Y + bobCurve.Evaluate(cycleY) * verticalRange,
            0f);
        float advance = speed * step / baseInterval;
        cycleX = Wrap(cycleX + advance);
        cycleY = Wrap(cycleY + advance * verticalToHorizontalRatio);
        return position;
    }

    float Wrap(float cycle) => cycleLength > 0 && cycle > cycleLength ? cycle % cycleLength : cycle;
}
