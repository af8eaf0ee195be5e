/*
 * Checks the content validator from end to end: tests write scenes, prefabs and a build list into
 * a temporary folder, run the validator over it, and compare the exit code and printed text. Exit
 * code 0 means no mistakes and 1 means at least one. The cases cover mistakes in scenes, required
 * references left empty (also through prefab instances) and mistakes in the build list itself. One
 * test also loads a validated scene into a world, to show that what passes really works. The
 * folder must be filled before Validate is called.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Hosting;

public sealed class ContentValidatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own folder and Dispose removes it afterwards.
    /// </summary>
    readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    (int ExitCode, string Output) Validate()
    {
        var output = new StringWriter();
        // Each call builds a new source over the folder with the fixture game's component types
        // and assets, so names such as Gadget and Latch in the JSON are resolved against that
        // registry.
        int exit = ContentValidator.Run(content.Source(FixtureGame.Registry(), FixtureGame.Assets()), output);
        return (exit, output.ToString());
    }

    [Fact]
    public void CleanContentExitsZero()
    {
        content.Write("scenes/menu.json", "{ 'objects': [{ 'name': 'Title', 'components': [{ 'type': 'Gadget' }] }] }");
        content.Write("scenes/house.json", "{ 'objects': [] }");
        // The null entry is an empty place that keeps the build indices after it: House stays at
        // index 2. That is why the summary counts two scenes but three places.
        content.Write(BuildList.FileName, "{ 'scenes': [{ 'name': 'Menu', 'file': 'scenes/menu.json' }, null, { 'name': 'House', 'file': 'scenes/house.json' }] }");

        var (exit, output) = Validate();

        Assert.Equal(0, exit);
        Assert.Equal("2 scene(s) of 3 places in the build list: no mistakes", output.Trim());
    }

    [Fact]
    public void AMistakeInAnySceneExitsOneAndIsPrinted()
    {
        content.Scene("Menu", "{ 'objects': [] }");
        content.Scene("House", "{ 'objects': [{ 'name': 'Door', 'components': [{ 'type': 'Gadget', 'sped': 1 }] }] }");
        content.Scene("Cellar", "{ 'objects': [{ 'name': 'Lamp', 'layer': 99 }] }");

        var (exit, output) = Validate();

        Assert.Equal(1, exit);
        Assert.Contains("scenes/house.json: object 'Door', field 'Gadget.sped': Gadget has no field 'sped' (did you mean 'speed'?)", output);
        Assert.Contains("scenes/cellar.json: object 'Lamp', field 'layer': layers are 0 to 31, got 99", output);
        // Both mistakes are counted, so checking goes on after the first bad scene and one run
        // reports them all.
        Assert.EndsWith("3 scene(s) checked: 2 mistake(s)", output.Trim());
    }

    /// <summary>
    /// In a prefab, paths start at the prefab's own root: '.' is the Hatch object itself and
    /// 'Plate' its child. In a scene, the same references are written as full paths such as
    /// 'Cellar/Plate'.
    /// </summary>
    const string Hatch = "{ 'name': 'Hatch', 'children': [{ 'name': 'Plate', 'components': [{ 'type': 'Marker' }] }], 'components': [{ 'type': 'Latch', 'door': '.', 'plate': 'Plate' }] }";

    // A reference the component cannot work without, left out or empty, is named by scene, object and field;
    // in a prefab instance the path is the scene's and the prefab is named.
    [Theory]
    [InlineData("{ 'type': 'Latch', 'plate': 'Cellar/Plate' }", "scenes/house.json: object 'Cellar', field 'Latch.door': Latch cannot work without 'door', and it is empty: set it to the path of an object")]
    [InlineData("{ 'type': 'Latch', 'door': '', 'plate': 'Cellar/Plate' }", "scenes/house.json: object 'Cellar', field 'Latch.door': Latch cannot work without 'door'")]
    [InlineData("{ 'type': 'Latch', 'door': 'Cellar', 'plate': null }", "scenes/house.json: object 'Cellar', field 'Latch.plate': Latch cannot work without 'plate', and it is empty: set it to the path of an object with a Marker")]
    [InlineData("{ 'type': 'Latch', 'plate': 'Cellar/Plate', 'enabled': false }", "scenes/house.json: object 'Cellar', field 'Latch.door': Latch cannot work without 'door'")]
    public void ARequiredReferenceLeftEmptyIsAMistakeNamingTheFileTheObjectAndTheField(string latch, string printed)
    {
        // Every case leaves exactly one of the two references empty and sets the other properly,
        // so exactly one mistake is expected. A missing key, an empty string and null all count as
        // empty, and a disabled component is checked like an enabled one.
        content.Scene("House", $"{{ 'objects': [{{ 'name': 'Cellar', 'children': [{{ 'name': 'Plate', 'components': [{{ 'type': 'Marker' }}] }}], 'components': [{latch}] }}] }}");

        var (exit, output) = Validate();

        Assert.Equal(1, exit);
        Assert.Contains(printed, output);
        Assert.EndsWith("1 scene(s) checked: 1 mistake(s)", output.Trim());
    }

    [Fact]
    public void APrefabsRequiredReferenceCountsInEachInstanceAsTheInstanceLeavesIt()
    {
        // Empties the reference in the prefab file itself. The replaced text must match Hatch
        // exactly; if that constant is reformatted, nothing is replaced and the prefab stays
        // complete.
        content.Write("prefabs/hatch.json", Hatch.Replace("'plate': 'Plate'", "'plate': null", StringComparison.Ordinal));
        // Left Hatch inherits the empty reference, while Right Hatch fills it with an override on
        // '.', the instance's root. The override belongs to the scene, so its path starts at
        // Cellar and not at the prefab.
        content.Scene("House", """
            { 'objects': [
                { 'name': 'Cellar', 'children': [
                    { 'name': 'Left Hatch', 'prefab': 'prefabs/hatch.json' },
                    { 'name': 'Right Hatch', 'prefab': 'prefabs/hatch.json', 'overrides': { '.': { 'Latch': { 'plate': 'Cellar/Right Hatch/Plate' } } } }
                ] }
            ] }
            """);

        var (exit, output) = Validate();

        Assert.Equal(1, exit);
        Assert.Contains("scenes/house.json: object 'Cellar/Left Hatch', field 'Latch.plate': Latch cannot work without 'plate', and it is empty: set it to the path of an object with a Marker (the object comes from prefabs/hatch.json)", output);
        Assert.DoesNotContain("Right Hatch", output, StringComparison.Ordinal);
        // One mistake in total: the prefab's own empty reference is not counted separately, only
        // what an instance leaves unset.
        Assert.EndsWith("1 scene(s) checked: 1 mistake(s)", output.Trim());
    }

    [Fact]
    public void ASceneWithItsRequiredReferencesSetLoadsAndTheComponentHasThem()
    {
        content.Write("prefabs/hatch.json", Hatch);
        content.Scene("House", "{ 'objects': [{ 'name': 'Hatch', 'prefab': 'prefabs/hatch.json' }] }");
        // The world reads the same folder through its own source, so validation and loading are
        // two independent passes over the same files.
        using var world = TestWorld.Create(content.Source(FixtureGame.Registry(), FixtureGame.Assets()));

        var (exit, output) = Validate();

        Assert.Equal((0, "1 scene(s) of 1 places in the build list: no mistakes"), (exit, output.Trim()));
        Assert.True(world.Scenes.LoadNow(0));
        // Held is read only after one frame has run, so the component has had its chance to use
        // its references.
        world.Tick(0.1f);
        Assert.True(world.FindByPath("Hatch")!.Find<Latch>()!.Held);
    }

    /// <summary>
    /// A null first argument means no build list is written at all. An empty place is allowed in
    /// the middle of the list, as the clean-content test shows, but not at index 0. A bare array is
    /// reported under 'scenes', because that key is expected in an object at the top.
    /// </summary>
    [Theory]
    [InlineData(null, "build.json: cannot be read")]
    [InlineData("{ 'scenes': [ ", "build.json: not valid JSON")]
    [InlineData("{ 'scenes': 'menu' }", "build.json, field 'scenes': expected")]
    [InlineData("{ 'scenes': [] }", "build.json, field 'scenes': ")]
    [InlineData("[{ 'name': 'Menu', 'file': 'scenes/menu.json' }]", "build.json, field 'scenes': expected")]
    [InlineData("{ 'scenes': [{ 'name': 'Menu', 'file': 'scenes/menu.json', 'file': 'scenes/other.json' }] }", "build.json, field 'scenes[0].file': the key 'file' is given twice")]
    [InlineData("{ 'scenes': [null, { 'name': 'House', 'file': 'scenes/menu.json' }] }", "build.json, field 'scenes[0]': ")]
    [InlineData("{ 'scenes': [{ 'name': 'Menu' }] }", "build.json, field 'scenes[0]': each scene needs a \"name\" and a \"file\"")]
    [InlineData("{ 'scenes': [{ 'name': 'Menu', 'file': '../menu.json' }] }", "build.json, field 'scenes[0]': '../menu.json' is not a path inside the content folder")]
    [InlineData("{ 'scenes': [{ 'name': 'Menu', 'file': 'scenes/menu.json' }, { 'name': 'Menu', 'file': 'scenes/menu.json' }] }", "build.json, field 'scenes[1]': two scenes are named 'Menu'")]
    [InlineData("{ 'scenes': [{ 'name': 'Menu', 'file': 'scenes/none.json' }] }", "scenes/none.json: cannot be read")]
    public void MistakesOfTheBuildListItselfExitOne(string? buildList, string printed)
    {
        // The menu scene exists in every case, so a failure comes from the list and not from a
        // missing file; only the last case names a scene file that is not there.
        content.Write("scenes/menu.json", "{ 'objects': [] }");
        if (buildList != null)
            content.Write(BuildList.FileName, buildList);

        var (exit, output) = Validate();

        Assert.Equal(1, exit);
        // Only the expected text is looked for, so a case may print other mistakes as well.
        Assert.Contains(printed, output);
    }
}
