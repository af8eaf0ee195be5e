using System.Numerics;
using System.Text;

namespace Engine.Rendering.Baking;

/// <summary>
/// A level's baked light: one atlas of <see cref="Width"/> by twice <see cref="Height"/> RGBA texels. The
/// upper rows (0 .. Height) hold the lamps' light (RGB) and the ambient occlusion (A); the rows below
/// hold the flickering lamps' light, one lamp a channel. Light is stored as the square root of a quarter
/// of its value (dark shades keep their precision, up to four times a lamp's full light fits), which
/// <see cref="Decode"/> undoes. Each static surface has one chart per face, or none for shapes without one.
/// </summary>
public sealed class LightMap
{
    const uint Magic = 0x4D4C4648; // "HFLM" read as little-endian bytes
    const int Version = 1;
    const int MaxSide = 8192;

    /// <summary>The largest light a texel holds, in units of a lamp's full light.</summary>
    public const float Range = 4f;

    readonly LightChart[][] charts;

    public LightMap(int width, int height, byte[] texels, LightChart[][] charts, string sourceHash)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), "A light map is 1 to 8192 texels a side.");
        ArgumentNullException.ThrowIfNull(texels);
        if (texels.Length != width * height * 8)
            throw new ArgumentException("A light map holds four bytes for each texel of both halves.", nameof(texels));
        Width = width;
        Height = height;
        Texels = texels;
        this.charts = charts;
        SourceHash = sourceHash;
    }

    /// <summary>Texels across.</summary>
    public int Width { get; }

    /// <summary>Rows of the lamps' half (the texture is twice as tall).</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from row 0, both halves.</summary>
    public byte[] Texels { get; }

    /// <summary>The digest of the input it was baked from.</summary>
    public string SourceHash { get; }

    /// <summary>How many surfaces it was baked for.</summary>
    public int SurfaceCount => charts.Length;

    /// <summary>The charts of a surface, one a face (box faces in the order +x, -x, +y, -y, +z, -z).</summary>
    public ReadOnlySpan<LightChart> ChartsOf(int surface) => charts[surface];

    /// <summary>
    /// Where a face's corners lie in the texture, as the second texture coordinates take it: the offset
    /// (xy) and the size (zw) of the face's rectangle, from 0 to 1 over the whole (two-half) texture.
    /// </summary>
    public Vector4 FaceRect(int surface, int face)
    {
        var c = charts[surface][face];
        float w = Width, h = Height * 2f;
        return new Vector4(c.X / w, c.Y / h, c.Width / w, c.Height / h);
    }

    /// <summary>A stored value back in light units.</summary>
    public static float Decode(byte value)
    {
        float v = value / 255f;
        return v * v * Range;
    }

    /// <summary>A light value as stored.</summary>
    public static byte Encode(float value) =>
        (byte)Math.Clamp(MathF.Round(MathF.Sqrt(Math.Clamp(value / Range, 0f, 1f)) * 255f), 0, 255);

    /// <summary>The baked light at a point of a face (s and t from 0 to 1 across it), nearest texel.</summary>
    public Vector3 LightAt(int surface, int face, float s, float t)
    {
        int i = TexelIndex(surface, face, s, t, 0);
        return new Vector3(Decode(Texels[i]), Decode(Texels[i + 1]), Decode(Texels[i + 2]));
    }

    /// <summary>The share of the ambient light that reaches a point of a face (1 open, towards 0 in a corner).</summary>
    public float OcclusionAt(int surface, int face, float s, float t) => Texels[TexelIndex(surface, face, s, t, 0) + 3] / 255f;

    /// <summary>A flickering lamp's light (without its colour) at a point of a face.</summary>
    public float FlickerAt(int surface, int face, float s, float t, int channel) =>
        Decode(Texels[TexelIndex(surface, face, s, t, Height) + Math.Clamp(channel, 0, 3)]);

    int TexelIndex(int surface, int face, float s, float t, int rowOffset)
    {
        var c = charts[surface][face];
        int x = c.X + Math.Clamp((int)(s * c.Width), 0, c.Width - 1);
        int y = c.Y + Math.Clamp((int)(t * c.Height), 0, c.Height - 1) + rowOffset;
        return (y * Width + x) * 4;
    }

    /// <summary>Writes the map: a header, the charts, the texels and a checksum over all of it.</summary>
    public void Save(Stream stream)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(SourceHash);
            w.Write(Width);
            w.Write(Height);
            w.Write(charts.Length);
            foreach (var faces in charts)
            {
                w.Write(faces.Length);
                foreach (var c in faces)
                {
                    w.Write(c.X); w.Write(c.Y); w.Write(c.Width); w.Write(c.Height);
                }
            }
            w.Write(Texels);
        }
        var bytes = buffer.ToArray();
        stream.Write(bytes);
        stream.Write(BitConverter.GetBytes(Checksum(bytes)));
    }

    /// <summary>Reads a map written by <see cref="Save"/>; a damaged, foreign or older file throws <see cref="InvalidDataException"/>.</summary>
    public static LightMap Load(Stream stream)
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        var bytes = copy.ToArray();
        if (bytes.Length < 32)
            throw new InvalidDataException("The light map file is too short.");
        var body = bytes.AsSpan(0, bytes.Length - 8);
        if (BitConverter.ToUInt64(bytes, bytes.Length - 8) != Checksum(body))
            throw new InvalidDataException("The light map file's checksum does not match its contents.");
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, body.Length), Encoding.UTF8);
            if (r.ReadUInt32() != Magic || r.ReadInt32() != Version)
                throw new InvalidDataException("The file is not a light map of this version.");
            string hash = r.ReadString();
            int width = r.ReadInt32(), height = r.ReadInt32(), count = r.ReadInt32();
            if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || count < 0 || count > 1_000_000)
                throw new InvalidDataException("The light map's size is out of range.");
            var charts = new LightChart[count][];
            for (int i = 0; i < count; i++)
            {
                int faces = r.ReadInt32();
                if (faces is < 0 or > 6)
                    throw new InvalidDataException("A light map surface has more faces than a box.");
                charts[i] = new LightChart[faces];
                for (int f = 0; f < faces; f++)
                {
                    var c = new LightChart(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                    if (c.Width <= 0 || c.Height <= 0 || c.X < 0 || c.Y < 0 || c.X + c.Width > width || c.Y + c.Height > height)
                        throw new InvalidDataException("A light map chart lies outside the map.");
                    charts[i][f] = c;
                }
            }
            var texels = r.ReadBytes(width * height * 8);
            if (texels.Length != width * height * 8 || r.BaseStream.Position != body.Length)
                throw new InvalidDataException("The light map's texels do not fill the file.");
            return new LightMap(width, height, texels, charts, hash);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("The light map file ends early.", e);
        }
    }

    // FNV-1a over the bytes, 64 bits: enough to tell a torn or altered file from a whole one.
    static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }
}
