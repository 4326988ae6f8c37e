using System.Collections;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Time;

namespace Orvo.Platform.Scenes;

/// <summary>
/// Runs the components' frame steps in creation order. Lists are only appended to during a frame and compacted
/// at its end, so components may be created, disabled or destroyed from inside any step.
/// </summary>
public sealed class Lifecycle
{
    private readonly Clock _clock;
    private readonly Log _log;
    private readonly List<Component> _all = [];

    // The components whose type has the step, in creation order: idle pieces (a pool's switched-off objects) cost
    // the frame loop nothing.
    private readonly List<Component> _updating = [];
    private readonly List<Component> _lateUpdating = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Routine> _routines = [];
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    private bool _needsCompaction;

    internal Lifecycle(Clock clock, Log log)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>Live components that have not been destroyed; leak checks count them.</summary>
    public int ComponentCount => _all.Count(c => !c.IsDestroyed);

    public int RoutineCount => _routines.Count;

    internal void Register(Component component)
    {
        _all.Add(component);
        if (component.TypeInfo.HasUpdate)
        {
            _updating.Add(component);
        }

        if (component.TypeInfo.HasLateUpdate)
        {
            _lateUpdating.Add(component);
        }
    }

    internal void OnBecameLive(Component component)
    {
        if (!component.IsStarted)
        {
            _pendingStart.Add(component);
        }
    }

    internal void OnStoppedBeingLive(Component component)
    {
        foreach (var routine in _routines)
        {
            if (routine.Owner == component)
            {
                routine.Stop();
            }
        }
    }

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body, _clock.FrameCount);
        if (!owner.IsLive)
        {
            routine.Stop();
            return routine;
        }

        _routines.Add(routine);

        // Like the engines this mirrors, a routine runs up to its first yield at once.
        AdvanceRoutine(routine);
        return routine;
    }

    internal void Invoke(Component component, Action<Component> step, string stepName)
    {
        try
        {
            step(component);
        }
        catch (Exception e)
        {
            _log.Exception(e, $"{component.GetType().Name}.{stepName} on '{component.Owner.Name}'");
        }
    }

    internal void RunStarts()
    {
        // Index loop: components that become live during a start are started in the same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsLive && !c.IsStarted)
            {
                c.RunStart();
            }
        }

        _pendingStart.Clear();
    }

    internal void RunUpdates()
    {
        var count = _updating.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updating[i];
            if (c.IsLive && c.IsStarted)
            {
                try
                {
                    c.RunUpdate();
                }
                catch (Exception e)
                {
                    _log.Exception(e, $"{c.GetType().Name}.OnUpdate on '{c.Owner.Name}'");
                }
            }
        }
    }

    internal void RunLateUpdates()
    {
        var count = _lateUpdating.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _lateUpdating[i];
            if (c.IsLive && c.IsStarted)
            {
                try
                {
                    c.RunLateUpdate();
                }
                catch (Exception e)
                {
                    _log.Exception(e, $"{c.GetType().Name}.OnLateUpdate on '{c.Owner.Name}'");
                }
            }
        }
    }

    internal void RunRoutines()
    {
        var count = _routines.Count;
        var frame = _clock.FrameCount;
        for (var i = 0; i < count; i++)
        {
            // A routine started this frame already ran to its first yield.
            if (_routines[i].StartFrame != frame)
            {
                AdvanceRoutine(_routines[i]);
            }
        }

        _routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void RequestDestroy(SceneObject obj)
    {
        if (obj.DestroyRequested || obj.IsDestroyed)
        {
            return;
        }

        obj.DestroyRequested = true;
        _destroyObjects.Add(obj);
    }

    internal void RequestDestroy(Component component)
    {
        if (component.DestroyRequested || component.IsDestroyed)
        {
            return;
        }

        component.DestroyRequested = true;
        _destroyComponents.Add(component);
    }

    /// <summary>Carries out the destroys requested during the frame.</summary>
    internal void FlushDestroys()
    {
        // Destroy callbacks may request more destroys; keep going until none are left.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            var objects = _destroyObjects.ToArray();
            var components = _destroyComponents.ToArray();
            _destroyObjects.Clear();
            _destroyComponents.Clear();
            foreach (var c in components)
            {
                c.RunDestroy();
                c.Owner.RemoveComponent(c);
                _needsCompaction = true;
            }

            foreach (var obj in objects)
            {
                DestroyNow(obj);
            }
        }

        if (_needsCompaction)
        {
            _all.RemoveAll(static c => c.IsDestroyed);
            _updating.RemoveAll(static c => c.IsDestroyed);
            _lateUpdating.RemoveAll(static c => c.IsDestroyed);
            _needsCompaction = false;
        }
    }

    /// <summary>Destroys an object and its subtree at once: children first, then the object, then it leaves its parent.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        foreach (var child in obj.Transform.Children.ToArray())
        {
            DestroyNow(child.Owner);
        }

        foreach (var c in obj.Components)
        {
            c.RunDestroy();
        }

        obj.IsDestroyed = true;
        if (obj.Transform.Parent is null)
        {
            obj.Scene.RemoveRoot(obj);
        }
        else
        {
            obj.Transform.SetParent(null, keepWorld: false);
            obj.Scene.RemoveRoot(obj);
        }

        _needsCompaction = true;
    }

    private void AdvanceRoutine(Routine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }

        if (!routine.Owner.IsLive)
        {
            routine.Stop();
            return;
        }

        try
        {
            routine.Advance(_clock);
        }
        catch (Exception e)
        {
            routine.Stop();
            _log.Exception(e, $"routine of {routine.Owner.GetType().Name} on '{routine.Owner.Owner.Name}'");
        }
    }
}
