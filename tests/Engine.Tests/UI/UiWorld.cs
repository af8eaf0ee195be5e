using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A world with input and an interface, a screen canvas, and helpers that place widgets and press the mouse.</summary>
internal sealed class UiWorld : IDisposable
{
    public readonly GameWorld World = new(new GameLog(toConsole: false));
    public readonly InputSystem Input;
    public readonly UiSystem Ui;
    public readonly SceneObject Canvas;

    public UiWorld(float width = 1280, float height = 720)
    {
        Input = World.AddSystem(new InputSystem()).Named();
        World.AddSystem(new RenderWorld());
        Ui = World.AddSystem(new UiSystem());
        Input.Raw.ScreenSize = new Vector2(width, height);
        Canvas = new SceneObject(World, "Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public RawInput Raw => Input.Raw;

    /// <summary>An object with a rectangle placed at a point of its parent, and an image when a colour is given.</summary>
    public SceneObject Widget(string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size, Color4? color = null)
    {
        var obj = new SceneObject(World, name, parent ?? Canvas);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        if (color is { } c)
            obj.AddComponent<Image>().color = c;
        return obj;
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Tick(1 / 60f);
    }

    /// <summary>Moves the mouse there, holds the left button one frame and lets go the next.</summary>
    public void Click(Vector2 at)
    {
        Raw.MousePosition = at;
        Raw.MouseButtons[(int)MouseButton.Left] = true;
        Tick();
        Raw.MouseButtons[(int)MouseButton.Left] = false;
        Tick();
    }

    public void Press(Key key)
    {
        Raw.Keys[(int)key] = true;
        Tick();
        Raw.Keys[(int)key] = false;
        Tick();
    }

    public void Dispose() => World.Dispose();
}
