/*
 * Checks terrain from file to play. The loading tests write pictures and a yard.json into a
 * temporary content folder, run TerrainLibrary over it through Load, and look at the map and the
 * list of mistakes that come back. The last test skips files: it builds a map in code, puts it in
 * a world with rendering, physics and navigation, and steps frames until a walker has come to rest
 * on it. Disposing the test removes its content folder.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Terrains;
using Engine.Tests.Support;

namespace Engine.Tests.Terrains;

/// <summary>Terrain files: pictures and inline numbers read the same way, their mistakes named; a terrain in a scene is drawn, walked on and baked.</summary>
public sealed class TerrainTests : IDisposable
{
    readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    // A binary portable map: P5 greyscale or P6 colour, 8 bits, rows from the top.
    void Picture(string file, int width, int height, int channels, Func<int, int, int, byte> value)
    {
        // The comment in the header makes the reader prove it can skip one. One channel writes P5
        // and any other count writes P6, so callers should pass only 1 or 3.
        var header = System.Text.Encoding.ASCII.GetBytes($"P{(channels == 1 ? 5 : 6)}\n# painted for a test\n{width} {height}\n255\n");
        var data = new byte[width * height * channels];
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++)
                for (int c = 0; c < channels; c++)
                    data[(row * width + col) * channels + c] = value(col, row, c);
        string path = Path.Combine(content.Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [.. header, .. data]);
    }

    (TerrainMap? Map, List<SceneError> Errors) Load(string json)
    {
        // Each call overwrites the same yard.json and fills a new catalog, so a second load in one
        // test sees nothing of the first. Pictures the JSON names must be written before this
        // call.
        content.Write("terrains/yard.json", json);
        var catalog = new AssetCatalog();
        // Only these three textures exist, which is what makes 'moss' an unknown one in the
        // mistakes below.
        foreach (string name in new[] { "grass", "gravel", "dirt" })
            catalog.Textures.Add(name, (canvas, _) => canvas.Fill((_, _) => System.Numerics.Vector3.One));
        var errors = TerrainLibrary.Load(content.Folder, catalog);
        return (catalog.Get<TerrainMap>("yard"), errors);
    }

    /// <summary>
    /// Loads one terrain twice, from pictures and from numbers, and holds both maps to the same
    /// checks. The inline heights are the picture's bytes over 255: 200 gives 0.784314 and 100
    /// gives 0.392157.
    /// </summary>
    [Fact]
    public void Pictures_and_inline_numbers_give_the_same_terrain_with_the_top_row_the_far_edge()
    {
        // Heights rise towards the top of the picture (far edge); grass on the left half, gravel on the right.
        Picture("terrains/yard_height.pgm", 3, 3, 1, (col, row, _) => (byte)((2 - row) * 100));
        // Columns 0 and 1 get full red for the first layer, and column 2 full green for the
        // second.
        Picture("terrains/yard_weights.ppm", 3, 3, 3, (col, row, c) => (byte)(c == (col < 2 ? 0 : 1) ? 255 : 0));
        var (fromPictures, errors) = Load("{'size': [20, 4, 10], 'heightMap': 'terrains/yard_height.pgm', 'weightMap': 'terrains/yard_weights.ppm', 'layers': [{'texture': 'grass'}, {'texture': 'gravel'}], 'tiling': [0.5, 0.5]}");
        Assert.Empty(errors);
        var (inline, inlineErrors) = Load("""
            {'size': [20, 4, 10], 'layers': [{'texture': 'grass'}, {'texture': 'gravel'}], 'tiling': [0.5, 0.5],
             'heights': [[0.784314, 0.784314, 0.784314], [0.392157, 0.392157, 0.392157], [0, 0, 0]],
             'weights': [[1, 0], [1, 0], [0, 1], [1, 0], [1, 0], [0, 1], [1, 0], [1, 0], [0, 1]]}
            """);
        Assert.Empty(inlineErrors);

        foreach (var map in new[] { fromPictures!, inline! })
        {
            Assert.Equal(3, map.Resolution);
            Assert.Equal(["grass", "gravel"], map.Layers);
            Assert.Equal(new Vector2(0.5f, 0.5f), map.Tiling);
            // Point counts z from the near edge, so index 0 is the bottom row with height 0, and
            // index 2 is the top row: 200 / 255 of the 4 m height, about 3.137.
            Assert.Equal(0f, map.Point(1, 0).Y, 3);
            Assert.Equal(200f / 255f * 4f, map.Point(1, 2).Y, 3);
            Assert.Equal(new Vector4(1, 0, 0, 0), map.WeightsAt(0, 1));
            Assert.Equal(new Vector4(0, 1, 0, 0), map.WeightsAt(2, 1));
        }
    }

    /// <summary>
    /// Each row has exactly one mistake, because the test demands a single error. The columns are
    /// the terrain's JSON, the field the error must name and a piece of its message. In the third
    /// row the second sample's weights are 0.5 + 0.2, hence 0.7.
    /// </summary>
    [Theory]
    [InlineData("{'heights': [[0, 0], [0, 0]], 'layers': [{'texture': 'grass'}]}", "size", "missing")]
    [InlineData("{'size': [4, 1, 4], 'heights': [[0, 0], [0, 0]], 'layers': [{'texture': 'moss'}]}", "layers[0].texture", "no texture 'moss'")]
    [InlineData("{'size': [4, 1, 4], 'heights': [[0, 0], [0, 0]], 'layers': [{'texture': 'grass'}, {'texture': 'dirt'}], 'weights': [[1, 0], [0.5, 0.2], [0, 1], [1, 0]]}", "weights", "add up to 0.7")]
    [InlineData("{'size': [4, 1, 4], 'heights': [[0, 0], [0, 0]], 'layers': [{'texture': 'grass'}, {'texture': 'dirt'}], 'weights': [[1, 0], [1, 0]]}", "weights", "for each of the 2 × 2")]
    [InlineData("{'size': [4, 1, 4], 'heights': [[0, 0], [0]], 'layers': [{'texture': 'grass'}]}", "heights[1]", "expected 2 heights")]
    [InlineData("{'size': [4, 1, 4], 'heights': [[0, 0], [0, 0]], 'layers': [{'texture': 'grass'}, {'texture': 'dirt'}]}", "weightMap", "need a weight map")]
    [InlineData("{'size': [4, 1, 4], 'heightMap': 'terrains/none.pgm', 'layers': [{'texture': 'grass'}]}", "heightMap", "cannot be read")]
    [InlineData("{'size': [4, 1, 4], 'heightMap': '../secret.pgm', 'layers': [{'texture': 'grass'}]}", "heightMap", "inside the content folder")]
    [InlineData("{'size': [4, 1, 4], 'heightMap': 'terrains/small.pgm', 'weightMap': 'terrains/big.ppm', 'layers': [{'texture': 'grass'}, {'texture': 'dirt'}]}", "weightMap", "must match")]
    [InlineData("{'size': [4, 1, 4], 'heightMap': 'terrains/big.ppm', 'layers': [{'texture': 'grass'}]}", "heightMap", "colour picture")]
    public void Mistakes_are_named_by_file_and_field_and_the_terrain_is_left_out(string json, string field, string message)
    {
        Picture("terrains/small.pgm", 2, 2, 1, (_, _, _) => 0);
        // Full red everywhere makes weights that add up to 1, so against the 2 × 2 height map only
        // the 3 × 3 size is wrong. The same file also serves as the colour picture wrongly given
        // for heights.
        Picture("terrains/big.ppm", 3, 3, 3, (_, _, c) => (byte)(c == 0 ? 255 : 0));
        var (map, errors) = Load(json);
        Assert.Null(map);
        var error = Assert.Single(errors);
        Assert.Equal("terrains/yard.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Cut_short_picture_is_a_mistake_not_a_crash()
    {
        // The header promises 4 × 4 = 16 bytes but two follow. It is written by hand because
        // Picture fills in all the data.
        File.WriteAllBytes(Path.Combine(content.Root, "cut.pgm"), System.Text.Encoding.ASCII.GetBytes("P5 4 4 255\n\u0001\u0002"));
        var (map, errors) = Load("{'size': [4, 1, 4], 'heightMap': 'cut.pgm', 'layers': [{'texture': 'grass'}]}");
        Assert.Null(map);
        Assert.Contains("cut short", Assert.Single(errors).Message);
    }

    [Fact]
    public void Terrain_in_a_scene_is_drawn_blended_walked_on_at_its_height_and_baked_for_navigation()
    {
        using var world = TestWorld.Create();
        world.AddSystem(new RenderWorld());
        world.AddSystem(new PhysicsSystem());
        world.AddSystem(new NavigationSystem());
        // A slope rising 2 m over 20 m of x, grass west and dirt east.
        var map = new TerrainMap(21, new Vector3(20f, 2f, 20f), [.. Enumerable.Range(0, 21 * 21).Select(i => i % 21 / 20f)],
            [.. Enumerable.Range(0, 21 * 21).Select(i => i % 21 < 10 ? Vector4.UnitX : new Vector4(0, 1, 0, 0))], ["grass", "dirt"]);
        // The 21 samples a side span 20 m, one per metre. Moving the object by -10 centres the
        // ground on the origin, so the height at world x is (x + 10) / 10 metres.
        var ground = new SceneObject(world, "Garden Ground");
        ground.Transform.Position = new Vector3(-10f, 0f, -10f);
        ground.Attach(new Terrain { terrain = map });
        var walker = new SceneObject(world, "Walker");
        // The walker starts 1.5 m above the slope, which is 1.5 m high at x = 5. The centre is
        // raised by 1 so that the position checked later is where the mover meets the ground.
        walker.Transform.Position = new Vector3(5f, 3f, 0f);
        var mover = walker.AddComponent<CharacterMover>();
        mover.Center = new Vector3(0f, 1f, 0f);
        // Two seconds of frames, with moves only from the third on. At 0.1 m down each time, about
        // 15 moves reach the ground, and the rest press against it.
        for (int i = 0; i < 120; i++)
        {
            world.Tick(1f / 60f);
            if (world.Clock.FrameCount > 2)
                mover.Move(new Vector3(0f, -0.1f, 0f));
        }

        // Anything logged above or below plain information fails the test, so warnings count too.
        Assert.Empty(world.Log.Entries.Where(e => e.Level != Engine.Logging.LogLevel.Info).Select(e => e.Text));
        var mesh = ground.Find<MeshRenderer>()!;
        Assert.Equal(MeshShape.Terrain, mesh.shape);
        Assert.Same(map, mesh.terrain);
        Assert.Equal(["grass", "dirt"], mesh.layers);
        Assert.True(mover.IsGrounded);
        Assert.Equal(1.5f, walker.Transform.Position.Y, 1);

        // The ray falls at x = -5, where the slope is (-5 + 10) / 10 = 0.5 m high.
        Assert.True(world.Require<PhysicsSystem>().RayCast(new Vector3(-5f, 5f, 3f), -Axis.Up, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 2);
        // Both ends lie on the slope, 0.2 m high at x = -8 and 1.8 m at x = 8, so a complete path
        // has to climb it.
        var path = new NavPath();
        Assert.Equal(PathStatus.Complete, world.Require<NavigationSystem>().FindPath(new Vector3(-8f, 0.2f, -8f), new Vector3(8f, 1.8f, 8f), path));
    }
}
