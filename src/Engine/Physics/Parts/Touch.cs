using System.Numerics;

namespace Engine.Physics.Parts;

/// <summary>Where a pair touched: a world point and the normal pointing from A to B.</summary>
internal readonly record struct Touch(Vector3 Point, Vector3 Normal);
