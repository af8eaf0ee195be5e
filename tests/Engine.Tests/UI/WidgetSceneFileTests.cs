/*
 * Checks that value callbacks written in a scene file are bound to the right operations, or
 * reported as mistakes of the file. Read writes a build list and one scene to a temporary folder
 * and prepares that scene with the UI components and CallRecorder registered. The first test loads
 * the prepared scene into a world through FixedSource and changes the widgets; the second looks
 * only at the errors.
 */
using Engine.Logging;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Tests.Storage;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class WidgetSceneFileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test and disposes it afterwards, so no test
    /// sees another's files.
    /// </summary>
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Takes the inside of the "objects" array, without its brackets. Index 0 is the only scene in
    /// the build list.
    /// </summary>
    PreparedScene Read(string objects)
    {
        File.WriteAllText(folder.File("build.json"), """{ "scenes": [ { "name": "Options", "file": "options.json" } ] }""");
        File.WriteAllText(folder.File("options.json"), $$"""{ "objects": [ {{objects}} ] }""");
        var registry = new ComponentRegistry();
        UiComponents.Register(registry);
        // The scenes name CallRecorder as a component type, so it has to be registered before
        // Prepare reads them.
        registry.Add<CallRecorder>();
        return new SceneFileSource(new ContentFolder(folder.Path), registry, new AssetCatalog()).Prepare(0);
    }

    [Fact]
    public void ValueCallbacksFromAFileGetTheNewValueAFixedArgumentOrNothing()
    {
        var scene = Read("""
            { "name": "Menu", "components": [ { "type": "CallRecorder" } ] },
            { "name": "High", "components": [ { "type": "Toggle", "isOn": true, "onValueChanged": [
                { "target": "Menu", "component": "CallRecorder", "operation": "Switched" },
                { "target": "Menu", "component": "CallRecorder", "operation": "Level", "argument": 2 },
                { "target": "Menu", "component": "CallRecorder", "operation": "Clicked" } ] } ] },
            { "name": "Sensitivity", "components": [ { "type": "Slider", "maxValue": 10, "value": 4, "onValueChanged": [
                { "target": "Menu", "component": "CallRecorder", "operation": "Moved" } ] } ] }
            """);
        // Mistakes are collected in the scene, so this must come first: a callback that failed to
        // bind would otherwise show up only as a missing call.
        Assert.Empty(scene.Errors);
        using var world = new GameWorld(new GameLog(toConsole: false), scenes: new FixedSource(scene));
        world.AddSystem(new UiSystem());
        Assert.True(world.Scenes.LoadNow(0));
        var calls = world.FindFirst<CallRecorder>()!;
        var toggle = world.FindFirst<Toggle>()!;
        var slider = world.FindFirst<Slider>()!;

        // Has to be read before the two changes below, which alter the values and add calls.
        // Loading "isOn" and "value" from the file must set them without running a callback.
        bool fileValueTakenSilently = toggle.isOn && slider.value == 4 && calls.Calls.Count == 0;
        toggle.isOn = false;
        slider.value = 7.5f;

        Assert.True(fileValueTakenSilently);
        // The toggle's three callbacks run in file order: Switched gets the new value, Level the
        // fixed 2 and Clicked nothing. The slider then hands 7.5 to Moved.
        Assert.Equal(["switched False", "level 2", "clicked", "moved 7.5"], calls.Calls);
    }

    [Fact]
    public void AValueCallbackToAnOperationOfAnotherTypeIsAMistakeOfTheFile()
    {
        // A toggle's value is true or false while Moved takes a number, and the file gives no
        // "argument" to use instead.
        var scene = Read("""
            { "name": "Menu", "components": [ { "type": "CallRecorder" } ] },
            { "name": "High", "components": [ { "type": "Toggle", "onValueChanged": [
                { "target": "Menu", "component": "CallRecorder", "operation": "Moved" } ] } ] }
            """);
        var error = Assert.Single(scene.Errors);
        Assert.Equal("options.json: object 'High', field 'Toggle.onValueChanged[0]': CallRecorder.Moved needs an \"argument\": a number", error.ToString());
    }

    /// <summary>
    /// Hands out one scene that is already prepared, whatever index is asked for, so the world
    /// loads exactly what the test checked for errors.
    /// </summary>
    sealed class FixedSource(PreparedScene scene) : ISceneSource
    {
        public int Count => 1;
        public string NameOf(int buildIndex) => scene.Name;
        public PreparedScene Prepare(int buildIndex) => scene;
    }
}
