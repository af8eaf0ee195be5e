namespace Engine.Hosting.Replays;

/// <summary>Why a replay file could not be read: the message names the file and what is wrong with it.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
