/*
 * Clears each stage variant with its solution and measures whether the drawn limbs, not just the
 * dragged targets, lie in success areas. The judged objects are the targets of the character's
 * FullBodyIK; BoneOf maps each to the bone that should follow it, and AssertLimbsInAreas measures
 * that bone's distance to the nearest area. The check runs at the clear and again half a second
 * later, so the pose must also hold.
 */
using System.Numerics;
using Orvo.ClearJadge;
using Orvo.Platform.Animation;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Stages;

/// <summary>What the player sees at a clear: every judged limb, as drawn, inside a success area.</summary>
public sealed class StagePosePlaytests
{
    // The end bone may sit this far outside an area's surface: the judged sphere's own radius and a little rounding.
    private const float Tolerance = 0.03f;

    [Theory]
    [MemberData(nameof(StageSolution.EveryVariant), MemberType = typeof(StageSolution))]
    public void AtTheClearAndAfterItEveryJudgedLimbIsInsideItsArea(int stageNumber, string scene)
    {
        using var game = new ShippedGame().PlayStage(stageNumber, scene);

        StageSolution.For(game.Content, scene, stageNumber - 1).Replay(game);

        // A drawing stage's ball only sets off once the line is drawn and takes a few seconds to the basket.
        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Clear, 300), $"{scene} did not clear; phase {game.Phase}");
        AssertLimbsInAreas(game, $"{scene} at the clear");

        game.Harness.Step(30);
        AssertLimbsInAreas(game, $"{scene} 30 frames after the clear");
    }

    private static void AssertLimbsInAreas(ShippedGame game, string when)
    {
        var solver = game.Find("Character").GetComponent<FullBodyIK>()!;
        var animator = game.Find("Character").GetComponent<Animator>()!;
        // An active area without a sphere collider throws instead of being skipped, because the
        // distance below is only right for spheres.
        var areas = game.Scene.AllObjects()
            .Where(o => o.Tag == "SuccessArea" && o.ActiveInHierarchy)
            .Select(o => o.GetComponent<SphereCollider>() ?? throw new InvalidOperationException($"success area '{o.Name}' is not a sphere"))
            .ToList();
        var misses = new List<string>();
        // Disabled notifiers and those on inactive objects are left out, so only limbs in use for
        // this variant are measured.
        foreach (var notifier in game.Scene.AllObjects().Select(o => o.GetComponent<ClearJadgeNotifier>()).OfType<ClearJadgeNotifier>().Where(n => n.Enabled && n.Owner.ActiveInHierarchy))
        {
            var bone = BoneOf(solver, notifier.Transform);
            var at = animator.GetBoneTransform(bone)!.Position;
            // Distance to the centre less the world radius, so negative means inside. With a
            // radius of 0.2 m, a bone 0.22 m from the centre has a gap of 0.02 and passes, while
            // one at 0.25 m is reported. Any area will do, not a particular one for each limb.
            var gap = areas.Min(a => Vector3.Distance(at, a.Transform.Position + a.Center) - (a.Radius * a.Transform.LossyScale.X));
            if (gap > Tolerance)
            {
                // Collected rather than asserted at once, so that a failure names all the limbs
                // that are out of place.
                misses.Add($"{bone} at {at} is {gap:0.000} m outside the nearest area");
            }
        }

        Assert.True(misses.Count == 0, $"{when}: {string.Join("; ", misses)}");
    }

    /// <summary>
    /// Matches by the transform itself, not by name. A judged object that is not one of these six
    /// targets throws, so judging a new kind of target needs a new case here.
    /// </summary>
    private static HumanBodyBones BoneOf(FullBodyIK solver, Transform anchor) =>
        anchor == solver.RightHandTarget ? HumanBodyBones.RightHand
        : anchor == solver.LeftHandTarget ? HumanBodyBones.LeftHand
        : anchor == solver.RightFootTarget ? HumanBodyBones.RightFoot
        : anchor == solver.LeftFootTarget ? HumanBodyBones.LeftFoot
        : anchor == solver.PelvisTarget ? HumanBodyBones.Hips
        : anchor == solver.HeadTarget ? HumanBodyBones.Head
        : throw new InvalidOperationException($"judged object '{anchor.Owner.Name}' is none of the solver's targets");
}
