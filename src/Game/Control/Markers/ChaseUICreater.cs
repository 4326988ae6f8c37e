using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.ChaseUICreater;

/// <summary>
/// Creates markers from templates under a UI parent on a screen-overlay canvas. Templates are instantiated through
/// the scene, which injects their components from the stage's container.
/// </summary>
public sealed class ChaseUICreater : Component, IChaseUICreater
{
    public Transform? uiParent;

    public void Create(ObjectTemplate template, Transform target) => CreateAndGet(template, target);

    public SceneObject CreateAndGet(ObjectTemplate template, Transform target)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(target);
        var marker = Owner.Scene.Instantiate(template, uiParent);
        if (marker.Transform.Parent != uiParent)
        {
            marker.Transform.SetParent(uiParent, keepWorld: true);
        }

        marker.Transform.LocalScale = Vector3.One;
        if (marker.GetComponent<ChaseUI>() is { } chase)
        {
            chase.SetChaseTarget(target);
        }
        else
        {
            Engine.Log.Warning($"marker template '{template.Name}' has no ChaseUI on its top object; it will not follow '{target.Owner.Name}'");
        }

        return marker;
    }
}
