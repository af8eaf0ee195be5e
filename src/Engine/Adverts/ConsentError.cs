namespace Engine.Adverts;

/// <summary>Why the consent flow could not be shown.</summary>
public sealed record ConsentError(string Message);
