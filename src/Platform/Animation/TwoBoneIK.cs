using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Animation;

/// <summary>
/// Analytic IK for a chain of two bones (upper arm and forearm, thigh and shin). Only rotations change, so bone
/// lengths are kept exactly; the middle joint bends toward the given bend direction, never away from it.
/// </summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Where the middle joint and the end land for a chain rooted at <paramref name="root"/> reaching for
    /// <paramref name="target"/>. The middle joint lies on the side of the root-to-target line that
    /// <paramref name="bendDirection"/> points to. A target out of reach is met as closely as the chain allows: the
    /// end lies on the line toward the target, at full extension (or at the shortest reach for a target too close:
    /// the larger of the bones' difference and <paramref name="minReach"/>).
    /// </summary>
    public static (Vector3 Mid, Vector3 End) SolvePositions(Vector3 root, float upperLength, float lowerLength, Vector3 target, Vector3 bendDirection, float minReach = 0f)
    {
        var toTarget = target - root;
        var distance = toTarget.Length();
        Vector3 axis;
        if (distance < 1e-7f)
        {
            // The target sits on the root: any direction is as good; bend away from the hint.
            axis = Vector3.Normalize(bendDirection.LengthSquared() > 1e-12f ? -bendDirection : Vector3.UnitY);
        }
        else
        {
            axis = toTarget / distance;
        }

        var reachMax = upperLength + lowerLength;
        var reachMin = MathF.Min(MathF.Max(MathF.Abs(upperLength - lowerLength), minReach), reachMax);
        var d = Math.Clamp(distance, reachMin, reachMax);
        var bend = IkMath.Perpendicular(bendDirection, axis);
        if (bend.LengthSquared() < 1e-12f)
        {
            bend = IkMath.Perpendicular(MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, axis);
        }

        bend = Vector3.Normalize(bend);
        var cos = d < 1e-7f ? 1f : Math.Clamp((upperLength * upperLength + d * d - lowerLength * lowerLength) / (2f * upperLength * d), -1f, 1f);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var mid = root + axis * (upperLength * cos) + bend * (upperLength * sin);
        return (mid, root + axis * d);
    }

    /// <summary>
    /// Rotates <paramref name="upper"/> and <paramref name="mid"/> so that <paramref name="end"/> reaches for
    /// <paramref name="target"/> (world space), blended by <paramref name="weight"/> (0 leaves the chain as it is,
    /// 1 goes all the way). The three transforms must form a chain: mid a descendant of upper, end of mid.
    /// </summary>
    public static void Solve(Transform upper, Transform mid, Transform end, Vector3 target, Vector3 bendDirection, float weight = 1f)
    {
        if (weight <= 0f || !IkMath.IsFinite(target))
        {
            return;
        }

        var a = upper.Position;
        var b = mid.Position;
        var c = end.Position;
        var goal = weight >= 1f ? target : Vector3.Lerp(c, target, weight);
        var (newMid, newEnd) = SolvePositions(a, Vector3.Distance(a, b), Vector3.Distance(b, c), goal, bendDirection);
        IkMath.RotateTowards(upper, b - a, newMid - a);
        var b2 = mid.Position;
        IkMath.RotateTowards(mid, end.Position - b2, newEnd - b2);
    }
}
