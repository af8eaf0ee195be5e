using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Engine.Navigation;

/// <summary>
/// Bakes a navigation mesh from level geometry: the level is sampled into columns of solid spans, the
/// walkable tops with room for the agent are linked across steps it can climb, pulled back from walls and
/// drops by its radius, split into regions whose outlines are traced, straightened and cut into convex
/// polygons.
/// </summary>
public static class NavMeshBaker
{
    /// <summary>Bakes a mesh; it carries the content hash of its input.</summary>
    public static NavMesh Bake(NavBakeInput input, NavBakeSettings settings) => Bake(input, settings, ComputeHash(input, settings));

    /// <summary>Bakes a mesh whose content hash the caller has already computed.</summary>
    internal static NavMesh Bake(NavBakeInput input, NavBakeSettings settings, string hash)
    {
        settings.Validate();
        if (input.TriangleCount == 0)
            return new NavMesh([], [0], [], [], HeightDetail.None, settings.AgentRadius, settings.AgentHeight, settings.MaxClimb, hash);

        float cs = settings.CellSize, ch = settings.CellHeight;
        int heightCells = Math.Max(1, (int)MathF.Ceiling(settings.AgentHeight / ch - 1e-3f));
        int climbCells = (int)MathF.Floor(settings.MaxClimb / ch + 1e-3f);

        Heightfield field = Heightfield.Rasterize(input, settings);
        CompactHeightfield open = CompactHeightfield.Build(field, heightCells, climbCells);
        open.Erode(settings.AgentRadius / cs);
        open.DropIslands((int)MathF.Ceiling(settings.MinIslandArea / (cs * cs)));
        open.BuildRegions();

        Contour?[] outlines = ContourBuilder.Trace(open);
        var builder = new PolygonMeshBuilder(field.Origin, cs, ch, climbCells + 1);
        float error = settings.MaxEdgeError / cs;
        foreach (Contour? raw in outlines)
            if (raw != null)
                builder.AddRegion(raw, error, climbCells);
        return builder.Build(settings, hash, open);
    }

    /// <summary>
    /// A SHA-256 over the raw triangles, their flags, the settings and the build of the baker's code
    /// (lower-case hex), so a scene can keep its baked mesh on disk and know when the level, the settings
    /// or the bake itself changed.
    /// </summary>
    public static string ComputeHash(NavBakeInput input, NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(settings);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<float> values =
        [
            settings.AgentRadius, settings.AgentHeight, settings.MaxClimb, settings.MaxSlopeDegrees,
            settings.CellSize, settings.CellHeight, settings.MaxEdgeError, settings.MinIslandArea,
        ];
        Span<int> header = [NavMesh.FormatVersion, input.TriangleCount];
        Span<byte> build = stackalloc byte[16];
        typeof(NavMeshBaker).Module.ModuleVersionId.TryWriteBytes(build);
        hash.AppendData(build);
        hash.AppendData(MemoryMarshal.AsBytes(header));
        hash.AppendData(MemoryMarshal.AsBytes(values));
        hash.AppendData(MemoryMarshal.AsBytes(input.Corners));
        hash.AppendData(MemoryMarshal.AsBytes(input.WalkableFlags));
        foreach (var (first, count) in input.Solids)
            hash.AppendData(MemoryMarshal.AsBytes((ReadOnlySpan<int>)[first, count]));
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
