/*
 * Tests the two-bone solver as pure geometry, without an engine or a rig. Each test passes a root
 * at the origin, two bone lengths, a target and a bend direction to SolvePositions, and checks the
 * middle joint and end that come back. With the root at the origin, the length of mid is the upper
 * bone's length.
 */
using System.Numerics;
using Orvo.Platform.Animation;

namespace Orvo.Platform.Tests.Animation;

public sealed class TwoBoneIKTests
{
    /// <summary>
    /// Columns are upper length, lower length and target. The second row nearly folds the limb: the
    /// target is about 0.054 away, just over the minimum of 0.3 - 0.25 = 0.05. The last nearly
    /// straightens it, at 0.99 of 1.
    /// </summary>
    public static TheoryData<float, float, float, float, float> ReachableTargets => new()
    {
        { 0.3f, 0.25f, 0.4f, 0.1f, 0.05f },
        { 0.3f, 0.25f, 0.05f, 0.02f, 0f },
        { 0.42f, 0.40f, 0.0f, -0.7f, 0.3f },
        { 0.5f, 0.5f, 0.99f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(ReachableTargets))]
    public void ReachableTargetIsMetWithLengthsKeptAndTheJointOnTheBendSide(float upper, float lower, float x, float y, float z)
    {
        var target = new Vector3(x, y, z);
        var bend = new Vector3(0f, 0f, -1f);
        var (mid, end) = TwoBoneIK.SolvePositions(Vector3.Zero, upper, lower, target, bend);

        Assert.True(Vector3.Distance(end, target) < 1e-5f, $"end {end} vs target {target}");
        Assert.Equal(upper, mid.Length(), 1e-5f);
        Assert.Equal(lower, Vector3.Distance(mid, end), 1e-5f);
        var axis = Vector3.Normalize(target);
        // What remains of mid after removing its part along the target line shows which side the
        // joint is on.
        var offset = mid - axis * Vector3.Dot(mid, axis);
        Assert.True(Vector3.Dot(offset, bend) >= -1e-6f, "the joint bends away from the bend direction");
    }

    public static TheoryData<float, float, float> UnreachableTargets => new()
    {
        { 2f, 0f, 0f },
        { 0f, -3f, 1f },
        { 0.01f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(UnreachableTargets))]
    public void UnreachableTargetIsClampedAlongTheLineToIt(float x, float y, float z)
    {
        var target = new Vector3(x, y, z);
        var (mid, end) = TwoBoneIK.SolvePositions(Vector3.Zero, 0.4f, 0.3f, target, Vector3.UnitY);

        var along = Vector3.Normalize(target);
        Assert.True(Vector3.Distance(Vector3.Normalize(end), along) < 1e-5f, "end leaves the line to the target");
        // Bones of 0.4 and 0.3 reach from 0.1 to 0.7. Targets beyond that end at 0.7, while the
        // one at 0.01 is too near and ends at 0.1.
        var expected = target.Length() > 0.7f ? 0.7f : 0.1f;
        Assert.Equal(expected, end.Length(), 1e-5f);
        Assert.Equal(0.4f, mid.Length(), 1e-5f);
        Assert.Equal(0.3f, Vector3.Distance(mid, end), 1e-5f);
    }

    [Fact]
    public void OppositeBendDirectionsMirrorTheJoint()
    {
        var target = new Vector3(0.5f, 0f, 0f);
        var (forward, _) = TwoBoneIK.SolvePositions(Vector3.Zero, 0.4f, 0.3f, target, Vector3.UnitZ);
        var (backward, _) = TwoBoneIK.SolvePositions(Vector3.Zero, 0.4f, 0.3f, target, -Vector3.UnitZ);
        // For a target at 0.5 the joint sits at X = 0.32, so its offset is the root of 0.16 -
        // 0.1024, which is 0.24.
        Assert.True(forward.Z > 0.1f);
        Assert.Equal(-forward.Z, backward.Z, 1e-5f);
    }
}
