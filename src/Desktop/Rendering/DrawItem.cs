using System.Numerics;
using Engine.Rendering;

namespace Hushfall.Desktop.Rendering;

/// <summary>One draw of a frame: a static batch, or a mesh drawn alone with its matrix; and the sphere around it.</summary>
internal readonly record struct DrawItem(MeshRenderer? Mesh, StaticBatch? Batch, Matrix4x4 Model, Vector3 Centre, float Radius);
