using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>
/// A level built from boxes for navigation tests: a walkable floor slab, and wall or furniture boxes whose
/// plan footprints are remembered so the shortest-path oracle can walk around them.
/// </summary>
internal sealed class TestLevel
{
    public const float WallHeight = 2.5f;

    public NavBakeInput Input { get; } = new();

    public List<Rect> Obstacles { get; } = [];

    public Rect FloorArea { get; private set; }

    /// <summary>A floor slab 0.2 m thick whose top is at the given height.</summary>
    public TestLevel Floor(float minX, float minZ, float maxX, float maxZ, float top = 0f)
    {
        Input.AddBox(new Vector3(minX, top - 0.2f, minZ), new Vector3(maxX, top, maxZ), true);
        FloorArea = new Rect(minX, minZ, maxX, maxZ);
        return this;
    }

    /// <summary>An obstacle box standing on the floor.</summary>
    public TestLevel Wall(float minX, float minZ, float maxX, float maxZ, float height = WallHeight)
    {
        Input.AddBox(new Vector3(minX, 0f, minZ), new Vector3(maxX, height, maxZ), false);
        Obstacles.Add(new Rect(minX, minZ, maxX, maxZ));
        return this;
    }

    /// <summary>Another walkable slab 0.2 m thick with its top at a height (a landing, an upper floor, a step).</summary>
    public TestLevel Platform(float minX, float minZ, float maxX, float maxZ, float top)
    {
        Input.AddBox(new Vector3(minX, top - 0.2f, minZ), new Vector3(maxX, top, maxZ), true);
        return this;
    }

    /// <summary>A walkable slab 0.2 m thick rising along x from (x0, y0) to (x1, y1), spanning z0 to z1.</summary>
    public TestLevel Ramp(float x0, float y0, float x1, float y1, float z0, float z1)
    {
        float run = x1 - x0, rise = y1 - y0;
        float length = MathF.Sqrt(run * run + rise * rise);
        float angle = MathF.Atan2(rise, run);
        var normal = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        Vector3 centre = new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f) - normal * 0.1f;
        Input.AddBox(Matrix4x4.CreateScale(length, 0.2f, z1 - z0) * Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(centre), true);
        return this;
    }

    /// <summary>A table: a 5 cm top whose underside is at a height, on four thin legs (all obstacles).</summary>
    public TestLevel Table(float minX, float minZ, float maxX, float maxZ, float underside)
    {
        Input.AddBox(new Vector3(minX, underside, minZ), new Vector3(maxX, underside + 0.05f, maxZ), false);
        foreach (var (x, z) in new[] { (minX, minZ), (maxX - 0.08f, minZ), (minX, maxZ - 0.08f), (maxX - 0.08f, maxZ - 0.08f) })
            Wall(x, z, x + 0.08f, z + 0.08f, underside);
        return this;
    }

    /// <summary>Walls all round the floor, 0.2 m thick, inside its edge.</summary>
    public TestLevel Enclose()
    {
        Rect f = FloorArea;
        Wall(f.MinX, f.MinZ, f.MaxX, f.MinZ + 0.2f);
        Wall(f.MinX, f.MaxZ - 0.2f, f.MaxX, f.MaxZ);
        Wall(f.MinX, f.MinZ, f.MinX + 0.2f, f.MaxZ);
        Wall(f.MaxX - 0.2f, f.MinZ, f.MaxX, f.MaxZ);
        return this;
    }

    public NavMesh Bake(NavBakeSettings? settings = null) => NavMeshBaker.Bake(Input, settings ?? new NavBakeSettings());

    /// <summary>The walled L-shaped corridor: 2 m wide, 12 m east then 12 m north.</summary>
    public static TestLevel LCorridor()
    {
        var level = new TestLevel().Floor(0f, 0f, 14f, 14f).Enclose();
        // Fill the inside of the L so only a 2 m wide corridor along the south and east walls stays open.
        level.Wall(0.2f, 2.2f, 11.8f, 13.8f);
        return level;
    }

    /// <summary>A 14 x 12 m room with pillars of different sizes.</summary>
    public static TestLevel PillarRoom()
    {
        var level = new TestLevel().Floor(0f, 0f, 14f, 12f).Enclose();
        level.Wall(3f, 3f, 3.6f, 3.6f);
        level.Wall(6f, 5f, 7f, 7f);
        level.Wall(9f, 2f, 9.6f, 4.4f);
        level.Wall(4f, 8f, 5.2f, 8.6f);
        level.Wall(10.5f, 7.5f, 11.5f, 8.5f);
        return level;
    }

    /// <summary>A 12 x 10 m room split by a wall at x = 6 with a 1.4 m gap near its north end.</summary>
    public static TestLevel WallWithGap()
    {
        var level = new TestLevel().Floor(0f, 0f, 12f, 10f).Enclose();
        level.Wall(5.9f, 0.2f, 6.1f, 7.6f);
        level.Wall(5.9f, 9.0f, 6.1f, 9.8f);
        return level;
    }
}
