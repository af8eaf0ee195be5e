/*
 * Stands up a one-scene test world holding a complete player, so that player tests can drive it
 * with input and read its parts. The constructor registers a scene callback, and loading scene 0
 * runs it: floor first, then Build, then the caller's extras. Build fills the properties that
 * tests read afterwards. From then on a test sets keys and axes through Input, moves time on with
 * Run or Step, and looks at components, positions and started sounds. Disposing the rig disposes
 * the game it owns.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Common;
using Hushfall.Game.Player;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Player;

/// <summary>
/// The player object as the prefab builds it, on a floor whose top is at y = 0: capsule mover, audio
/// source, body animator, controller, stamina and health with their widgets, animation driver, and the
/// camera on a head that the crouch animation lowers. Extra fixture objects come from the caller.
/// </summary>
public sealed class PlayerRig : IDisposable
{
    /// <summary>
    /// Shared by both body clips, so that rising undoes just what crouching lowered. The eye rests
    /// 2.2 above the feet, so a full crouch leaves it at 2.2 - 0.9 = 1.3.
    /// </summary>
    public const float HeadDrop = 0.9f;
    /// <summary>
    /// Local to the head, not to the player, which is why the camera follows the crouch clip
    /// without code of its own.
    /// </summary>
    public static readonly Vector3 CameraRest = new(0, 2.2f, 0.1f);

    /// <summary>
    /// The extra callback runs after Build, so it may use or move what the rig already holds, but
    /// before the half second of settling. Anything that must not act during settling has to start
    /// inactive, or the caller passes settle as false.
    /// </summary>
    public PlayerRig(Action<PlayerRig, GameWorld>? extra = null, float floorSize = 40f, bool settle = true)
    {
        // The scene's name reaches the log: the ending is reported as "Game over: Fixture", which
        // a test matches.
        Game.Scene("Fixture", w =>
        {
            var floor = new SceneObject(w, "Floor");
            // The box is 1 thick, so a centre at -0.5 puts its top at -0.5 + 0.5 = 0.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(floorSize, 1, floorSize);
            Build(w);
            extra?.Invoke(this, w);
        });
        // The scene registered above is the only one the rig adds, hence index 0. The properties
        // Build assigns are null until this call has run the callback.
        Game.Load(0);
        if (settle)
            Game.Run(0.5f);
    }

    /// <summary>
    /// Set by an initializer, which runs before the constructor's body, so the constructor can
    /// already register its scene on it.
    /// </summary>
    public TestGame Game { get; } = new();

    public GameWorld World => Game.World;

    public TestInput Input => Game.Input;

    public SceneObject Player { get; private set; } = null!;
    public FirstPersonController Controller { get; private set; } = null!;
    public StaminaPlayer Stamina { get; private set; } = null!;
    public CharacterMovement Movement { get; private set; } = null!;
    public CharacterMover Mover { get; private set; } = null!;
    public StateAnimator Animator { get; private set; } = null!;
    public SceneObject Head { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public TouchButton SprintButton { get; private set; } = null!;
    /// <summary>The death callbacks' target.</summary>
    public CallCounter Deaths { get; private set; } = null!;

    /// <summary>
    /// The object's origin is at the bottom of the capsule: the centre is 1.25 up and half the
    /// height is 1.25, so the capsule spans 0 to 2.5 above this point.
    /// </summary>
    public Vector3 Feet => Player.Transform.Position;

    /// <summary>The names of the clips started so far, in order.</summary>
    public IReadOnlyList<string> Sounds => ((SilentAudioBackend)World.Require<AudioSystem>().Backend).Started;

    /// <summary>
    /// Counts starts, not clips still sounding, so a sound that was wrongly begun twice shows up as
    /// 2 even after both have ended.
    /// </summary>
    public int Count(string sound) => Sounds.Count(s => s == sound);

    public void Run(float seconds) => Game.Run(seconds);

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>The body's states: standing, crouched (the head lowered) and dead.</summary>
    public static AnimationController Body() => new("body",
        [
            AnimationParameter.Float("Forward"), AnimationParameter.Float("Strafe"),
            AnimationParameter.Bool("isGrounded"), AnimationParameter.Bool("isRunning"), AnimationParameter.Bool("isJumping"),
            AnimationParameter.Bool("Crouch"), AnimationParameter.Bool("Dead"),
        ],
        [
            new ControllerState("Stand")
            {
                // Runs from lowered to raised, the mirror of the crouch clip below, so the head
                // glides back up: halfway, at 0.125 s, it is at -0.45.
                Length = 0.25f,
                Tracks = [new PoseTrack("Head") { Position = new AxisCurves(Y: Curve.Linear(0, -HeadDrop, 0.25f, 0)) }],
                Transitions = [new StateTransition("Crouch") { Conditions = [TransitionCondition.IsTrue("Crouch")] }],
            },
            new ControllerState("Crouch")
            {
                Length = 0.25f,
                Tracks = [new PoseTrack("Head") { Position = new AxisCurves(Y: Curve.Linear(0, 0, 0.25f, -HeadDrop)) }],
                Transitions = [new StateTransition("Stand") { Conditions = [TransitionCondition.IsFalse("Crouch")] }],
            },
            new ControllerState("Dead"),
        ],
        fromAnyState: [new StateTransition("Dead") { Conditions = [TransitionCondition.IsTrue("Dead")] }]);

    /// <summary>
    /// Order matters here: objects and components must exist before the fields that refer to them
    /// are set, and the animator has to come last on the player.
    /// </summary>
    void Build(GameWorld w)
    {
        Player = new SceneObject(w, "Player") { Tag = Tags.Player };
        // Standing on the floor, the mover's skin apart.
        Player.Transform.Position = new Vector3(0, 0.02f, 0);
        Mover = Player.AddComponent<CharacterMover>();
        Mover.Height = 2.5f;
        Mover.Center = new Vector3(0, 1.25f, 0);
        // Keeps the source quiet when the object becomes active, so that it adds nothing to the
        // started clips by itself.
        Player.AddComponent<AudioSource>().playWhenSwitchedOn = false;

        Head = new SceneObject(w, "Head", Player);
        var eye = new SceneObject(w, "Eye", Head) { Tag = Tags.MainCamera };
        eye.Transform.LocalPosition = CameraRest;
        Camera = eye.AddComponent<Camera>();

        Controller = Player.AddComponent<FirstPersonController>();
        // The gap between 1 and 1.5 lets a test tell walking from sprinting by distance alone: 200
        // seconds of sprint cover 300, of walking 200.
        Controller.m_WalkSpeed = 1f;
        Controller.m_RunSpeed = 1.5f;
        Controller.m_RunstepLenghten = 0.7f;
        Controller.m_JumpSpeed = 4f;
        Controller.m_StickToGroundForce = 10f;
        Controller.m_GravityMultiplier = 1f;
        Controller.m_StepInterval = 5f;
        Controller.m_UseHeadBob = true;
        Controller.m_UseFovKick = true;
        Controller.m_JumpBob.duration = 0.2f;
        Controller.m_JumpBob.amount = 0.1f;
        Controller.m_JumpSound = Clip("jump");
        Controller.m_LandSound = Clip("land");

        Stamina = Player.AddComponent<StaminaPlayer>();
        var ui = new SceneObject(w, "Interface");
        Stamina.staminaUI = new SceneObject(w, "Stamina Bar", ui).AddComponent<Slider>();
        var health = new SceneObject(w, "Health Bar", ui).AddComponent<Slider>();
        // Health is shown as a fraction and isn't clamped, so the range must reach past 0 to 1:
        // healing to 120 writes 1.2.
        health.minValue = -1f;
        health.maxValue = 2f;
        Stamina.HealthUI = health;
        Stamina.bloodImage = new SceneObject(w, "Blood", ui).AddComponent<Image>();
        // Starts with zero alpha because health is full. Hits change the alpha, and the tests
        // check that the red of 0.5 survives.
        Stamina.bloodImage.color = new Color4(0.5f, 0f, 0f, 0f);
        Stamina.bar = new SceneObject(w, "Stamina Fill", ui).AddComponent<Image>();
        Stamina.slider = new SceneObject(w, "Stamina Panel", ui).AddComponent<AlphaGroup>();
        Stamina.slider.alpha = 0f;
        Stamina.capekIcon = new SceneObject(w, "Tired Icon", ui);
        Stamina.capekIcon.SetActive(false);
        Stamina.lariIcon = new SceneObject(w, "Running Icon", ui);
        Stamina.lariIcon.SetActive(false);
        Stamina.Buton = new SceneObject(w, "Sprint Button", ui);
        SprintButton = Stamina.Buton.AddComponent<TouchButton>();
        // Ties the button to the key, so a test sprints by holding Left Shift instead of touching
        // the widget.
        SprintButton.Key = Key.LeftShift;
        Stamina.button = SprintButton;
        // A source apart from the one on the player object, so its IsSounding tells only of what
        // is played through it.
        Stamina.audios = new SceneObject(w, "Voice", Player).AddComponent<AudioSource>();
        Stamina.soundCapek = Clip("tired");
        Stamina.deadSound = Clip("death");
        Deaths = new SceneObject(w, "Game Over").AddComponent<CallCounter>();
        // The callback is found by its name; nameof keeps this in step if the method is renamed.
        Stamina.Event.Add(Deaths, nameof(CallCounter.Hit));
        // Death switches off what is listed here. With an empty list it takes another path, which
        // logs a line and leaves the pose alone.
        Stamina.scriptsToDisable.Add(Controller);

        Movement = Player.AddComponent<CharacterMovement>();
        Movement.crouchsetting.crouchHeight = 1.5f;
        // Equal to the mover's own height, so standing up again gives back the capsule the player
        // began with.
        Movement.crouchsetting.normalHeight = 2.5f;

        // Added last, so that it poses the body after the controller and the driver have set its parameters.
        Animator = Player.AddComponent<StateAnimator>();
        Animator.Controller = Body();
    }

    /// <summary>
    /// The samples are all zero; the tests tell clips apart by name.
    /// </summary>
    static SoundClip Clip(string name) => new(name, 8000, new float[800]);

    public void Dispose() => Game.Dispose();
}
