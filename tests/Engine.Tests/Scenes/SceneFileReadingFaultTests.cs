using System.Diagnostics;
using System.Text;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

/// <summary>
/// Files that are damaged rather than mistaken: bytes that are not text, numbers too large, keys
/// given twice, prefabs that nest or multiply without end, names of megabytes, links out of the
/// content folder. Each is a mistake naming its file, object and field, found in bounded time.
/// </summary>
public sealed class SceneFileReadingFaultTests : IDisposable
{
    const string Bad = "scenes/bad.json";

    /// <summary>Stands for a byte that is never UTF-8 (0xFF) in the fixtures below.</summary>
    const char NotText = '§';

    static string With(string obj) => $"{{ 'objects': [ {{ 'name': 'Player', 'components': [{{ 'type': 'Gadget' }}] }}, {obj} ] }}";

    static string Box(string gadgetFields) => With($"{{ 'name': 'Box', 'components': [{{ 'type': 'Gadget', {gadgetFields} }}] }}");

    // Each scene has one fault: reported once, with its file, object path, field and a message holding
    // every '|'-separated fragment.
    static readonly Dictionary<string, (string Scene, string File, string Path, string Field, string Message)> Faults = new()
    {
        ["invalid UTF-8 in a name"] = (With("{ 'name': 'Bo§x' }"), Bad, "", "", "is not UTF-8 text: an invalid byte at line 1, column 89"),
        ["invalid UTF-8 in a tag"] = (With("{ 'name': 'Box', 'tag': '§' }"), Bad, "", "", "is not UTF-8 text"),
        ["invalid UTF-8 in a key"] = (Box("'sp§eed': 1"), Bad, "", "", "is not UTF-8 text"),
        ["invalid UTF-8 in a prefab"] = (With("{ 'name': 'Lamp', 'prefab': 'prefabs/garbled.json' }"), "prefabs/garbled.json", "", "", "is not UTF-8 text: an invalid byte at line 1, column 12|placed by scenes/bad.json, object 'Lamp'"),
        ["number too large for a float"] = (Box("'speed': 1e39"), Bad, "Box", "Gadget.speed", "1e39 is too large for a number"),
        ["number too large for a double"] = (Box("'precise': -1e400"), Bad, "Box", "Gadget.precise", "-1e400 is too large for a number"),
        ["vector item too large"] = (Box("'offset': [0, 1e39, 0]"), Bad, "Box", "Gadget.offset", "item 1 (1e39) is too large"),
        ["position too large"] = (With("{ 'name': 'Box', 'position': [1e300, 0, 0] }"), Bad, "Box", "position", "item 0 (1e300) is too large"),
        ["uniform scale too large"] = (With("{ 'name': 'Box', 'scale': 1e39 }"), Bad, "Box", "scale", "1e39 is too large"),
        ["curve key too large"] = (Box("'curve': { 'keys': [[0, 1e39]] }"), Bad, "Box", "Gadget.curve", "item 1 (1e39) is too large"),
        ["whole number too large"] = (Box("'count': 1e30"), Bad, "Box", "Gadget.count", "expected a whole number, got 1e30"),
        ["duplicate object key"] = (With("{ 'name': 'Box', 'position': [0, 0, 0], 'position': [1, 0, 0] }"), Bad, "Box", "position", "the key 'position' is given twice in one object"),
        ["duplicate component field"] = (Box("'speed': 1, 'speed': 2"), Bad, "Box", "Gadget.speed", "the key 'speed' is given twice"),
        ["duplicate key in a child"] = (With("{ 'name': 'Box', 'children': [{ 'name': 'Lid', 'tag': 'A', 'tag': 'B' }] }"), Bad, "Box/Lid", "tag", "given twice"),
        ["duplicate scene key"] = ("{ 'objects': [], 'objects': [] }", Bad, "", "objects", "the key 'objects' is given twice"),
        ["duplicate key in a prefab"] = (With("{ 'name': 'Lamp', 'prefab': 'prefabs/twice.json' }"), "prefabs/twice.json", "Twice", "layer", "the key 'layer' is given twice|placed by scenes/bad.json"),
        ["broken JSON in a prefab"] = (With("{ 'name': 'Lamp', 'prefab': 'prefabs/broken.json' }"), "prefabs/broken.json", "", "", "not valid JSON at line 2, column 17|placed by scenes/bad.json, object 'Lamp'"),
        ["broken JSON in a scene"] = ("{ 'objects': [\n  { 'name': 'Player' }\n  { 'name': 'Box' } ] }", Bad, "", "", "not valid JSON at line 3, column 3"),
        ["prefabs nesting without end"] = (With("{ 'name': 'Chain', 'prefab': 'prefabs/chain_0.json' }"), "prefabs/chain_15.json", "C15/Next", "prefab",
            "prefabs nest more than 16 deep (scenes/bad.json -> prefabs/chain_0.json -> prefabs/chain_1.json"),
        ["prefabs multiplying without end"] = (With("{ 'name': 'Swarm', 'prefab': 'prefabs/wide_0.json' }"), "prefabs/wide_", "W", "prefab",
            "the scene expands to more than 20000 objects (through scenes/bad.json -> prefabs/wide_0.json -> prefabs/wide_1.json"),
        ["objects nesting without end"] = (With("{ 'name': 'Deep', 'prefab': 'prefabs/deep_0.json' }"), "prefabs/deep_", "D", "", "objects nest more than 64 deep (through scenes/bad.json -> prefabs/deep_0.json"),
        ["lists nesting without end"] = (With(Nest(40)), Bad, "", "", "not valid JSON at line 1|depth of 64"),
        ["unknown texture"] = (With("{ 'name': 'Wall', 'components': [{ 'type': 'MeshRenderer', 'texture': 'plastr' }] }"), Bad, "Wall", "MeshRenderer.texture", "no texture named 'plastr' (did you mean 'plaster'?)"),
        ["unknown texture in a list"] = (With("{ 'name': 'Ground', 'components': [{ 'type': 'MeshRenderer', 'layers': ['wood', 'mud'] }] }"), Bad, "Ground", "MeshRenderer.layers[1]", "no texture named 'mud'"),
        ["unknown texture on a mark"] = (With("{ 'name': 'Stain', 'components': [{ 'type': 'Decal', 'texture': 'plastre' }] }"), Bad, "Stain", "Decal.texture", "no texture named 'plastre' (did you mean 'plaster'?)"),
        ["name too long"] = (With($"{{ 'name': '{new string('n', 201)}' }}"), Bad, "#1", "name", "at most 200 characters"),
    };

    /// <summary>Objects nested in one another through their children, in one file.</summary>
    static string Nest(int depth, string innermost = "")
    {
        var json = new StringBuilder();
        for (int i = 0; i < depth; i++)
            json.Append($"{{ 'name': 'N{i}', 'children': [");
        json.Append(innermost);
        for (int i = 0; i < depth; i++)
            json.Append("] }");
        return json.ToString();
    }

    public static TheoryData<string> Cases => new(Faults.Keys);

    readonly TempContent content = new();

    public SceneFileReadingFaultTests()
    {
        content.Write("prefabs/twice.json", "{ 'name': 'Twice', 'layer': 1, 'layer': 2 }");
        content.Write("prefabs/broken.json", "{ 'name': 'Broken',\n  'children': [ }");
        WriteBytes("prefabs/garbled.json", "{ 'name': '§' }");
        for (int i = 0; i < 40; i++)
            content.Write($"prefabs/chain_{i}.json", $"{{ 'name': 'C{i}', 'children': [{{ 'name': 'Next', 'prefab': 'prefabs/chain_{i + 1}.json' }}] }}");
        // Nine generations of ten each would be a billion objects.
        for (int i = 0; i < 9; i++)
        {
            string children = string.Join(", ", Enumerable.Range(0, 10).Select(c => $"{{ 'name': 'K{c}', 'prefab': 'prefabs/wide_{i + 1}.json' }}"));
            content.Write($"prefabs/wide_{i}.json", $"{{ 'name': 'W{i}', 'children': [{children}] }}");
        }
        content.Write("prefabs/wide_9.json", "{ 'name': 'W9', 'components': [{ 'type': 'Gadget' }] }");
        for (int i = 0; i < 10; i++)
            content.Write($"prefabs/deep_{i}.json", $"{{ 'name': 'D{i}', 'children': [{Nest(10, $"{{ 'name': 'Next', 'prefab': 'prefabs/deep_{i + 1}.json' }}")}] }}");
    }

    public void Dispose() => content.Dispose();

    void WriteBytes(string file, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json.Replace('\'', '"').Replace(NotText, '\u0001'))
            .Select(b => b == 1 ? (byte)0xFF : b).ToArray();
        string path = Path.Combine(content.Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    SceneFileSource Source()
    {
        var assets = FixtureGame.Assets();
        assets.AddTextureNames(["wood", "plaster"]);
        return content.Source(FixtureGame.Registry().Add<MeshRenderer>().Add<Decal>(), assets);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachFaultIsOneMistakeWithItsFileObjectAndField(string fault)
    {
        var (scene, file, path, field, message) = Faults[fault];
        content.Scene("Menu", "{ 'objects': [] }");
        content.Scene("Bad", "{ 'objects': [] }");
        WriteBytes(Bad, scene);

        var prepared = Source().Prepare(1);

        Assert.False(prepared.IsValid);
        var error = Assert.Single(prepared.Errors);
        Assert.StartsWith(file, error.File);
        Assert.StartsWith(path, error.ObjectPath);
        Assert.Equal(field, error.Field);
        foreach (var fragment in message.Split('|'))
            Assert.Contains(fragment, error.Message);
    }

    [Fact]
    public void AGarbledSceneLeavesTheGameWhereItWasWhenItIsAskedFor()
    {
        content.Scene("Menu", "{ 'objects': [{ 'name': 'Title' }] }");
        content.Scene("Bad", "{ 'objects': [] }");
        WriteBytes(Bad, With("{ 'name': 'Bo§x', 'tag': '§' }"));
        using var world = TestWorld.Create(Source());
        Assert.True(world.Scenes.LoadNow(0));

        world.Scenes.Load(1);
        world.Run(3);

        Assert.Equal("Menu", world.Scenes.Active.Name);
        Assert.Contains(world.Errors(), e => e.StartsWith("scenes/bad.json: is not UTF-8 text", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("component type", "{ 'type': 'HUGE' }")]
    [InlineData("field", "{ 'type': 'Gadget', 'HUGE': 1 }")]
    [InlineData("sound", "{ 'type': 'Gadget', 'sound': 'HUGE' }")]
    [InlineData("operation", "{ 'type': 'Gadget', 'onUse': [{ 'target': 'Player', 'component': 'Gadget', 'operation': 'HUGE' }] }")]
    public void AHugeNameIsQuotedShortAndTheSuggestionStaysCheap(string what, string component)
    {
        string huge = new('x', 8_000_000);
        content.Scene("Bad", With($"{{ 'name': 'Box', 'components': [{component.Replace("HUGE", huge)}] }}"));
        var clock = Stopwatch.StartNew();

        var prepared = Source().Prepare(0);

        var error = Assert.Single(prepared.Errors);
        Assert.True(error.ToString().Length < 400, $"the {what} is quoted whole: {error.ToString().Length} characters");
        Assert.Contains("… (8000000 characters)", error.ToString());
        // A hang guard, not a speed goal: the unbounded search took minutes.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"{clock.Elapsed}");
    }

    [Fact]
    public void ALinkOutOfTheContentFolderIsNotFollowed()
    {
        using var outside = new TempContent();
        outside.Write("door.json", "{ 'name': 'Door' }");
        content.Scene("Bad", With("{ 'name': 'Door', 'prefab': 'prefabs/door.json' }"));
        Directory.CreateDirectory(Path.Combine(content.Root, "prefabs"));
        File.CreateSymbolicLink(Path.Combine(content.Root, "prefabs", "door.json"), Path.Combine(outside.Root, "door.json"));
        // A folder linked from outside is as far out as a file.
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "elsewhere"), outside.Root);
        content.Write("prefabs/inside.json", "{ 'name': 'Inside' }");
        File.CreateSymbolicLink(Path.Combine(content.Root, "prefabs", "alias.json"), "inside.json");

        var errors = Source().Prepare(0).Errors;
        var error = Assert.Single(errors);
        Assert.Equal((Bad, "Door", "prefab"), (error.File, error.ObjectPath, error.Field));
        Assert.Contains("is a link that leads out of the content folder", error.Message);
        Assert.Throws<ContentPathException>(() => content.Folder.ReadAllBytes("elsewhere/door.json"));
        Assert.False(content.Folder.Exists("elsewhere/door.json"));
        // A link that stays inside is read as the file it leads to.
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.Root, "prefabs", "inside.json")), content.Folder.ReadAllBytes("prefabs/alias.json"));
    }

    [Fact]
    public void AByteOrderMarkBeforeTheSceneIsAccepted()
    {
        content.Scene("Menu", "{ 'objects': [] }");
        File.WriteAllBytes(Path.Combine(content.Root, "scenes", "menu.json"), [0xEF, 0xBB, 0xBF, .. "{ \"objects\": [] }"u8.ToArray()]);

        Assert.Empty(Source().Prepare(0).Errors);
    }
}
