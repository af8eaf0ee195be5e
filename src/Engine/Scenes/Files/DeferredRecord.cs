namespace Engine.Scenes.Files;

/// <summary>A plain settings record whose fields may hold deferred values.</summary>
internal sealed class DeferredRecord(Func<object> make, List<FieldPlan> fields) : IDeferredValue
{
    public object? Make()
    {
        object record = make();
        foreach (var f in fields)
            SceneValues.Assign(record, f.Member, SceneValues.Materialize(f.Value));
        return record;
    }
}
