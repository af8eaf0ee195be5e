using System.Numerics;
using System.Text.Json;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Terrains;

/// <summary>
/// Reads the terrain files of a content folder ("terrains/garden.json") into the asset catalog as
/// <see cref="TerrainMap"/>s named after their files, so a scene's <see cref="Terrain"/> names one. A
/// terrain gives its size in metres, its heights and its layer weights (each as a picture in the content
/// folder or as numbers in the file) and its layers' textures. A file with a mistake is left out and its
/// mistakes are returned (map sizes that disagree, weights that do not add up to 1, a texture nobody
/// makes); nothing is thrown.
/// </summary>
public static class TerrainLibrary
{
    public const string Folder = "terrains";

    /// <summary>How far a point's layer weights may stray from a sum of 1 (a picture's rounding is 1/255 a channel).</summary>
    public const float WeightTolerance = 0.02f;

    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Adds every good terrain of the folder to the catalog; returns the mistakes of the others.</summary>
    public static List<SceneError> Load(ContentFolder content, AssetCatalog catalog, string folder = Folder)
    {
        // Comes before the early returns, so the type is declared even when the folder is missing
        // or its path is refused.
        catalog.DeclareType<TerrainMap>();
        var errors = new List<SceneError>();
        string full;
        try
        {
            full = content.FullPath(folder);
        }
        catch (ContentPathException e)
        {
            errors.Add(new SceneError(folder, "", "", e.Message));
            return errors;
        }
        // A missing folder is not a mistake: the game just has no terrains, and the list comes
        // back empty.
        if (!Directory.Exists(full))
            return errors;
        // The file system promises no order, so sorting by ordinal keeps the order of loading and
        // of the messages the same on every machine.
        foreach (var path in Directory.EnumerateFiles(full, "*.json").Order(StringComparer.Ordinal))
        {
            // Built with '/' on every platform, as a path relative to the content folder. It
            // serves both to open the file and to name it in messages; "terrains/garden.json" ends
            // up in the catalog as "garden".
            string file = $"{folder}/{Path.GetFileName(path)}";
            if (!ContentFolder.IsSafeRelativePath(file))
                errors.Add(new SceneError(file, "", "", "a terrain's file name is letters, digits, '_', '-' and '.' only"));
            else if (Read(content, file, errors, catalog) is { } map)
                catalog.Add(Path.GetFileNameWithoutExtension(file), map);
        }
        return errors;
    }

    /// <summary>Reads one terrain file; null, with its mistakes added, when it has any. Layer textures are checked against the catalog's names.</summary>
    public static TerrainMap? Read(ContentFolder content, string file, List<SceneError> errors, AssetCatalog catalog)
    {
        try
        {
            using var stream = content.OpenRead(file);
            using var document = JsonDocument.Parse(stream, JsonOptions);
            // The elements the Reader walks are views into the document, so all reading must
            // finish before the document is disposed on return. The map keeps only copied numbers
            // and strings.
            return new Reader(content, file, errors, catalog).Read(document.RootElement);
        }
        catch (JsonException e)
        {
            errors.Add(new SceneError(file, "", "", $"not valid JSON: {e.Message}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentPathException)
        {
            errors.Add(new SceneError(file, "", "", $"cannot be read: {e.Message}"));
        }
        return null;
    }

    /// <summary>
    /// Reads one file and is then dropped. The error list belongs to the caller and may already
    /// hold other files' mistakes.
    /// </summary>
    sealed class Reader(ContentFolder content, string file, List<SceneError> errors, AssetCatalog catalog)
    {
        /// <summary>
        /// Length of the shared list when this file began. With 2 entries from earlier files it is
        /// 2, and a third entry marks this file as bad without blaming it for the others.
        /// </summary>
        int before;

        void Fail(string field, string message) => errors.Add(new SceneError(file, "", field, message));

        public TerrainMap? Read(JsonElement root)
        {
            before = errors.Count;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Fail("", "a terrain file holds one object");
                return null;
            }
            // A misspelt optional key such as "tilling" would otherwise be ignored and the default
            // used without a word.
            foreach (var property in root.EnumerateObject())
                if (property.Name is not ("size" or "heightMap" or "heights" or "weightMap" or "weights" or "layers" or "tiling"))
                    Fail(property.Name, "unknown key (size, heightMap or heights, weightMap or weights, layers, tiling)");
            // A missing or malformed size becomes zero here, and the checks below turn that into a
            // message; zero never reaches a finished map.
            var size = ReadVector(root, "size", 3) is { } s ? new Vector3(s[0], s[1], s[2]) : Vector3.Zero;
            // Height may be 0, which gives a flat terrain, but a width or depth of 0 is refused.
            if (root.TryGetProperty("size", out _) && !(size.X > 0 && size.Z > 0 && size.Y >= 0))
                Fail("size", "width and depth must be above 0 and the height at least 0 (metres)");
            else if (!root.TryGetProperty("size", out _))
                Fail("size", "missing: [width, height, depth] in metres");
            // Without the key, tiling is 1 by 1. A malformed value also gives 1 by 1, but its
            // recorded mistake keeps the map from being built.
            var tiling = ReadVector(root, "tiling", 2) is { } t ? new Vector2(t[0], t[1]) : Vector2.One;
            var layers = ReadLayers(root);
            var (heights, resolution) = ReadHeights(root);
            // Must follow the two reads above: resolution is 0 when the heights failed, and the
            // layer count decides how many weights a point needs.
            var weights = ReadWeights(root, resolution, layers.Count);
            // Null weights alone are no failure, since a terrain of one layer may leave them out.
            if (errors.Count > before || heights is null)
                return null;
            return new TerrainMap(resolution, size, heights, weights, layers, tiling);
        }

        /// <summary>
        /// Null means either that the key is absent, with no message, or that its value is wrong,
        /// with one. Callers that need the key must check for its absence themselves.
        /// </summary>
        float[]? ReadVector(JsonElement root, string key, int count)
        {
            if (!root.TryGetProperty(key, out var value))
                return null;
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            {
                Fail(key, $"expected {count} numbers");
                return null;
            }
            var numbers = new float[count];
            int i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // A number such as 1e50 is valid JSON but becomes infinity as a float, so being a
                // number is not enough.
                if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(item.GetSingle()))
                {
                    Fail(key, $"expected {count} numbers");
                    return null;
                }
                numbers[i++] = item.GetSingle();
            }
            return numbers;
        }

        /// <summary>
        /// At most four layers, because a point's weights are held in the four components of a
        /// Vector4. The list's order matters: layer 0 takes X, layer 1 Y, and so on.
        /// </summary>
        List<string> ReadLayers(JsonElement root)
        {
            var layers = new List<string>();
            if (!root.TryGetProperty("layers", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() is < 1 or > 4)
            {
                Fail("layers", "expected a list of 1 to 4 layers, each {\"texture\": NAME}");
                // The empty list gives a layer count of 0, so ReadWeights does not also complain
                // about a missing weight map.
                return layers;
            }
            int i = 0;
            foreach (var layer in list.EnumerateArray())
            {
                string field = $"layers[{i++}].texture";
                if (layer.ValueKind != JsonValueKind.Object || !layer.TryGetProperty("texture", out var name) || name.ValueKind != JsonValueKind.String)
                {
                    Fail(field, "expected a texture name");
                    // Holds the layer's place, so the count still matches the file and the weights
                    // are not reported as having the wrong number of entries.
                    layers.Add("");
                    continue;
                }
                string texture = name.GetString()!;
                // A texture the catalog already names is accepted first. Otherwise the name is
                // checked as a path before it is put into one, so the order of these two tests
                // matters.
                if (!catalog.Textures.Contains(texture) && !(ContentFolder.IsSafeRelativePath(texture) && content.Exists($"textures/{texture}.png")))
                    Fail(field, $"no texture '{texture}': neither made by the game ({string.Join(", ", catalog.Textures.Names)}) nor in textures/{texture}.png");
                layers.Add(texture);
            }
            return layers;
        }

        (float[]? Heights, int Resolution) ReadHeights(JsonElement root)
        {
            bool hasMap = root.TryGetProperty("heightMap", out var map), hasList = root.TryGetProperty("heights", out var list);
            // Equal flags cover both mistakes at once: both keys given, or neither.
            if (hasMap == hasList)
            {
                Fail("heightMap", "give either 'heightMap' (a greyscale picture) or 'heights' (rows of numbers from 0 to 1)");
                return (null, 0);
            }
            if (hasMap)
            {
                // Picture has already recorded why it failed, so nothing is added here.
                if (Picture(map, "heightMap", 1) is not { } image)
                    return (null, 0);
                if (image.Width != image.Height || image.Width is < 2 or > 256)
                {
                    Fail("heightMap", $"a height map is square, 2 to 256 points a side; this one is {image.Width} × {image.Height}");
                    return (null, 0);
                }
                int n = image.Width;
                // Stored row by row with row 0 at the near edge (smallest z). For n = 3, indices 0
                // to 2 come from picture row 2, the bottom one.
                var heights = new float[n * n];
                // The picture's top row is the terrain's far edge (largest z), as a map seen from above.
                for (int row = 0; row < n; row++)
                    for (int col = 0; col < n; col++)
                        heights[row * n + col] = image.At(col, n - 1 - row);
                return (heights, n);
            }
            var rows = Rows(list, "heights", 1);
            if (rows is null)
                return (null, 0);
            // The number of rows sets the resolution, and each row must then have that many
            // numbers.
            int size = rows.Count;
            if (size is < 2 or > 256)
            {
                Fail("heights", $"the heights are square, 2 to 256 rows of as many numbers; there are {size} rows");
                return (null, 0);
            }
            var result = new float[size * size];
            for (int row = 0; row < size; row++)
            {
                if (rows[row].Length != size)
                {
                    Fail($"heights[{row}]", $"expected {size} heights, got {rows[row].Length}");
                    return (null, 0);
                }
                for (int col = 0; col < size; col++)
                {
                    float h = rows[row][col];
                    // Reading goes on after a height out of range, so the other bad ones are
                    // reported too; the recorded mistake stops the map from being built.
                    if (h is < 0 or > 1)
                        Fail($"heights[{row}]", $"height {h} is outside 0 to 1 (a share of the size's height)");
                    // Listed rows run from the far edge, so they are flipped like a picture's.
                    // With 3 rows, the first one listed fills indices 6 to 8.
                    result[(size - 1 - row) * size + col] = h;
                }
            }
            return (result, size);
        }

        /// <summary>
        /// Gives one Vector4 a height point, in the same order as the heights. Null means a
        /// recorded mistake, heights that failed, or no weights given where none are needed.
        /// </summary>
        Vector4[]? ReadWeights(JsonElement root, int resolution, int layerCount)
        {
            bool hasMap = root.TryGetProperty("weightMap", out var map), hasList = root.TryGetProperty("weights", out var list);
            if (hasMap && hasList)
            {
                Fail("weightMap", "give 'weightMap' or 'weights', not both");
                return null;
            }
            if (!hasMap && !hasList)
            {
                if (layerCount > 1)
                    Fail("weightMap", $"{layerCount} layers need a weight map ('weightMap' or 'weights')");
                return null;
            }
            // The heights failed and have their own message; without a resolution there is nothing
            // to compare the weights with.
            if (resolution == 0)
                return null;
            var weights = new Vector4[resolution * resolution];
            string field = hasMap ? "weightMap" : "weights";
            if (hasMap)
            {
                if (layerCount > 3)
                {
                    Fail("weightMap", "a colour picture holds three layers; give four layers' weights as 'weights'");
                    return null;
                }
                if (Picture(map, "weightMap", 3) is not { } image)
                    return null;
                if (image.Width != resolution || image.Height != resolution)
                {
                    Fail("weightMap", $"the weight map is {image.Width} × {image.Height} but the height map {resolution} × {resolution}: they must match");
                    return null;
                }
                for (int row = 0; row < resolution; row++)
                    for (int col = 0; col < resolution; col++)
                    {
                        int r = resolution - 1 - row;
                        // Channels beyond the layer count are dropped, not shared out. With two
                        // layers, a point of (0.5, 0.3, 0.2) becomes (0.5, 0.3, 0, 0), adds up to
                        // 0.8 and is refused below.
                        weights[row * resolution + col] = new Vector4(image.At(col, r, 0), layerCount > 1 ? image.At(col, r, 1) : 0f, layerCount > 2 ? image.At(col, r, 2) : 0f, 0f);
                    }
            }
            else
            {
                var rows = Rows(list, "weights", layerCount);
                if (rows is null)
                    return null;
                // The weights are one flat list of points, not rows of points as the heights are:
                // a 3 × 3 terrain needs 9 entries.
                if (rows.Count != resolution * resolution)
                {
                    Fail("weights", $"expected one entry of {layerCount} weights for each of the {resolution} × {resolution} height points, got {rows.Count}");
                    return null;
                }
                for (int i = 0; i < rows.Count; i++)
                {
                    if (rows[i].Length != layerCount)
                    {
                        Fail($"weights[{i}]", $"expected {layerCount} weights, one a layer, got {rows[i].Length}");
                        return null;
                    }
                    var w = new Vector4(rows[i][0], layerCount > 1 ? rows[i][1] : 0, layerCount > 2 ? rows[i][2] : 0, layerCount > 3 ? rows[i][3] : 0);
                    // Listed like the height rows: far edge first.
                    int row = resolution - 1 - i / resolution, col = i % resolution;
                    // At resolution 3, entry 1 is in the far row, so row is 2, col is 1 and it
                    // lands at index 7.
                    weights[row * resolution + col] = w;
                }
            }
            // Both sources pass through this check, after they have been brought to the same
            // layout.
            for (int i = 0; i < weights.Length; i++)
            {
                var w = weights[i];
                float sum = w.X + w.Y + w.Z + w.W;
                // The sum alone is not enough: 1.5 and -0.5 add up to 1. A sum of 0.985 passes,
                // 0.97 does not.
                if (MathF.Abs(sum - 1f) > WeightTolerance || w.X < 0 || w.Y < 0 || w.Z < 0 || w.W < 0)
                {
                    // Turned back into the row as the author of the file counts it, from the top.
                    // Checking stops at the first bad point, as a wrong map could otherwise give a
                    // message for each of its points.
                    int row = i / resolution, col = i % resolution;
                    Fail(field, $"the weights at column {col}, row {resolution - 1 - row} (from the top) add up to {sum:0.###}, not 1");
                    return null;
                }
            }
            return weights;
        }

        /// <summary>
        /// Opens and reads a picture named in the terrain file, and checks that it has the expected
        /// number of channels. Each null comes with a recorded message, so callers just return.
        /// </summary>
        GreyImage? Picture(JsonElement value, string field, int channels)
        {
            if (value.ValueKind != JsonValueKind.String || value.GetString() is not { } path || !ContentFolder.IsSafeRelativePath(path))
            {
                Fail(field, "expected a picture's path inside the content folder (letters, digits, '_', '-', '.', '/')");
                return null;
            }
            try
            {
                using var stream = content.OpenRead(path);
                var image = GreyImage.Read(stream);
                if (image.Channels != channels)
                {
                    Fail(field, channels == 1 ? $"'{path}' is a colour picture; a height map is greyscale (P5)" : $"'{path}' is greyscale; a weight map is a colour picture (P6), one layer a channel");
                    return null;
                }
                return image;
            }
            catch (InvalidDataException e)
            {
                // InvalidDataException is not an IOException, so the filter below would not catch
                // it.
                Fail(field, $"'{path}': {e.Message}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentPathException)
            {
                Fail(field, $"'{path}' cannot be read: {e.Message}");
            }
            return null;
        }

        /// <summary>
        /// Copies a list of number lists into arrays. Rows may differ in length, even be empty; the
        /// callers check lengths, since only they know what is expected.
        /// </summary>
        List<float[]>? Rows(JsonElement list, string field, int width)
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                Fail(field, "expected a list of rows of numbers");
                return null;
            }
            var rows = new List<float[]>();
            int i = 0;
            foreach (var row in list.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Array)
                {
                    Fail($"{field}[{i}]", "expected a list of numbers");
                    return null;
                }
                var numbers = new float[row.GetArrayLength()];
                int j = 0;
                foreach (var item in row.EnumerateArray())
                {
                    // As in ReadVector, a number too large for a float is refused along with
                    // anything that is not a number.
                    if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(item.GetSingle()))
                    {
                        Fail($"{field}[{i}]", "expected numbers only");
                        return null;
                    }
                    numbers[j++] = item.GetSingle();
                }
                rows.Add(numbers);
                // Advances only after a good row, so a message above names the row being read,
                // counted from 0.
                i++;
            }
            return rows;
        }
    }
}
