/*
 * Checks that a missing or unusable display is reported as a readable reason, first on made-up
 * environments and then through DesktopHost.Run on the machine itself.
 */
namespace Orvo.Platform.Desktop.Tests;

public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, true, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", true, "only a Wayland display")]
    [InlineData(":99", null, false, "no X server listens on it")]
    [InlineData(":1", null, true, null)]
    [InlineData(":1.0", null, true, null)]
    [InlineData("otherhost:0", null, false, null)]
    [InlineData(":x", null, true, "is not a display name")]
    public void ReasonNamesWhatIsMissing(string? display, string? wayland, bool socketExists, string? reason)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // Environment, socket check and platform are all passed in, so the rows give the same
        // result on any machine. The row for otherhost:0 expects no complaint although no socket
        // exists, because a remote display has no local one.
        var result = DisplayProbe.WhyNoDisplay(name => env.GetValueOrDefault(name), _ => socketExists, _ => true, isLinux: true);
        if (reason is null)
        {
            Assert.Null(result);
        }
        else
        {
            Assert.Contains(reason, result);
        }
    }

    [Fact]
    public void RunRefusesWithoutADisplayBeforeTouchingNativeCode()
    {
        // Where a display is available there is nothing to refuse, so the test ends early and
        // passes.
        if (DisplayProbe.WhyNoDisplay() is null)
        {
            return;
        }

        var window = DemoStage.Window();
        using var game = DemoStage.Create(window: window);
        var error = Assert.Throws<InvalidOperationException>(() => DesktopHost.Run(game.Engine, window, new DesktopOptions()));
        Assert.StartsWith("cannot open a window: ", error.Message);
    }
}
