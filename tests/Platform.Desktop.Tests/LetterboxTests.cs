/*
 * Checks the arithmetic that fits a render picture into a window and converts points between the
 * two. Letterbox.Fit yields the picture's rectangle in the window, and WindowToRender and
 * RenderToWindow then work from that rectangle, flipping Y because window points start at the top
 * left and render points at the bottom left.
 */
using System.Numerics;

namespace Orvo.Platform.Desktop.Tests;

public sealed class LetterboxTests
{
    /// <summary>
    /// The smaller of the two axis ratios sets the scale and the spare room is split evenly: 800 x
    /// 960 showing 540 x 960 has scale 1 and bars of (800 - 540) / 2 = 130.
    /// </summary>
    public static TheoryData<int, int, int, int, float, float, float, float> FitCases => new()
    {
        // window, render, expected rect (x, y, width, height)
        { 540, 960, 540, 960, 0f, 0f, 540f, 960f },
        { 540, 960, 432, 768, 0f, 0f, 540f, 960f },
        { 800, 960, 540, 960, 130f, 0f, 540f, 960f },
        { 540, 1200, 540, 960, 0f, 120f, 540f, 960f },
        { 270, 480, 540, 960, 0f, 0f, 270f, 480f },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void FitKeepsTheShapeAndCentres(int ww, int wh, int rw, int rh, float x, float y, float w, float h)
    {
        var box = Letterbox.Fit(ww, wh, rw, rh);
        Assert.Equal(x, box.X, 0.01f);
        Assert.Equal(y, box.Y, 0.01f);
        Assert.Equal(w, box.Width, 0.01f);
        Assert.Equal(h, box.Height, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 768f)]
    [InlineData(540f, 960f, 432f, 0f)]
    [InlineData(270f, 480f, 216f, 384f)]
    [InlineData(100f, 900f, 80f, 48f)]
    public void WindowTopLeftMapsToRenderBottomLeft(float wx, float wy, float rx, float ry)
    {
        // The game renders at 0.8 of a 540 x 960 window.
        var box = Letterbox.Fit(540, 960, 432, 768);
        // The scale is 540 / 432 = 1.25, so (100, 900) becomes x = 100 / 1.25 = 80 and y = 768 -
        // 900 / 1.25 = 48.
        var render = box.WindowToRender(new Vector2(wx, wy));
        Assert.Equal(rx, render.X, 0.01f);
        Assert.Equal(ry, render.Y, 0.01f);
        var back = box.RenderToWindow(render);
        Assert.Equal(wx, back.X, 0.01f);
        Assert.Equal(wy, back.Y, 0.01f);
    }

    [Fact]
    public void PointsOnTheBarsFallOutsideThePicture()
    {
        var box = Letterbox.Fit(800, 960, 540, 960);
        // Points are not clamped to the picture: x = 10 maps to 10 - 130 = -120, and 790 maps to
        // 660.
        Assert.True(box.WindowToRender(new Vector2(10f, 480f)).X < 0f);
        Assert.True(box.WindowToRender(new Vector2(790f, 480f)).X > 540f);
        Assert.Equal(0f, box.WindowToRender(new Vector2(130f, 480f)).X, 0.01f);
    }
}
