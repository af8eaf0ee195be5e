/*
 * Appends a word and the pointer's id to a list for a press or release, so a test can compare what
 * one object received, in order.
 */
using Engine.Runtime;

namespace Engine.Tests.UI;

/// <summary>Writes down the pointer events its object receives.</summary>
public sealed class PointerRecorder : Component
{
    public readonly List<string> Events = new();

    protected internal override void OnPointerPressed(in PointerEvent pointer) => Events.Add($"down {pointer.PointerId}");

    protected internal override void OnPointerReleased(in PointerEvent pointer) => Events.Add($"up {pointer.PointerId}");
}
