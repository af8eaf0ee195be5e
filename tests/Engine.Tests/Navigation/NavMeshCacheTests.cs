/*
 * Checks that a baked mesh survives being written and read back, that unusable bytes are refused,
 * and that the disk cache bakes only when it has to. The hash of the input triangles and settings
 * ties these together: the baker stores it in the mesh as SourceHash, and the cache derives the
 * file name from it and compares it on loading. Stairs and Saved supply the levels and bytes, and
 * tests that touch the disk work in a folder of their own.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Saving, loading and caching baked meshes, and refusing damaged files.</summary>
public sealed class NavMeshCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder name. Tests
    /// that never write leave it uncreated, hence the check in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hushfall-navcache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Steps 0.6 m deep rise 0.2 m each from x = 0, up to a landing at 0.8 m. Each call builds an
    /// equal but separate level, which the hash test relies on when it changes one of them.
    /// </summary>
    private static TestLevel Stairs()
    {
        var level = new TestLevel().Floor(-6f, 0f, 0f, 3f);
        for (int i = 1; i <= 3; i++)
            level.Platform((i - 1) * 0.6f, 0f, i * 0.6f, 3f, 0.2f * i);
        return level.Platform(1.8f, 0f, 6f, 3f, 0.8f);
    }

    private static byte[] Saved(NavMesh mesh)
    {
        using var stream = new MemoryStream();
        mesh.Save(stream);
        return stream.ToArray();
    }

    [Fact]
    public void Saved_mesh_loads_back_the_same_and_answers_the_same()
    {
        NavMesh baked = Stairs().Bake();

        NavMesh loaded = NavMesh.Load(new MemoryStream(Saved(baked)));

        Assert.Equal(baked.SourceHash, loaded.SourceHash);
        Assert.Equal(baked.AgentRadius, loaded.AgentRadius);
        Assert.Equal(baked.Vertices.ToArray(), loaded.Vertices.ToArray());
        Assert.Equal(baked.PolygonCount, loaded.PolygonCount);
        for (int p = 0; p < baked.PolygonCount; p++)
        {
            Assert.Equal(baked.GetPolygon(p).ToArray(), loaded.GetPolygon(p).ToArray());
            Assert.Equal(baked.GetNeighbours(p).ToArray(), loaded.GetNeighbours(p).ToArray());
        }
        // Heights on the steps come from the stored height samples, so compare a query that lands on them.
        var before = new NavPath();
        var after = new NavPath();
        // The end point is on the second step, which spans x 0.6 to 1.2 at height 0.4.
        new NavMeshQuery(baked).FindPath(new Vector3(-3f, 0f, 1.5f), new Vector3(0.9f, 0.4f, 1.5f), before);
        new NavMeshQuery(loaded).FindPath(new Vector3(-3f, 0f, 1.5f), new Vector3(0.9f, 0.4f, 1.5f), after);
        Assert.Equal(before.Corners.ToArray(), after.Corners.ToArray());
        Assert.Equal(0.4f, after.End.Y, 0.06f);
    }

    public static TheoryData<string> Damages => ["empty", "cut short", "flipped payload byte", "foreign magic", "newer version", "huge size"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_file_is_refused(string damage)
    {
        byte[] bytes = Saved(TestLevel.PillarRoom().Bake());
        // Byte 0 starts the magic and byte 8 the version. The size takes bytes 12 to 15, and
        // flipping 0x40 in the last of them changes it by about a billion. The byte 100 from the
        // end is payload, which the checksum covers.
        bytes = damage switch
        {
            "empty" => [],
            "cut short" => bytes[..(bytes.Length / 2)],
            "flipped payload byte" => Flip(bytes, bytes.Length - 100),
            "foreign magic" => Flip(bytes, 0),
            "newer version" => Flip(bytes, 8),
            "huge size" => Flip(bytes, 15),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };

        Assert.Throws<InvalidDataException>(() => NavMesh.Load(new MemoryStream(bytes)));
    }

    [Fact]
    public void File_with_a_good_checksum_over_a_bad_polygon_table_is_refused()
    {
        NavMesh mesh = TestLevel.PillarRoom().Bake();
        byte[] bytes = Saved(mesh);
        // Header (magic, version, size, checksum), then radius, height, climb, the hash, the vertices,
        // the polygon count and starts; the first polygon's first vertex index follows.
        const int header = 8 + 4 + 4 + 32;
        // Skips the 48-byte header, three floats, the length-prefixed hash at one byte a
        // character, the counted vertices at 12 bytes each, and the polygon count with its starts,
        // which number one more than the polygons.
        int at = header + 12 + 4 + mesh.SourceHash.Length + 4 + mesh.Vertices.Length * 12 + 4 + (mesh.PolygonCount + 1) * 4;
        // Valid indices end at Length - 1, so this is the smallest index out of range.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), mesh.Vertices.Length);
        // Recomputes the checksum over everything behind the header and stores it in bytes 16 to
        // 47. Without this, loading would fail at the checksum and never reach the index check.
        SHA256.HashData(bytes.AsSpan(header), bytes.AsSpan(16, 32));

        var error = Assert.Throws<InvalidDataException>(() => NavMesh.Load(new MemoryStream(bytes)));
        // The exception type is the same for other damage, so the message is what shows that the
        // index check refused the file.
        Assert.Contains("vertex", error.Message);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // XOR with a non-zero mask is sure to change the byte. The array is altered in place and
        // returned, so no copy is left unharmed.
        bytes[at] ^= 0x40;
        return bytes;
    }

    [Fact]
    public void Hash_follows_the_triangles_and_the_settings()
    {
        var settings = new NavBakeSettings();
        string hash = NavMeshBaker.ComputeHash(Stairs().Input, settings);

        Assert.Equal(hash, NavMeshBaker.ComputeHash(Stairs().Input, settings));
        // The cache looks a mesh up by ComputeHash before baking, so the hash stored by Bake must
        // match it or a stored file would never be accepted.
        Assert.Equal(hash, Stairs().Bake(settings).SourceHash);
        Assert.NotEqual(hash, NavMeshBaker.ComputeHash(Stairs().Input, settings with { AgentRadius = 0.3f }));
        var moved = Stairs().Input;
        // Even a triangle that is not walkable has to change the hash, since it can still block
        // the way.
        moved.AddTriangle(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, false);
        Assert.NotEqual(hash, NavMeshBaker.ComputeHash(moved, settings));
        Assert.Matches("^[0-9a-f]{64}$", hash);
    }

    [Fact]
    public void Cache_bakes_once_then_loads_the_stored_mesh()
    {
        var cache = new NavMeshCache(folder);
        var settings = new NavBakeSettings();
        TestLevel level = Stairs();
        string hash = NavMeshBaker.ComputeHash(level.Input, settings);

        // The folder does not exist yet; a miss returns false and does not throw.
        Assert.False(cache.TryLoad(hash, out _));
        NavMesh baked = cache.GetOrBake(level.Input, settings);

        Assert.True(File.Exists(cache.PathFor(hash)));
        // Exactly one file may remain, so nothing temporary is left beside the mesh.
        Assert.Equal([cache.PathFor(hash)], Directory.GetFiles(folder));
        // A second cache object holds nothing in memory from the first, so this hit has to come
        // from disk.
        Assert.True(new NavMeshCache(folder).TryLoad(hash, out NavMesh? loaded));
        Assert.Equal(baked.Vertices.ToArray(), loaded.Vertices.ToArray());
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("another level's mesh")]
    public void Cache_rebakes_over_a_file_it_cannot_use(string content)
    {
        var cache = new NavMeshCache(folder);
        var settings = new NavBakeSettings();
        TestLevel level = Stairs();
        string hash = NavMeshBaker.ComputeHash(level.Input, settings);
        Directory.CreateDirectory(folder);
        // Five bytes cannot be read as a mesh at all. The other case is a well-formed file whose
        // SourceHash differs from the one asked for, so it loads and must be turned down by
        // comparing hashes.
        byte[] bytes = content == "garbage" ? [1, 2, 3, 4, 5] : Saved(TestLevel.PillarRoom().Bake());
        File.WriteAllBytes(cache.PathFor(hash), bytes);

        Assert.False(cache.TryLoad(hash, out _));
        NavMesh mesh = cache.GetOrBake(level.Input, settings);

        Assert.Equal(hash, mesh.SourceHash);
        // GetOrBake must have replaced the bad file, not just returned a fresh mesh; otherwise
        // each later run would bake again.
        Assert.True(cache.TryLoad(hash, out NavMesh? reloaded));
        Assert.Equal(hash, reloaded.SourceHash);
    }

    /// <summary>
    /// The hash becomes part of a file name, so text that is not a hash is rejected before it can
    /// point outside the cache folder.
    /// </summary>
    [Fact]
    public void Cache_refuses_a_hash_that_is_not_one()
    {
        var cache = new NavMeshCache(folder);

        Assert.Throws<ArgumentException>(() => cache.PathFor("../../etc/passwd"));
    }
}
