using System.Numerics;

namespace Engine.Rendering.Textures;

/// <summary>
/// A square of colours being painted, in floats; pixels are addressed by tile coordinates (u, v) in
/// [0, 1) and everything wraps. Every pixel is opaque until a painter gives it a coverage.
/// </summary>
public sealed class TextureCanvas(int size)
{
    private readonly Vector3[] colours = new Vector3[size * size];
    private float[]? coverage;

    public int Size { get; } = size;

    /// <summary>True once any pixel has been given a coverage below one (decals, sprites).</summary>
    public bool HasCoverage => coverage != null;

    /// <summary>Sets every pixel from a function of its centre's (u, v), rows in parallel.</summary>
    public void Fill(Func<float, float, Vector3> paint)
    {
        Parallel.For(0, Size, y =>
        {
            float v = (y + 0.5f) / Size;
            for (int x = 0; x < Size; x++)
                colours[y * Size + x] = paint((x + 0.5f) / Size, v);
        });
    }

    /// <summary>Sets every pixel's colour (x, y, z) and coverage (w, 0 clear to 1 opaque) from a function of its centre's (u, v).</summary>
    public void FillWithCoverage(Func<float, float, Vector4> paint)
    {
        var cover = coverage ??= new float[colours.Length];
        Parallel.For(0, Size, y =>
        {
            float v = (y + 0.5f) / Size;
            for (int x = 0; x < Size; x++)
            {
                Vector4 c = paint((x + 0.5f) / Size, v);
                colours[y * Size + x] = new Vector3(c.X, c.Y, c.Z);
                cover[y * Size + x] = Math.Clamp(c.W, 0f, 1f);
            }
        });
    }

    /// <summary>Blends a colour into the pixel under (u, v), wrapping over the edges.</summary>
    public void Blend(float u, float v, Vector3 colour, float alpha)
    {
        int x = Wrap((int)MathF.Floor(u * Size));
        int y = Wrap((int)MathF.Floor(v * Size));
        ref Vector3 pixel = ref colours[y * Size + x];
        pixel = Vector3.Lerp(pixel, colour, alpha);
    }

    public byte[] ToRgba()
    {
        var pixels = new byte[colours.Length * 4];
        for (int i = 0; i < colours.Length; i++)
        {
            Vector3 c = Vector3.Clamp(colours[i], Vector3.Zero, Vector3.One) * 255f;
            pixels[i * 4] = (byte)MathF.Round(c.X);
            pixels[i * 4 + 1] = (byte)MathF.Round(c.Y);
            pixels[i * 4 + 2] = (byte)MathF.Round(c.Z);
            pixels[i * 4 + 3] = coverage is null ? (byte)255 : (byte)MathF.Round(coverage[i] * 255f);
        }
        return pixels;
    }

    private int Wrap(int i) => ((i % Size) + Size) % Size;
}
