using System.Numerics;

namespace Engine.Runtime;

/// <summary>A pointer press or release on a widget.</summary>
/// <param name="Position">Screen position in pixels.</param>
/// <param name="PointerId">0 for the mouse, otherwise the touch's id.</param>
public readonly record struct PointerEvent(Vector2 Position, int PointerId);
