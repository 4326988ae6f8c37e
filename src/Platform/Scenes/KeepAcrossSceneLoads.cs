namespace Orvo.Platform.Scenes;

/// <summary>
/// Placed on a root object in content to keep it, with its children and components, through every later scene
/// load: the object is moved to the persistent scene when it is created.
/// </summary>
public sealed class KeepAcrossSceneLoads : Component
{
    protected override void OnCreate()
    {
        if (Transform.Parent is not null)
        {
            Engine.Log.Warning($"KeepAcrossSceneLoads on '{Name}': only a root object can be kept across scene loads; it stays with its parent");
            return;
        }

        Engine.Scenes.MarkPersistent(Owner);
    }
}
