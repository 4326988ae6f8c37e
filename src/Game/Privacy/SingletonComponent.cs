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
            var engine = Engine.Current;
            if (!IsAlive(_mInstance, engine))
            {
                _mInstance = Find(engine, null);
                if (_mInstance is null)
                {
                    engine.Log.Error(typeof(T).FullName + " をアタッチしているEntityはありません");
                }
            }

            return _mInstance;
        }
    }

    protected override void OnCreate()
    {
        // The scene being built is not among the loaded scenes yet, so it is searched as well. A component looks in
        // its own engine, bound to the statics or not.
        if (!IsAlive(_mInstance, Engine))
        {
            _mInstance = Find(Engine, Owner.Scene);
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

    private static bool IsAlive(T? instance, Engine engine) =>
        instance is not null && !instance.IsDestroyed && ReferenceEquals(instance.Engine, engine);

    private static T? Find(Engine engine, Scene? building)
    {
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
