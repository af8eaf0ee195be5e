using System.Numerics;
using System.Text.Json;
using Engine.Hosting;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tests.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Hosting;

public sealed class FrameLoopTests : IDisposable
{
    const string Yard = """
        { 'objects': [
            { 'name': 'Player', 'components': [ { 'type': 'InputProbe' } ] }
        ] }
        """;

    // Presses shorter than a draw at 25 a second, and a held key whose frames are counted.
    const string Script = """
        { 'events': [
            { 'at': 0.1, 'key': 'LeftShift', 'for': 0.55 },
            { 'at': 0.2, 'button': 'Fire1' },
            { 'at': 0.25, 'button': 'Fire1' },
            { 'at': 0.7, 'axis': 'Vertical', 'value': 1, 'for': 0.01 },
            { 'at': 1.0, 'button': 'Fire1' }
        ] }
        """;

    readonly TempContent content = new();
    readonly TempFolder data = new();

    public void Dispose()
    {
        content.Dispose();
        data.Dispose();
    }

    string Report(float drawSeconds)
    {
        var options = new LaunchOptions
        {
            Mode = LaunchMode.Headless,
            Scene = 0,
            Seconds = 1.5f,
            DataDir = data.Path,
            ContentDir = content.Root,
            Dumps = new[] { "Player:InputProbe.presses", "Player:InputProbe.framesSprinting" }.Select(d => DumpRequest.Parse(d)!).ToArray(),
        };
        using var session = GameSession.Create(new FixtureGame(), options, headless: true, logToConsole: false);
        var result = HeadlessHost.Run(session, ScriptedInput.Parse(Script.Replace('\'', '"')), options, drawSeconds);
        using var report = JsonDocument.Parse(result.ReportJson);
        var root = report.RootElement;
        var log = root.GetProperty("log").EnumerateArray().Select(e => $"{e.GetProperty("time").GetDouble()} {e.GetProperty("text").GetString()}");
        return $"{root.GetProperty("frames")} {root.GetProperty("gameTime")} {root.GetProperty("dumps").GetRawText()} {string.Join("; ", log)}";
    }

    [Theory]
    [InlineData(25)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void AWindowDrawingAtAnyRateRunsTheFramesOfAHeadlessRun(int drawsPerSecond)
    {
        content.Scene("Yard", Yard);
        string headless = Report(HeadlessHost.FrameStep);
        Assert.Contains("\"Player:InputProbe.presses\": 3", headless);
        Assert.Contains("\"Player:InputProbe.framesSprinting\": 33", headless);

        Assert.Equal(headless, Report(1f / drawsPerSecond));
    }

    [Theory]
    [InlineData(1f / 240, 0, 0.25f)]
    [InlineData(1f / 60, 1, 0f)]
    [InlineData(1f / 25, 2, 0.4f)]
    [InlineData(0.1f, 6, 0f)]
    [InlineData(0.5f, FrameLoop.MaxFramesPerDraw, 0f)]
    [InlineData(2f, FrameLoop.MaxFramesPerDraw, 0f)]
    [InlineData(float.NaN, 0, 0f)]
    public void ADrawRunsTheFramesDueAtMostABoundAndBlendsTheRest(float drawSeconds, int frames, float blend)
    {
        using var world = TestWorld.Create();
        var loop = new FrameLoop(world);
        Assert.Equal(frames, loop.Advance(drawSeconds));
        Assert.Equal(frames, world.Clock.FrameCount);
        Assert.Equal(frames * (double)FrameLoop.FrameStep, world.Clock.Time, 5);
        Assert.Equal(blend, loop.Blend, 3);
        // What a slow draw could not run is dropped: the next short draw runs no backlog.
        bool slow = drawSeconds > FrameLoop.MaxFramesPerDraw * FrameLoop.FrameStep;
        Assert.Equal(slow ? 0 : frames, loop.Advance(slow ? 0.001f : drawSeconds));
    }

    [Fact]
    public void DrawnMotionIsBlendedBetweenTheLastTwoFramesButTheCameraTurnIsTheLatest()
    {
        using var world = TestWorld.Create();
        var render = world.AddSystem(new RenderWorld());
        var box = new SceneObject(world, "Box");
        var mesh = box.AddComponent<MeshRenderer>();
        var eye = new SceneObject(world, "Eye");
        var camera = eye.AddComponent<Camera>();
        var loop = new FrameLoop(world);
        loop.Advance(FrameLoop.FrameStep);

        box.Transform.Position = new Vector3(2, 0, 0);
        eye.Transform.Position = new Vector3(0, 0, 4);
        var turn = Quaternion.CreateFromAxisAngle(Axis.Up, 0.5f);
        eye.Transform.Rotation = turn;
        loop.Advance(FrameLoop.FrameStep);
        render.Blend = 0.25f;

        Assert.Equal(new Vector3(0.5f, 0, 0), render.DrawnMatrix(mesh).Translation);
        Assert.Equal(new Vector3(0, 0, 1), render.DrawnEye(camera));
        var expected = Matrix4x4.CreateTranslation(0, 0, -1) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(turn));
        Assert.Equal(expected, render.DrawnView(camera));

        // A mesh switched on since the last frame is drawn where it is, not swept in from where it was.
        box.SetActive(false);
        box.Transform.Position = new Vector3(9, 0, 0);
        box.SetActive(true);
        Assert.Equal(new Vector3(9, 0, 0), render.DrawnMatrix(mesh).Translation);
    }

    // The renderer merges shapes whose drawn matrix stays the same from draw to draw: one that keeps
    // still must come out bit for bit the same at every blend a draw can fall on, or in a window it
    // never counts as still.
    [Fact]
    public void WhatKeptStillIsDrawnExactlyWhereItIsAtAnyBlend()
    {
        using var world = TestWorld.Create();
        var render = world.AddSystem(new RenderWorld());
        var box = new SceneObject(world, "Box");
        box.Transform.Position = new Vector3(3.7f, 1.3f, -11.9f);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Up, 0.7f);
        box.Transform.LocalScale = new Vector3(0.3f, 2.1f, 1.7f);
        var mesh = box.AddComponent<MeshRenderer>();
        var eye = new SceneObject(world, "Eye");
        eye.Transform.Position = new Vector3(1.1f, 1.6f, -3.3f);
        var camera = eye.AddComponent<Camera>();
        var loop = new FrameLoop(world);
        loop.Advance(FrameLoop.FrameStep);
        loop.Advance(FrameLoop.FrameStep);

        for (int step = 1; step < 100; step++)
        {
            render.Blend = step / 100f;
            Assert.Equal(box.Transform.LocalToWorld, render.DrawnMatrix(mesh));
            Assert.Equal(eye.Transform.Position, render.DrawnEye(camera));
        }
    }

    /// <summary>Adds up the look axis over every frame it sees.</summary>
    sealed class LookProbe : Component
    {
        public float total;

        protected internal override void OnFrame() => total += World.Require<InputSystem>().Axis(TestControls.MouseX);
    }

    /// <summary>The mouse's movement as the look axis, a pixel a unit, as a game's bindings feed it.</summary>
    sealed class MouseLook(RawInput raw) : IInputFeed
    {
        public void Sample(InputFrame frame, double unscaledTime) => frame.AddAnalogAxis(TestControls.MouseX, raw.MouseDelta.X);
    }

    [Fact]
    public void MouseMovementAddsUpOverDrawsWithoutAFrameAndIsTakenOnceByTheNextFrame()
    {
        using var world = TestWorld.Create();
        var input = world.AddSystem(new InputSystem());
        input.AddFeed(new MouseLook(input.Raw));
        input.Raw.PointerLocked = true;
        var probe = new SceneObject(world, "Eye").AddComponent<LookProbe>();
        var loop = new FrameLoop(world);
        // A 240-a-second display adds each draw's movement, though most draws run no frame; then a
        // stalled draw runs several frames at once.
        for (int draw = 0; draw < 240; draw++)
        {
            input.Raw.MouseDelta += new Vector2(1, 0);
            loop.Advance(1f / 240);
        }
        input.Raw.MouseDelta += new Vector2(10, 0);
        Assert.True(loop.Advance(0.1f) > 1);

        // Every bit of movement is looked with exactly once.
        Assert.Equal(250f, probe.total);
        Assert.Equal(Vector2.Zero, input.Raw.MouseDelta);
    }
}
