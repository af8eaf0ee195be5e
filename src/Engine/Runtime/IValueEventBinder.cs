using System.Reflection;

namespace Engine.Runtime;

/// <summary>How the scene loader fills a value event without knowing its value type.</summary>
internal interface IValueEventBinder
{
    void Bind(Component target, string operation, MethodInfo method, object? argument, bool hasArgument);
}
