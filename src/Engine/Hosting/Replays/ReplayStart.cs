namespace Engine.Hosting.Replays;

/// <summary>What a replay starts from: the seed, the scene, the switches that change play and the settings files (name and text).</summary>
public sealed record ReplayStart(int Seed, int Scene, bool Development, string? Adverts, IReadOnlyList<(string Name, string Text)> Settings);
