/*
 * Checks what happens when game code throws: only the failing call ends, the rest of the frame
 * goes on, and the log names the kind of call, the component and the object's path. Faulty throws
 * where it is told to, while recorders write the hooks they receive into a journal that shows who
 * still ran. Further tests cover how often a repeated failure is logged, how an empty reference
 * field is described, and how the log stays bounded when very many objects fail. Errors are read
 * back from the test world, which collects them over its whole life.
 */
using Engine.Runtime;
using Engine.Tests.Support;
using Engine.Timing;

namespace Engine.Tests.Runtime;

public sealed class FailureConventionTests
{
    const string Broken = "broken on purpose";

    /// <summary>
    /// Throws in the one hook that FailIn names. The empty default matches no hook, and neither do
    /// places such as "callback", so there only Explode or a sequence fails.
    /// </summary>
    sealed class Faulty : Component
    {
        public string FailIn = "";

        void Maybe(string place)
        {
            if (place == FailIn)
                throw new InvalidOperationException(Broken);
        }

        protected internal override void OnCreated() => Maybe("Created");
        protected internal override void OnFirstFrame() => Maybe("FirstFrame");
        protected internal override void OnPhysicsStep() => Maybe("PhysicsStep");
        protected internal override void OnFrame() => Maybe("Frame");
        protected internal override void OnLateFrame() => Maybe("LateFrame");

        public void Explode() => throw new InvalidOperationException(Broken);

        /// <summary>
        /// The first step succeeds, so the exception comes when the world resumes the sequence in a
        /// later frame and not inside RunSequence.
        /// </summary>
        public IEnumerator<Wait> BreaksOnItsSecondStep()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException(Broken);
        }

        /// <summary>
        /// Here the body does not throw; the wait's condition does, when the world tests it. It is
        /// still reported as a sequence step.
        /// </summary>
        public IEnumerator<Wait> BreaksWhileWaiting()
        {
            yield return Wait.Until(() => throw new InvalidOperationException(Broken));
        }
    }

    [Theory]
    [InlineData("Created", "Creation hook", "Good.Created")]
    [InlineData("FirstFrame", "First-frame hook", "Good.FirstFrame")]
    [InlineData("PhysicsStep", "Physics-step hook", "Good.PhysicsStep")]
    [InlineData("Frame", "Per-frame hook", "Good.Frame")]
    [InlineData("LateFrame", "Late per-frame hook", "Good.LateFrame")]
    [InlineData("delayed call", "Delayed call 'Explode'", "Good.Ping")]
    [InlineData("sequence step", "Sequence step", "Good.Step1")]
    [InlineData("sequence condition", "Sequence step", "Good.Step1")]
    [InlineData("callback", "Callback 'Explode'", "Good.Ping")]
    public void AFailureEndsThatCallAloneAndIsLoggedWithItsPlace(string place, string placeText, string othersStillRun)
    {
        var journal = new List<string>();
        var scenes = new FixtureScenes().Add("Room", world =>
        {
            // A component before the faulty one in every hook list, so the failure must be pinned on the right one.
            new SceneObject(world, "Before").Record(journal);
            var room = new SceneObject(world, "Room");
            // Bad hangs below Room, so the logged path must read 'Room/Bad' and not just the
            // object's own name.
            var bad = (Faulty)new SceneObject(world, "Bad", room).Attach(new Faulty { FailIn = place });
            var good = new SceneObject(world, "Good").Record(journal);
            switch (place)
            {
                case "delayed call":
                    // Both calls fall due within the same 0.1 second frame, the failing one
                    // scheduled first, so Ping shows that the remaining due calls still run.
                    bad.CallLater(nameof(Faulty.Explode), 0.05f);
                    good.CallLater(nameof(Recorder.Ping), 0.05f);
                    break;
                case "sequence step" or "sequence condition":
                    bad.RunSequence(place == "sequence step" ? bad.BreaksOnItsSecondStep() : bad.BreaksWhileWaiting());
                    // Step0 is written when the sequence starts and Step1 a frame later, after the
                    // failing sequence has had its turn.
                    good.RunSequence(good.Steps("Step", Wait.Frame));
                    break;
                case "callback":
                    var callbacks = new SceneEvent();
                    Assert.True(callbacks.Add(bad, nameof(Faulty.Explode)));
                    Assert.True(callbacks.Add(good, nameof(Recorder.Ping)));
                    // Good raises the event from its own frame hook, yet the failure must be
                    // blamed on the listener that threw, Bad, and Good's Ping must still follow.
                    good.At[Hook.Frame] = _ => callbacks.Invoke();
                    break;
            }
        });
        using var world = TestWorld.Create(scenes);

        world.Scenes.LoadNow(0);
        world.Tick(0.1f);

        Assert.Contains(othersStillRun, journal);
        // The late hook comes after the other tested places in a frame, so finding it shows that
        // the frame was carried through to its end.
        Assert.Contains("Good.LateFrame", journal);
        string error = Assert.Single(world.Errors());
        Assert.StartsWith($"{placeText} of Faulty on 'Room/Bad' failed: InvalidOperationException: {Broken}", error);

        // The next frames start over, and a failure that repeats stays quiet for a while.
        world.Run(10);
        Assert.Single(world.Errors());
        // One tick above and ten here make eleven late frames: Good missed none, although a faulty
        // hook may throw again in each.
        Assert.Equal(11, journal.Count(n => n == "Good.LateFrame"));
    }

    [Fact]
    public void AFailureIsLoggedOncePerPlaceEveryFewSecondsOfRealTime()
    {
        using var world = TestWorld.Create();
        new SceneObject(world, "A").Attach(new Faulty { FailIn = "Frame" });
        new SceneObject(world, "B").Attach(new Faulty { FailIn = "Frame" });
        new SceneObject(world, "C").Attach(new Faulty { FailIn = "LateFrame" });
        // Paused: the quiet time still runs out, as it counts real seconds.
        world.Clock.TimeScale = 0;

        // Enough frames of 0.1 seconds to span two quiet periods and one frame more: a line at the
        // start and one after each period make three per object.
        int frames = (int)(2 * FailureGuard.QuietSeconds / 0.1) + 1;
        world.Run(frames, 0.1f);

        // Each object is its own place: B fails as A does and is named as often.
        var errors = world.Errors();
        Assert.Equal(3, errors.Count(e => e.StartsWith("Per-frame hook of Faulty on 'A'")));
        Assert.Equal(3, errors.Count(e => e.StartsWith("Per-frame hook of Faulty on 'B'")));
        Assert.Equal(3, errors.Count(e => e.StartsWith("Late per-frame hook of Faulty on 'C'")));
        Assert.Equal(9, errors.Count);
        // The count takes in failures that were not logged. It also shows that a failing component
        // stays switched on, as all three throw in every frame.
        Assert.Equal(3 * frames, world.Guard.FailureCount);
    }

    /// <summary>
    /// Uses an empty reference in its frame hook. Only door and marker can be named as empty: speed
    /// is a number, and waypoints starts as a list.
    /// </summary>
    public sealed class Opener : Component
    {
        // Left empty, as a scene file that forgot it leaves it.
        public SceneObject? door;
        public Marker? marker;
        public float speed = 1f;
        public List<SceneObject> waypoints = new();

        protected internal override void OnFrame() => door!.SetActive(!door.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "Per-frame hook of Opener on 'Opener' failed: the field 'door' (the path of an object) is empty; set it in the scene file")]
    [InlineData(false, "Per-frame hook of Opener on 'Opener' failed: one of the fields it uses is empty: 'door' (the path of an object), 'marker' (the path of an object with a Marker); set them in the scene file")]
    public void AnEmptyReferenceIsReportedByItsFieldInTheSceneFilesWords(bool markerSet, string expected)
    {
        using var world = TestWorld.Create();
        var opener = new SceneObject(world, "Opener").AddComponent<Opener>();
        // With marker set, door is the only empty field and can be blamed outright. With both
        // empty, the message lists both as candidates, although only door is used.
        if (markerSet)
            opener.marker = opener.SceneObject.AddComponent<Marker>();
        world.Run(2);
        // Two frames ran, so this also checks that the repeat was kept quiet.
        Assert.Equal([expected], world.Errors());
    }

    [Fact]
    public void FiftyBrokenObjectsOfOneTypeAreEachNamedAndManyMoreStayBounded()
    {
        using var world = TestWorld.Create();
        for (int i = 0; i < 50; i++)
            new SceneObject(world, $"Lamp {i}").Attach(new Faulty { FailIn = "Frame" });

        world.Run(3, 0.1f);

        var errors = world.Errors();
        for (int i = 0; i < 50; i++)
            Assert.Single(errors, e => e.StartsWith($"Per-frame hook of Faulty on 'Lamp {i}' failed"));

        // Past the bound the log gets one summary per quiet period, not a line per object.
        for (int i = 50; i < FailureGuard.MaxPlaces + 200; i++)
            new SceneObject(world, $"Lamp {i}").Attach(new Faulty { FailIn = "Frame" });
        // The first 50 objects already hold places, so the new ones fill the rest up to MaxPlaces.
        // The 200 left over share a single summary line.
        world.Run(3, 0.1f);

        errors = world.Errors();
        Assert.Equal(FailureGuard.MaxPlaces, errors.Count(e => e.StartsWith("Per-frame hook of Faulty")));
        Assert.Single(errors, e => e.StartsWith($"More than {FailureGuard.MaxPlaces} places are failing"));

        // A quiet period later, each remembered place and the summary are logged once more.
        world.Run((int)(FailureGuard.QuietSeconds / 0.1) + 1, 0.1f);
        errors = world.Errors();
        // Errors are counted from the start of the world, so the second round doubles the number
        // and does not replace it.
        Assert.Equal(2 * FailureGuard.MaxPlaces, errors.Count(e => e.StartsWith("Per-frame hook of Faulty")));
        Assert.Equal(2, errors.Count(e => e.StartsWith($"More than {FailureGuard.MaxPlaces} places are failing")));
    }
}
