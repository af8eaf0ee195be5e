/*
 * Checks that correct scene files become the right objects in a running world. Each test writes
 * its JSON into a temporary content folder, calls Load to connect that folder to the world and
 * load a scene, then finds objects by path and compares their values. One test covers the kinds of
 * value a component field can take, along with references and callbacks; the other covers prefab
 * instances, their overrides and prefabs inside prefabs.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// Bench refers to Shelf/Box and Helper, which come later in the list, so references can only
    /// be resolved once the objects exist. The text also holds a comment and trailing commas, which
    /// the reader has to accept.
    /// </summary>
    const string Workshop = """
        {
          'name': 'Workshop',
          'settings': { 'render': { 'fogEnd': 18 } },
          'objects': [
            {
              'name': 'Bench', 'tag': 'Selectable', 'layer': 5,
              'position': [1, 2, 3], 'rotation': [0, 90, 0], 'scale': 2,
              'components': [
                {
                  'type': 'Gadget',
                  'speed': 2.5, 'precise': 0.125, 'count': -3, 'big': 5000000000, 'label': 'bench', 'armed': true,
                  'size': [1, 2], 'offset': [1, 2, 3], 'extents': [1, 2, 3, 4], 'turn': [0, 90, 0],
                  'tint': '#FF8000', 'glow': [0.5, 0.25, 1, 0.5], 'mode': 'Chase', 'limit': 4,
                  'names': ['a', 'b'], 'weights': [0.5, 1.5], 'points': [[1, 2, 3], [4, 5, 6]],
                  'target': 'Shelf/Box', 'partner': 'Helper', 'team': ['Helper', 'Bench'],
                  'sound': 'door_open', 'curve': { 'keys': [[0, 0], [1, 2, 0.5, 0.5]], 'wrap': 'PingPong' },
                  'onUse': [
                    { 'target': 'Helper', 'component': 'Gadget', 'operation': 'Ping' },
                    { 'target': 'Helper', 'component': 'Gadget', 'operation': 'SetCount', 'argument': 7 },
                    { 'target': 'Helper', 'component': 'Gadget', 'operation': 'SetMode', 'argument': 'Patrol' },
                    { 'target': 'Helper', 'component': 'Gadget', 'operation': 'Aim', 'argument': 'Shelf/Box' },
                    { 'target': 'Bench', 'component': 'Gadget', 'operation': 'Toggle' },
                  ],
                  'tuning': { 'sensitivity': 2.5, 'steps': 4, 'range': [1, 2], 'anchor': 'Shelf' },
                  'stages': [{ 'steps': 1 }, { 'steps': 2, 'anchor': 'Helper' }],
                  'Volume': 0.25
                },
                { 'type': 'Marker', 'enabled': false }
              ]
            },
            // An inactive object, and a helper written after the objects that refer to it.
            { 'name': 'Shelf', 'active': false, 'children': [{ 'name': 'Box', 'components': [{ 'type': 'Marker' }] }] },
            { 'name': 'Helper', 'components': [{ 'type': 'Gadget', 'label': 'helper', 'sound': 'door_shut', 'curve': 'fade', 'limit': null }] },
          ]
        }
        """;

    readonly TempContent content = new();
    readonly GameWorld world = TestWorld.Create();

    /// <summary>
    /// The world goes first because its scene source was made from the content folder that is
    /// disposed after it.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Call it after the scene files are written. Assets are registered in the world's own store
    /// and that same store goes to the source, which lets the tests compare loaded clips and curves
    /// by identity.
    /// </summary>
    void Load(int index = 0)
    {
        FixtureGame.Assets(world.Assets);
        world.Scenes.Source = content.Source(FixtureGame.Registry(), world.Assets);
        // Arguments are evaluated from left to right, so the joined errors are those of this load
        // and explain a failure.
        Assert.True(world.Scenes.LoadNow(index), string.Join("\n", world.Scenes.LastErrors));
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since rotations and summed positions go through
    /// floating-point arithmetic and may miss the exact value.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void AFileSetsEveryKindOfValue()
    {
        content.Scene("Workshop", Workshop);
        Load();

        Assert.Equal(("Workshop", 0), (world.Scenes.Active.Name, world.Scenes.Active.BuildIndex));
        // Settings are kept as JSON under their key, and the caller picks the values out.
        Assert.True(world.Scenes.Active.Settings.TryGet("render", out var render));
        Assert.Equal(18, render.GetProperty("fogEnd").GetInt32());

        var bench = world.FindByPath("Bench")!;
        Assert.Equal(("Selectable", 5), (bench.Tag, bench.Layer));
        Near(new Vector3(1, 2, 3), bench.Transform.LocalPosition);
        // The file gives angles in degrees: 90 about Y turns the forward axis from +Z to +X. The
        // 'turn' field is checked the same way below.
        Near(Vector3.UnitX, bench.Transform.Forward);
        // A single number for the scale applies to all three axes.
        Assert.Equal(new Vector3(2), bench.Transform.LocalScale);

        var g = bench.Find<Gadget>()!;
        var helper = world.FindByPath("Helper")!.Find<Gadget>()!;
        var box = world.FindByPath("Shelf/Box")!;
        // 5000000000 is beyond the range of a 32-bit integer, so it shows that a long field is
        // read at full width.
        Assert.Equal((2.5f, 0.125, -3, 5_000_000_000L, "bench", true), (g.speed, g.precise, g.count, g.big, g.label, g.armed));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (g.size, g.offset, g.extents));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, g.turn));
        // Hex pairs are divided by 255: FF gives 1, 80 gives 128/255 and 00 gives 0. Six digits
        // leave alpha at 1.
        Assert.Equal(new Color4(1, 128 / 255f, 0, 1), g.tint);
        Assert.Equal(new Color4(0.5f, 0.25f, 1, 0.5f), g.glow);
        Assert.Equal((GadgetMode.Chase, 4f), (g.mode, g.limit));
        Assert.Equal(["a", "b"], g.names);
        Assert.Equal([0.5f, 1.5f], g.weights);
        Assert.Equal([new Vector3(1, 2, 3), new Vector3(4, 5, 6)], g.points);
        // A path to an object yields the object itself, while 'partner' and 'team' name objects
        // and receive the Gadget found on them.
        Assert.Same(box, g.target);
        Assert.Same(helper, g.partner);
        Assert.Equal([helper, g], g.team);
        Assert.Same(world.Assets.Get<Clip>("door_open"), g.sound);
        // A key may be [time, value] or carry tangents too; the second key, [1, 2, 0.5, 0.5], has
        // its incoming tangent in third place.
        Assert.Equal((2, CurveWrap.PingPong, 0.5f), (g.curve!.Keys.Count, g.curve.Wrap, g.curve.Keys[1].InTangent));
        Assert.Equal((2.5f, 4, new Vector2(1, 2)), (g.tuning.sensitivity, g.tuning.steps, g.tuning.range));
        Assert.Same(world.FindByPath("Shelf"), g.tuning.anchor);
        // The first stage gives no anchor, so its reference stays null.
        Assert.Equal([(1, null), (2, world.FindByPath("Helper"))], g.stages.Select(s => (s.steps, s.anchor)));
        Assert.Equal(0.25f, g.Volume);
        Assert.False(bench.Find<Marker>()!.Enabled);

        // Fields the file does not give keep the component's defaults; null clears a nullable one.
        Assert.Equal((1f, "helper", (float?)null), (helper.speed, helper.label, helper.limit));
        Assert.Same(world.Assets.Get<Clip>("door_shut"), helper.sound);
        // Here the curve is given as a name and comes from the assets, where Bench wrote its keys
        // inline.
        Assert.Same(world.Assets.Get<Curve>("fade"), helper.curve);

        // Every field of every component was set before the first creation hook ran.
        Assert.Equal("helper", g.PartnerLabelAtCreation);
        // Box itself is not marked inactive; it inherits that from its parent Shelf, and its
        // enabled Marker is inactive as a result.
        Assert.False(box.ActiveInHierarchy);
        Assert.False(box.Find<Marker>()!.IsActiveAndEnabled);

        // Runs the five callbacks in file order. Four go to Helper, with arguments converted to
        // the parameter's type (a number, an enumeration value, an object), and Toggle goes to
        // Bench's own Gadget.
        g.onUse.Invoke();
        Assert.Equal(["Ping", "SetCount 7", "SetMode Patrol", "Aim Shelf/Box"], helper.Calls);
        Assert.Equal(["Toggle"], g.Calls);
        // The file set armed to true, as checked above, so false can only come from the callback.
        Assert.False(g.armed);
    }

    [Fact]
    public void PrefabInstancesTakeTheirOverridesAndKeepTheirReferencesInside()
    {
        // Paths here start at the prefab's root: '.' is the root itself and 'Bulb' its child.
        content.Write("prefabs/lamp.json", """
            {
              'name': 'Lamp', 'tag': 'Lamp', 'layer': 2,
              'components': [{ 'type': 'Gadget', 'label': 'lamp', 'partner': 'Bulb', 'target': '.' }],
              'children': [
                { 'name': 'Bulb', 'position': [0, 1, 0], 'components': [{ 'type': 'Gadget', 'label': 'bulb', 'speed': 2 }],
                  'children': [{ 'name': 'Glow' }] }
              ]
            }
            """);
        // The override is keyed from the lamp's root, so it says 'Bulb' and not 'Top/Bulb'.
        content.Write("prefabs/post.json", """
            { 'name': 'Post', 'children': [
                { 'name': 'Top', 'prefab': 'prefabs/lamp.json', 'position': [0, 3, 0], 'overrides': { 'Bulb': { 'Gadget': { 'label': 'top bulb' } } } }
            ] }
            """);
        // Left Lamp changes its instance in several ways: keys on the instance itself, an added
        // component and child, and overrides for the root, a child and a grandchild. Right Lamp
        // changes only name and position and serves as the comparison.
        content.Scene("Street", """
            { 'objects': [
                { 'name': 'Left Lamp', 'prefab': 'prefabs/lamp.json', 'position': [-2, 0, 0], 'tag': 'Door', 'layer': 3,
                  'components': [{ 'type': 'Marker' }],
                  'children': [{ 'name': 'Shade' }],
                  'overrides': {
                    '.': { 'Gadget': { 'speed': 4 } },
                    'Bulb': { 'position': [0, 2, 0], 'Gadget': { 'speed': 5, 'target': 'Right Lamp' } },
                    'Bulb/Glow': { 'active': false, 'components': [{ 'type': 'Marker' }] }
                  } },
                { 'prefab': 'prefabs/lamp.json', 'position': [2, 0, 0], 'name': 'Right Lamp' },
                { 'name': 'Post', 'prefab': 'prefabs/post.json' }
            ] }
            """);
        Load();

        var left = world.FindByPath("Left Lamp")!;
        var right = world.FindByPath("Right Lamp")!;
        Assert.Equal(("Door", 3), (left.Tag, left.Layer));
        Near(new Vector3(-2, 0, 0), left.Transform.Position);
        // Added components and children follow those of the prefab, so the order is part of the
        // check.
        Assert.Equal(["Gadget", "Marker"], left.Components.Select(c => c.GetType().Name));
        Assert.Equal(["Bulb", "Shade"], left.Children.Select(c => c.Name));
        var leftLamp = left.Find<Gadget>()!;
        // An override replaces only the fields it names: speed becomes 4 while the label still
        // comes from the prefab.
        Assert.Equal(("lamp", 4f), (leftLamp.label, leftLamp.speed));
        // References inside a prefab stay inside each instance.
        Assert.Same(left, leftLamp.target);
        Assert.Same(world.FindByPath("Left Lamp/Bulb")!.Find<Gadget>(), leftLamp.partner);
        Assert.Same(world.FindByPath("Right Lamp/Bulb")!.Find<Gadget>(), right.Find<Gadget>()!.partner);

        var leftBulb = world.FindByPath("Left Lamp/Bulb")!;
        Assert.Equal(("bulb", 5f), (leftBulb.Find<Gadget>()!.label, leftBulb.Find<Gadget>()!.speed));
        // This override is written in the scene, so 'Right Lamp' is looked up among the scene's
        // objects, although the field belongs to an object from a prefab.
        Assert.Same(right, leftBulb.Find<Gadget>()!.target);
        // The overriding position replaces the prefab's [0, 1, 0]: the lamp at (-2, 0, 0) plus (0,
        // 2, 0) gives (-2, 2, 0). Adding the two would have given a height of 3.
        Near(new Vector3(-2, 2, 0), leftBulb.Transform.Position);
        var leftGlow = world.FindByPath("Left Lamp/Bulb/Glow")!;
        Assert.False(leftGlow.ActiveSelf);
        Assert.NotNull(leftGlow.Find<Marker>());

        // The other instance is untouched by the first one's changes.
        Assert.Equal(("Lamp", 2), (right.Tag, right.Layer));
        Assert.Equal(2f, world.FindByPath("Right Lamp/Bulb")!.Find<Gadget>()!.speed);
        Assert.True(world.FindByPath("Right Lamp/Bulb/Glow")!.ActiveSelf);
        Assert.Null(world.FindByPath("Right Lamp/Bulb/Glow")!.Find<Marker>());

        // A prefab placing a prefab.
        Assert.Equal("top bulb", world.FindByPath("Post/Top/Bulb")!.Find<Gadget>()!.label);
        // Post stands at the origin, Top is 3 above it and Bulb keeps its 1 from the lamp prefab,
        // which makes 4.
        Near(new Vector3(0, 4, 0), world.FindByPath("Post/Top/Bulb")!.Transform.Position);
    }
}
