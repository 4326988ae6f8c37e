using Orvo.Platform.Scenes;

namespace Orvo.ChaseUICreater;

/// <summary>Creates screen markers that follow world targets.</summary>
public interface IChaseUICreater
{
    void Create(ObjectTemplate template, Transform target);

    /// <summary>Creates the marker and returns its top object.</summary>
    SceneObject CreateAndGet(ObjectTemplate template, Transform target);
}
