namespace Engine.Physics;

/// <summary>Whether a query meets trigger colliders; by default it does.</summary>
public enum TriggerRule
{
    /// <summary>Triggers count like any other collider.</summary>
    Include,

    /// <summary>Triggers are passed through.</summary>
    Ignore,
}
