using System.Numerics;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Brel.Presenter;

/// <summary>Gives its object's rendered mesh a matching 3D collider, on a child "Collision" built once at start.</summary>
public sealed class Auto3dMeshGenerator : Component
{
    /// <summary>The collider's physics material; null keeps the physics engine's default.</summary>
    public PhysicsMaterial? phyMat;

    protected override void OnStart()
    {
        var filter = GetComponent<MeshFilter>()
            ?? throw new InvalidOperationException($"Auto3dMeshGenerator on '{Name}': expected a MeshFilter on the same object");
        var collision = Owner.Scene.CreateObject("Collision", Transform);
        collision.Tag = Owner.Tag;
        collision.Transform.LocalPosition = Vector3.Zero;
        collision.Transform.LocalScale = Vector3.One;
        collision.Transform.LocalRotation = Quaternion.Identity;
        var collider = collision.AddComponent<MeshCollider>();
        collider.SharedMesh = filter.SharedMesh;
        if (phyMat is not null)
        {
            collider.Material = phyMat;
        }
    }
}
