/*
 * Checks that a faulty scene file yields one precise error and does not replace the scene in play.
 * A table pairs a named mistake with a scene text and the file, object path, field and message
 * expected for it, and small helpers build most of those texts around one object in an otherwise
 * correct scene. The constructor writes the prefabs that the scenes place, then the theory writes
 * one scene, prepares it and compares the error. A separate test asks a running world for a faulty
 * scene and checks what stays active and what is logged.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

/// <summary>
/// xUnit creates a new instance for each test case, so a case gets its own content folder with the
/// same prefabs, and the scene it writes under the name Bad does not meet the one of another case.
/// </summary>
public sealed class SceneFileMistakesTests : IDisposable
{
    /// <summary>
    /// The path expected in errors for the scene registered under the name Bad. Rows whose mistake
    /// sits inside a prefab expect the prefab's path instead.
    /// </summary>
    const string Bad = "scenes/bad.json";

    /// <summary>A scene of two good objects and the one under test.</summary>
    static string With(string obj) =>
        $"{{ 'objects': [ {{ 'name': 'Player', 'components': [{{ 'type': 'Gadget' }}] }}, {{ 'name': 'Empty' }}, {obj} ] }}";

    /// <summary>
    /// Puts the fields into a Gadget on an object named Box, hence the path 'Box' and fields such
    /// as 'Gadget.sped' in the table. The text is pasted after a comma, so it is passed without a
    /// leading one.
    /// </summary>
    static string Box(string gadgetFields) => With($"{{ 'name': 'Box', 'components': [{{ 'type': 'Gadget', {gadgetFields} }}] }}");

    /// <summary>
    /// Places the lamp prefab and pastes the text into its overrides. Keys there are paths from the
    /// instance's root: a mistake under 'Bulb' is reported on 'Lamp/Bulb', while a path that does
    /// not exist, such as 'Bulb/Glass', is reported on 'Lamp' with the key in the field.
    /// </summary>
    static string Lamp(string overrides) => With($"{{ 'name': 'Lamp', 'prefab': 'prefabs/lamp.json', 'overrides': {{ {overrides} }} }}");

    /// <summary>
    /// Aims a single callback at the Gadget on Player, which exists, so the operation or argument
    /// passed in is the only thing wrong. As the first list entry it is reported as
    /// 'Gadget.onUse[0]', and an argument of the wrong type adds '.argument'.
    /// </summary>
    static string Use(string callback) => Box($"'onUse': [{{ 'target': 'Player', 'component': 'Gadget', {callback} }}]");

    // Each scene has one mistake: it is reported once, with its file, object path and field, and a
    // message holding every '|'-separated fragment.
    static readonly Dictionary<string, (string Scene, string File, string Path, string Field, string Message)> Mistakes = new()
    {
        ["invalid JSON"] = ("{ 'objects': [ { 'name': 'Player' } ", Bad, "", "", "not valid JSON"),
        ["no objects"] = ("{ 'name': 'Hall' }", Bad, "", "objects", "a scene file needs a list of \"objects\""),
        ["unknown scene key"] = ("{ 'objects': [], 'setings': {} }", Bad, "", "setings", "a scene file has no key 'setings'"),
        ["missing name"] = (With("{ 'position': [0, 0, 0] }"), Bad, "#2", "name", "every object needs a \"name\""),
        ["missing name of a child"] = (With("{ 'name': 'Box', 'children': [{ 'tag': 'Door' }] }"), Bad, "Box/#0", "name", "every object needs a \"name\""),
        ["typo in an object key"] = (With("{ 'name': 'Box', 'postion': [1, 2, 3] }"), Bad, "Box", "postion", "an object has no key 'postion'|(did you mean 'position'?)"),
        ["tag not a text"] = (With("{ 'name': 'Box', 'tag': 5 }"), Bad, "Box", "tag", "expected a text, got 5"),
        ["layer out of range"] = (With("{ 'name': 'Box', 'layer': 40 }"), Bad, "Box", "layer", "layers are 0 to 31, got 40"),
        ["two roots of one name"] = (With("{ 'name': 'Player' }"), Bad, "Player", "name", "two objects named 'Player' under the same parent"),
        ["two children of one name"] = (With("{ 'name': 'Box', 'children': [{ 'name': 'Lid' }, { 'name': 'Lid' }] }"), Bad, "Box/Lid", "name", "two objects named 'Lid'"),
        ["unknown component type"] = (With("{ 'name': 'Box', 'components': [{ 'type': 'Gadgte' }] }"), Bad, "Box", "Gadgte", "unknown component type 'Gadgte'|(did you mean 'Gadget'?)"),
        ["component without a type"] = (With("{ 'name': 'Box', 'components': [{ 'speed': 1 }] }"), Bad, "Box", "components", "every component is an object with a \"type\""),
        ["unknown field"] = (Box("'sped': 2"), Bad, "Box", "Gadget.sped", "Gadget has no field 'sped'|(did you mean 'speed'?)"),
        ["text for a number"] = (Box("'speed': 'fast'"), Bad, "Box", "Gadget.speed", "expected a number, got \"fast\""),
        ["fraction for a whole number"] = (Box("'count': 2.5"), Bad, "Box", "Gadget.count", "expected a whole number, got 2.5"),
        ["text for true or false"] = (Box("'armed': 'yes'"), Bad, "Box", "Gadget.armed", "expected true or false, got \"yes\""),
        ["unknown enumeration value"] = (Box("'mode': 'Sprint'"), Bad, "Box", "Gadget.mode", "\"Sprint\" is not a GadgetMode (one of: Idle, Patrol, Chase)"),
        ["enumeration value by number"] = (Box("'mode': 1"), Bad, "Box", "Gadget.mode", "1 is not a GadgetMode"),
        ["vector of two numbers"] = (Box("'offset': [1, 2]"), Bad, "Box", "Gadget.offset", "expected a list of 3 numbers"),
        ["vector with a text"] = (Box("'offset': [1, 'x', 3]"), Bad, "Box", "Gadget.offset", "item 1 is \"x\""),
        ["colour of five digits"] = (Box("'tint': '#12345'"), Bad, "Box", "Gadget.tint", "expected a colour"),
        ["colour with a space"] = (Box("'tint': '# 12345'"), Bad, "Box", "Gadget.tint", "expected a colour"),
        ["colour of two numbers"] = (Box("'tint': [1, 0]"), Bad, "Box", "Gadget.tint", "expected a colour"),
        ["wrong item in a list"] = (Box("'names': ['a', 3]"), Bad, "Box", "Gadget.names[1]", "expected a text, got 3"),
        ["unknown asset"] = (Box("'sound': 'door_opne'"), Bad, "Box", "Gadget.sound", "no Clip named 'door_opne'|(did you mean 'door_open'?)"),
        ["curve key of one number"] = (Box("'curve': { 'keys': [[0]] }"), Bad, "Box", "Gadget.curve", "curve key 0 must be [time, value]"),
        ["typo in a record field"] = (Box("'tuning': { 'sensitivty': 2 }"), Bad, "Box", "Gadget.tuning.sensitivty", "GadgetTuning has no field 'sensitivty'|(did you mean 'sensitivity'?)"),
        ["broken object reference"] = (Box("'target': 'Nowhere'"), Bad, "Box", "Gadget.target", "no object 'Nowhere' in this scene"),
        ["broken path below a root"] = (Box("'target': 'Player/Hand'"), Bad, "Box", "Gadget.target", "no object 'Player/Hand'"),
        ["object lacking the component"] = (Box("'partner': 'Empty'"), Bad, "Box", "Gadget.partner", "object 'Empty' has no Gadget"),
        ["unknown callback operation"] = (Use("'operation': 'Pign'"), Bad, "Box", "Gadget.onUse[0]", "Gadget has no public operation 'Pign'|(did you mean 'Ping'?)"),
        ["a hook as a callback"] = (Use("'operation': 'OnFrame'"), Bad, "Box", "Gadget.onUse[0]", "Gadget has no public operation 'OnFrame'"),
        ["an operation of every component as a callback"] = (Use("'operation': 'Remove'"), Bad, "Box", "Gadget.onUse[0]", "Gadget has no public operation 'Remove'"),
        ["callback argument of the wrong type"] = (Use("'operation': 'SetCount', 'argument': 'three'"), Bad, "Box", "Gadget.onUse[0].argument", "expected a whole number, got \"three\""),
        ["callback without its argument"] = (Use("'operation': 'SetCount'"), Bad, "Box", "Gadget.onUse[0]", "Gadget.SetCount needs an \"argument\": a whole number"),
        ["callback argument to no parameter"] = (Use("'operation': 'Ping', 'argument': 1"), Bad, "Box", "Gadget.onUse[0]", "Gadget.Ping takes no argument"),
        ["callback of an unknown component"] = (Box("'onUse': [{ 'target': 'Player', 'component': 'Gizmo', 'operation': 'Ping' }]"), Bad, "Box", "Gadget.onUse[0]", "unknown component type 'Gizmo'"),
        ["callback target lacking the component"] = (Box("'onUse': [{ 'target': 'Empty', 'component': 'Gadget', 'operation': 'Ping' }]"), Bad, "Box", "Gadget.onUse[0]", "object 'Empty' has no Gadget"),
        ["prefab instance named with a slash"] = (With("{ 'name': 'Lamp/Post', 'prefab': 'prefabs/lamp.json' }"), Bad, "#2", "name", "every object needs a \"name\" text without '/'"),
        ["prefab instance named by a number"] = (With("{ 'name': 5, 'prefab': 'prefabs/lamp.json' }"), Bad, "#2", "name", "every object needs a \"name\" text without '/'"),
        ["missing prefab file"] = (With("{ 'name': 'Lamp', 'prefab': 'prefabs/none.json' }"), Bad, "Lamp", "prefab", "no file 'prefabs/none.json'"),
        ["prefab path leaving the folder"] = (With("{ 'name': 'Lamp', 'prefab': '../x.json' }"), Bad, "Lamp", "prefab", "'../x.json' is not a path inside the content folder"),
        ["absolute prefab path"] = (With("{ 'name': 'Lamp', 'prefab': '/etc/passwd' }"), Bad, "Lamp", "prefab", "'/etc/passwd' is not a path inside the content folder"),
        ["prefab cycle"] = (With("{ 'name': 'Loop', 'prefab': 'prefabs/loop_a.json' }"), "prefabs/loop_b.json", "B/A", "prefab",
            "prefab 'prefabs/loop_a.json' contains itself (prefabs/loop_a.json -> prefabs/loop_b.json -> prefabs/loop_a.json)"),
        ["prefab placing itself"] = (With("{ 'name': 'Again', 'prefab': 'prefabs/self.json' }"), "prefabs/self.json", "Self/Again", "prefab", "contains itself (prefabs/self.json -> prefabs/self.json)"),
        ["mistake inside a prefab"] = (With("{ 'name': 'Thing', 'prefab': 'prefabs/broken.json' }"), "prefabs/broken.json", "Broken/Part", "Gadget.sped", "Gadget has no field 'sped'"),
        ["prefab reaching out of itself"] = (With("{ 'name': 'Thing', 'prefab': 'prefabs/reach.json' }"), "prefabs/reach.json", "Reach", "Gadget.target", "no object 'Player' inside this prefab"),
        ["override of an object missing in the prefab"] = (Lamp("'Bulb/Glass': { 'active': false }"), Bad, "Lamp", "overrides.Bulb/Glass", "no object 'Bulb/Glass' inside the prefab instance"),
        ["override of a component missing on the object"] = (Lamp("'Bulb': { 'Marker': {} }"), Bad, "Lamp/Bulb", "Marker", "the object has no Marker to override"),
        ["typo in an override key"] = (Lamp("'Bulb': { 'postion': [0, 0, 0] }"), Bad, "Lamp/Bulb", "postion", "an override has no key 'postion'|(did you mean 'position'?)"),
        ["override of a field with the wrong type"] = (Lamp("'Bulb': { 'Gadget': { 'speed': 'x' } }"), Bad, "Lamp/Bulb", "Gadget.speed", "expected a number, got \"x\""),
    };

    /// <summary>
    /// Only the keys go to the theory, which looks the rest up again, so the test's name shows the
    /// mistake. The table is filled through the indexer: a repeated key would silently replace the
    /// earlier row and its test.
    /// </summary>
    public static TheoryData<string> Cases => new(Mistakes.Keys);

    readonly TempContent content = new();

    /// <summary>
    /// The lamp is correct and serves the override rows. The other prefabs carry faults that must
    /// stay unnoticed until a scene places them, or unrelated rows would see a second error.
    /// </summary>
    public SceneFileMistakesTests()
    {
        // Bulb has neither a Marker nor a child Glass. Two override rows rely on that, so adding
        // either here would remove their mistake.
        content.Write("prefabs/lamp.json", "{ 'name': 'Lamp', 'children': [{ 'name': 'Bulb', 'components': [{ 'type': 'Gadget' }] }] }");
        content.Write("prefabs/loop_a.json", "{ 'name': 'A', 'children': [{ 'name': 'B', 'prefab': 'prefabs/loop_b.json' }] }");
        // Closes the cycle: the scene places loop_a, its child B places loop_b, and child A here
        // asks for loop_a again. The error belongs to this last step, so its path is 'B/A',
        // counted from this file's root and not from the scene's 'Loop'.
        content.Write("prefabs/loop_b.json", "{ 'name': 'B', 'children': [{ 'name': 'A', 'prefab': 'prefabs/loop_a.json' }] }");
        // The shortest cycle. The scene's own placement is accepted; the repeat happens at
        // 'Self/Again', inside this file, and is reported there.
        content.Write("prefabs/self.json", "{ 'name': 'Self', 'children': [{ 'name': 'Again', 'prefab': 'prefabs/self.json' }] }");
        // The expected path 'Broken/Part' uses the root name given here, although the scene calls
        // the instance Thing.
        content.Write("prefabs/broken.json", "{ 'name': 'Broken', 'children': [{ 'name': 'Part', 'components': [{ 'type': 'Gadget', 'sped': 1 }] }] }");
        // Player is a root of the scene that places this prefab, so the name exists there. The
        // expected failure shows that a reference written in a prefab is looked up inside the
        // prefab only.
        content.Write("prefabs/reach.json", "{ 'name': 'Reach', 'components': [{ 'type': 'Gadget', 'target': 'Player' }] }");
    }

    public void Dispose() => content.Dispose();

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachMistakeIsReportedOnceWithItsFileObjectAndField(string mistake)
    {
        var (scene, file, path, field, message) = Mistakes[mistake];
        content.Scene("Bad", scene);

        // The mistakes come back in the result, so no world is needed. The assets matter to the
        // row with 'door_opne', whose suggestion 'door_open' has to come from a known name.
        var prepared = content.Source(FixtureGame.Registry(), FixtureGame.Assets()).Prepare(0);

        Assert.False(prepared.IsValid);
        // Fails on a second error as well as on none, so one mistake must not set off follow-up
        // errors.
        var error = Assert.Single(prepared.Errors);
        // The location has to match exactly, empty strings included: text that is not valid JSON
        // has no object or field to name, so that row expects both to be empty.
        Assert.Equal((file, path, field), (error.File, error.ObjectPath, error.Field));
        // Only pieces of the message are pinned, in any order. "an object has no key
        // 'postion'|(did you mean 'position'?)" gives two checks; a message without '|' gives one.
        foreach (var fragment in message.Split('|'))
            Assert.Contains(fragment, error.Message);
    }

    [Fact]
    public void ASceneWithMistakesIsNotLoadedAndTheGameSaysWhy()
    {
        // The order of these two calls sets the indices: Good is 0 and Bad is 1, the number in the
        // '(#1)' message below.
        content.Scene("Good", With("{ 'name': 'Box' }"));
        // An unknown field and an unknown enumeration value in one component: both must be
        // reported, so reading may not stop at the first.
        content.Scene("Bad", Box("'sped': 2, 'mode': 'Sprint'"));
        using var world = TestWorld.Create();
        world.Scenes.Source = content.Source(FixtureGame.Registry());
        // Good must be active beforehand, or there would be no earlier scene for the failed load
        // to leave in place.
        Assert.True(world.Scenes.LoadNow(0));

        // The outcome of Load is checked after a tick, whereas LoadNow answers through its return
        // value at once.
        world.Scenes.Load(1);
        world.Tick(0.1f);

        Assert.Equal("Good", world.Scenes.Active.Name);
        Assert.NotNull(world.FindByPath("Box"));
        Assert.Equal(2, world.Scenes.LastErrors.Count);
        var errors = world.Errors();
        // The log holds a summary with the scene's index and count besides the lines for the
        // mistakes. This check and the next compare whole lines; the one for the mode compares
        // only the start.
        Assert.Contains("Scene 'Bad' (#1) was not loaded: 2 mistake(s)", errors);
        Assert.Contains("scenes/bad.json: object 'Box', field 'Gadget.sped': Gadget has no field 'sped' (did you mean 'speed'?)", errors);
        Assert.Contains(errors, e => e.StartsWith("scenes/bad.json: object 'Box', field 'Gadget.mode':"));
        Assert.False(world.Scenes.LoadNow(1));
    }
}
