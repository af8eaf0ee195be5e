using Engine.Runtime;

namespace Engine.Tests.Support;

/// <summary>A component with nothing to it, to be found, referred to or missed.</summary>
public sealed class Marker : Component;
