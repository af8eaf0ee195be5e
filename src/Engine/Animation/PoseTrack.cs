namespace Engine.Animation;

/// <summary>
/// What a state does to one object below the animated one over the state's time: its local position,
/// local rotation (Euler angles in degrees) and local scale. Channels left null are not touched.
/// </summary>
/// <param name="Path">The object's path from the animated object ("Hinge", "Arm/Hand"); "" is the animated object itself.</param>
public sealed record PoseTrack(string Path)
{
    public AxisCurves? Position { get; init; }

    public AxisCurves? Rotation { get; init; }

    public AxisCurves? Scale { get; init; }
}
