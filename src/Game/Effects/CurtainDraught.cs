using System.Numerics;
using Engine.Runtime;

namespace Hushfall.Game.Effects;

/// <summary>
/// A curtain stirred by the draught through a broken window: every child named "Fold …" (a pivot at the
/// rail with the cloth hanging below it) swings out into the room and back, each a little behind the one
/// before, with a stronger gust now and then. It only turns the folds; nothing collides with them.
/// </summary>
public sealed class CurtainDraught : Component
{
    /// <summary>Degrees the folds lean out in a steady breath of air.</summary>
    public float strength = 4f;

    /// <summary>Degrees a gust adds at its height.</summary>
    public float gust = 9f;

    /// <summary>Seconds between gusts, on average.</summary>
    public float gustEvery = 8f;

    /// <summary>Seed of this curtain's own noise, so two curtains do not move as one.</summary>
    public int seed = 3;

    const string FoldPrefix = "Fold";

    Transform[] folds = [];
    Quaternion[] rest = [];
    SmoothNoise? noise;

    /// <summary>How far (degrees) the fold at this index leans out now.</summary>
    public float LeanOf(int fold) => fold < folds.Length ? Lean(fold, (float)Time.Time) : 0f;

    public int FoldCount => folds.Length;

    protected override void OnFirstFrame()
    {
        var found = new List<Transform>();
        foreach (var child in SceneObject.Children)
            if (child.Name.StartsWith(FoldPrefix, StringComparison.Ordinal))
                found.Add(child.Transform);
        folds = [.. found];
        rest = [.. found.Select(t => t.LocalRotation)];
        noise = new SmoothNoise(seed);
    }

    protected override void OnFrame()
    {
        float t = (float)Time.Time;
        for (int i = 0; i < folds.Length; i++)
            folds[i].LocalRotation = rest[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Lean(i, t) * MathF.PI / 180f);
    }

    // A positive turn about the fold's x axis carries the hanging cloth towards its front, into the room.
    float Lean(int fold, float t)
    {
        var n = noise!;
        float delay = fold * 0.35f;
        float breath = n.Sample((t - delay) * 0.45f, fold * 0.31f) - 0.35f;
        float period = MathF.Max(1f, gustEvery);
        float g = n.Sample((t - delay) / period, 7.5f);
        float gustShare = MathF.Max(0f, (g - 0.55f) / 0.45f);
        return strength * breath * 2f + gust * gustShare * gustShare;
    }
}
