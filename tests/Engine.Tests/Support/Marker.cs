using Hushfall.Engine.Runtime;

namespace Hushfall.Engine.Tests.Support;

/// <summary>A component with nothing to it, to be found, referred to or missed.</summary>
public sealed class Marker : Component;
