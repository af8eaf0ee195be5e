namespace Engine.Rendering.Textures;

/// <summary>What cellular noise finds at a point: distances (in cells) to the nearest and second-nearest feature points, the nearest one's id, and the offset from it.</summary>
public readonly record struct CellSample(float Nearest, float Second, int Id, float OffsetX, float OffsetY);
