using Orvo.Platform;
using Orvo.Platform.Scenes;

namespace Wyn;

/// <summary>
/// A component of which one instance lives for the run: the first active one found in the loaded scenes stays and
/// survives scene loads; any other removes itself at its creation.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>
{
    private static T? _mInstance;

    public static T? I
    {
        get
        {
            if (!IsAlive(_mInstance))
            {
                _mInstance = Find(null);
                if (_mInstance is null)
                {
                    Engine.Current.Log.Error(typeof(T).FullName + " をアタッチしているEntityはありません");
                }
            }

            return _mInstance;
        }
    }

    protected override void OnCreate()
    {
        // The scene being built is not among the loaded scenes yet, so it is searched as well.
        if (!IsAlive(_mInstance))
        {
            _mInstance = Find(Owner.Scene);
        }

        var instance = _mInstance;
        if (ReferenceEquals(instance, this))
        {
            if (Owner.Transform.Parent is null)
            {
                Engine.Scenes.MarkPersistent(Owner);
            }

            return;
        }

        Destroy();
        Engine.Log.Error(typeof(T).FullName + " は既に他のEntityにアタッチされているため、コンポーネントを破棄しました. アタッチされているEntityは " + (instance?.Name ?? "") + " です.");
    }

    private static bool IsAlive(T? instance) =>
        instance is not null && !instance.IsDestroyed && ReferenceEquals(instance.Engine, Engine.Current);

    private static T? Find(Scene? building)
    {
        var engine = Engine.Current;
        var scenes = engine.Scenes.LoadedScenes.Append(engine.Scenes.Persistent);
        if (building is not null && !scenes.Contains(building))
        {
            scenes = scenes.Prepend(building);
        }

        foreach (var scene in scenes)
        {
            foreach (var obj in scene.AllObjects())
            {
                foreach (var component in obj.Components)
                {
                    if (component is T found && !found.IsDestroyed && found.Owner.ActiveInHierarchy && found.Enabled)
                    {
                        return found;
                    }
                }
            }
        }

        return null;
    }
}
