using System.Numerics;
using Engine.Navigation;

namespace Hushfall.Bench.Navigation;

/// <summary>
/// A level-sized house for the navigation benchmarks: 40 x 40 m, twelve rooms (four by three) behind
/// 0.2 m walls with a 1.2 m door in every wall between neighbouring rooms, each room furnished with a
/// table on legs, a bed, a wardrobe, a few chairs and a pillar, all from boxes and placed from a seed.
/// </summary>
internal static class HouseLevel
{
    public const float Size = 40f;
    public const int RoomsX = 4;
    public const int RoomsZ = 3;
    private const float Wall = 0.2f;
    private const float WallHeight = 2.6f;
    private const float Door = 1.2f;

    public static NavBakeInput Build(int seed = 7)
    {
        var input = new NavBakeInput();
        Lay((min, max, walkable) => input.AddBox(min, max, walkable), seed);
        return input;
    }

    /// <summary>Lays the house out as boxes between two corners, walkable (the floor) or not (everything else).</summary>
    public static void Lay(Action<Vector3, Vector3, bool> input, int seed = 7)
    {
        var random = new Random(seed);
        input(new Vector3(0f, -0.2f, 0f), new Vector3(Size, 0f, Size), true);
        Block(input, 0f, 0f, Size, Wall, WallHeight);
        Block(input, 0f, Size - Wall, Size, Size, WallHeight);
        Block(input, 0f, 0f, Wall, Size, WallHeight);
        Block(input, Size - Wall, 0f, Size, Size, WallHeight);

        float roomX = Size / RoomsX, roomZ = Size / RoomsZ;
        // Walls between rooms, one segment per room side, each with a door somewhere along it.
        for (int i = 1; i < RoomsX; i++)
            for (int j = 0; j < RoomsZ; j++)
                WallWithDoor(input, random, i * roomX, j * roomZ, (j + 1) * roomZ, alongZ: true);
        for (int j = 1; j < RoomsZ; j++)
            for (int i = 0; i < RoomsX; i++)
                WallWithDoor(input, random, j * roomZ, i * roomX, (i + 1) * roomX, alongZ: false);

        for (int i = 0; i < RoomsX; i++)
            for (int j = 0; j < RoomsZ; j++)
                Furnish(input, random, i * roomX + 1.2f, j * roomZ + 1.2f, (i + 1) * roomX - 1.2f, (j + 1) * roomZ - 1.2f);
    }

    /// <summary>A point inside a room (fractions of the room's size), for path queries.</summary>
    public static Vector3 InRoom(int i, int j, float u, float v)
        => new((i + u) * (Size / RoomsX), 0f, (j + v) * (Size / RoomsZ));

    private static void WallWithDoor(Action<Vector3, Vector3, bool> input, Random random, float at, float from, float to, bool alongZ)
    {
        float door = MathF.Round((from + 1f + random.NextSingle() * (to - from - 2f - Door)) * 10f) / 10f;
        Segment(input, at, from, door, alongZ);
        Segment(input, at, door + Door, to, alongZ);
    }

    private static void Segment(Action<Vector3, Vector3, bool> input, float at, float from, float to, bool alongZ)
    {
        if (alongZ)
            Block(input, at - Wall / 2, from, at + Wall / 2, to, WallHeight);
        else
            Block(input, from, at - Wall / 2, to, at + Wall / 2, WallHeight);
    }

    // A table on four legs, a bed, a wardrobe, three chairs and a pillar, each at a random spot of the
    // room's inner area (overlaps are fine: furniture piles up in old houses).
    private static void Furnish(Action<Vector3, Vector3, bool> input, Random random, float minX, float minZ, float maxX, float maxZ)
    {
        Vector2 Spot(float w, float d) => new(
            MathF.Round((minX + random.NextSingle() * (maxX - minX - w)) * 10f) / 10f,
            MathF.Round((minZ + random.NextSingle() * (maxZ - minZ - d)) * 10f) / 10f);

        Vector2 table = Spot(1.6f, 0.9f);
        Block(input, table.X, table.Y, table.X + 1.6f, table.Y + 0.9f, 0.05f, 0.72f);
        foreach (var (x, z) in new[] { (0f, 0f), (1.52f, 0f), (0f, 0.82f), (1.52f, 0.82f) })
            Block(input, table.X + x, table.Y + z, table.X + x + 0.08f, table.Y + z + 0.08f, 0.72f);
        Vector2 bed = Spot(2f, 1.4f);
        Block(input, bed.X, bed.Y, bed.X + 2f, bed.Y + 1.4f, 0.55f);
        Vector2 wardrobe = Spot(1.2f, 0.6f);
        Block(input, wardrobe.X, wardrobe.Y, wardrobe.X + 1.2f, wardrobe.Y + 0.6f, 2.1f);
        for (int c = 0; c < 3; c++)
        {
            Vector2 chair = Spot(0.45f, 0.45f);
            Block(input, chair.X, chair.Y, chair.X + 0.45f, chair.Y + 0.45f, 0.9f);
        }
        Vector2 pillar = Spot(0.4f, 0.4f);
        Block(input, pillar.X, pillar.Y, pillar.X + 0.4f, pillar.Y + 0.4f, WallHeight);
    }

    // An obstacle box from height `bottom` up by `height` over a plan rectangle.
    private static void Block(Action<Vector3, Vector3, bool> input, float minX, float minZ, float maxX, float maxZ, float height, float bottom = 0f)
        => input(new Vector3(minX, bottom, minZ), new Vector3(maxX, bottom + height, maxZ), false);
}
