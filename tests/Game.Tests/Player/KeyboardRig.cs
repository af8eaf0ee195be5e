/*
 * Builds a small test level with a floor, a player and one movement controller, and passes input
 * and frame stepping through to a TestGame. The constructor describes the scene, lets the caller
 * add objects, loads it and steps two frames, so a test starts with a controller that has already
 * updated. Only one of First and Second is ever set, and Speed and Mode read whichever that is.
 * The caller must dispose the rig, which disposes the game.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Runtime;
using Hushfall.Game.Common;
using Hushfall.Game.Player;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Player;

/// <summary>
/// A player for the keyboard controllers on a floor whose top is at y = 0: a capsule mover (radius 0.3),
/// a camera rig child and one of the two controllers. Low ceilings go on <see cref="CeilingLayer"/>;
/// extra fixture objects come from the caller.
/// </summary>
public sealed class KeyboardRig : IDisposable
{
    public const int CeilingLayer = 7;
    /// <summary>
    /// Both controllers get the same speeds, so tests can compare either one with these values.
    /// </summary>
    public const float Walk = 2f, Sprint = 5f, Crouch = 1f;

    public KeyboardRig(bool second = false, Action<KeyboardRig, GameWorld>? extra = null, float normalHeight = 1.8f, float crouchHeight = 1f,
        float gravity = 4f, float stepOffset = 0.3f)
    {
        Game.Scene("Fixture", w =>
        {
            var floor = new SceneObject(w, "Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            // The player's layer differs from the ceiling layer, so the crouch mask does not match
            // the player itself.
            Player = new SceneObject(w, "Player") { Tag = Tags.Player, Layer = 3 };
            Player.Transform.Position = new Vector3(0, 0.02f, 0);
            Mover = Player.AddComponent<CharacterMover>();
            Mover.Radius = 0.3f;
            Mover.Height = normalHeight;
            // Half the height puts the capsule's base at the object's origin, which is why the
            // player's position can serve as Feet.
            Mover.Center = new Vector3(0, normalHeight / 2, 0);
            Mover.StepOffset = stepOffset;
            Rig = new SceneObject(w, "Camera Holder", Player);
            Rig.Transform.LocalPosition = new Vector3(0, normalHeight + 0.3f, 0);
            if (second)
            {
                Second = Player.AddComponent<MovementFPS>();
                Second.gravity = gravity;
                Second.walkSpeed = Walk;
                Second.runSpeed = Sprint;
                Second.crouchSpeed = Crouch;
                Second.normalHeight = normalHeight;
                Second.crouchHeight = crouchHeight;
                // The controller takes a bit mask, not a layer number. Only objects on this layer
                // count as ceilings.
                Second.crouchLayer = Layers.Mask(CeilingLayer);
                Second.minVerticalLook = -80;
                Second.maxVerticalLook = 80;
                Second.sensitivty = 2;
                Second.CameraHolder = Rig;
            }
            else
            {
                First = Player.AddComponent<Movement>();
                First.gravity = gravity;
                First.walkSpeed = Walk;
                First.runSpeed = Sprint;
                First.crouchSpeed = Crouch;
                First.normalHeight = normalHeight;
                First.crouchHeight = crouchHeight;
                // Only the first controller has this setting; the second has no counterpart set
                // here.
                First.weightCrouch = 4;
                First.crouchLayer = Layers.Mask(CeilingLayer);
                First.minVerticalLook = -80;
                First.maxVerticalLook = 80;
                First.sensitivty = 2;
                First.CameraHolder = Rig;
            }
            // Comes last so that the callback can use Player, Mover and the controller, and
            // override what was set above, such as the start position or the floor. It still runs
            // before the scene's first frame.
            extra?.Invoke(this, w);
        });
        Game.Load(0);
        Game.Step(2);
    }

    /// <summary>
    /// The initializer runs before the constructor body, which already needs the game to describe
    /// its scene.
    /// </summary>
    public TestGame Game { get; } = new();
    public GameWorld World => Game.World;
    public TestInput Input => Game.Input;
    public SceneObject Player { get; private set; } = null!;
    public CharacterMover Mover { get; private set; } = null!;
    public SceneObject Rig { get; private set; } = null!;
    /// <summary>
    /// Stays null when the rig was built with second set to true, as Second does otherwise,
    /// although neither type says so.
    /// </summary>
    public Movement First { get; private set; } = null!;
    public MovementFPS Second { get; private set; } = null!;

    public Vector3 Feet => Player.Transform.Position;

    /// <summary>
    /// A null First makes the left side null, so the second controller's speed is read. A speed of
    /// 0 on the first is still a value and does not fall through.
    /// </summary>
    public float Speed => First?.speed ?? Second.speed;

    /// <summary>
    /// The raw number depends on the controller, as the two enumerations order their modes
    /// differently. Cast it back to the matching one before comparing names.
    /// </summary>
    public int Mode => First != null ? (int)First.moveMode : (int)Second.moveMode;

    public void Run(float seconds) => Game.Run(seconds);

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>A static box on the ceiling layer (or another), its bottom at the height given.</summary>
    public static SceneObject Ceiling(GameWorld w, Vector3 centreXZ, float bottom, Vector3 size, int layer = CeilingLayer)
    {
        var box = new SceneObject(w, "Pipe") { Layer = layer };
        // Only X and Z of the centre are used; its Y is ignored. A bottom of 1.35 with a height of
        // 0.3 puts the box's centre at 1.5.
        box.Transform.Position = new Vector3(centreXZ.X, bottom + size.Y / 2, centreXZ.Z);
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    public void Dispose() => Game.Dispose();
}
