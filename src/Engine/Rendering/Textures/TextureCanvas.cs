using System.Numerics;

namespace Engine.Rendering.Textures;

/// <summary>A square of colours being painted, in floats; pixels are addressed by tile coordinates (u, v) in [0, 1) and everything wraps.</summary>
internal sealed class TextureCanvas(int size)
{
    private readonly Vector3[] colours = new Vector3[size * size];

    public int Size { get; } = size;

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
            pixels[i * 4 + 3] = 255;
        }
        return pixels;
    }

    private int Wrap(int i) => ((i % Size) + Size) % Size;
}
