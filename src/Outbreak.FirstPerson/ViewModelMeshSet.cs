using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson;

/// <summary>The merged meshes of one held weapon kind, the furniture colour they want and the muzzle's place.</summary>
internal sealed record ViewModelMeshSet(Mesh?[] Meshes, Color Furniture, Vector3 Muzzle);
