using System.Reflection;
using Engine.Runtime;

namespace Engine.Scenes.Files;

/// <summary>A component read from a file: its type and the field values the file sets.</summary>
internal sealed class ComponentPlan
{
    public required Type Type;
    public required Func<Component> Make;
    public required string TypeName;
    public bool Enabled = true;
    public readonly List<FieldPlan> Fields = new();
    public Component? Built;

    public void Set(MemberInfo member, object? value)
    {
        Fields.RemoveAll(f => f.Member == member);
        Fields.Add(new FieldPlan(member, value));
    }
}
