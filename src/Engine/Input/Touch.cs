using System.Numerics;

namespace Engine.Input;

/// <summary>One finger on the screen.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);
