using System.Numerics;

namespace Tumblefen.Engine.Rendering;

/// <summary>A mesh placed by <see cref="Transform"/> into sub-mesh <see cref="SubMesh"/> of a combined mesh (<see cref="MeshFactory.Combine"/>).</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, int SubMesh);
