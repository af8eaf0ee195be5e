namespace Engine.Rendering.Baking;

/// <summary>One face's rectangle of texels in a light map (without the one-texel border around it).</summary>
public readonly record struct LightChart(int X, int Y, int Width, int Height);
