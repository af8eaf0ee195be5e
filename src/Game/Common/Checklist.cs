using Engine.Runtime;

namespace Hushfall.Game.Common;

/// <summary>
/// A course of stations: each callback to <see cref="Check"/> ticks one station off (showing its marker,
/// if it has one), and the callbacks fire once when every station is done.
/// </summary>
public sealed class Checklist : Component
{
    /// <summary>One marker a station, shown when it is done; its length is the number of stations.</summary>
    public List<SceneObject?> items = new();
    public SceneEvent onComplete = new();

    bool[] done = [];
    bool completed;

    public int Remaining => items.Count - done.Count(d => d);

    public bool IsDone(int station) => station >= 0 && station < done.Length && done[station];

    protected override void OnCreated() => done = new bool[items.Count];

    public void Check(int station)
    {
        if (done.Length != items.Count)
            Array.Resize(ref done, items.Count);
        if (station < 0 || station >= done.Length)
        {
            Log.Warning($"Checklist '{SceneObject.Path}' has no station {station} (it has {done.Length})");
            return;
        }
        if (done[station])
            return;
        done[station] = true;
        items[station]?.SetActive(true);
        if (!completed && Array.TrueForAll(done, d => d))
        {
            completed = true;
            onComplete.Invoke();
        }
    }
}
