/*
 * Bakes small scenes of boxes, terrain and lamps and compares the light at chosen spots, mostly as
 * ratios between a lit and a shaded place. A scene goes into a LightBakeInput, its hash is
 * computed with the settings, and LightBaker turns both into a LightMap that is read by surface
 * index, face and a position s, t from 0 to 1. Surfaces are numbered in the order they were added,
 * so reordering a scene's AddSurface calls changes what the assertions measure. The later tests
 * cover the hash, the cache that files maps under it, progress, cancelling and the reading of
 * settings.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Baking;
using Engine.Tests.Storage;

namespace Engine.Tests.Rendering;

/// <summary>Baked light: lamps, shadows through walls, soft edges, corners' occlusion, the hash and the cache.</summary>
public sealed class LightBakerTests
{
    /// <summary>
    /// Face indices of a box, passed as the second argument when a map is read. A terrain has a
    /// single face, read as 0.
    /// </summary>
    const int Top = 2, PlusX = 0, MinusX = 1;

    /// <summary>
    /// Scales first and moves second; the other order would scale the centre as well. A wall of
    /// height 3 centred at y = 1.5 therefore stands from 0 to 3.
    /// </summary>
    static Matrix4x4 Box(Vector3 centre, Vector3 size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    static readonly Vector3 Grey = new(0.6f);

    static LightBakeSettings Settings(float density = 4, int gather = 16, float bounce = 1, int shadowSamples = 8) => new()
    {
        TexelsPerMetre = density,
        GatherRays = gather,
        Bounce = bounce,
        ShadowSamples = shadowSamples,
    };

    // Two rooms on one floor (x from -5 to 5), split by a wall at x = 0; the lamp is in the west room.
    static LightBakeInput TwoRooms(Vector3? lamp = null, float radius = 0.08f)
    {
        // Surface 0 is the floor, whose top lies at y = 0 (centre -0.1 plus half of 0.2), and
        // surface 1 is the wall. The tests read and replace them by these indices.
        var input = new LightBakeInput();
        input.AddSurface(MeshShape.Box, Box(new Vector3(0, -0.1f, 0), new Vector3(10, 0.2f, 4)), Grey);
        input.AddSurface(MeshShape.Box, Box(new Vector3(0, 1.5f, 0), new Vector3(0.1f, 3, 4)), Grey);
        input.AddPointLamp(lamp ?? new Vector3(-2, 2, 0), Vector3.One, 6, radius);
        return input;
    }

    /// <summary>
    /// Hashes with the same settings it bakes with, so the map's hash matches its content.
    /// </summary>
    static LightMap Bake(LightBakeInput input, LightBakeSettings settings) => LightBaker.Bake(input, settings, input.ComputeHash(settings));

    [Fact]
    public void A_lamp_lights_the_floor_and_wall_it_faces_and_not_the_room_behind_the_wall()
    {
        var map = Bake(TwoRooms(), Settings());

        // The floor is 10 m long from x = -5, so s = 0.3 is x = -2, right under the lamp, and s =
        // 0.7 is x = 2, its mirror in the east room.
        float westFloor = map.LightAt(0, Top, 0.3f, 0.5f).X;
        float eastFloor = map.LightAt(0, Top, 0.7f, 0.5f).X;
        // The wall's -x face looks at the lamp and its +x face at the dark room. Rays are gathered
        // here too, so the 2 percent limits below also catch bounced light leaking through the
        // wall.
        float litSide = map.LightAt(1, MinusX, 0.5f, 0.5f).X;
        float farSide = map.LightAt(1, PlusX, 0.5f, 0.5f).X;

        Assert.InRange(westFloor, 0.3f, 4f);
        Assert.InRange(litSide, 0.1f, 4f);
        Assert.True(eastFloor < westFloor * 0.02f, $"east floor {eastFloor} against west {westFloor}");
        Assert.True(farSide < litSide * 0.02f, $"far side {farSide} against lit side {litSide}");
    }

    [Fact]
    public void A_bulb_inside_its_static_lamp_shade_still_lights_the_room()
    {
        var open = TwoRooms();
        var shaded = TwoRooms();
        // The shade is centred on the lamp and reaches 0.15 m to 0.2 m from it, so it encloses the
        // whole bulb of radius 0.08. If it cast a shadow, the floor below would go dark.
        shaded.AddSurface(MeshShape.Box, Box(new Vector3(-2, 2, 0), new Vector3(0.4f, 0.3f, 0.4f)), Grey);

        // Without gathered rays the shade cannot add or take away bounced light, so the two
        // readings can be compared directly.
        float lit = Bake(open, Settings(gather: 0)).LightAt(0, Top, 0.3f, 0.5f).X;
        float throughShade = Bake(shaded, Settings(gather: 0)).LightAt(0, Top, 0.3f, 0.5f).X;

        Assert.Equal(lit, throughShade, 0.02f);
    }

    [Fact]
    public void Light_bounces_off_the_lit_surfaces_into_a_spot_the_lamp_cannot_see()
    {
        // Behind a low screen the floor is in its shadow; only light bounced off the tall wall beyond reaches it.
        LightBakeInput Scene()
        {
            var input = new LightBakeInput();
            input.AddSurface(MeshShape.Box, Box(new Vector3(0, -0.1f, 0), new Vector3(6, 0.2f, 4)), Grey);
            // The screen is 1.5 m high and the lamp hangs at 1 m, one metre west. Its line to the
            // floor at x = 0.5 crosses x = 0 at about 0.33 m and is blocked. Light clearing the
            // screen's top meets the tall wall's face at x = 2.5 from about 2.8 m up, which is why
            // that wall must be 4 m high.
            input.AddSurface(MeshShape.Box, Box(new Vector3(0, 0.75f, 0), new Vector3(0.1f, 1.5f, 4)), Grey);
            input.AddSurface(MeshShape.Box, Box(new Vector3(2.55f, 2, 0), new Vector3(0.1f, 4, 4)), Grey);
            input.AddPointLamp(new Vector3(-1, 1, 0), Vector3.One, 8, 0.05f);
            return input;
        }
        // The two bakes differ only in Bounce, so whatever the second has more at the same spot is
        // bounced light.
        var direct = Bake(Scene(), Settings(bounce: 0));
        var bounced = Bake(Scene(), Settings(bounce: 1));

        // The floor's top at x = 0.5 (s runs along x from -3).
        float s = 3.5f / 6f;
        Assert.True(direct.LightAt(0, Top, s, 0.5f).X < 0.01f, $"direct {direct.LightAt(0, Top, s, 0.5f).X}");
        Assert.True(bounced.LightAt(0, Top, s, 0.5f).X > 0.01f, $"bounced {bounced.LightAt(0, Top, s, 0.5f).X}");
    }

    [Fact]
    public void A_large_bulb_gives_a_shadow_a_soft_edge_and_a_point_bulb_a_hard_one()
    {
        // A post between the lamp and the floor casts a shadow across the floor; walk across its edge.
        LightBakeInput Scene(float radius)
        {
            var input = new LightBakeInput();
            input.AddSurface(MeshShape.Box, Box(new Vector3(0, -0.1f, 0), new Vector3(8, 0.2f, 2)), Grey);
            // From a point lamp at 2.5 m, the upper edge at x = -0.3, y = 1.1 throws the shadow's
            // border to about x = -0.54, which is s = 0.43 on the 8 m floor. A bulb of radius 0.5
            // smears that border over some 0.8 m.
            input.AddSurface(MeshShape.Box, Box(new Vector3(0, 1f, 0), new Vector3(0.6f, 0.2f, 2)), Grey);
            input.AddPointLamp(new Vector3(0, 2.5f, 0), Vector3.One, 8, radius);
            return input;
        }
        // Counts the steps in half shadow: those with between 15 and 85 percent of the light at an
        // open spot near the floor's west end. The walk from s = 0.3 to 0.5 covers x = -1.6 to 0
        // in steps of 8 cm, from lit floor to the middle of the shadow.
        int Partial(LightMap map)
        {
            float open = map.LightAt(0, Top, 0.05f, 0.5f).X;
            int partial = 0;
            for (float s = 0.3f; s <= 0.5f; s += 0.01f)
            {
                float share = map.LightAt(0, Top, s, 0.5f).X / open;
                if (share is > 0.15f and < 0.85f)
                    partial++;
            }
            return partial;
        }
        // Texels of 6.25 cm are finer than the walk's steps, and 16 shadow samples leave room for
        // shares between lit and dark. Bounced light is off because it would lift the shadow and
        // blur the count.
        var settings = Settings(density: 16, gather: 0, bounce: 0, shadowSamples: 16);

        Assert.True(Partial(Bake(Scene(0.5f), settings)) >= 3);
        // One partial step is allowed because a reading can fall right on the hard edge.
        Assert.True(Partial(Bake(Scene(0f), settings)) <= 1);
    }

    [Fact]
    public void The_floor_is_darker_in_a_corner_and_under_a_table_than_in_the_open()
    {
        // The walls' inner faces lie at x = -3 and z = -3, flush with the floor's edges, and the
        // table top hovers at about 0.4 m over x and z from 1 to 2.
        var input = new LightBakeInput();
        input.AddSurface(MeshShape.Box, Box(new Vector3(0, -0.1f, 0), new Vector3(6, 0.2f, 6)), Grey);
        input.AddSurface(MeshShape.Box, Box(new Vector3(-3.05f, 1.5f, 0), new Vector3(0.1f, 3, 6)), Grey);
        input.AddSurface(MeshShape.Box, Box(new Vector3(0, 1.5f, -3.05f), new Vector3(6, 3, 0.1f)), Grey);
        input.AddSurface(MeshShape.Box, Box(new Vector3(1.5f, 0.4f, 1.5f), new Vector3(1, 0.06f, 1)), Grey);
        input.AddPointLamp(new Vector3(0, 2.5f, 0), Vector3.One, 7);
        var map = Bake(input, Settings(density: 8, gather: 32));

        // The floor's top face: s runs along x from -3, t along -z from +3.
        float open = map.OcclusionAt(0, Top, 0.4f, 0.6f);
        // The corner reading is 6 cm from both walls (x = -2.94, z = -2.94), and the next one is
        // under the table's middle at (1.5, 1.5). The open spot is at (-0.6, -0.6). Occlusion is
        // near 1 in the open and falls where surfaces crowd in.
        float corner = map.OcclusionAt(0, Top, 0.01f, 0.99f);
        float underTable = map.OcclusionAt(0, Top, 0.75f, 0.25f);

        Assert.True(open > 0.9f, $"open {open}");
        Assert.True(corner < open - 0.15f, $"corner {corner} against open {open}");
        Assert.True(underTable < open - 0.15f, $"under the table {underTable} against open {open}");
    }

    [Fact]
    public void A_flickering_lamp_is_baked_into_its_own_channel_and_not_the_steady_light()
    {
        var input = new LightBakeInput();
        input.AddSurface(MeshShape.Box, Box(new Vector3(0, -0.1f, 0), new Vector3(10, 0.2f, 4)), Grey);
        input.AddPointLamp(new Vector3(-3, 2, 0), Vector3.One, 4);
        // A lamp added without a channel goes into the steady light; this one goes only into
        // flicker channel 1. Each is read on the floor straight below it: s = 0.2 is x = -3 and s
        // = 0.8 is x = 3.
        input.AddPointLamp(new Vector3(3, 2, 0), Vector3.One, 4, channel: 1);
        var map = Bake(input, Settings(gather: 0));

        Assert.True(map.LightAt(0, Top, 0.2f, 0.5f).X > 0.2f);
        Assert.True(map.FlickerAt(0, Top, 0.2f, 0.5f, 1) < 0.01f);
        Assert.True(map.LightAt(0, Top, 0.8f, 0.5f).X < 0.01f);
        Assert.True(map.FlickerAt(0, Top, 0.8f, 0.5f, 1) > 0.2f);
        // The lamp's light must land in its own channel and leave channel 0 dark at the same spot.
        Assert.True(map.FlickerAt(0, Top, 0.8f, 0.5f, 0) < 0.01f);
    }

    [Fact]
    public void Every_face_has_a_chart_of_its_own_inside_the_map()
    {
        var map = Bake(TwoRooms(), Settings());
        var taken = new HashSet<(int, int)>();
        for (int s = 0; s < map.SurfaceCount; s++)
            foreach (var c in map.ChartsOf(s))
            {
                // Each chart keeps a border of one texel inside the map, hence the lower limit 1
                // and the extra 1 taken off the upper one.
                Assert.InRange(c.X, 1, map.Width - c.Width - 1);
                Assert.InRange(c.Y, 1, map.Height - c.Height - 1);
                // Claims the chart and its border, one texel on every side. Add returns false for
                // a texel already claimed, so borders may not overlap either and neighbouring
                // charts stay at least two texels apart.
                for (int y = c.Y - 1; y <= c.Y + c.Height; y++)
                    for (int x = c.X - 1; x <= c.X + c.Width; x++)
                        Assert.True(taken.Add((x, y)), $"texel {x},{y} is in two charts");
            }
        // The 10 m by 4 m top of the floor at 4 texels a metre.
        Assert.Equal((40, 16), (map.ChartsOf(0)[Top].Width, map.ChartsOf(0)[Top].Height));
    }

    public static TheoryData<string> Changes => ["lamp moved", "lamp brighter", "lamp larger", "wall moved", "denser", "same"];

    /// <summary>
    /// Changes one thing per case and expects a new hash. The case "same" is the control: an
    /// identical scene built afresh must hash alike, or the cache would never be hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_hash_changes_with_the_geometry_the_lamps_and_the_settings(string change)
    {
        var settings = Settings();
        string before = TwoRooms().ComputeHash(settings);
        // Lamp position and radius are arguments of TwoRooms. The other changes are made in place
        // below, so those cases start from the unchanged scene.
        var input = change switch
        {
            "lamp moved" => TwoRooms(lamp: new Vector3(-2, 2, 0.5f)),
            "lamp larger" => TwoRooms(radius: 0.2f),
            _ => TwoRooms(),
        };
        if (change == "lamp brighter")
            input.Lamps[0] = input.Lamps[0] with { Color = new Vector3(2f) };
        if (change == "wall moved")
            input.Surfaces[1] = input.Surfaces[1] with { World = Box(new Vector3(0.5f, 1.5f, 0), new Vector3(0.1f, 3, 4)) };
        // Safe to change after the first hash, because that one is already a finished string.
        if (change == "denser")
            settings.TexelsPerMetre = 5;

        string after = input.ComputeHash(settings);

        // A hash is 64 lowercase hex digits.
        Assert.Matches("^[0-9a-f]{64}$", after);
        Assert.Equal(change == "same", before == after);
    }

    public static TheoryData<string> Damages => ["cut short", "flipped texel", "foreign file", "empty"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_file_is_reported_and_baked_again(string damage)
    {
        using var folder = new TempFolder();
        var cache = new LightMapCache(folder.Path);
        var input = TwoRooms();
        var settings = Settings(gather: 4);
        var warnings = new List<string>();
        // The first call finds an empty folder, bakes and writes the file that is then damaged.
        // SourceHash leads to its path.
        var first = cache.GetOrBake(input, settings, warnings.Add, out bool firstFromCache);
        string path = cache.PathFor(first.SourceHash);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            // Changes one byte and keeps the length, so a check of the size alone would miss it.
            case "flipped texel": bytes[bytes.Length - 100] ^= 0x5A; File.WriteAllBytes(path, bytes); break;
            case "foreign file": File.WriteAllText(path, "{\"not\": \"a light map\"}"); break;
            default: File.WriteAllBytes(path, []); break;
        }

        // The second call must meet the damage, warn, bake again and replace the file. The third
        // shows the replacement is good by loading it.
        var second = cache.GetOrBake(input, settings, warnings.Add, out bool secondFromCache);
        var third = cache.GetOrBake(input, settings, warnings.Add, out bool thirdFromCache);

        Assert.False(firstFromCache);
        Assert.False(secondFromCache);
        // One warning over all three calls, naming the file: neither the missing file at first nor
        // the rewritten one at last is reported.
        Assert.Contains(path, Assert.Single(warnings));
        Assert.True(thirdFromCache);
        // Equal texels require baking to be repeatable for the same input, and the third
        // comparison shows that writing and reading lose nothing.
        Assert.Equal(first.Texels, second.Texels);
        Assert.Equal(first.Texels, third.Texels);
        Assert.Equal(first.FaceRect(1, MinusX), third.FaceRect(1, MinusX));
    }

    [Fact]
    public void A_map_baked_for_other_geometry_is_not_taken_from_the_cache()
    {
        using var folder = new TempFolder();
        var cache = new LightMapCache(folder.Path);
        var settings = Settings(gather: 0);
        var map = cache.GetOrBake(TwoRooms(), settings, null, out _);
        string moved = TwoRooms(lamp: new Vector3(-1, 2, 0)).ComputeHash(settings);
        // Puts an intact map under another scene's name. Only comparing the hash the file carries
        // with the one asked for can reveal the mismatch.
        File.Copy(cache.PathFor(map.SourceHash), cache.PathFor(moved));

        Assert.False(cache.TryLoad(moved, out _, out string? problem));
        Assert.NotNull(problem);
        // A key with path parts is refused rather than turned into a file name.
        Assert.Throws<ArgumentException>(() => cache.PathFor("../../settings"));
    }

    [Fact]
    public void Progress_climbs_to_one_and_a_cancelled_bake_stops()
    {
        var seen = new List<float>();
        var input = TwoRooms();
        var settings = Settings(gather: 0);
        // The callback takes a lock because List is not made for reports arriving from several
        // threads.
        LightBaker.Bake(input, settings, input.ComputeHash(settings), p => { lock (seen) seen.Add(p); });

        Assert.Equal(0f, seen[0]);
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen.Count > 3);
        using var cancel = new CancellationTokenSource();
        // Cancelled before the bake starts, so it must throw instead of returning a map. The hash
        // can be a dummy, since no map comes of it.
        cancel.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => LightBaker.Bake(input, settings, "00", cancel: cancel.Token));
    }

    /// <summary>
    /// Each row holds one mistake: a negative number, a fraction where a whole number belongs, text
    /// instead of a list, an empty name in a list, a number for the lamps, and a section that is
    /// not an object. The last is reported against the section itself.
    /// </summary>
    [Theory]
    [InlineData("""{"texelsPerMetre": -2}""", "settings.lighting.texelsPerMetre")]
    [InlineData("""{"gatherRays": 2.5}""", "settings.lighting.gatherRays")]
    [InlineData("""{"static": "Structure"}""", "settings.lighting.static")]
    [InlineData("""{"static": ["Structure", ""]}""", "settings.lighting.static")]
    [InlineData("""{"lamps": 3}""", "settings.lighting.lamps")]
    [InlineData("""[1]""", "settings.lighting")]
    public void A_mistake_in_the_lighting_settings_names_the_file_and_key_and_keeps_the_default(string json, string field)
    {
        var errors = new List<Engine.Scenes.SceneError>();
        var settings = LightBakeSettings.Read(System.Text.Json.JsonDocument.Parse(json).RootElement, "scenes/house.json", errors);

        var error = Assert.Single(errors);
        Assert.Equal(("scenes/house.json", field), (error.File, error.Field));
        // These are the reader's own defaults, not those of the Settings helper. For the list with
        // an empty entry, the good name beside it is dropped as well.
        Assert.Equal(8f, settings.TexelsPerMetre);
        Assert.Equal(24, settings.GatherRays);
        Assert.Empty(settings.StaticObjects);
    }

    // A ridge running north-south across a 10 m terrain, 2 m high at x = 5; a lamp low over its west slope.
    static LightBakeInput Ridge(float peak = 2f, Vector3? wall = null)
    {
        var input = new LightBakeInput();
        // Height is a fraction of the peak: 0 at x = 0, 1 at x = 5 and 0 again at x = 10. With the
        // identity transform the terrain starts at the origin instead of being centred, so s is
        // simply x / 10.
        var map = TerrainMap.FromFunction(33, new Vector3(10, peak, 10), (x, z) => 1f - MathF.Abs(x - 5f) / 5f);
        input.Surfaces.Add(new BakeSurface(MeshShape.Terrain, Matrix4x4.Identity, Grey, map));
        if (wall is { } at)
            input.AddSurface(MeshShape.Box, Box(at, new Vector3(0.2f, 3, 10)), Grey);
        input.AddPointLamp(new Vector3(2.5f, 2f, 5), Vector3.One, 8);
        return input;
    }

    [Fact]
    public void A_terrain_is_one_chart_lit_by_its_height_and_slope_and_shadowed_by_what_stands_on_it()
    {
        var settings = Settings(gather: 0);
        var map = Bake(Ridge(), settings);
        var chart = Assert.Single(map.ChartsOf(0).ToArray());
        // 10 m at 4 texels a metre. The chart follows the ground plan: measured along both slopes
        // the terrain is about 10.8 m long, which would give 43.
        Assert.Equal(40, chart.Width);
        Assert.Equal(40, chart.Height);

        // The west slope faces the lamp a metre above it; the east slope turns its back on it at the same distance.
        float west = map.LightAt(0, 0, 0.25f, 0.5f).X;
        // At x = 7.5 the surface tilts away from the lamp, and the ridge also blocks the way: the
        // line to the lamp passes x = 5 at 1.5 m, under the 2 m crest.
        float east = map.LightAt(0, 0, 0.75f, 0.5f).X;
        Assert.InRange(west, 0.3f, 4f);
        Assert.True(east < west * 0.05f, $"east slope {east} against west {west}");

        // A wall standing on the ground at x = 1 puts the foot of the slope beyond it (x = 0.5) in shadow.
        float open = map.LightAt(0, 0, 0.05f, 0.5f).X;
        // The line from the lamp at (2.5, 2) to the ground at (0.5, 0.2) passes x = 1 at 0.65 m,
        // well inside the wall, which spans the terrain's full depth in z.
        float shadowed = Bake(Ridge(wall: new Vector3(1, 1.5f, 5)), settings).LightAt(0, 0, 0.05f, 0.5f).X;
        Assert.True(open > 0.05f, $"open {open}");
        Assert.True(shadowed < open * 0.1f, $"behind the wall {shadowed} against open {open}");

        // The heights are part of what the cache is keyed on.
        Assert.NotEqual(Ridge().ComputeHash(settings), Ridge(peak: 2.5f).ComputeHash(settings));
    }
}
