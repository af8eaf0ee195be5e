namespace Engine.Timing;

/// <summary>Identifies one running timed sequence, for stopping it.</summary>
public readonly record struct SequenceHandle(long Id)
{
    public bool IsValid => Id != 0;
}
