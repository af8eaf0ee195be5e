using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Runtime;
using Engine.Tests.Support;

namespace Engine.Tests.Hosting;

public sealed class ScriptedInputTests
{
    /// <summary>Plays a script the way a headless run does and gives the frames (from 1) on which the question held.</summary>
    static List<int> FramesWhere(string script, Func<InputSystem, bool> question, int frames = 40)
    {
        using var world = TestWorld.Create();
        var input = world.AddSystem(new InputSystem()).Named();
        var feed = ScriptedInput.Parse(script.Replace('\'', '"'));
        input.AddFeed(feed);
        var found = new List<int>();
        // Asked inside the frame, as components ask.
        new SceneObject(world, "Asker").Record(new List<string>()).At[Hook.Frame] = _ =>
        {
            if (question(input))
                found.Add((int)world.Clock.FrameCount);
        };
        for (int frame = 0; frame < frames; frame++)
        {
            feed.Advance((frame + 1) * (double)HeadlessHost.FrameStep, input.Raw);
            world.Tick(HeadlessHost.FrameStep);
        }
        return found;
    }

    static List<int> Frames(string spans) =>
        spans.Split(',', StringSplitOptions.RemoveEmptyEntries).SelectMany(span =>
        {
            var ends = span.Split('-').Select(int.Parse).ToArray();
            return Enumerable.Range(ends[0], ends[^1] - ends[0] + 1);
        }).ToList();

    const string Tap = "{ 'events': [{ 'at': 0.1, 'button': 'Fire1' }] }";
    const string HoldF = "{ 'events': [{ 'at': 0, 'key': 'F', 'for': 0.5 }] }";
    const string Sprint = "{ 'events': [{ 'at': 0.2, 'key': 'LeftShift', 'down': true }, { 'at': 0.5, 'key': 'LeftShift', 'down': false }] }";
    const string Walk = "{ 'events': [{ 'at': 0, 'axis': 'Vertical', 'value': 1 }, { 'at': 0.5, 'axis': 'Vertical', 'value': 0 }] }";
    const string Click = "{ 'events': [{ 'at': 0.05, 'pointer': [640, 360], 'click': 'Left' }] }";

    [Theory]
    [InlineData(Tap, "Fire1 held", "6")]
    [InlineData(Tap, "Fire1 pressed", "6")]
    [InlineData(Tap, "Fire1 released", "7")]
    [InlineData(HoldF, "F held", "1-30")]
    [InlineData(HoldF, "F pressed", "1")]
    [InlineData(HoldF, "F released", "31")]
    [InlineData(HoldF, "raw F", "1-30")]
    [InlineData(HoldF, "raw F pressed", "1")]
    [InlineData(HoldF, "raw F released", "31")]
    [InlineData(Sprint, "LeftShift held", "12-29")]
    [InlineData(Walk, "walking", "1-29")]
    [InlineData(Click, "left button pressed", "3")]
    [InlineData(Click, "left button held", "3")]
    [InlineData(Click, "pointer at the centre", "3-40")]
    public void ScriptsPressHoldAndReleaseOnTheFramesTheyName(string script, string question, string frames)
    {
        Func<InputSystem, bool> ask = question switch
        {
            "Fire1 held" => i => i.ButtonHeld(TestControls.Fire1),
            "Fire1 pressed" => i => i.ButtonPressed(TestControls.Fire1),
            "Fire1 released" => i => i.ButtonReleased(TestControls.Fire1),
            "F held" => i => i.KeyHeld(Key.F),
            "F pressed" => i => i.KeyPressed(Key.F),
            "F released" => i => i.KeyReleased(Key.F),
            "raw F" => i => i.Raw.Key(Key.F),
            "raw F pressed" => i => i.RawKeyPressed(Key.F),
            "raw F released" => i => i.RawKeyReleased(Key.F),
            "LeftShift held" => i => i.KeyHeld(Key.LeftShift) && i.Raw.Key(Key.LeftShift),
            "walking" => i => i.Axis(TestControls.Vertical) == 1,
            "left button pressed" => i => i.MousePressed(MouseButton.Left),
            "left button held" => i => i.Raw.Mouse(MouseButton.Left),
            _ => i => i.Raw.MousePosition == new Vector2(640, 360),
        };
        Assert.Equal(Frames(frames), FramesWhere(script, ask));
    }

    [Fact]
    public void EventsAtTheSameTimeHappenInTheOrderOfTheFile()
    {
        // Enough events at two times, interleaved, for the file's order not to survive an unstable sort:
        // at each time the last event for an axis must win.
        var events = Enumerable.Range(1, 40).Select(i => i % 2 == 0
            ? $"{{ 'at': 0, 'axis': 'Mouse X', 'value': {i} }}"
            : $"{{ 'at': 0.1, 'axis': 'Mouse Y', 'value': {i} }}");
        string script = $"{{ 'events': [{string.Join(", ", events)}] }}";
        Assert.Equal(Frames("1-10"), FramesWhere(script, i => i.Axis(TestControls.MouseX) == 40, frames: 10));
        Assert.Equal(Frames("6-10"), FramesWhere(script, i => i.Axis(TestControls.MouseY) == 39, frames: 10));
    }

    [Theory]
    [InlineData("{}", "an input script is {\"events\": [...]}")]
    [InlineData("[]", "an input script is {\"events\": [...]}")]
    [InlineData("{ 'events': [5] }", "event 0: expected an object")]
    [InlineData("{ 'events': [{ 'button': 'Fire1' }] }", "event 0: \"at\"")]
    [InlineData("{ 'events': [{ 'at': -1, 'button': 'Fire1' }] }", "event 0: \"at\"")]
    [InlineData("{ 'events': [{ 'at': 'soon', 'button': 'Fire1' }] }", "event 0: \"at\" must be a number")]
    [InlineData("{ 'events': [{ 'at': 0, 'button': 'Fire1' }, { 'at': 1, 'key': 'Q2' }] }", "event 1: unknown key 'Q2'")]
    [InlineData("{ 'events': [{ 'at': 0, 'key': 'None' }] }", "event 0: unknown key 'None'")]
    [InlineData("{ 'events': [{ 'at': 0, 'key': '1' }] }", "event 0: unknown key '1'")]
    [InlineData("{ 'events': [{ 'at': 0, 'key': 'f' }] }", "event 0: unknown key 'f'")]
    [InlineData("{ 'events': [{ 'at': 0, 'click': 'Centre' }] }", "event 0: unknown mouse button 'Centre'")]
    [InlineData("{ 'events': [{ 'at': 0, 'click': '2' }] }", "event 0: unknown mouse button '2'")]
    [InlineData("{ 'events': [{ 'at': 0, 'button': 'Fire1', 'axis': 'Vertical' }] }", "event 0: give exactly one of")]
    [InlineData("{ 'events': [{ 'at': 0 }] }", "event 0: give exactly one of")]
    [InlineData("{ 'events': [{ 'at': 0, 'button': 'Fire1', 'for': 0 }] }", "event 0: \"for\" must be above 0 seconds")]
    [InlineData("{ 'events': [{ 'at': 0, 'button': 'Fire1', 'hold': 1 }] }", "event 0: unknown key 'hold'")]
    [InlineData("{ 'events': [{ 'at': 0, 'button': '' }] }", "event 0: \"button\" must be a text")]
    [InlineData("{ 'events': [{ 'at': 0, 'key': 'F', 'down': 1 }] }", "event 0: \"down\" is true or false")]
    [InlineData("{ 'events': [{ 'at': 0, 'pointer': [1, 2, 3] }] }", "event 0: \"pointer\" is [x, y]")]
    public void BadScriptsAreRefusedNamingTheEvent(string script, string message)
    {
        var error = Assert.Throws<FormatException>(() => ScriptedInput.Parse(script.Replace('\'', '"')));
        Assert.StartsWith(message, error.Message);
    }
}
