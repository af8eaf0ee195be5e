/*
 * Holds a box's footprint in x and z; points on its edge count as outside, so a path may touch it.
 */
namespace Engine.Tests.Navigation;

/// <summary>An axis-aligned plan rectangle.</summary>
internal readonly record struct Rect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public Rect Grow(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);

    public bool ContainsStrictly(float x, float z, float margin = 1e-4f)
        => x > MinX + margin && x < MaxX - margin && z > MinZ + margin && z < MaxZ - margin;
}
