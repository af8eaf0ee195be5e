namespace Engine.Tests.Support;

/// <summary>An asset type that scene files name, like the game's sound clips.</summary>
public sealed record Clip(string Name);
