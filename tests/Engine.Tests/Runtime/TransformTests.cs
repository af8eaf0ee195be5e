/*
 * Checks position, rotation and scale through a parent chain, the conversion between Euler angles
 * and quaternions, looking at a point, and re-parenting. Most tests start from Chain, a fixed
 * three-level hierarchy whose world values can be worked out by hand, and compare with Near or
 * SameRotation, because single-precision results are rarely exact. The tests share only the world
 * field, and xUnit builds a new instance of the class for each test case, so objects left in one
 * world do not reach the next case.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.Tests.Support;

namespace Engine.Tests.Runtime;

public sealed class TransformTests : IDisposable
{
    readonly GameWorld world = TestWorld.Create();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A NaN in the actual vector fails too, since a comparison with NaN is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // Rotations are compared by where they send the axes: the dot product of two quaternions cannot
    // tell apart rotations a hundredth of a degree apart in single precision.
    static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // Two axes are enough, because the third is fixed once forward and up are known. A
        // tolerance of 1e-4 on a unit vector is roughly 0.006 degrees.
        Near(Vector3.Transform(Vector3.UnitZ, expected), Vector3.Transform(Vector3.UnitZ, actual), tolerance);
        Near(Vector3.Transform(Axis.Up, expected), Vector3.Transform(Axis.Up, actual), tolerance);
    }

    /// <summary>Root at (1, 2, 3) turned 90° right and scaled 2; Arm at (1, 0, 0) turned 90° right and stretched 3 in y; Hand at (0, 0, 1).</summary>
    (SceneObject Root, SceneObject Arm, SceneObject Hand) Chain()
    {
        var root = new SceneObject(world, "Root");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2);
        var arm = new SceneObject(world, "Arm", root);
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        arm.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The uneven scale is deliberate: with a scale of 1 in y or the same scale on each axis, a
        // mix-up in the order of scaling and turning could go unnoticed.
        arm.Transform.LocalScale = new Vector3(1, 3, 1);
        var hand = new SceneObject(world, "Hand", arm);
        hand.Transform.LocalPosition = new Vector3(0, 0, 1);
        return (root, arm, hand);
    }

    [Fact]
    public void WorldPoseComposesThroughTheParentChainAndFollowsItsChanges()
    {
        var (root, arm, hand) = Chain();

        // Arm's offset (1, 0, 0) is scaled by Root to (2, 0, 0), turned right to (0, 0, -2) and
        // added to (1, 2, 3).
        Near(new Vector3(1, 2, 1), arm.Transform.Position);
        // Hand's (0, 0, 1) is turned by Arm to (1, 0, 0) and moved to (2, 0, 0) in Root's space;
        // Root scales that to (4, 0, 0), turns it to (0, 0, -4) and adds (1, 2, 3).
        Near(new Vector3(1, 2, -1), hand.Transform.Position);
        Near(new Vector3(0, 0, -1), hand.Transform.Forward);
        Near(new Vector3(0, 180, 0), hand.Transform.EulerAnglesWorld, 1e-3f);
        Near(new Vector3(2, 6, 2), hand.Transform.LossyScale);

        // Read once (cached), then change the parents: the child's world pose must follow.
        root.Transform.Position = Vector3.Zero;
        Near(new Vector3(0, 0, -4), hand.Transform.Position);
        arm.Transform.LocalRotation = Quaternion.Identity;
        // With Arm no longer turned, Hand is at (1, 0, 1) in Root's space, which becomes (2, 0, 2)
        // after scaling and (2, 0, -2) after Root's turn.
        Near(new Vector3(2, 0, -2), hand.Transform.Position);
        Near(new Vector3(1, 0, 0), hand.Transform.Forward);

        // Setting the world pose of a child works out its local pose.
        hand.Transform.Position = new Vector3(5, 5, 5);
        hand.Transform.Rotation = Quaternion.Identity;
        Near(new Vector3(5, 5, 5), hand.Transform.Position);
        // Takes the local position back through the parent by hand, which shows that the setter
        // undid Arm's and Root's scale, turn and offset. The rotation set in between must not have
        // moved the object.
        Near(new Vector3(5, 5, 5), arm.Transform.TransformPoint(hand.Transform.LocalPosition));
        Near(Vector3.UnitZ, hand.Transform.Forward);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-4f, 0.5f, 10f)]
    public void PointsAndDirectionsGoToTheWorldAndBack(float x, float y, float z)
    {
        var (_, _, hand) = Chain();
        // Tilts Hand off the axes, so that Arm's stretch in y falls across Hand's own axes and the
        // inverse has to undo more than a scale along each axis.
        hand.Transform.LocalEulerAngles = new Vector3(20, 30, 40);
        var p = new Vector3(x, y, z);

        Near(p, hand.Transform.InverseTransformPoint(hand.Transform.TransformPoint(p)));
        Near(p, hand.Transform.TransformPoint(hand.Transform.InverseTransformPoint(p)));
        Near(p, hand.Transform.InverseTransformDirection(hand.Transform.TransformDirection(p)));
        // Directions turn but are not scaled.
        Assert.Equal(p.Length(), hand.Transform.TransformDirection(p).Length(), 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]     // a positive yaw turns right
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f, 1f, 0f, 0f)]     // a positive pitch looks down
    [InlineData(30f, 0f, 0f, 0f, -0.5f, 0.8660254f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(90f, 90f, 0f, 0f, -1f, 0f, 0f, 0f, -1f)]   // roll, then pitch, then yaw
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    public void EulerAnglesTurnTheAxesOfALeftHandedWorld(float pitch, float yaw, float roll, float fx, float fy, float fz, float rx, float ry, float rz)
    {
        var obj = new SceneObject(world, "Eye");
        // The vector holds pitch, yaw and roll in x, y and z. Roll is applied first: for (0, 90,
        // 90) it lifts the right axis to (0, 1, 0), which the yaw then leaves alone, while forward
        // goes to (1, 0, 0).
        obj.Transform.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        Near(new Vector3(fx, fy, fz), obj.Transform.Forward);
        Near(new Vector3(rx, ry, rz), obj.Transform.Right);
        // In this left-handed world up is forward cross right, in that order: (0, 0, 1) × (1, 0,
        // 0) = (0, 1, 0). Swapping the operands would give down.
        Near(Vector3.Cross(obj.Transform.Forward, obj.Transform.Right), obj.Transform.Up);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(330f, 200f, 10f, 330f, 200f, 10f)]
    [InlineData(-30f, -90f, 0f, 330f, 270f, 0f)]
    [InlineData(0f, 360f, 0f, 0f, 0f, 0f)]
    [InlineData(89.5f, 10f, 20f, 89.5f, 10f, 20f)]
    [InlineData(89.9f, 10f, 20f, 89.9f, 10f, 20f)]
    [InlineData(90f, 30f, 0f, 90f, 30f, 0f)]
    [InlineData(270f, 30f, 0f, 270f, 30f, 0f)]
    [InlineData(90f, 30f, 20f, 90f, 10f, 0f)]      // straight down, roll and yaw turn about one axis
    [InlineData(270f, 30f, 20f, 270f, 50f, 0f)]
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)]    // past straight down, read back the other way round
    public void EulerAnglesComeBackFromTheRotation(float pitch, float yaw, float roll, float backPitch, float backYaw, float backRoll)
    {
        var given = EulerAngles.ToQuaternion(new Vector3(pitch, yaw, roll));
        // The angles read back may differ from those given. At pitch 90 only yaw minus roll
        // matters, so (90, 30, 20) returns as yaw 10 and roll 0; at 270 it is their sum, so yaw
        // becomes 50.
        var back = EulerAngles.FromQuaternion(given);

        Assert.Equal(new Vector3(backPitch, backYaw, backRoll), back, (a, b) => AngleBetween(a.X, b.X) < 1e-2f && AngleBetween(a.Y, b.Y) < 1e-2f && AngleBetween(a.Z, b.Z) < 1e-2f);
        // The comparison above accepts 360 in place of 0; this one does not, so angles must be
        // read back from 0 up to but not including 360.
        Assert.All([back.X, back.Y, back.Z], angle => Assert.InRange(angle, 0f, 360f - 1e-4f));
        SameRotation(given, EulerAngles.ToQuaternion(back));
    }

    /// <summary>
    /// The shorter way round between two angles in degrees: 350 and 10 differ by 340, which gives
    /// 20.
    /// </summary>
    static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, false)]
    [InlineData(0f, 0f, -3f, false)]
    [InlineData(0f, -5f, 0f, false)]   // straight down: no up to keep, still looks there
    [InlineData(4f, 5f, 1f, true)]
    public void LookAtTurnsTheForwardAxisToTheTargetWithUpKeptUpright(float x, float y, float z, bool underATurnedParent)
    {
        var eye = new SceneObject(world, "Eye");
        if (underATurnedParent)
        {
            var (_, arm, _) = Chain();
            eye.SetParent(arm, keepWorldPose: false);
            // Set after the parent, through the world property, so the eye stands at (1, 1, 1)
            // whatever Arm's pose is. The target (4, 5, 1) then lies along (0.6, 0.8, 0).
            eye.Transform.Position = new Vector3(1, 1, 1);
        }
        var target = new Vector3(x, y, z);

        eye.Transform.LookAt(target);

        Near(Vector3.Normalize(target - eye.Transform.Position), eye.Transform.Forward);
        // A level right axis means no roll. Up may not point below the horizon either; looking
        // straight down it is horizontal, hence the small allowance under zero.
        Assert.Equal(0f, eye.Transform.Right.Y, 4);
        Assert.True(eye.Transform.Up.Y >= -1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsTheWorldPoseOrTheLocalOneWhenAsked(bool keepWorldPose)
    {
        var (_, arm, _) = Chain();
        var cup = new SceneObject(world, "Cup");
        cup.Transform.LocalPosition = new Vector3(5, 0, 0);
        cup.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        // Cup is still a root here, so its world pose equals its local one. That lets the same two
        // values serve as the expected result in both branches below.
        var position = cup.Transform.Position;
        var rotation = cup.Transform.Rotation;

        cup.SetParent(arm, keepWorldPose);

        Assert.Same(arm, cup.Parent);
        Assert.Contains(cup, arm.Children);
        Assert.DoesNotContain(cup, world.Scenes.Active.Roots);
        if (keepWorldPose)
        {
            Near(position, cup.Transform.Position);
            SameRotation(rotation, cup.Transform.Rotation);
        }
        else
        {
            Near(position, cup.Transform.LocalPosition);
            SameRotation(rotation, cup.Transform.LocalRotation);
        }

        // And back to a root of the scene.
        var before = cup.Transform.Position;
        // Leaving out the second argument keeps the world pose, even in the case where the first
        // move did not.
        cup.SetParent(null);
        Near(before, cup.Transform.Position);
        Assert.Contains(cup, world.Scenes.Active.Roots);
    }

    [Fact]
    public void AnObjectCannotBecomeAChildOfItsOwnDescendant()
    {
        var (root, _, hand) = Chain();
        // Hand is a grandchild of Root, so the check has to look further up than the direct
        // parent. The parent is still null afterwards, so the refused call left the link alone.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(hand));
        Assert.Null(root.Parent);
    }
}
