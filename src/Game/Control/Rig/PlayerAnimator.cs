using System.Collections;
using Orvo.IKController;
using Orvo.Platform.Animation;
using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

namespace Orvo.Players;

/// <summary>
/// Switches the character between its title-screen animation (hands on held items through the animator's IK goals)
/// and posing: 0.3 s after play begins the anchors are put on their bones and the full-body solver fades in over
/// 20 frames; the stop-IK signal fades it out over 10.
/// </summary>
public sealed class PlayerAnimator : Component
{
    private const float FadeInStep = 0.05f;
    private const float FadeOutStep = -0.1f;
    private static readonly TimeSpan s_standbyDelay = TimeSpan.FromSeconds(0.3);

    public Animator? animator;

    public FullBodyIK? ikSolver;

    public ActiveRagdoll? ragdoll;

    // IKControlAnchors
    public Transform? rightHandAnchor;

    public Transform? leftHandAnchor;

    public Transform? rightFootAnchor;

    public Transform? leftFootAnchor;

    public Transform? spineAnchor;

    public Transform? headAnchor;

    // IKHoldItem
    public Transform? rightHandItem;

    public Transform? leftHandItem;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    [Inject]
    private readonly IPlayersManager _playersManager = null!;

    private bool _isPlaying;

    /// <summary>True once IK control has begun; nothing sets it back.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>After 0.3 s on the game clock: anchors onto their bones, fade the solver in, start control.</summary>
    public void ControlStandby()
    {
        // Cancelled with the component, so a timer outliving it never touches an ended character.
        Observable.Timer(s_standbyDelay, Engine.TimeProvider)
            .Take(1)
            .Subscribe(this, static (_, self) =>
            {
                self.InitAnchors();
                self.StartRoutine(self.ActivateIK());
                self._isPlaying = true;
            })
            .AddTo(this);
    }

    /// <summary>Starts control without moving the anchors.</summary>
    public void ControlStart()
    {
        StartRoutine(ActivateIK());
        _isPlaying = true;
    }

    public void ControlFinish()
    {
        Engine.Log.Info("ControlFinish " + Owner.Name);
        StartRoutine(InactivateIK());
    }

    public IEnumerator ActivateIK()
    {
        if (ikSolver is null)
        {
            yield break;
        }

        ikSolver.Enabled = true;
        ikSolver.Weight = 0f;
        while (ikSolver.Weight < 1f)
        {
            ikSolver.Weight += FadeInStep;
            yield return null;
        }
    }

    public IEnumerator InactivateIK()
    {
        if (ikSolver is null)
        {
            yield break;
        }

        ikSolver.Enabled = true;
        ikSolver.Weight = 1f;
        while (ikSolver.Weight > 0f)
        {
            ikSolver.Weight += FadeOutStep;
            yield return null;
        }

        ikSolver.Weight = 0f;
    }

    /// <summary>Puts each anchor on its bone's current world position; rotations are left alone.</summary>
    public void InitAnchors()
    {
        Place(rightHandAnchor, HumanBodyBones.RightHand);
        Place(leftHandAnchor, HumanBodyBones.LeftHand);
        Place(rightFootAnchor, HumanBodyBones.RightFoot);
        Place(leftFootAnchor, HumanBodyBones.LeftFoot);
        Place(spineAnchor, HumanBodyBones.Hips);
        Place(headAnchor, HumanBodyBones.Head);
    }

    /// <summary>For scene events: the body goes limp, and the anchors' markers, which no longer steer it, hide.</summary>
    public void RagdollDead()
    {
        if (ragdoll is not null)
        {
            ragdoll.State = ActiveRagdollState.Dead;
        }

        foreach (var anchor in Anchors())
        {
            anchor?.Owner.GetComponent<IKControlAnchor>()?.HideMarker();
        }
    }

    /// <summary>The animator's IK pass: until control begins, the hands reach for the held items.</summary>
    public void HandItemIKPass(int layerIndex)
    {
        _ = layerIndex;
        if (_isPlaying || animator is null)
        {
            return;
        }

        if (rightHandItem is { Owner.IsDestroyed: false })
        {
            Engine.Log.Info("右手更新");
            Hold(AvatarIKGoal.RightHand, rightHandItem);
        }

        if (leftHandItem is { Owner.IsDestroyed: false })
        {
            Engine.Log.Info("左手更新");
            Hold(AvatarIKGoal.LeftHand, leftHandItem);
        }
    }

    protected override void OnStart()
    {
        if (animator is not null)
        {
            animator.ObservableIkPass.Subscribe(this, static (layer, self) => self.HandItemIKPass(layer)).AddTo(this);
        }

        _gamePhase.ObservablePhase
            .Where(static p => p == global::GamePhase.Play)
            .Subscribe(this, static (_, self) => self.ControlStandby())
            .AddTo(this);
        _playersManager.ObservableStopIKControl.Subscribe(this, static (_, self) => self.ControlFinish()).AddTo(this);
        if (ragdoll is not null)
        {
            ragdoll.State = ActiveRagdollState.Alive;
        }
    }

    private void Hold(AvatarIKGoal goal, Transform item)
    {
        animator!.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, item.Position);
        animator.SetIKRotation(goal, item.Rotation);
    }

    private Transform?[] Anchors() => [rightHandAnchor, leftHandAnchor, rightFootAnchor, leftFootAnchor, spineAnchor, headAnchor];

    // The marker shows from the moment its anchor is on the bone, in the frame's late update after this.
    private void Place(Transform? anchor, HumanBodyBones bone)
    {
        if (anchor is not null && animator?.GetBoneTransform(bone) is { } boneTransform)
        {
            anchor.Position = boneTransform.Position;
            anchor.Owner.GetComponent<IKControlAnchor>()?.ShowMarker();
        }
    }
}
