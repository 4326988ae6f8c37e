/*
 * Registers the services that a stage scene's components receive by injection. BindCached needs
 * just a type, while BindComponent also takes the scene object assigned to one of the public
 * fields. Within the cached group, GamePhaseManager listens to ClearJadgeManager's clear signal
 * and turns it into the Clear phase.
 */
using KestLib.Analytics;
using Orvo.ChaseUICreater;
using Orvo.ClearJadge;
using Orvo.GamePhase;
using Orvo.IKController;
using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;
using Orvo.Players;
using Orvo.TimeLine;
using Orvo.Timer;

/// <summary>The stage scene's services, new with each load; phase and progress stay the project scope's.</summary>
public sealed class InGameInstaller : Component, IInstaller
{
    public SceneObject? timeLineManagerObject;

    public SceneObject? chaseUICreaterObject;

    public SceneObject? playingTimerObject;

    public SceneObject? ikControllerObject;

    public void InstallBindings(Binder binder)
    {
        binder.BindCached<TargetContainerDomain>();
        binder.BindCached<GameInputDomain>();
        binder.BindCached<GameMainDomain>();
        binder.BindCached<DrawDomain>();
        binder.BindCached<CameraDomain>();
        binder.BindCached<AnalyticsManagerDomain>();
        binder.BindCached<GamePhaseManager>();
        binder.BindCached<ClearJadgeManager>();
        // IKStopper and PlayerAnimator must receive the same instance, since the stop signal
        // travels through its private subject.
        binder.BindCached<PlayersManager>();
        binder.BindComponent<ITimeLineManager, TimeLineManager>(timeLineManagerObject);
        binder.BindComponent<IChaseUICreater, ChaseUICreater>(chaseUICreaterObject);
        binder.BindComponent<IPlayingTimer, PlayingTimer>(playingTimerObject);
        binder.BindComponent<IIKController, IKController>(ikControllerObject);
    }
}
