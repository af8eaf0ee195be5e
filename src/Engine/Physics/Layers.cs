namespace Engine.Physics;

/// <summary>Bit masks over scene-object layers (0 to 31), as queries take them.</summary>
public static class Layers
{
    /// <summary>Every layer.</summary>
    public const int All = ~0;

    /// <summary>No layer.</summary>
    public const int None = 0;

    /// <summary>The mask of one layer.</summary>
    public static int Mask(int layer) => 1 << layer;

    /// <summary>Every layer but one.</summary>
    public static int AllBut(int layer) => ~(1 << layer);

    /// <summary>True when the mask holds the layer.</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
