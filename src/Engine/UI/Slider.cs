using System.Numerics;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// A value between a least and a greatest, shown by a fill that grows from the left and a handle at the
/// value's place, and set by dragging along it, by left and right keys, or by code. Its callbacks get the
/// new value whenever it changes.
/// </summary>
public sealed class Slider : Selectable
{
    public float minValue;

    public float maxValue = 1f;

    public bool wholeNumbers;

    /// <summary>Stretched from the left of its parent to the value's place.</summary>
    public UiRect? fill;

    /// <summary>Moved to the value's place within its parent.</summary>
    public UiRect? handle;

    public ValueEvent<float> onValueChanged = new();

    float current;

    /// <summary>The value, kept within the range; setting a new one runs the callbacks (a scene file's value is taken silently).</summary>
    public float value
    {
        get => current;
        set => Set(value, notify: IsCreated);
    }

    /// <summary>Where the value lies in the range, 0 to 1.</summary>
    public float NormalizedValue => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0f;

    public void SetWithoutNotify(float v) => Set(v, notify: false);

    protected internal override void OnCreated() => current = Clamp(current);

    protected internal override void OnFrame()
    {
        if (IsPressed && Ui?.PointerPosition(PressedBy) is { } position)
            SetFromPointer(position);
    }

    protected override void Pressed(Vector2 position) => SetFromPointer(position);

    internal override void Submit() { }

    internal override bool Step(int direction)
    {
        float step = wholeNumbers ? 1f : (maxValue - minValue) / 10f;
        value = current + direction * step;
        return true;
    }

    protected override void Refresh()
    {
        float t = NormalizedValue;
        if (fill != null)
        {
            fill.anchorMin = fill.anchorMin with { X = 0 };
            fill.anchorMax = fill.anchorMax with { X = t };
        }
        if (handle != null)
        {
            handle.anchorMin = handle.anchorMin with { X = t };
            handle.anchorMax = handle.anchorMax with { X = t };
        }
    }

    void SetFromPointer(Vector2 position)
    {
        var track = SceneObject.Find<UiRect>()?.Rect ?? default;
        if (track.Width <= 0)
            return;
        float t = Math.Clamp((position.X - track.X) / track.Width, 0f, 1f);
        value = minValue + t * (maxValue - minValue);
    }

    float Clamp(float v)
    {
        if (!float.IsFinite(v))
            v = minValue;
        v = Math.Clamp(v, minValue, Math.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = IsCreated ? Clamp(v) : v;
        if (v == current)
            return;
        current = v;
        if (IsCreated)
            Refresh();
        if (notify)
            onValueChanged.Invoke(v);
    }
}
