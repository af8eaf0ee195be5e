using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Hushfall.Game.Tests.Furniture;

/// <summary>
/// Every piece in the furniture library, placed by a fixture scene as a designer places it: what stands
/// on the floor stands on it, and its collider covers what is drawn, so nobody walks into a drawn table
/// and the navigation does not route the figures through a bed.
/// </summary>
public sealed class FurniturePrefabTests
{
    static readonly string[] Pieces = [.. Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "content", "prefabs", "furniture"), "*.json")
        .Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)];

    static readonly Lazy<ContentWorld> World = new(() =>
    {
        var objects = Pieces.Select((name, i) => $$"""{ "name": "{{name}}", "prefab": "prefabs/furniture/{{name}}.json", "position": [{{i * 4}}, 0, 0] }""");
        return new ContentWorld($$"""{ "name": "Furniture", "objects": [ {{string.Join(", ", objects)}} ] }""");
    });

    public static TheoryData<string> Standing => [.. Pieces.Where(name => World.Value.Object(name).Find<BoxCollider>() != null)];

    [Fact]
    public void The_library_holds_the_pieces_the_rooms_need()
    {
        Assert.Subset(new HashSet<string>(Pieces), new HashSet<string>(["bed", "wardrobe", "table", "chair", "bookshelf", "stove", "sink", "bathtub", "cabinet", "picture_frame", "curtain", "grandfather_clock", "piano"]));
    }

    [Theory]
    [MemberData(nameof(Standing))]
    public void A_standing_piece_rests_on_the_floor_and_its_collider_covers_what_is_drawn(string name)
    {
        var root = World.Value.Object(name);
        var collider = root.Find<BoxCollider>()!;
        var origin = root.Transform.Position;
        Vector3 low = collider.Center - collider.Size / 2 + origin, high = collider.Center + collider.Size / 2 + origin;
        var meshes = new List<MeshRenderer>();
        root.FindAllInChildren(meshes);
        Assert.NotEmpty(meshes);
        float floor = float.MaxValue;
        foreach (var mesh in meshes)
        {
            var (min, max) = Bounds(mesh);
            floor = MathF.Min(floor, min.Y);
            const float slack = 0.03f;
            Assert.True(min.X >= low.X - slack && max.X <= high.X + slack && min.Z >= low.Z - slack && max.Z <= high.Z + slack,
                $"{name}/{mesh.SceneObject.Name} reaches outside the collider ({min} to {max} against {low} to {high})");
        }
        Assert.InRange(floor - origin.Y, -0.01f, 0.12f);
        Assert.InRange(low.Y - origin.Y, -0.01f, 0.01f);
    }

    // The world box round a unit shape's corners (a cylinder is 2 m tall before scale).
    static (Vector3 Min, Vector3 Max) Bounds(MeshRenderer mesh)
    {
        float half = mesh.shape is MeshShape.Cylinder or MeshShape.Capsule ? 1f : 0.5f;
        var m = mesh.Transform.LocalToWorld;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (float x in new[] { -0.5f, 0.5f })
            foreach (float y in new[] { -half, half })
                foreach (float z in new[] { -0.5f, 0.5f })
                {
                    var p = Vector3.Transform(new Vector3(x, mesh.shape == MeshShape.Plane ? 0 : y, z), m);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
        return (min, max);
    }
}
