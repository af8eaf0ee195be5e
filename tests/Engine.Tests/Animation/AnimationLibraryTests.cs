/*
 * Tests how animation controllers get from JSON files in the animations folder into the asset
 * catalog. Each test writes its files into a temporary folder and loads them either all at once or
 * on first request. Good controllers are found under their file names without the extension.
 * Mistakes come back in the returned list when everything is loaded at once, and through a
 * callback when a controller is read on request. The last test follows both ways through to a
 * scene whose animator names a controller and turns a hinge.
 */
using Engine.Animation;
using Engine.Logging;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Tests.Storage;

namespace Engine.Tests.Animation;

public sealed class AnimationLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case and disposes it afterwards, so each row
    /// starts with an empty folder and sees no files from another.
    /// </summary>
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    void Write(string relative, string text)
    {
        string path = Path.Combine(folder.Path, relative);
        // File.WriteAllText does not create folders, so the parent, such as animations or scenes,
        // has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    (AssetCatalog Catalog, List<SceneError> Errors) Load()
    {
        // A new catalog per call means that whatever a test finds in it came from this load.
        var catalog = new AssetCatalog();
        return (catalog, AnimationLibrary.Load(new ContentFolder(folder.Path), catalog));
    }

    /// <summary>
    /// Two valid, empty states for rows whose mistake lies elsewhere; without them the missing
    /// states would be a second error.
    /// </summary>
    const string Ab = "'A': {}, 'B': {}";

    /// <summary>
    /// Each row gives a file with one mistake, the field path its error must carry and a part of
    /// the message. Paths join keys with dots and count list entries from 0: an event at 1.5 s in a
    /// state 1 s long is reported at states.A.events[0].time. The path is empty when the text is
    /// not an object or not valid JSON. A missing key is named as if it were there, as in
    /// tracks[0].path, and a misspelt key is named as it was written.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "", "a controller file is an object with \"states\"")]
    [InlineData("{ 'states': ", "", "not valid JSON")]
    [InlineData("{}", "states", "a controller needs at least one state")]
    [InlineData("{ 'paramters': {}, 'states': {" + Ab + "} }", "paramters", "a controller file has no key 'paramters' (parameters, default, states, anyState) (did you mean 'parameters'?)")]
    [InlineData("{ 'default': 'Idle', 'states': {" + Ab + "} }", "default", "no state named 'Idle'")]
    [InlineData("{ 'states': { 'A': {}, 'A': {} } }", "states.A", "the key 'A' is given twice in one object")]
    [InlineData("{ 'anyState': {}, 'states': {" + Ab + "} }", "anyState", "expected a list, got an object")]
    [InlineData("{ 'parameters': { 'Walk': 'double' }, 'states': {" + Ab + "} }", "parameters.Walk.type", "'double' is not a parameter type (float, bool, trigger, int)")]
    [InlineData("{ 'parameters': { 'Go': { 'type': 'trigger', 'default': true } }, 'states': {" + Ab + "} }", "parameters.Go.default", "a trigger has no default")]
    [InlineData("{ 'parameters': { 'Go': { 'type': 'bool', 'default': 1 } }, 'states': {" + Ab + "} }", "parameters.Go.default", "expected true or false, got 1")]
    [InlineData("{ 'states': { 'A': { 'length': '1' } } }", "states.A.length", "expected a number, got \"1\"")]
    [InlineData("{ 'states': { 'A': { 'lenght': 1 } } }", "states.A.lenght", "a state has no key 'lenght' (length, loop, speed, tracks, events, transitions) (did you mean 'length'?)")]
    [InlineData("{ 'states': { 'A': { 'speed': -1 } } }", "states.A.speed", "the speed is a number from 0 up")]
    [InlineData("{ 'states': { 'A': { 'tracks': [{ 'rotation': { 'y': { 'keys': [[0, 0]] } } }] } } }", "states.A.tracks[0].path", "a track needs the \"path\"")]
    [InlineData("{ 'states': { 'A': { 'tracks': [{ 'path': 'Hinge' }] } } }", "states.A.tracks[0]", "a track needs a position, rotation or scale")]
    [InlineData("{ 'states': { 'A': { 'tracks': [{ 'path': 'Hinge', 'rotation': { 'w': { 'keys': [] } } }] } } }", "states.A.tracks[0].rotation.w", "a set of axes has no key 'w' (x, y, z)")]
    [InlineData("{ 'states': { 'A': { 'tracks': [{ 'path': 'Hinge', 'rotation': { 'y': { 'keys': [[0]] } } }] } } }", "states.A.tracks[0].rotation.y", "curve key 0 must be [time, value] or [time, value, inTangent, outTangent]")]
    [InlineData("{ 'states': { 'A': { 'tracks': [{ 'path': 'Hinge', 'position': { 'y': 'bob' } }] } } }", "states.A.tracks[0].position.y", "no Curve named 'bob'")]
    [InlineData("{ 'states': { 'A': { 'tracks': [{ 'path': 'Arm', 'position': { 'y': { 'keys': [[0, 1]] } } }, { 'path': 'Arm', 'scale': { 'x': { 'keys': [[0, 1]] } } }] } } }", "states.A.tracks[1].path", "another track of this state moves 'Arm'; put both in one track")]
    [InlineData("{ 'states': { 'A': { 'length': 1, 'events': [{ 'time': 1.5, 'operation': 'DamageOn' }] } } }", "states.A.events[0].time", "the time is from 0 to the state's length (1 s)")]
    [InlineData("{ 'states': { 'A': { 'events': [{ 'time': 0.5 }] } } }", "states.A.events[0].operation", "an event needs the name of the \"operation\" it calls")]
    [InlineData("{ 'states': { 'A': { 'events': [{ 'time': 0.5, 'operation': 'AudioEvent', 'argument': [1] }] } } }", "states.A.events[0].argument", "an argument is a text (or an asset's name), a number, or true or false, got a list")]
    [InlineData("{ 'states': { 'A': { 'transitions': [{ 'to': 'Bee', 'exitTime': 1 }] }, 'B': {} } }", "states.A.transitions[0].to", "no state named 'Bee' (did you mean 'B'?)")]
    [InlineData("{ 'states': { 'A': { 'transitions': [{ 'when': ['Go'] }] } } }", "states.A.transitions[0].to", "a transition needs the state it goes \"to\"")]
    [InlineData("{ 'states': { 'A': { 'transitions': [{ 'to': 'B' }] }, 'B': {} } }", "states.A.transitions[0]", "a transition needs a condition (\"when\") or an exit time")]
    [InlineData("{ 'states': { 'A': { 'transitions': [{ 'to': 'B', 'exitTime': -0.5 }] }, 'B': {} } }", "states.A.transitions[0].exitTime", "the exit time is a fraction of the state from 0 up")]
    [InlineData("{ 'states': { 'A': { 'transitions': [{ 'to': 'B', 'exitTime': 1, 'blend': -1 }] }, 'B': {} } }", "states.A.transitions[0].blend", "the blend is a number of seconds from 0 up")]
    [InlineData("{ 'parameters': { 'Walk': 'float' }, 'states': { 'A': { 'transitions': [{ 'to': 'B', 'when': ['Walk >'] }] }, 'B': {} } }", "states.A.transitions[0].when[0]", "'' after '>' is not a number")]
    [InlineData("{ 'parameters': { 'Level': 'int' }, 'states': { 'A': { 'transitions': [{ 'to': 'B', 'when': ['Level == 1.5'] }] }, 'B': {} } }", "states.A.transitions[0].when[0]", "'==' compares whole numbers; 1.5 has a fraction")]
    [InlineData("{ 'parameters': { 'Opened': 'bool' }, 'states': { 'A': { 'transitions': [{ 'to': 'B', 'when': ['Opend'] }] }, 'B': {} } }", "states.A.transitions[0].when[0]", "no parameter named 'Opend' (did you mean 'Opened'?)")]
    [InlineData("{ 'parameters': { 'Walk': 'float' }, 'states': { 'A': { 'transitions': [{ 'to': 'B', 'when': ['Walk'] }] }, 'B': {} } }", "states.A.transitions[0].when[0]", "'Walk' is a float: compare it with > or <")]
    [InlineData("{ 'parameters': { 'Attack': 'trigger' }, 'states': { 'A': { 'transitions': [{ 'to': 'B', 'when': ['!Attack'] }] }, 'B': {} } }", "states.A.transitions[0].when[0]", "'Attack' is a trigger: test it with \"Attack\" alone")]
    [InlineData("{ 'parameters': { 'Walk': 'float' }, 'states': { 'A': { 'transitions': [{ 'to': 'B', 'when': ['Walk == 1'] }] }, 'B': {} } }", "states.A.transitions[0].when[0]", "'Walk' is a float: compare it with > or <")]
    public void EveryMistakeNamesItsFileAndFieldAndTheFileIsLeftOut(string json, string field, string message)
    {
        // Rows use single quotes to stay readable in C#; each one becomes a double quote, so the
        // JSON in a row cannot contain an apostrophe.
        Write("animations/enemy.json", json.Replace('\'', '"'));
        var (catalog, errors) = Load();
        // One mistake must not set off further errors. The row whose transition lacks its "to"
        // also tests Go, a parameter it never declares, yet the missing "to" is the one error
        // allowed.
        var error = Assert.Single(errors);
        // The object path is empty because the mistake lies in a controller file, not on an object
        // of a scene.
        Assert.Equal(("animations/enemy.json", "", field), (error.File, error.ObjectPath, error.Field));
        Assert.Contains(message, error.Message);
        Assert.Null(catalog.Get<AnimationController>("enemy"));
    }

    [Fact]
    public void GoodFilesLoadBesideBadOnesUnderTheirFileNames()
    {
        Write("animations/door.json", DesignerGuide.DoorExample());
        Write("animations/enemy.json", DesignerGuide.EnemyExample());
        // The mistake is the number 1 where loop takes true or false.
        Write("animations/broken.json", "{ \"states\": { \"A\": { \"loop\": 1 } } }");
        Write("animations/door open.json", "{}");
        Write("animations/notes.txt", "not a controller");
        var (catalog, errors) = Load();
        var door = catalog.Get<AnimationController>("door");
        Assert.NotNull(door);
        Assert.Equal(["Shut", "Open", "Close"], door.States.Select(s => s.Name));
        // The text file shows up neither here nor among the loaded names, so it is passed over
        // without an error. The comparison also fixes the order of the errors.
        Assert.Equal(["animations/broken.json", "animations/door open.json"], errors.Select(e => e.File));
        // A controller refused by Load is not listed at all, unlike with LoadWhenNamed, which
        // lists names before it has read the files.
        Assert.Equal(["door", "enemy"], catalog.NamesOf(typeof(AnimationController)));
    }

    [Fact]
    public void WithoutTheFolderNothingIsLoadedAndScenesStillReadControllersByName()
    {
        var (catalog, errors) = Load();
        Assert.Empty(errors);
        // The asset type has to be known even when there is nothing to load; otherwise a scene
        // field naming a controller could not be treated as an asset name.
        Assert.True(catalog.IsAssetType(typeof(AnimationController)));
    }

    [Fact]
    public void ReadWhenNamedAControllerIsReadOnceWhenFirstAskedForAndItsMistakesAreReportedThen()
    {
        Write("animations/door.json", DesignerGuide.DoorExample());
        Write("animations/broken.json", "{ \"states\": { \"A\": { \"loop\": 1 } } }");
        var catalog = new AssetCatalog();
        var reported = new List<SceneError>();

        var errors = AnimationLibrary.LoadWhenNamed(new ContentFolder(folder.Path), catalog, reported.Add);
        // Taken before the first Get, because the asserts run after all the reads, when the broken
        // file has already been reported.
        bool reportedBeforeAsked = reported.Count > 0;
        var door = catalog.Get<AnimationController>("door");
        var again = catalog.Get<AnimationController>("door");
        // The right side of ?? runs only when the first Get gives null, so the broken controller
        // is asked for twice. With the single report expected below, this shows that a failed read
        // is not reported again.
        var broken = catalog.Get<AnimationController>("broken") ?? catalog.Get<AnimationController>("broken");

        Assert.Empty(errors);
        Assert.False(reportedBeforeAsked);
        // The broken file is listed too: names come from the files present, whether or not their
        // contents turn out to be good.
        Assert.Equal(["broken", "door"], catalog.NamesOf(typeof(AnimationController)));
        Assert.NotNull(door);
        // The same instance both times shows that the second request was answered without building
        // the controller again.
        Assert.Same(door, again);
        Assert.Null(broken);
        Assert.Equal("animations/broken.json", Assert.Single(reported).File);
    }

    /// <summary>
    /// Both names are tried with both ways of loading, and the expected text is the same for each
    /// way: a misspelt name must get its suggestion even when no controller has been read yet.
    /// </summary>
    [Theory]
    [InlineData("door", "", false)]
    [InlineData("dor", "scenes/house.json: object 'Door', field 'StateAnimator.Controller': no AnimationController named 'dor' (did you mean 'door'?)", false)]
    [InlineData("door", "", true)]
    [InlineData("dor", "scenes/house.json: object 'Door', field 'StateAnimator.Controller': no AnimationController named 'dor' (did you mean 'door'?)", true)]
    public void SceneFilesNameControllersOfTheFolder(string controller, string error, bool readWhenNamed)
    {
        Write("animations/door.json", DesignerGuide.DoorExample());
        // The one scene listed here has index 0, which is what LoadNow is given below.
        Write("build.json", "{ 'scenes': [{ 'name': 'House', 'file': 'scenes/house.json' }] }".Replace('\'', '"'));
        Write("scenes/house.json", ("{ 'objects': [{ 'name': 'Door', 'components': [{ 'type': 'StateAnimator', 'Controller': '" + controller + "' }], "
            + "'children': [{ 'name': 'Hinge', 'children': [{ 'name': 'Panel' }] }] }] }").Replace('\'', '"'));
        var content = new ContentFolder(folder.Path);
        using var world = new GameWorld(new GameLog(toConsole: false));
        var reported = new List<SceneError>();
        // Controllers go into the world's own catalog, the same one the scene source below looks
        // names up in; a separate catalog would leave 'door' unknown to the scene.
        Assert.Empty(readWhenNamed ? AnimationLibrary.LoadWhenNamed(content, world.Assets, reported.Add) : AnimationLibrary.Load(content, world.Assets));
        var registry = new ComponentRegistry();
        // Has to come before the scene is loaded, since the scene file names StateAnimator by its
        // type.
        AnimationComponents.Register(registry);
        world.Scenes.Source = new SceneFileSource(content, registry, world.Assets);

        bool loaded = world.Scenes.LoadNow(0);
        // No errors join to an empty text, which is what the 'door' rows expect.
        Assert.Equal(error, string.Join("\n", world.Scenes.LastErrors));
        // A wrong name in a scene is the scene's mistake, so it belongs in LastErrors and must not
        // reach the callback for controller files.
        Assert.Empty(reported);
        if (!loaded)
            return;
        var animator = world.FindFirst<StateAnimator>()!;
        // The parameter is set before the first tick, so the 60 steps have to cover both the
        // change of state and the whole opening movement.
        animator.SetBool("Opened", true);
        for (int i = 0; i < 60; i++)
            world.Tick(AnimatorRig.Step);
        // The angle is read from the Hinge child, which the controller moves, not from the Door
        // that holds the animator. The last argument compares to three decimal places, which
        // leaves room for rounding in the angle.
        Assert.Equal(90, animator.SceneObject.FindChild("Hinge")!.Transform.LocalEulerAngles.Y, 3);
    }
}
