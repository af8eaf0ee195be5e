/*
 * Turns a navigation mesh into a checksummed byte stream and back. Save gathers the payload in
 * memory first, because the header in front of it carries its length and SHA-256. Load tests the
 * header field by field, then hands the payload to Parse, which reads the values in the order Save
 * wrote them, leaves the height tables to ReadDetail, and ends with CheckLinks on the finished
 * mesh. Bounds, grid, opposite edges and connected pieces are not stored: the constructor derives
 * them again. Bad content surfaces as InvalidDataException, which NavMeshCache.TryLoad turns into
 * false, so a new bake follows.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>Version of the file layout; a file of another version is refused (the cache then bakes anew).</summary>
    public const int FormatVersion = 1;

    private static ReadOnlySpan<byte> Magic => "HFNAVMSH"u8;
    /// <summary>
    /// Magic at 0, version at 8, payload length at 12, SHA-256 at 16: 48 bytes. Save and Load slice
    /// the header at these offsets, so they must change together.
    /// </summary>
    private const int HeaderSize = 8 + 4 + 4 + 32;
    /// <summary>
    /// Upper bound in bytes (512 MiB) that Load puts on the stated length before it allocates a
    /// buffer of that size.
    /// </summary>
    private const int MaxPayload = 512 * 1024 * 1024;
    /// <summary>
    /// The hash from ComputeHash is 64 hex characters, one byte each in UTF-8, so it fits well
    /// within this.
    /// </summary>
    private const int MaxHashBytes = 256;

    /// <summary>Writes the mesh to a stream: a header with a checksum, then the payload, all little-endian.</summary>
    public void Save(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var payload = new MemoryStream();
        using (var writer = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            // From here on the order and width of the writes are the file layout: a change must be
            // mirrored in Parse or ReadDetail and needs a new FormatVersion.
            writer.Write(AgentRadius);
            writer.Write(AgentHeight);
            writer.Write(MaxClimb);
            byte[] hash = Encoding.UTF8.GetBytes(SourceHash);
            writer.Write(hash.Length);
            writer.Write(hash);
            writer.Write(vertices.Length);
            foreach (Vector3 v in vertices)
            {
                writer.Write(v.X);
                writer.Write(v.Y);
                writer.Write(v.Z);
            }
            writer.Write(PolygonCount);
            // Holds PolygonCount + 1 entries. The last is the total number of indices, so the two
            // arrays that follow, equally long, need no count of their own.
            foreach (int start in polygonStart)
                writer.Write(start);
            foreach (int v in polygonVertices)
                writer.Write(v);
            foreach (int n in neighbours)
                writer.Write(n);
            writer.Write(detail.Heights.Length);
            foreach (float h in detail.Heights)
                writer.Write(h);
            // A mesh without height tables still writes one record a polygon, with start -1, so
            // the reader needs no separate flag.
            bool hasDetail = detail.PolygonCount == PolygonCount;
            for (int p = 0; p < PolygonCount; p++)
            {
                writer.Write(hasDetail ? detail.Start[p] : -1);
                writer.Write(hasDetail ? detail.Width[p] : 0);
                writer.Write(hasDetail ? detail.Depth[p] : 0);
                writer.Write(hasDetail ? detail.OriginX[p] : 0f);
                writer.Write(hasDetail ? detail.OriginZ[p] : 0f);
                writer.Write(hasDetail ? detail.Spacing[p] : 0f);
            }
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written,
        // hence the cut to Length. Length would throw on a closed stream, which is why the writer
        // leaves it open.
        ReadOnlySpan<byte> body = payload.GetBuffer().AsSpan(0, (int)payload.Length);
        Span<byte> header = stackalloc byte[HeaderSize];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], body.Length);
        SHA256.HashData(body, header[16..]);
        stream.Write(header);
        stream.Write(body);
    }

    /// <summary>Reads a mesh written by <see cref="Save"/>; throws <see cref="InvalidDataException"/> on anything damaged or foreign.</summary>
    public static NavMesh Load(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            Span<byte> header = stackalloc byte[HeaderSize];
            stream.ReadExactly(header);
            if (!header[..8].SequenceEqual(Magic))
                throw new InvalidDataException("Not a navigation mesh file.");
            int version = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            if (version != FormatVersion)
                throw new InvalidDataException($"Navigation mesh file version {version} is not the supported {FormatVersion}.");
            int payloadSize = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            // On a seekable stream a length beyond the remaining bytes is refused before
            // allocation; on others the shortfall shows up in ReadExactly below.
            if (payloadSize < 0 || payloadSize > MaxPayload || (stream.CanSeek && payloadSize > stream.Length - stream.Position))
                throw new InvalidDataException("Navigation mesh file has a bad payload size.");
            var payload = new byte[payloadSize];
            stream.ReadExactly(payload);
            Span<byte> checksum = stackalloc byte[32];
            SHA256.HashData(payload, checksum);
            if (!checksum.SequenceEqual(header[16..]))
                throw new InvalidDataException("Navigation mesh file fails its checksum.");
            // Stays inside the try so that a table running past the payload's end is also reported
            // as InvalidDataException.
            return Parse(payload);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("Navigation mesh file is cut short.", e);
        }
    }

    // The checksum guards against damage; these checks guard against a file that was written wrong, so a
    // bad mesh never reaches the queries.
    private static NavMesh Parse(byte[] payload)
    {
        using var reader = new BinaryReader(new MemoryStream(payload, writable: false), Encoding.UTF8);
        long Remaining() => reader.BaseStream.Length - reader.BaseStream.Position;
        float Finite()
        {
            float value = reader.ReadSingle();
            return float.IsFinite(value) ? value : throw new InvalidDataException("Navigation mesh file holds a number that is not finite.");
        }
        // Reads a count and checks that its elements can still fit in the payload, so a bad count
        // can't cause a huge allocation. The product is taken in long: 400,000,000 vertices of 12
        // bytes would wrap in int to a plausible 505,032,704.
        int Count(int limit, int bytesEach)
        {
            int value = reader.ReadInt32();
            if (value < 0 || value > limit || (long)value * bytesEach > Remaining())
                throw new InvalidDataException("Navigation mesh file has a count out of range.");
            return value;
        }

        float radius = Finite(), height = Finite(), climb = Finite();
        int hashLength = Count(MaxHashBytes, 1);
        string hash = Encoding.UTF8.GetString(reader.ReadBytes(hashLength));
        int vertexCount = Count(int.MaxValue, 12);
        var vertices = new Vector3[vertexCount];
        for (int i = 0; i < vertexCount; i++)
            vertices[i] = new Vector3(Finite(), Finite(), Finite());
        int polygonCount = Count(int.MaxValue, 4);
        var polygonStart = new int[polygonCount + 1];
        for (int i = 0; i <= polygonCount; i++)
        {
            polygonStart[i] = reader.ReadInt32();
            // Starts at 0 and grows by at least 3, a polygon's fewest corners. A table 0, 4, 7
            // describes a quad and a triangle with 7 indices in all.
            bool ordered = i == 0 ? polygonStart[0] == 0 : (long)polygonStart[i] - polygonStart[i - 1] >= 3;
            if (!ordered)
                throw new InvalidDataException("Navigation mesh file has a malformed polygon table.");
        }
        int indexCount = polygonStart[polygonCount];
        // Each index takes 8 bytes, 4 for the vertex and 4 for the neighbour: 7 indices need 56.
        if ((long)indexCount * 8 > Remaining())
            throw new InvalidDataException("Navigation mesh file has a polygon table of the wrong size.");
        var polygonVertices = new int[indexCount];
        for (int i = 0; i < indexCount; i++)
        {
            polygonVertices[i] = reader.ReadInt32();
            // The cast turns a negative index into a huge one, so one comparison covers both ends.
            if ((uint)polygonVertices[i] >= (uint)vertexCount)
                throw new InvalidDataException("Navigation mesh file names a vertex that does not exist.");
        }
        var neighbours = new int[indexCount];
        for (int i = 0; i < indexCount; i++)
        {
            neighbours[i] = reader.ReadInt32();
            if (neighbours[i] < -1 || neighbours[i] >= polygonCount)
                throw new InvalidDataException("Navigation mesh file names a polygon that does not exist.");
        }
        HeightDetail detail = ReadDetail(reader, polygonCount, Count, Finite);
        if (Remaining() != 0)
            throw new InvalidDataException("Navigation mesh file has bytes after its payload.");
        // The constructor indexes arrays with these values unchecked, so the range checks must
        // come first. It accepts a one-sided link as closed, which is why CheckLinks can run
        // afterwards.
        var mesh = new NavMesh(vertices, polygonStart, polygonVertices, neighbours, detail, radius, height, climb, hash);
        mesh.CheckLinks();
        return mesh;
    }

    private static HeightDetail ReadDetail(BinaryReader reader, int polygonCount, Func<int, int, int> count, Func<float> finite)
    {
        var heights = new float[count(int.MaxValue, 4)];
        for (int i = 0; i < heights.Length; i++)
            heights[i] = finite();
        var start = new int[polygonCount];
        var width = new int[polygonCount];
        var depth = new int[polygonCount];
        var originX = new float[polygonCount];
        var originZ = new float[polygonCount];
        var spacing = new float[polygonCount];
        for (int p = 0; p < polygonCount; p++)
        {
            start[p] = reader.ReadInt32();
            width[p] = reader.ReadInt32();
            depth[p] = reader.ReadInt32();
            originX[p] = finite();
            originZ[p] = finite();
            spacing[p] = finite();
            // Start -1 means no table, and the other fields are then ignored. Otherwise the table
            // must lie within the heights: start 10, width 3 and depth 4 need at least 22 of them.
            bool valid = start[p] == -1 || (start[p] >= 0 && width[p] > 0 && depth[p] > 0 && spacing[p] > 0f
                && (long)start[p] + (long)width[p] * depth[p] <= heights.Length);
            if (!valid)
                throw new InvalidDataException("Navigation mesh file has a malformed height table.");
        }
        return new HeightDetail(start, width, depth, originX, originZ, spacing, heights);
    }

    // Every link must be answered by the polygon across, over the same two vertices.
    private void CheckLinks()
    {
        for (int p = 0; p < PolygonCount; p++)
        {
            ReadOnlySpan<int> poly = GetPolygon(p);
            ReadOnlySpan<int> across = GetNeighbours(p);
            for (int i = 0; i < poly.Length; i++)
            {
                int q = across[i];
                if (q < 0)
                    continue;
                int a = poly[i], b = poly[(i + 1) % poly.Length];
                ReadOnlySpan<int> other = GetPolygon(q);
                ReadOnlySpan<int> otherAcross = GetNeighbours(q);
                bool answered = false;
                // Neighbours wound the same way run along a shared edge in opposite directions:
                // edge 1 to 2 of polygon 0, 1, 2 is matched by edge 2 to 1 of polygon 2, 1, 3,
                // which must also name p across it.
                for (int j = 0; j < other.Length && !answered; j++)
                    answered = other[j] == b && other[(j + 1) % other.Length] == a && otherAcross[j] == p;
                if (!answered)
                    throw new InvalidDataException("Navigation mesh file has a one-sided polygon link.");
            }
        }
    }
}
