namespace Engine.Timing;

/// <summary>Identifies one delayed call, for cancelling it.</summary>
public readonly record struct DelayedCallHandle(long Id)
{
    public bool IsValid => Id != 0;
}
