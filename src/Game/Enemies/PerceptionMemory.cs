namespace Hushfall.Game.Enemies;

/// <summary>
/// An enemy's last few perceptions, oldest overwritten first: a fixed ring, so recording costs no
/// allocation however long the level runs.
/// </summary>
public sealed class PerceptionMemory
{
    public const int Size = 8;

    readonly PerceptionEvent[] events = new PerceptionEvent[Size];
    int next;

    /// <summary>Whether the enemy saw the player last frame: a sighting is recorded when it begins.</summary>
    internal bool Seeing;

    public int Count { get; private set; }

    public void Add(in PerceptionEvent e)
    {
        events[next] = e;
        next = (next + 1) % Size;
        Count = Math.Min(Count + 1, Size);
    }

    /// <summary>The event <paramref name="back"/> places before the newest (0 is the newest).</summary>
    public PerceptionEvent this[int back] => events[((next - 1 - back) % Size + Size) % Size];
}
