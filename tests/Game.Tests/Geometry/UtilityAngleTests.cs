/*
 * Checks the static Utility helpers for angles, segment crossings, screen shape, integer parsing
 * and shuffling against worked values. Two angle conventions are covered and must not be mixed: a
 * heading signed by side, from -90 on the left to 180 behind, and a bearing that runs clockwise
 * from up without going negative. Only the transform test needs a scene, so it starts a headless
 * game of its own and disposes of it.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Geometry;

public sealed class UtilityAngleTests
{
    /// <summary>
    /// The rows are offsets from (3, 1, 2), so code that used the target's position instead of the
    /// difference would fail. Height counts too: straight up is 90 degrees from forward. A zero
    /// offset answers 0 instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 90)]
    [InlineData(-1, 0, 0, -90)]
    [InlineData(0, 0, -1, 180)]
    [InlineData(0, 5, 0, 90)]
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 0, 1, 45)]
    [InlineData(0, 0, 0, 0)]
    public void HeadingFromWorldForwardIsSignedByTheSide(float x, float y, float z, float expected)
    {
        Assert.Equal(expected, global::Utility.GetTargetAngleFromPos(new Vector3(3, 1, 2), new Vector3(3 + x, 1 + y, 2 + z)), 3);
    }

    [Fact]
    public void HeadingFromATransformUsesItsWorldPositionAndForward()
    {
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { })).Start("S");
        var me = game.ActiveScene.CreateObject("me").Transform;
        me.Position = new Vector3(1, 0, 1);
        // A quarter turn about Y carries the forward axis from +z to +x.
        me.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var target = game.ActiveScene.CreateObject("target").Transform;
        target.Position = new Vector3(1, 0, -4);

        // Turned to face +x, a target towards −z lies on the right.
        Assert.Equal(90f, global::Utility.GetTargetAngleFromMe(me, target), 3);
        // This overload takes a position. The point lies 5 towards +z, on the left of something
        // facing +x, hence the minus sign.
        Assert.Equal(-90f, global::Utility.GetTargetAngleFromMe(me, new Vector3(1, 0, 6)), 3);
    }

    /// <summary>
    /// Up and to the left gives 315, not -45, and two equal points give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 90)]
    [InlineData(0, -1, 180)]
    [InlineData(-1, 0, 270)]
    [InlineData(0, 0, 0)]
    [InlineData(-1, 1, 315)]
    public void BearingRunsClockwiseFromUp(float x, float y, float expected)
    {
        Assert.Equal(expected, global::Utility.GetAngleByDegree(new Vector2(2, 2), new Vector2(2 + x, 2 + y)), 3);
    }

    /// <summary>
    /// Each row holds two segments and the expected point, with zero meaning no crossing. In the
    /// third row the lines meet at (1.5, 1.5), beyond the first segment's end at (1, 1). Touching
    /// at a shared end counts, as (2, 0) shows, while a segment of no length crosses nothing even
    /// when it lies on the other.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2> Crossings => new()
    {
        { new(0, 0), new(2, 2), new(0, 2), new(2, 0), new(1, 1) },
        { new(0, 0), new(2, 0), new(0, 1), new(2, 1), Vector2.Zero },
        { new(0, 0), new(1, 1), new(3, 0), new(2, 1), Vector2.Zero },
        { new(0, 0), new(2, 0), new(2, 0), new(2, 5), new(2, 0) },
        { new(1, 1), new(1, 1), new(0, 0), new(2, 2), Vector2.Zero },
        { new(0, 1), new(4, 1), new(3, 0), new(3, 3), new(3, 1) },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void SegmentsCrossOnlyWithinBothEnds(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, Vector2 expected)
    {
        Assert.Equal(expected, global::Utility.GetCrossPoint(p1, p2, p3, p4));
    }

    /// <summary>
    /// The height-to-width ratios are 2, about 1.78 and about 2.22, so the limit lies above 1.78
    /// and no higher than 2.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(540, 1200, true)]
    public void TallScreensAreVertical(float width, float height, bool expected)
    {
        Assert.Equal(expected, global::Utility.IsVerticallyScreen(width, height));
        Assert.False(global::Utility.IsIpad());
    }

    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-17", -17)]
    [InlineData("+5", 5)]
    [InlineData("abc", -1)]
    [InlineData("", -1)]
    [InlineData("4 2", -1)]
    [InlineData("2147483647", int.MaxValue)]
    public void TextParsesToIntOrMinusOne(string text, int expected)
    {
        Assert.Equal(expected, global::Utility.ParseStringToInt(text));
    }

    [Fact]
    public void ParseLetsOutOfRangeNumbersThrough()
    {
        // This is one more than int.MaxValue. The text is a valid number, so the overflow reaches
        // the caller instead of becoming -1.
        Assert.Throws<OverflowException>(() => global::Utility.ParseStringToInt("2147483648"));
    }

    [Fact]
    public void ShuffleKeepsTheElementsAndDrawsOncePerPosition()
    {
        var empty = new List<int>();
        var counting = new CountingRandom(7);
        Assert.Same(empty, global::Utility.Shuffle(empty, counting));
        Assert.Equal(0, counting.Draws);

        var list = Enumerable.Range(0, 50).ToList();
        Assert.Same(list, global::Utility.Shuffle(list, counting));
        Assert.Equal(50, counting.Draws);
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        // The fixed seed makes this repeatable, so the test cannot fail now and then on a shuffle
        // that happens to restore the order.
        Assert.NotEqual(Enumerable.Range(0, 50), list);

        Assert.Equal(Enumerable.Range(0, 50), global::Utility.Shuffle(Enumerable.Range(0, 50).ToList()).Order());
    }

    private sealed class CountingRandom(int seed) : Random(seed)
    {
        public int Draws { get; private set; }

        /// <summary>
        /// Only this overload is counted, so the expected 50 also pins Shuffle to calling
        /// Next(maxValue) once per element.
        /// </summary>
        public override int Next(int maxValue)
        {
            Draws++;
            return base.Next(maxValue);
        }
    }
}
