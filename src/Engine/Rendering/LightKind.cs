namespace Engine.Rendering;

/// <summary>A light that shines all around, or in a cone along its object's forward axis.</summary>
public enum LightKind
{
    Point,
    Spot,
}
