using Orvo.Platform.Scenes;

namespace Orvo.Platform.Rendering;

/// <summary>Holds the mesh of its scene object, for the object's <see cref="MeshRenderer"/> and mesh colliders.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared with whoever else holds it; null draws nothing.</summary>
    public Mesh? SharedMesh { get; set; }
}
