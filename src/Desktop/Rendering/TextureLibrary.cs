using Engine.Logging;
using Engine.Scenes;
using Raylib_cs;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// Textures by name, made on first use: a PNG in the content's textures folder when there is one,
/// otherwise the procedural painter's; tiled, mipmapped and filtered so distant tiles stay clean. An
/// unknown name is reported once and drawn plain white.
/// </summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    readonly TexturePainter? painter;
    readonly ContentFolder? content;
    readonly GameLog log;

    public TextureLibrary(TexturePainter? painter, ContentFolder? content, GameLog log)
    {
        this.painter = painter;
        this.content = content;
        this.log = log;
        byte[] white = [255, 255, 255, 255];
        White = FromPixels(1, 1, white, mipmaps: false);
    }

    /// <summary>A 1 by 1 white texture: what untextured surfaces sample.</summary>
    public Texture2D White { get; }

    public Texture2D Get(string name)
    {
        if (name.Length == 0)
            return White;
        if (textures.TryGetValue(name, out var known))
            return known;
        var texture = Load(name);
        textures[name] = texture;
        return texture;
    }

    Texture2D Load(string name)
    {
        string file = $"textures/{name}.png";
        if (content != null && content.Exists(file))
        {
            var image = Raylib.LoadImage(content.FullPath(file));
            if (image.Width > 0)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                return Upload(image, mipmaps: true);
            }
            log.Warning($"Texture file {file} could not be read; painting '{name}' instead");
        }
        if (painter?.Invoke(name) is { } painted)
            return FromPixels(painted.Width, painted.Height, painted.Rgba, mipmaps: true);
        log.Warning($"No texture named '{name}': drawn plain");
        return White;
    }

    static Texture2D FromPixels(int width, int height, byte[] rgba, bool mipmaps)
    {
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Upload(Raylib.ImageCopy(image), mipmaps);
        }
    }

    // Takes the image (the window library's own memory) and frees it. The mipmaps are made on the processor
    // and go up with the picture: the driver's own took far longer on a software renderer (the menu's four
    // textures 150 ms against 5).
    static Texture2D Upload(Image image, bool mipmaps)
    {
        if (mipmaps)
            Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (mipmaps)
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            if (t.Id != White.Id)
                Raylib.UnloadTexture(t);
        textures.Clear();
        Raylib.UnloadTexture(White);
    }
}
