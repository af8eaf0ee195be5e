using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// Layout: places the canvases against the screen (world canvases where the camera sees them, far to near
/// under the screen's), resolves every widget's rectangle, marks the selectables it reached as laid out
/// this frame, records what blocks the pointer for hit-testing and, when asked, writes the draw list.
/// </summary>
internal sealed class UiLayout(UiSystem ui, UiHitTargets hits)
{
    // Sized for a level's interface, so that a widget shown for the first time mid-level lays out without allocating.
    readonly List<Canvas> canvases = new(16);
    readonly List<(Canvas Canvas, PixelRect Rect, float Scale, float Depth)> roots = new(16);
    readonly List<ScreenMarker> markers = new(16);

    public UiDrawList DrawList { get; } = new();

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public void Add(Canvas canvas) => canvases.Add(canvas);

    public void Remove(Canvas canvas) => canvases.Remove(canvas);

    public void Add(ScreenMarker marker) => markers.Add(marker);

    public void Remove(ScreenMarker marker) => markers.Remove(marker);

    /// <summary>Where an entry of a drop-down's list lies while the list is open: below the box, one entry height each.</summary>
    public PixelRect ItemRect(Dropdown dropdown, int index)
    {
        var rect = dropdown.SceneObject.Find<UiRect>()?.Rect ?? default;
        float height = dropdown.itemHeight * ScaleOf(dropdown.SceneObject);
        return new PixelRect(rect.X, rect.Y + rect.Height + index * height, rect.Width, height);
    }

    public void Run(bool draw, Dropdown? open)
    {
        hits.Clear();
        DrawList.Clear();
        roots.Clear();
        var camera = ui.World.System<RenderWorld>()?.MainCamera;
        foreach (var canvas in canvases)
        {
            if (canvas.mode == CanvasMode.Screen)
            {
                float scale = ScreenSize.Y / Math.Max(canvas.referenceHeight, 1f);
                roots.Add((canvas, new PixelRect(0, 0, ScreenSize.X, ScreenSize.Y), scale, float.NegativeInfinity));
            }
            else if (camera != null && camera.WorldToScreen(canvas.Transform.Position, ScreenSize, out var at, out float depth) && !Hidden(canvas, camera))
            {
                float scale = camera.PixelsPerUnitAt(depth, ScreenSize.Y) * canvas.worldScale;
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
        if (open != null && draw)
            EmitOpenList(open);
    }

    // Markers lie over the world canvases and under the screen's panels' texts only by order of drawing: last, on top.
    void EmitMarkers(Camera camera)
    {
        float unit = ScreenSize.Y / 720f;
        foreach (var marker in markers)
        {
            var at = ScreenMarker.Place(camera, marker.Transform.Position, ScreenSize, marker.edgeMargin * unit, out bool onScreen, out float angle);
            float size = (onScreen ? marker.markerSize : marker.arrowSize) * unit;
            var rect = new PixelRect(at.X - size / 2, at.Y - size / 2, size, size);
            DrawList.Add(onScreen
                ? new UiDrawCommand(UiDrawKind.Ring, rect, marker.color, LineWidth: 3 * unit)
                : new UiDrawCommand(UiDrawKind.Arrow, rect, marker.color, Angle: angle));
        }
    }

    // A label on the far side of a wall stays there: the ray from the eye to it meets the wall first.
    bool Hidden(Canvas canvas, Camera camera)
    {
        if (canvas.hiddenBehind == 0 || ui.World.System<PhysicsSystem>() is not { } physics)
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
                        hits.Add(rect, obj);
                    break;
                case Text { IsActiveAndEnabled: true } text:
                    if (draw && text.text.Length > 0 && text.color.A * alpha > 0)
                        DrawList.Add(new UiDrawCommand(UiDrawKind.Text, rect, Fade(text.color, alpha), Content: text.text, FontSize: text.size * scale, Alignment: text.alignment,
                            Wrap: text.wrap, LineSpacing: text.lineSpacing, Overflow: text.overflow));
                    if (blocks && text.blocksPointer)
                        hits.Add(rect, obj);
                    break;
                case Selectable selectable:
                    selectable.LaidOutFrame = ui.World.Clock.FrameCount;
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
                DrawList.Add(new UiDrawCommand(UiDrawKind.Texture, rect, color, Content: image.texture));
            else
                DrawList.Add(image.shape switch
                {
                    ImageShape.Rounded => new UiDrawCommand(UiDrawKind.RoundedRectangle, rect, color, Radius: radius),
                    ImageShape.Circle => new UiDrawCommand(UiDrawKind.Ellipse, rect, color),
                    ImageShape.Ring => new UiDrawCommand(UiDrawKind.Ring, rect, color, LineWidth: line),
                    _ => new UiDrawCommand(UiDrawKind.Rectangle, rect, color),
                });
        }
        var outline = Fade(image.outlineColor, alpha);
        if (outline.A > 0)
            DrawList.Add(image.shape is ImageShape.Circle or ImageShape.Ring
                ? new UiDrawCommand(UiDrawKind.Ring, rect, outline, LineWidth: line)
                : new UiDrawCommand(UiDrawKind.Outline, rect, outline, Radius: image.shape == ImageShape.Rounded ? radius : 0, LineWidth: line));
    }

    void EmitOpenList(Dropdown open)
    {
        float scale = ScaleOf(open.SceneObject);
        var first = ItemRect(open, 0);
        var all = new PixelRect(first.X, first.Y, first.Width, first.Height * open.options.Count);
        DrawList.Add(new UiDrawCommand(UiDrawKind.RoundedRectangle, all, open.listColor, Radius: 4 * scale));
        for (int i = 0; i < open.options.Count; i++)
        {
            var item = ItemRect(open, i);
            if (i == open.Highlighted)
                DrawList.Add(new UiDrawCommand(UiDrawKind.Rectangle, item, open.itemHoverColor));
            var label = new PixelRect(item.X + 12 * scale, item.Y, item.Width - 24 * scale, item.Height);
            DrawList.Add(new UiDrawCommand(UiDrawKind.Text, label, open.textColor, Content: open.options[i], FontSize: open.textSize * scale, Alignment: TextAlignment.Left));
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

    static Color4 Fade(Color4 color, float alpha) => color with { A = color.A * alpha };
}
