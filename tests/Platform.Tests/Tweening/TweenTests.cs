/*
 * Checks tweens on a running headless game: fades of a CanvasGroup, rotation shakes and the ease
 * curves behind them. The Start helper makes a scene with one group, the tests create tweens
 * through the engine, and each stepped frame advances them by 1/60 s. Durations therefore convert
 * to frame counts, which the assertions use to look just before, during and after a tween.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.Tweening;
using Orvo.Platform.UI;

namespace Orvo.Platform.Tests.Tweening;

public sealed class TweenTests
{
    [Fact]
    public void FadeWaitsForItsDelayThenReachesTheTargetAndCompletesOnce()
    {
        using var game = Start(out var group);
        group.Alpha = 0.2f;
        var completions = new List<long>();
        var tween = game.Engine.Tweens.FadeAlpha(group, 1f, 0.2f, delay: 0.5f, onComplete: () => completions.Add(game.Engine.Clock.FrameCount)).SetEase(Ease.Linear);
        var start = game.Engine.Clock.FrameCount;

        // The delay of 0.5 s is 30 frames and the fade of 0.2 s is 12 more. Six frames into the
        // fade alpha is halfway from 0.2 to 1, which is 0.6, and completion falls on frame 42.
        game.Step(30);
        Assert.Equal(0.2f, group.Alpha);
        game.Step(6);
        Assert.Equal(0.6f, group.Alpha, 3);
        game.Step(6);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal([start + 42], completions);
        Assert.True(tween.IsComplete);

        game.Step(10);
        Assert.Single(completions);
        Assert.Equal(0, game.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void KillByTargetStopsWithoutCompletingUnlessAsked()
    {
        using var game = Start(out var group);
        var completed = new List<string>();
        game.Engine.Tweens.FadeAlpha(group, 0f, 1f, onComplete: () => completed.Add("first")).SetEase(Ease.Linear);
        game.Step(30);
        var midway = group.Alpha;

        // Kill returns how many tweens it removed, and the group must keep the alpha it had at
        // that moment.
        Assert.Equal(1, game.Engine.Tweens.Kill(group));
        game.Step(60);
        Assert.Equal(midway, group.Alpha);
        Assert.Empty(completed);

        // A pending delayed fade is dropped together with its completion.
        game.Engine.Tweens.FadeAlpha(group, 1f, 0.2f, delay: 1f, onComplete: () => completed.Add("delayed"));
        game.Step(10);
        game.Engine.Tweens.Kill(group);
        game.Step(120);
        Assert.Equal(midway, group.Alpha);
        Assert.Empty(completed);

        game.Engine.Tweens.FadeAlpha(group, 1f, 5f, onComplete: () => completed.Add("completed"));
        game.Step();
        // With complete set, the tween jumps to its end value and runs its callback, although only
        // one frame of its 5 seconds has passed.
        game.Engine.Tweens.Kill(group, complete: true);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(["completed"], completed);
        Assert.False(game.Engine.Tweens.IsTweening(group));
    }

    [Fact]
    public void TweenOfADestroyedTargetEndsWithoutCompleting()
    {
        using var game = Start(out var group);
        var completed = false;
        game.Engine.Tweens.FadeAlpha(group, 0f, 1f, onComplete: () => completed = true);
        game.Step(5);

        group.Owner.Destroy();
        // The fade would have ended after 60 frames, so 90 leave room for a wrongly kept tween to
        // complete.
        game.Step(90);

        Assert.False(completed);
        Assert.Equal(0, game.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void UnscaledTweensRunWhileGameTimeIsPaused()
    {
        using var game = Start(out var group);
        var other = group.Owner.AddComponent<CanvasGroup>();
        // Stops game time only; the second fade opts out of the scale and finishes its 30 frames.
        game.Engine.Clock.TimeScale = 0f;
        game.Engine.Tweens.FadeAlpha(group, 0f, 0.5f);
        game.Engine.Tweens.FadeAlpha(other, 0f, 0.5f).SetUnscaledTime();

        game.Step(31);

        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0f, other.Alpha);
    }

    [Fact]
    public void ShakeMovesTheRotationAndEndsWhereItStarted()
    {
        using var game = Start(out var group);
        var t = group.Transform;
        var start = EulerAngles.ToQuaternion(new Vector3(10, 20, 30));
        t.LocalRotation = start;
        var tween = game.Engine.Tweens.ShakeRotation(t, 0.3f, Vector3.One, vibrato: 15, randomness: 180, seed: 7);

        var maxAngle = 0f;
        // The shake lasts 18 frames, so these 17 samples all fall before its end.
        for (var i = 0; i < 17; i++)
        {
            game.Step();
            maxAngle = Math.Max(maxAngle, Angle(start, t.LocalRotation));
        }

        // The lower bound proves that it moved. The upper one allows for one degree on all three
        // axes together, about 1.73.
        Assert.InRange(maxAngle, 0.1f, 1.8f);
        game.Step(2);
        Assert.True(tween.IsComplete);
        Assert.True(Angle(start, t.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void ShakeIsDeterministicForASeedAndOverlappingShakesUnwind()
    {
        // Each run gets a fresh game, so the seed is the only thing that differs between runs.
        float[] Run(int seed)
        {
            using var game = Start(out var group);
            game.Engine.Tweens.ShakeRotation(group.Transform, 0.5f, new Vector3(5, 5, 5), seed: seed);
            var angles = new float[10];
            for (var i = 0; i < angles.Length; i++)
            {
                game.Step();
                angles[i] = Angle(Quaternion.Identity, group.Transform.LocalRotation);
            }

            return angles;
        }

        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));

        using var overlap = Start(out var g);
        overlap.Engine.Tweens.ShakeRotation(g.Transform, 0.3f, Vector3.One, 15, 180, seed: 1);
        overlap.Step(5);
        // Starts while the first shake is still displacing the rotation. That displacement must
        // not be taken as the rest pose, or the object would stay tilted after both end.
        overlap.Engine.Tweens.ShakeRotation(g.Transform, 0.3f, Vector3.One, 15, 180, seed: 2);
        overlap.Step(40);
        Assert.True(Angle(Quaternion.Identity, g.Transform.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// Values follow from the formulas: OutCubic at 0.5 is 1 - 0.5^3 = 0.875, and InOutQuad at 0.25
    /// is 2 * 0.25^2 = 0.125. The last case shows that input above 1 is clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.InQuad, 2f, 1f)]
    public void EaseCurvesHaveTheirKnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, ease.Evaluate(t), 5);

    [Fact]
    public void OutBackOvershootsBeforeSettling() => Assert.True(Ease.OutBack.Evaluate(0.7f) > 1f);

    /// <summary>
    /// Angle between two rotations in degrees. The absolute value makes q and -q count as the same
    /// rotation, and the cap at 1 keeps rounding from pushing Acos to NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b)
    {
        var d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(d) * 57.29578f;
    }

    private static HeadlessHarness Start(out CanvasGroup group)
    {
        CanvasGroup? made = null;
        var harness = new HeadlessHarness(new CodeSceneSource().Add("S", scene => made = scene.CreateObject("g").AddComponent<CanvasGroup>()));
        harness.Start("S");
        group = made!;
        return harness;
    }
}
