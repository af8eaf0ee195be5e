using System.Reflection;

namespace Engine.Scenes.Files;

/// <summary>A field and the value it gets; references are resolved only when the scene is built.</summary>
internal readonly record struct FieldPlan(MemberInfo Member, object? Value);
