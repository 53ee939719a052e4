namespace Coachline.Engine;

/// <summary>
/// One merged mesh of unmoving geometry, made by <see cref="StaticMeshMerger.Bake"/>: the material
/// it was collected under, the mesh, and how far it is drawn (metres; 0 as far as the camera sees).
/// The mesh is not changed after baking, so scenes may share it.
/// </summary>
public sealed record StaticPiece(Material Material, Mesh Mesh, float DrawDistance);
