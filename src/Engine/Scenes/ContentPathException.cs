namespace Engine.Scenes;

/// <summary>A content path that is malformed or would leave the content folder.</summary>
public sealed class ContentPathException(string message) : Exception(message);
