using Orvo.Platform.Rendering;

namespace Orvo.Platform.Tests.Rendering;

public sealed class PlayAreaTests
{
    [Theory]
    [InlineData(540, 960, 540, 960)] // 9:16 fills the window
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(540, 1170, 540, 960)] // 9:19.5: a surround above and below
    [InlineData(540, 1260, 540, 960)] // 9:21
    [InlineData(960, 540, 304, 540)] // landscape: a surround at the sides
    [InlineData(1280, 720, 405, 720)]
    [InlineData(600, 960, 540, 960)] // a little wider than 9:16
    public void TheRenderedPictureIsTheLargestPortraitAreaInTheWindow(int windowWidth, int windowHeight, int width, int height)
    {
        Assert.Equal((width, height), PlayArea.Fit(windowWidth, windowHeight));
    }
}
