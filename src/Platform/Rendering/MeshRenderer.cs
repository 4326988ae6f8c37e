using Orvo.Platform.Scenes;

namespace Orvo.Platform.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same scene object with a shared material, while the
/// component is enabled and its object active.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The material, shared with every other renderer that holds it; null draws with the backend's default.</summary>
    public Material? SharedMaterial { get; set; }

    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;

    /// <summary>The mesh this renderer draws: the shared mesh of its object's filter, if any.</summary>
    public Mesh? Mesh => GetComponent<MeshFilter>()?.SharedMesh;
}
