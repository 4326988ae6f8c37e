using System.Collections;
using Orvo.Platform.Time;
using R3;

namespace Orvo.Platform.Scenes;

/// <summary>
/// Base of every behaviour on a scene object. The engine calls the lifecycle steps on the frame thread:
/// <see cref="OnCreate"/> once when the object is first active in the hierarchy, <see cref="OnEnabled"/> and
/// <see cref="OnDisabled"/> as it becomes live or stops being, <see cref="OnStart"/> once before its first frame,
/// <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> each frame while live, and <see cref="OnDestroyed"/>
/// when it or its object is destroyed, after which every subscription added with <c>AddTo(this)</c> has ended.
/// </summary>
public abstract class Component
{
    private DisposableBag _disposables;
    private bool _enabled = true;

    /// <summary>The object this component sits on; set before any lifecycle step.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public Engine Engine => Owner.Engine;

    public string Name => Owner.Name;

    public string Tag => Owner.Tag;

    /// <summary>The component's own switch; a disabled component gets no frame steps but still exists.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            RefreshLiveness();
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => IsLive;

    public bool IsDestroyed { get; private set; }

    internal bool IsCreated { get; private set; }

    internal bool IsStarted { get; private set; }

    internal bool IsLive { get; private set; }

    internal bool DestroyRequested { get; set; }

    internal ComponentTypeInfo TypeInfo { get; set; } = null!;

    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a routine that advances once per frame until it ends or this component stops being live.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Lifecycle.StartRoutine(this, body);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Engine.Lifecycle.RequestDestroy(this);

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    /// <summary>After a physics step: a collider of this object began overlapping a trigger, or this object's trigger began overlapping <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    /// <summary>After a physics step: an overlap reported by <see cref="OnTriggerEnter"/> ended.</summary>
    protected virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    internal void TrackDisposable(IDisposable disposable) => _disposables.Add(disposable);

    /// <summary>Delivers a trigger enter from the physics layer; an exception is logged, not thrown into the step.</summary>
    internal void NotifyTriggerEnter(Physics.Collider other)
    {
        try
        {
            OnTriggerEnter(other);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, $"{GetType().Name}.OnTriggerEnter on '{Owner.Name}'");
        }
    }

    /// <summary>Delivers a trigger exit from the physics layer; an exception is logged, not thrown into the step.</summary>
    internal void NotifyTriggerExit(Physics.Collider other)
    {
        try
        {
            OnTriggerExit(other);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, $"{GetType().Name}.OnTriggerExit on '{Owner.Name}'");
        }
    }

    /// <summary>Brings the lifecycle in line with the owner's activity and the enabled switch.</summary>
    internal void RefreshLiveness()
    {
        if (IsDestroyed || Owner is null || !Owner.IsBuilt)
        {
            return;
        }

        var active = Owner.ActiveInHierarchy;
        if (active && !IsCreated)
        {
            IsCreated = true;
            Engine.Lifecycle.Invoke(this, static c => c.OnCreate(), "OnCreate");
            if (IsDestroyed || !Owner.ActiveInHierarchy)
            {
                return;
            }
        }

        var live = active && _enabled && !IsDestroyed;
        if (live == IsLive)
        {
            return;
        }

        IsLive = live;
        if (live)
        {
            Engine.Lifecycle.OnBecameLive(this);
            Engine.Lifecycle.Invoke(this, static c => c.OnEnabled(), "OnEnabled");
        }
        else
        {
            Engine.Lifecycle.OnStoppedBeingLive(this);
            Engine.Lifecycle.Invoke(this, static c => c.OnDisabled(), "OnDisabled");
        }
    }

    internal void RunStart()
    {
        IsStarted = true;
        Engine.Lifecycle.Invoke(this, static c => c.OnStart(), "OnStart");
    }

    internal void RunUpdate() => OnUpdate();

    internal void RunLateUpdate() => OnLateUpdate();

    internal void RunDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (IsLive)
        {
            IsLive = false;
            Engine.Lifecycle.OnStoppedBeingLive(this);
            Engine.Lifecycle.Invoke(this, static c => c.OnDisabled(), "OnDisabled");
        }

        IsDestroyed = true;
        if (IsCreated)
        {
            Engine.Lifecycle.Invoke(this, static c => c.OnDestroyed(), "OnDestroyed");
        }

        _disposables.Dispose();
    }
}
