using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Common;
using Hushfall.Game.Controls;
using Hushfall.Game.Interaction;

namespace Hushfall.Game.Tests.Support;

/// <summary>
/// A fixture scene for the interaction: a camera at the origin carrying the interactor, its crosshair,
/// use button, hold bar and hands, with physics and a hand-driven input feed; tests place targets,
/// doors and scenery around it and turn the camera to aim.
/// </summary>
public sealed class InteractionRig : IDisposable
{
    public const float HoldTime = 2f;

    /// <summary>The controller of every animator the fixtures use, with the parameters the interaction sets.</summary>
    public static readonly AnimationController Controller = new("interaction-fixture",
        [AnimationParameter.Bool("Use"), AnimationParameter.Bool("Opened"), AnimationParameter.Trigger("Door")],
        [new ControllerState("Still")]);

    public InteractionRig(Action<InteractionRig>? build = null)
    {
        Game = new TestGame();
        Game.Scene("Fixture", _ =>
        {
            BuildView();
            build?.Invoke(this);
        });
        Game.Load(0);
        AimAtNothing();
        Step();
    }

    public TestGame Game { get; }

    public GameWorld World => Game.World;

    public TestInput Input => Game.Input;

    public SceneObject View { get; private set; } = null!;

    public Interactor Interactor { get; private set; } = null!;

    public Image Crosshair { get; private set; } = null!;

    public SceneObject UseButton { get; private set; } = null!;

    public AlphaGroup HoldPanel { get; private set; } = null!;

    public Slider HoldBar { get; private set; } = null!;

    public StateAnimator Hands { get; private set; } = null!;

    public SilentAudioBackend Sounds => (SilentAudioBackend)World.Require<AudioSystem>().Backend;

    void BuildView()
    {
        View = new SceneObject(World, "Main Camera") { Tag = Tags.MainCamera };
        View.AddComponent<Camera>();
        Interactor = View.AddComponent<Interactor>();
        View.AddComponent<OutlineSelectionResponse>();

        var hud = new SceneObject(World, "HUD");
        hud.AddComponent<Canvas>();
        Crosshair = new SceneObject(World, "Crosshair", hud).AddComponent<Image>();
        UseButton = new SceneObject(World, "Use Button", hud);
        UseButton.SetActive(false);
        var panel = new SceneObject(World, "Hold Panel", hud);
        HoldPanel = panel.AddComponent<AlphaGroup>();
        HoldPanel.alpha = 0;
        HoldBar = new SceneObject(World, "Hold Bar", panel).AddComponent<Slider>();
        Hands = Animated(new SceneObject(World, "Hands"));

        Interactor.crosshair = Crosshair;
        Interactor.Button = UseButton;
        Interactor.anim = Hands;
        Interactor.slider = HoldPanel;
        Interactor.fillImage = HoldBar;
        Interactor.requiredHoldTime = HoldTime;
    }

    /// <summary>A static box; tagged, on a layer, under a parent when asked.</summary>
    public SceneObject Box(string name, Vector3 position, string tag = SceneObject.NoTag, float size = 0.25f, int layer = 0, SceneObject? parent = null)
    {
        var obj = new SceneObject(World, name, parent) { Tag = tag, Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = new Vector3(size);
        return obj;
    }

    /// <summary>A target of the given kind on a box, with a child canvas for its icon.</summary>
    public T Target<T>(string name, string tag, Vector3 position, float size = 0.25f, int layer = 0) where T : InteractionTarget, new()
    {
        var obj = Box(name, position, tag, size, layer);
        new SceneObject(World, "Icon", obj).AddComponent<Canvas>().mode = CanvasMode.World;
        return obj.AddComponent<T>();
    }

    /// <summary>A door with its own box and a leaf box below it, an animator, and a sound source with both sounds.</summary>
    public TheDoor Door(string name, Vector3 position, bool withSound = true)
    {
        var door = Target<TheDoor>(name, Tags.Door, position);
        Box("Leaf", position + new Vector3(0, 0.5f, 0), parent: door.SceneObject);
        Animated(door.SceneObject);
        if (withSound)
            door.audios = door.SceneObject.AddComponent<AudioSource>();
        door.open = new SoundClip("door_open", 8000, new float[800]);
        door.close = new SoundClip("door_close", 8000, new float[800]);
        return door;
    }

    public static StateAnimator Animated(SceneObject obj)
    {
        var animator = obj.AddComponent<StateAnimator>();
        animator.Controller = Controller;
        return animator;
    }

    /// <summary>A counter called by the callback list.</summary>
    public CallCounter Counter(SceneEvent callbacks, string name = "Counter", SceneObject? on = null)
    {
        var counter = (on ?? new SceneObject(World, name)).AddComponent<CallCounter>();
        callbacks.Add(counter, nameof(CallCounter.Hit));
        return counter;
    }

    public void Aim(SceneObject target) => View.Transform.LookAt(target.Transform.Position);

    /// <summary>Looks back, where nothing stands.</summary>
    public void AimAtNothing() => View.Transform.LookAt(View.Transform.Position - Vector3.UnitZ);

    public void Step(int frames = 1) => Game.Step(frames);

    public void Run(float seconds) => Game.Run(seconds);

    /// <summary>Presses the use button for one frame; it is up again from the next frame.</summary>
    public void Tap()
    {
        Input.Hold(InputNames.Fire1);
        Step();
        Input.Release(InputNames.Fire1);
    }

    /// <summary>The information lines logged while the action ran.</summary>
    public List<string> Logged(Action action)
    {
        int before = Game.Log.Entries.Count;
        action();
        return Game.Log.Entries.Skip(before).Where(e => e.Level == LogLevel.Info).Select(e => e.Text).ToList();
    }

    public IEnumerable<string> Errors => Game.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    /// <summary>True when a ray from the camera along its view meets the object within a few metres.</summary>
    public bool RayMeets(SceneObject obj) =>
        World.Require<PhysicsSystem>().RayCast(View.Transform.Position, View.Transform.Forward, out var hit, 5f) && hit.Object == obj;

    public void Dispose() => Game.Dispose();
}
