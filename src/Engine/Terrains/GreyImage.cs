namespace Engine.Terrains;

/// <summary>
/// The plain image files terrains are painted in: binary greyscale (P5, a height map) and colour (P6, a
/// weight map with one layer a channel) pictures of the portable-map family, 8 or 16 bits a channel.
/// Any paint program exports them; nothing else is needed to read them.
/// </summary>
public sealed class GreyImage
{
    GreyImage(int width, int height, int channels, float[] values)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Values = values;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>1 for greyscale, 3 for colour.</summary>
    public int Channels { get; }

    /// <summary>Width × height × channels values from 0 to 1, row by row from the top, channel by channel.</summary>
    public float[] Values { get; }

    public float At(int column, int row, int channel = 0) => Values[(row * Width + column) * Channels + channel];

    /// <summary>Reads a P5 or P6 picture; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static GreyImage Read(Stream stream)
    {
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        var bytes = buffer.ToArray();
        int at = 0;
        string magic = Token(bytes, ref at);
        int channels = magic switch
        {
            "P5" => 1,
            "P6" => 3,
            _ => throw new InvalidDataException($"not a binary greyscale (P5) or colour (P6) portable map (starts with '{Truncate(magic)}')"),
        };
        int width = Number(bytes, ref at, "width"), height = Number(bytes, ref at, "height"), max = Number(bytes, ref at, "greatest value");
        if (width < 1 || height < 1 || width > 4096 || height > 4096)
            throw new InvalidDataException($"a picture of {width} × {height} is outside 1 to 4096 a side");
        if (max < 1 || max > 65535)
            throw new InvalidDataException($"greatest value {max} is outside 1 to 65535");
        at++; // the one white-space character after the header
        int size = max > 255 ? 2 : 1;
        long needed = (long)width * height * channels * size;
        if (bytes.Length - at < needed)
            throw new InvalidDataException($"the picture data is cut short: {bytes.Length - at} of {needed} bytes");
        var values = new float[width * height * channels];
        for (int i = 0; i < values.Length; i++)
        {
            int v = size == 1 ? bytes[at + i] : (bytes[at + 2 * i] << 8) | bytes[at + 2 * i + 1];
            values[i] = Math.Min(v, max) / (float)max;
        }
        return new GreyImage(width, height, channels, values);
    }

    static string Truncate(string text) => text.Length > 8 ? text[..8] : text;

    static int Number(byte[] bytes, ref int at, string what)
    {
        string token = Token(bytes, ref at);
        return int.TryParse(token, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new InvalidDataException($"the header's {what} is not a number ('{Truncate(token)}')");
    }

    // Header tokens are separated by white space; '#' starts a comment to the end of the line.
    static string Token(byte[] bytes, ref int at)
    {
        while (at < bytes.Length)
        {
            if (bytes[at] == '#')
                while (at < bytes.Length && bytes[at] != '\n')
                    at++;
            else if (bytes[at] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
                at++;
            else
                break;
        }
        int start = at;
        while (at < bytes.Length && at - start < 16 && bytes[at] is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)'#'))
            at++;
        return System.Text.Encoding.ASCII.GetString(bytes, start, at - start);
    }
}
