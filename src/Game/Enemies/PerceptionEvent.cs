namespace Hushfall.Game.Enemies;

/// <summary>One thing an enemy perceived: what, when (scaled time), how far away, and the noise's name.</summary>
public readonly record struct PerceptionEvent(Perceived Kind, double Time, float Distance, string What);
