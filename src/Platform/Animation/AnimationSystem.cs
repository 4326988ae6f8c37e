using Orvo.Platform.Time;

namespace Orvo.Platform.Animation;

/// <summary>
/// Runs the animation pass each frame after updates, timers and routines, in this order: every animator samples its
/// clips; every animator runs its IK pass (event, then goals); every full-body IK solver bends its body; every active
/// ragdoll drives its bodies or poses its skeleton from them. Within a step, components run in the order they
/// became enabled.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Clock _clock;
    private readonly List<Animator> _animators = [];
    private readonly List<FullBodyIK> _solvers = [];
    private readonly List<ActiveRagdoll> _ragdolls = [];

    internal AnimationSystem(Clock clock) => _clock = clock;

    internal void Register(Animator animator) => AddOnce(_animators, animator);

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    internal void Register(FullBodyIK solver) => AddOnce(_solvers, solver);

    internal void Unregister(FullBodyIK solver) => _solvers.Remove(solver);

    internal void Register(ActiveRagdoll ragdoll) => AddOnce(_ragdolls, ragdoll);

    internal void Unregister(ActiveRagdoll ragdoll) => _ragdolls.Remove(ragdoll);

    internal void Evaluate()
    {
        var dt = _clock.DeltaTime;
        for (var i = 0; i < _animators.Count; i++)
        {
            _animators[i].Sample(dt);
        }

        // Handlers may disable animators; index loops tolerate the list shrinking under them.
        for (var i = 0; i < _animators.Count; i++)
        {
            _animators[i].RunIkPass();
        }

        for (var i = 0; i < _solvers.Count; i++)
        {
            _solvers[i].Solve();
        }

        for (var i = 0; i < _ragdolls.Count; i++)
        {
            _ragdolls[i].AfterPose(dt);
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
