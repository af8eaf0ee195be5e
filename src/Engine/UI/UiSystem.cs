using System.Numerics;
using Engine.Input;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// The interface of a world, composed of four jobs: layout (<see cref="UiLayout"/>) places the canvases
/// against the screen and writes the draw list a renderer paints over the 3D view; hit-testing
/// (<see cref="UiHitTargets"/>) finds the widget under a point; pointer routing (<see cref="UiPointers"/>)
/// sends pointer-down and pointer-up to the topmost widget's object and keeps hover; focus
/// (<see cref="UiFocus"/>) keeps the keyboard and gamepad focus and moves it. The mouse takes part only
/// while the pointer is not locked for looking around; touches always do.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    /// <summary>Pointer id of the mouse; a touch's pointer id is its own id plus one.</summary>
    public const int MousePointer = 0;

    readonly UiHitTargets hits = new();
    readonly UiLayout layout;
    readonly UiPointers pointers;
    readonly UiFocus focus;

    public UiSystem()
    {
        // The parts reach the world through this system, which has one only once it is added.
        layout = new UiLayout(this, hits);
        pointers = new UiPointers(this, hits, layout);
        focus = new UiFocus(this);
    }

    /// <summary>What the last layout drew, back to front.</summary>
    public UiDrawList DrawList => layout.DrawList;

    /// <summary>The widget with the keyboard and gamepad focus, or null.</summary>
    public Selectable? Focused => focus.Focused;

    /// <summary>The drop-down whose list is open, or null.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    public Vector2 ScreenSize => layout.ScreenSize;

    internal void Add(Canvas canvas) => layout.Add(canvas);

    internal void Remove(Canvas canvas) => layout.Remove(canvas);

    internal void Add(Selectable selectable) => focus.Add(selectable);

    internal void Add(ScreenMarker marker) => layout.Add(marker);

    internal void Remove(ScreenMarker marker) => layout.Remove(marker);

    internal void Remove(Selectable selectable)
    {
        focus.Remove(selectable);
        pointers.Forget(selectable);
    }

    /// <summary>Gives a widget the keyboard and gamepad focus (null clears it); a widget shown this frame keeps it.</summary>
    public void Focus(Selectable? selectable) => focus.Give(selectable);

    internal void Open(Dropdown? dropdown)
    {
        OpenDropdown = dropdown;
        pointers.ListChanged();
    }

    /// <summary>The object a pointer at this position would press (the topmost widget, or its nearest parent that listens), or null.</summary>
    public SceneObject? TargetAt(Vector2 position) => hits.TargetAt(position);

    /// <summary>True when a widget lies under the position (so the game should not take the pointer for itself).</summary>
    public bool IsOverWidget(Vector2 position) => TargetAt(position) != null || UiHitTargets.ItemAt(OpenDropdown, position, layout) >= 0;

    /// <summary>Where a pointer that is down is now, or null when it is not down.</summary>
    public Vector2? PointerPosition(int pointerId) => pointers.Position(pointerId);

    /// <summary>Where an entry of a drop-down's list lies while the list is open: below the box, one entry height each.</summary>
    public PixelRect ItemRect(Dropdown dropdown, int index) => layout.ItemRect(dropdown, index);

    protected internal override void OnFrameStart()
    {
        var input = World.System<InputSystem>();
        if (input != null)
            layout.ScreenSize = input.Raw.ScreenSize;
        Layout(draw: false);
        if (input != null)
        {
            pointers.Route(input.Raw);
            focus.Navigate(input);
        }
        focus.RefreshColors();
    }

    /// <summary>Lays the canvases out again and fills <see cref="DrawList"/>; a renderer calls it after the frame.</summary>
    public UiDrawList BuildDrawList()
    {
        Layout(draw: true);
        return layout.DrawList;
    }

    void Layout(bool draw)
    {
        layout.Run(draw, OpenDropdown);
        focus.LaidOut();
    }
}
