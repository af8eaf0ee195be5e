/*
 * Checks that the texture cache paints a texture once, serves it from disk afterwards and recovers
 * from a damaged file. Paint stands in as the painter and counts its calls in painted; every call
 * to Caching wraps it anew over the same temporary folder, which imitates a fresh start of the
 * program.
 */
using Hushfall.Desktop.Rendering;

namespace Hushfall.Game.Tests.Rendering;

public sealed class CachedTexturesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hushfall-texture-cache-").FullName;
    private readonly List<string> warnings = [];
    private int painted;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private (int Width, int Height, byte[] Rgba)? Paint(string name)
    {
        if (name != "checker")
            return null;
        // Counted only for the known name, and atomically, so the count holds on whichever thread
        // the painter runs.
        Interlocked.Increment(ref painted);
        return (2, 2, [.. Enumerable.Range(0, 16).Select(i => (byte)(i * 16))]);
    }

    [Fact]
    public void A_texture_is_painted_once_and_read_back_by_the_next_start()
    {
        var first = CachedTextures.Caching(Paint, folder, warnings.Add)("checker");
        var second = CachedTextures.Caching(Paint, folder, warnings.Add)("checker");

        Assert.Equal(1, painted);
        Assert.Equal(first!.Value.Rgba, second!.Value.Rgba);
        Assert.Equal((2, 2), (second.Value.Width, second.Value.Height));
        Assert.Null(CachedTextures.Caching(Paint, folder, warnings.Add)("unknown"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_damaged_texture_file_is_warned_about_and_painted_over()
    {
        CachedTextures.Caching(Paint, folder, warnings.Add)("checker");
        string file = Assert.Single(Directory.GetFiles(folder));
        byte[] bytes = File.ReadAllBytes(file);
        // Inverts one byte near the end and keeps the length, so the damage can be noticed only
        // from the content.
        bytes[^40] ^= 0xFF;
        File.WriteAllBytes(file, bytes);

        var again = CachedTextures.Caching(Paint, folder, warnings.Add)("checker");
        CachedTextures.Caching(Paint, folder, warnings.Add)("checker");

        // Has to precede the next assertion, whose direct call to Paint raises the count again.
        // Two means the third wrapper read the repaired file.
        Assert.Equal(2, painted);
        Assert.Equal(Paint("checker")!.Value.Rgba, again!.Value.Rgba);
        Assert.Contains("damaged", Assert.Single(warnings));
    }
}
