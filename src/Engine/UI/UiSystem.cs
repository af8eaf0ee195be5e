using System.Numerics;
using System.Reflection;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// Lays out the canvases against the screen, hit-tests the mouse and touches against the widgets, sends
/// pointer-down and pointer-up to the topmost widget's object, keeps hover and keyboard or gamepad
/// focus, and writes the draw list a renderer paints over the 3D view. The mouse takes part only while
/// the pointer is not locked for looking around; touches always do.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    /// <summary>Pointer id of the mouse; a touch's pointer id is its own id plus one.</summary>
    public const int MousePointer = 0;

    readonly List<Canvas> canvases = new();
    readonly List<Canvas> ordered = new();
    readonly List<(Canvas Canvas, PixelRect Rect, float Scale, float Depth)> roots = new();
    readonly List<Selectable> selectables = new();
    readonly List<ScreenMarker> markers = new();
    readonly List<(PixelRect Rect, SceneObject Object)> hits = new();
    readonly List<PointerState> pointers = new();
    readonly UiDrawList drawList = new();
    static readonly Dictionary<Type, bool> PointerHandlers = new();
    Vector2 screenSize = new(1280, 720);
    Selectable? hovered;
    int pressedItem = -1;

    sealed class PointerState
    {
        public int Id;
        public Vector2 Position;
        public bool Down;
        public bool Seen;
        public SceneObject? PressedOn;
        public bool OnDropdown;
    }

    /// <summary>What the last layout drew, back to front.</summary>
    public UiDrawList DrawList => drawList;

    /// <summary>The widget with the keyboard and gamepad focus, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The drop-down whose list is open, or null.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    public Vector2 ScreenSize => screenSize;

    internal void Add(Canvas canvas) => canvases.Add(canvas);

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void Add(Selectable selectable) => selectables.Add(selectable);

    internal void Add(ScreenMarker marker) => markers.Add(marker);

    internal void Remove(ScreenMarker marker) => markers.Remove(marker);

    internal void Remove(Selectable selectable)
    {
        selectables.Remove(selectable);
        if (Focused == selectable)
            Focused = null;
        if (hovered == selectable)
            hovered = null;
    }

    /// <summary>Gives a widget the keyboard and gamepad focus (null clears it).</summary>
    public void Focus(Selectable? selectable) => Focused = selectable;

    internal void Open(Dropdown? dropdown)
    {
        OpenDropdown = dropdown;
        pressedItem = -1;
    }

    /// <summary>The object a pointer at this position would press (the topmost widget, or its nearest parent that listens), or null.</summary>
    public SceneObject? TargetAt(Vector2 position)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
            if (hits[i].Rect.Contains(position))
                return Listener(hits[i].Object);
        return null;
    }

    /// <summary>True when a widget lies under the position (so the game should not take the pointer for itself).</summary>
    public bool IsOverWidget(Vector2 position) => TargetAt(position) != null || ItemAt(position) >= 0;

    /// <summary>Where a pointer that is down is now, or null when it is not down.</summary>
    public Vector2? PointerPosition(int pointerId)
    {
        foreach (var p in pointers)
            if (p.Id == pointerId && p.Down)
                return p.Position;
        return null;
    }

    /// <summary>Where an entry of a drop-down's list lies while the list is open: below the box, one entry height each.</summary>
    public PixelRect ItemRect(Dropdown dropdown, int index)
    {
        var rect = dropdown.SceneObject.Find<UiRect>()?.Rect ?? default;
        float height = dropdown.itemHeight * ScaleOf(dropdown.SceneObject);
        return new PixelRect(rect.X, rect.Y + rect.Height + index * height, rect.Width, height);
    }

    protected internal override void OnFrameStart()
    {
        var input = World.System<InputSystem>();
        if (input != null)
            screenSize = input.Raw.ScreenSize;
        Layout(draw: false);
        if (input != null)
        {
            RoutePointers(input);
            Navigate(input);
        }
        foreach (var s in selectables)
            s.RefreshColor();
    }

    /// <summary>Lays the canvases out again and fills <see cref="DrawList"/>; a renderer calls it after the frame.</summary>
    public UiDrawList BuildDrawList()
    {
        Layout(draw: true);
        return drawList;
    }

    void Layout(bool draw)
    {
        hits.Clear();
        drawList.Clear();
        roots.Clear();
        var camera = World.System<RenderWorld>()?.MainCamera;
        foreach (var canvas in canvases)
        {
            if (canvas.mode == CanvasMode.Screen)
            {
                float scale = screenSize.Y / Math.Max(canvas.referenceHeight, 1f);
                roots.Add((canvas, new PixelRect(0, 0, screenSize.X, screenSize.Y), scale, float.NegativeInfinity));
            }
            else if (camera != null && camera.WorldToScreen(canvas.Transform.Position, screenSize, out var at, out float depth) && !Hidden(canvas, camera))
            {
                float scale = camera.PixelsPerUnitAt(depth, screenSize.Y) * canvas.worldScale;
                var own = canvas.SceneObject.Find<UiRect>();
                var size = (own?.size ?? new Vector2(100)) * scale;
                var pivot = own?.pivot ?? new Vector2(0.5f);
                roots.Add((canvas, new PixelRect(at.X - pivot.X * size.X, at.Y - pivot.Y * size.Y, size.X, size.Y), scale, depth));
            }
        }
        // World canvases far to near under the screen ones, then by sort order; the sort is stable.
        roots.Sort(static (a, b) =>
        {
            bool aWorld = a.Canvas.mode == CanvasMode.World, bWorld = b.Canvas.mode == CanvasMode.World;
            if (aWorld != bWorld)
                return aWorld ? -1 : 1;
            if (aWorld && a.Depth != b.Depth)
                return b.Depth.CompareTo(a.Depth);
            return a.Canvas.sortOrder.CompareTo(b.Canvas.sortOrder);
        });
        for (int i = 0; i < roots.Count; i++)
        {
            var (canvas, rect, scale, _) = roots[i];
            // A screen canvas inside another widget keeps its place there and only draws at its own
            // order: a caption given a higher order than the panel beside it is laid over that panel.
            if (canvas.mode == CanvasMode.Screen && canvas.SceneObject.Parent is { } parent && canvas.SceneObject.Find<UiRect>() is { Enabled: true } placed)
                rect = placed.Resolve(parent.Find<UiRect>()?.Rect ?? rect, scale);
            if (canvas.SceneObject.Find<UiRect>() is { } own)
                own.Rect = rect;
            Walk(canvas.SceneObject, rect, scale, 1f, true, draw, root: true);
        }
        if (draw && camera != null)
            EmitMarkers(camera);
        if (OpenDropdown is { } open && draw)
            EmitOpenList(open);
    }

    // Markers lie over the world canvases and under the screen's panels' texts only by order of drawing: last, on top.
    void EmitMarkers(Camera camera)
    {
        float unit = screenSize.Y / 720f;
        foreach (var marker in markers)
        {
            var at = ScreenMarker.Place(camera, marker.Transform.Position, screenSize, marker.edgeMargin * unit, out bool onScreen, out float angle);
            float size = (onScreen ? marker.markerSize : marker.arrowSize) * unit;
            var rect = new PixelRect(at.X - size / 2, at.Y - size / 2, size, size);
            drawList.Add(onScreen
                ? new UiDrawCommand(UiDrawKind.Ring, rect, marker.color, LineWidth: 3 * unit)
                : new UiDrawCommand(UiDrawKind.Arrow, rect, marker.color, Angle: angle));
        }
    }

    // A label on the far side of a wall stays there: the ray from the eye to it meets the wall first.
    bool Hidden(Canvas canvas, Camera camera)
    {
        if (canvas.hiddenBehind == 0 || World.System<PhysicsSystem>() is not { } physics)
            return false;
        var eye = camera.Transform.Position;
        var towards = canvas.Transform.Position - eye;
        float distance = towards.Length();
        return distance > 1e-3f && physics.RayCast(eye, towards, out _, distance - 0.05f, canvas.hiddenBehind, TriggerRule.Ignore);
    }

    void Walk(SceneObject obj, PixelRect parent, float scale, float alpha, bool blocks, bool draw, bool root)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            return;
        var rect = parent;
        if (!root && obj.Find<UiRect>() is { Enabled: true } own)
            own.Rect = rect = own.Resolve(parent, scale);
        if (obj.Find<AlphaGroup>() is { IsActiveAndEnabled: true } group)
        {
            alpha *= Math.Clamp(group.alpha, 0f, 1f);
            blocks &= group.blocksPointer;
        }
        if (alpha <= 0.001f)
            return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { IsActiveAndEnabled: true } image:
                    if (draw)
                        Emit(image, rect, scale, alpha);
                    if (blocks && image.blocksPointer)
                        hits.Add((rect, obj));
                    break;
                case Text { IsActiveAndEnabled: true } text:
                    if (draw && text.text.Length > 0 && text.color.A * alpha > 0)
                        drawList.Add(new UiDrawCommand(UiDrawKind.Text, rect, Fade(text.color, alpha), Content: text.text, FontSize: text.size * scale, Alignment: text.alignment,
                            Wrap: text.wrap, LineSpacing: text.lineSpacing, Overflow: text.overflow));
                    if (blocks && text.blocksPointer)
                        hits.Add((rect, obj));
                    break;
                case Selectable selectable:
                    selectable.LaidOutFrame = World.Clock.FrameCount;
                    break;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Find<Canvas>() is not { Enabled: true })
                Walk(children[i], rect, scale, alpha, blocks, draw, root: false);
    }

    void Emit(Image image, PixelRect rect, float scale, float alpha)
    {
        var color = Fade(image.color, alpha);
        float radius = image.cornerRadius * scale;
        float line = Math.Max(image.lineWidth * scale, 1f);
        if (color.A > 0)
        {
            if (image.texture.Length > 0)
                drawList.Add(new UiDrawCommand(UiDrawKind.Texture, rect, color, Content: image.texture));
            else
                drawList.Add(image.shape switch
                {
                    ImageShape.Rounded => new UiDrawCommand(UiDrawKind.RoundedRectangle, rect, color, Radius: radius),
                    ImageShape.Circle => new UiDrawCommand(UiDrawKind.Ellipse, rect, color),
                    ImageShape.Ring => new UiDrawCommand(UiDrawKind.Ring, rect, color, LineWidth: line),
                    _ => new UiDrawCommand(UiDrawKind.Rectangle, rect, color),
                });
        }
        var outline = Fade(image.outlineColor, alpha);
        if (outline.A > 0)
            drawList.Add(image.shape is ImageShape.Circle or ImageShape.Ring
                ? new UiDrawCommand(UiDrawKind.Ring, rect, outline, LineWidth: line)
                : new UiDrawCommand(UiDrawKind.Outline, rect, outline, Radius: image.shape == ImageShape.Rounded ? radius : 0, LineWidth: line));
    }

    void EmitOpenList(Dropdown open)
    {
        float scale = ScaleOf(open.SceneObject);
        var first = ItemRect(open, 0);
        var all = new PixelRect(first.X, first.Y, first.Width, first.Height * open.options.Count);
        drawList.Add(new UiDrawCommand(UiDrawKind.RoundedRectangle, all, open.listColor, Radius: 4 * scale));
        for (int i = 0; i < open.options.Count; i++)
        {
            var item = ItemRect(open, i);
            if (i == open.Highlighted)
                drawList.Add(new UiDrawCommand(UiDrawKind.Rectangle, item, open.itemHoverColor));
            var label = new PixelRect(item.X + 12 * scale, item.Y, item.Width - 24 * scale, item.Height);
            drawList.Add(new UiDrawCommand(UiDrawKind.Text, label, open.textColor, Content: open.options[i], FontSize: open.textSize * scale, Alignment: TextAlignment.Left));
        }
    }

    float ScaleOf(SceneObject obj)
    {
        var canvas = obj.FindInParents<Canvas>();
        foreach (var r in roots)
            if (r.Canvas == canvas)
                return r.Scale;
        return 1f;
    }

    int ItemAt(Vector2 position)
    {
        if (OpenDropdown is not { } open)
            return -1;
        for (int i = 0; i < open.options.Count; i++)
            if (ItemRect(open, i).Contains(position))
                return i;
        return -1;
    }

    void RoutePointers(InputSystem input)
    {
        var raw = input.Raw;
        foreach (var p in pointers)
            p.Seen = false;
        if (!raw.PointerLocked)
            Track(MousePointer, raw.MousePosition, raw.Mouse(MouseButton.Left));
        foreach (var touch in raw.Touches)
            Track(touch.Id + 1, touch.Position, touch.Phase != TouchPhase.Ended);
        for (int i = pointers.Count - 1; i >= 0; i--)
            if (!pointers[i].Seen)
            {
                // A pointer that vanished (the mouse locked, a touch gone) is released where it was last.
                Track(pointers[i], pointers[i].Position, down: false);
                pointers.RemoveAt(i);
            }
        UpdateHover(raw);
    }

    void Track(int id, Vector2 position, bool down)
    {
        PointerState? state = null;
        foreach (var p in pointers)
            if (p.Id == id)
                state = p;
        if (state is null)
        {
            state = new PointerState { Id = id, Position = position };
            pointers.Add(state);
        }
        state.Seen = true;
        Track(state, position, down);
    }

    void Track(PointerState state, Vector2 position, bool down)
    {
        state.Position = position;
        if (down == state.Down)
            return;
        state.Down = down;
        var pointer = new PointerEvent(position, state.Id);
        if (down)
        {
            if (OpenDropdown is { } open)
            {
                // An open list takes the press: on an entry it chooses when released there; elsewhere it just closes.
                pressedItem = ItemAt(position);
                state.OnDropdown = true;
                if (pressedItem < 0 && TargetAt(position) != open.SceneObject)
                    open.Close();
                if (pressedItem >= 0 || OpenDropdown == null)
                    return;
            }
            state.OnDropdown = false;
            state.PressedOn = TargetAt(position);
            if (state.PressedOn != null)
                World.SendPointer(state.PressedOn, Hook.PointerPressed, pointer);
        }
        else
        {
            if (state.OnDropdown && OpenDropdown is { } open && pressedItem >= 0)
            {
                int item = ItemAt(position);
                if (item == pressedItem)
                    open.Choose(item);
                pressedItem = -1;
                state.OnDropdown = false;
                return;
            }
            state.OnDropdown = false;
            if (state.PressedOn is { IsDestroyed: false } target)
                World.SendPointer(target, Hook.PointerReleased, pointer);
            state.PressedOn = null;
        }
    }

    void UpdateHover(RawInput raw)
    {
        Selectable? now = null;
        if (!raw.PointerLocked)
        {
            if (OpenDropdown is { } open && ItemAt(raw.MousePosition) is >= 0 and var item)
                open.Highlighted = item;
            else if (TargetAt(raw.MousePosition)?.Find<Selectable>() is { } s && s.CanInteract)
                now = s;
        }
        if (now == hovered)
            return;
        if (hovered != null)
            hovered.IsHovered = false;
        hovered = now;
        if (now != null)
        {
            now.IsHovered = true;
            if (raw.MouseDelta != Vector2.Zero)
                Focused = now;
        }
    }

    void Navigate(InputSystem input)
    {
        if (input.Raw.PointerLocked)
            return;
        int dx = 0, dy = 0;
        if (Pressed(input, Key.Up, GamepadButton.DpadUp) || StickPressed(input, new Vector2(0, 1))) dy = -1;
        if (Pressed(input, Key.Down, GamepadButton.DpadDown) || StickPressed(input, new Vector2(0, -1))) dy = 1;
        if (Pressed(input, Key.Left, GamepadButton.DpadLeft) || StickPressed(input, new Vector2(-1, 0))) dx = -1;
        if (Pressed(input, Key.Right, GamepadButton.DpadRight) || StickPressed(input, new Vector2(1, 0))) dx = 1;
        if (Pressed(input, Key.Tab, null)) dy = input.Raw.Key(Key.LeftShift) ? -1 : 1;
        bool submit = Pressed(input, Key.Enter, GamepadButton.South) || Pressed(input, Key.Space, null);
        bool cancel = Pressed(input, Key.Escape, GamepadButton.East);

        if (OpenDropdown is { } open)
        {
            if (dy != 0)
                open.Step(dy);
            if (submit)
                open.Submit();
            if (cancel)
                open.Close();
            return;
        }
        if (Focused is { } focused && (!focused.IsActiveAndEnabled || !focused.CanInteract || focused.LaidOutFrame != World.Clock.FrameCount))
            Focused = null;
        if (dx != 0 && Focused != null && Focused.Step(dx))
            dx = 0;
        if (dx != 0 || dy != 0)
            Focused = Next(Focused, new Vector2(dx, dy));
        if (submit && Focused is { } chosen)
            chosen.Submit();
    }

    // The nearest selectable whose centre lies in the direction, weighing sideways distance double.
    Selectable? Next(Selectable? from, Vector2 direction)
    {
        Selectable? best = null;
        float bestScore = float.MaxValue;
        var origin = from is null ? new Vector2(screenSize.X * 0.5f, -screenSize.Y) : CentreOf(from);
        if (from is null)
            direction = new Vector2(0, 1);
        foreach (var s in selectables)
        {
            if (s == from || !s.CanInteract || s.LaidOutFrame != World.Clock.FrameCount)
                continue;
            var offset = CentreOf(s) - origin;
            float along = Vector2.Dot(offset, direction);
            if (along <= 0.5f)
                continue;
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            float score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best ?? from;
    }

    static Vector2 CentreOf(Selectable s) => (s.SceneObject.Find<UiRect>()?.Rect ?? default).Center;

    static bool Pressed(InputSystem input, Key key, GamepadButton? button) =>
        input.RawKeyPressed(key) || (button is { } b && input.Raw.Gamepad(b) && !input.RawPrevious.Gamepad(b));

    static bool StickPressed(InputSystem input, Vector2 direction) =>
        Vector2.Dot(input.Raw.LeftStick, direction) > 0.6f && Vector2.Dot(input.RawPrevious.LeftStick, direction) <= 0.6f;

    // The hit object, or its nearest parent with a component that listens for pointers.
    static SceneObject Listener(SceneObject hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (HandlesPointers(components[i].GetType()))
                    return o;
            if (o.Find<Canvas>() != null)
                break;
        }
        return hit;
    }

    static bool HandlesPointers(Type type)
    {
        lock (PointerHandlers)
        {
            if (PointerHandlers.TryGetValue(type, out bool known))
                return known;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            bool handles = Overrides(type.GetMethod("OnPointerPressed", flags)) || Overrides(type.GetMethod("OnPointerReleased", flags));
            PointerHandlers[type] = handles;
            return handles;
        }
    }

    static bool Overrides(MethodInfo? method) => method != null && method.DeclaringType != typeof(Component);

    static Color4 Fade(Color4 color, float alpha) => color with { A = color.A * alpha };
}
