using System.Numerics;

namespace Orvo.Platform.Animation;

// An arm reaches like the other limbs, but its upper arm is a limited ball joint: it points within a cone leaning
// toward the front and twists about itself only so far. The hand's goal fixes the elbow to a circle around the
// shoulder-to-hand line; the solve keeps the elbow where the bend hint puts it when that pose is within the limits,
// and otherwise turns it around the circle to the nearest pose that is. The upper arm's rotation carries the elbow's
// bend (its twist), so the forearm turns about the upper arm's own hinge axis, as the ragdoll's elbow does.
public sealed partial class FullBodyIK
{
    private const float ArmSearchStep = 10f * (MathF.PI / 180f);
    private const int ArmSearchSteps = 18;
    private const int ArmBoundarySteps = 10;

    // Per arm (left 0, right 1), in the frame of the bone above the arm: rest direction, rest bend (perpendicular to
    // it, the side the elbow goes) and the centre of the swing cone.
    private readonly Vector3[] _armRestAxis = new Vector3[2];
    private readonly Vector3[] _armRestBend = new Vector3[2];
    private readonly Vector3[] _armConeCentre = new Vector3[2];

    private void PrepareArm(HumanoidSkeleton skeleton, HumanoidSkeleton.Limb limb)
    {
        var side = (int)limb.Goal - (int)AvatarIKGoal.LeftHand;
        var direction = Vector3.Transform(skeleton.GetRestLocalPosition(limb.Mid), _restRelative[(int)limb.Upper]);
        var axis = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitX;
        var bend = IkMath.Perpendicular(skeleton.GetLocalBendDirection(limb.Goal), axis);
        bend = bend.LengthSquared() > 1e-12f ? Vector3.Normalize(bend) : IkMath.Perpendicular(Vector3.UnitZ, axis);
        _armRestAxis[side] = axis;
        _armRestBend[side] = Vector3.Normalize(bend);

        // The front is where the forearm folds to, away from the elbow's bend.
        _armConeCentre[side] = HumanJointLimits.ArmConeCentre(axis, -_armRestBend[side], skeleton.GetLocalUp(limb.Goal));
    }

    private void SolveArm(HumanoidSkeleton.Limb limb, Vector3 goal)
    {
        var upper = (int)limb.Upper;
        var mid = (int)limb.Mid;
        var end = (int)limb.End;
        var side = (int)limb.Goal - (int)AvatarIKGoal.LeftHand;
        var parentRotation = _q[_parentOf[upper]];
        var arm = new ArmFrame(
            Vector3.Transform(_armRestAxis[side], parentRotation),
            Vector3.Transform(_armRestBend[side], parentRotation),
            Vector3.Transform(_armConeCentre[side], parentRotation));

        Forward(mid);
        Forward(end);
        var root = _p[upper];
        var upperLength = _lp[mid].Length();
        var lowerLength = _lp[end].Length();
        var toGoal = goal - root;
        var distance = toGoal.Length();
        var line = distance > 1e-7f ? toGoal / distance : -arm.RestBend;
        var reachMax = upperLength + lowerLength;
        var reachMin = MathF.Min(MathF.Max(MathF.Abs(upperLength - lowerLength), MinReach(upperLength, lowerLength)), reachMax);
        var d = Math.Clamp(distance, reachMin, reachMax);
        var cos = Math.Clamp(((upperLength * upperLength) + (d * d) - (lowerLength * lowerLength)) / (2f * upperLength * d), -1f, 1f);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));

        // As for the legs, a little of the world's up keeps an elbow bent across a flat arm off the floor.
        var hint = arm.RestBend + (float.IsFinite(FloorHeight) ? Vector3.UnitY * 0.3f : Vector3.Zero);
        var first = IkMath.Perpendicular(hint, line);
        if (first.LengthSquared() < 1e-12f)
        {
            first = IkMath.Perpendicular(MathF.Abs(line.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, line);
        }

        var circle = new ElbowCircle(line, Vector3.Normalize(first), cos, sin);
        var angle = ElbowAngle(arm, circle);
        var (direction, bend) = circle.At(angle);

        // The elbow keeps the bend the reach asks for, in the plane the upper arm's twist gives it.
        var elbowCos = ((d * cos) - upperLength) / lowerLength;
        var elbowSin = d * sin / lowerLength;
        if (Violation(arm, direction, bend) > 0f)
        {
            // Nothing on the circle is within the limits: the nearest pose that is, the hand short of its goal.
            (direction, bend) = arm.Clamp(direction, bend);
        }

        var forearm = (direction * elbowCos) - (bend * elbowSin);
        var newEnd = root + (direction * upperLength) + (forearm * lowerLength);

        var swing = IkMath.FromTo(arm.Rest, direction);
        var twist = TwistAngle(direction, Vector3.Transform(arm.RestBend, swing), bend);
        var turn = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(direction, twist) * swing);
        _q[upper] = Quaternion.Normalize(turn * parentRotation * _restRelative[upper]);
        _lr[upper] = Quaternion.Normalize(Quaternion.Conjugate(parentRotation) * _q[upper]);
        Forward(mid);
        Forward(end);
        var turnMid = IkMath.FromTo(_p[end] - _p[mid], newEnd - _p[mid]);
        _q[mid] = Quaternion.Normalize(turnMid * _q[mid]);
        _lr[mid] = Quaternion.Normalize(Quaternion.Conjugate(_q[upper]) * _q[mid]);
        Forward(end);
    }

    // Where on the circle the elbow goes: the hint's place (angle 0) when that is within the limits, else the nearest
    // angle that is (searched in steps both ways, then narrowed to the edge), else the one that breaks them least.
    private static float ElbowAngle(ArmFrame arm, ElbowCircle circle)
    {
        var least = Violation(arm, circle, 0f);
        if (least <= 0f)
        {
            return 0f;
        }

        var best = 0f;
        for (var k = 1; k <= ArmSearchSteps; k++)
        {
            for (var sign = 1; sign >= -1; sign -= 2)
            {
                var angle = sign * k * ArmSearchStep;
                var violation = Violation(arm, circle, angle);
                if (violation <= 0f)
                {
                    return ToEdge(arm, circle, angle - (sign * ArmSearchStep), angle);
                }

                if (violation < least)
                {
                    (least, best) = (violation, angle);
                }
            }
        }

        return best;
    }

    // Halves the step between an angle outside the limits and one inside, ending inside.
    private static float ToEdge(ArmFrame arm, ElbowCircle circle, float outside, float inside)
    {
        for (var i = 0; i < ArmBoundarySteps; i++)
        {
            var middle = (outside + inside) * 0.5f;
            if (Violation(arm, circle, middle) <= 0f)
            {
                inside = middle;
            }
            else
            {
                outside = middle;
            }
        }

        return inside;
    }

    private static float Violation(ArmFrame arm, ElbowCircle circle, float angle)
    {
        var (direction, bend) = circle.At(angle);
        return Violation(arm, direction, bend);
    }

    // How far, in radians, an upper arm along `direction` with its elbow toward `bend` is beyond its swing and twist;
    // 0 within both. The elbow itself always bends its natural way: toward `bend`, about the upper arm's own axis.
    private static float Violation(ArmFrame arm, Vector3 direction, Vector3 bend)
    {
        var swing = MathF.Acos(Math.Clamp(Vector3.Dot(direction, arm.Centre), -1f, 1f));
        var twist = MathF.Abs(TwistAngle(direction, Vector3.Transform(arm.RestBend, IkMath.FromTo(arm.Rest, direction)), bend));
        return MathF.Max(0f, swing - ArmFrame.SwingLimit) + MathF.Max(0f, twist - ArmFrame.TwistLimit);
    }

    // The signed angle about `axis` from `from` to `to` (both perpendicular to it).
    private static float TwistAngle(Vector3 axis, Vector3 from, Vector3 to) =>
        MathF.Atan2(Vector3.Dot(axis, Vector3.Cross(from, to)), Vector3.Dot(from, to));

    // The places the elbow can take for a fixed hand: the upper arm at a fixed angle (cos, sin) from the line to the
    // hand, turned about that line by an angle counted from `First`.
    private readonly record struct ElbowCircle(Vector3 Line, Vector3 First, float Cos, float Sin)
    {
        // The upper arm's direction and the elbow's bend perpendicular to it (away from where the forearm folds).
        public (Vector3 Direction, Vector3 Bend) At(float angle)
        {
            var second = Vector3.Cross(Line, First);
            var outward = (First * MathF.Cos(angle)) + (second * MathF.Sin(angle));
            return ((Line * Cos) + (outward * Sin), (outward * Cos) - (Line * Sin));
        }
    }

    // An upper arm's limits in the world: rest direction, rest bend and cone centre.
    private readonly record struct ArmFrame(Vector3 Rest, Vector3 RestBend, Vector3 Centre)
    {
        public const float SwingLimit = HumanJointLimits.MaxArmSwing * (MathF.PI / 180f);
        public const float TwistLimit = HumanJointLimits.MaxArmTwist * (MathF.PI / 180f);

        // The pose within the limits nearest `direction` and `bend`: the direction turned back onto the cone's edge,
        // then the bend's twist brought within its bound.
        public (Vector3 Direction, Vector3 Bend) Clamp(Vector3 direction, Vector3 bend)
        {
            var swing = MathF.Acos(Math.Clamp(Vector3.Dot(direction, Centre), -1f, 1f));
            if (swing > SwingLimit)
            {
                var axis = Vector3.Cross(Centre, direction);
                axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.Normalize(IkMath.Perpendicular(RestBend, Centre));
                var limited = Vector3.Transform(Centre, Quaternion.CreateFromAxisAngle(axis, SwingLimit));
                bend = Vector3.Transform(bend, IkMath.FromTo(direction, limited));
                direction = limited;
            }

            var zero = Vector3.Normalize(IkMath.Perpendicular(Vector3.Transform(RestBend, IkMath.FromTo(Rest, direction)), direction));
            bend = IkMath.Perpendicular(bend, direction);
            bend = bend.LengthSquared() > 1e-12f ? Vector3.Normalize(bend) : zero;
            var twist = Math.Clamp(TwistAngle(direction, zero, bend), -TwistLimit, TwistLimit);
            return (direction, Vector3.Transform(zero, Quaternion.CreateFromAxisAngle(direction, twist)));
        }
    }
}
