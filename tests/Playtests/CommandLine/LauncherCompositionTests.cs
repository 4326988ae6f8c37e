/*
 * Checks who holds the static Engine.Current while a GameLauncher lives. The constructor runs the
 * warm-up and leaves the static empty, Start fills it with the launcher's own engine, and Dispose
 * empties it so that another launcher can start in the same process.
 */
using Orvo.App;
using Orvo.Platform;
using Orvo.Platform.UI;

namespace Orvo.Playtests.CommandLine;

public sealed class LauncherCompositionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-launcher").FullName;

    public LauncherCompositionTests() => InGame.DebugMode.DebugData.Reset();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheWarmUpEngineIsGoneBeforeTheGamesOwnStartsWhichHoldsTheStaticsUntilItIsDisposed()
    {
        var options = new LaunchOptions { Headless = true, PrefsPath = Path.Combine(_dir, "prefs.json"), AnalyticsPath = Path.Combine(_dir, "analytics.db") };
        Engine engine;
        using (var launcher = new GameLauncher(options, TextWriter.Null))
        {
            engine = launcher.Engine;
            Assert.True(launcher.WarmUpTime > TimeSpan.Zero);
            // The launcher's engine exists by now but is not current until Start.
            Assert.Null(Engine.CurrentOrNull);
            Assert.Null(launcher.Window);
            Assert.IsType<FontTextMeasurer>(engine.Ui.TextMeasurer);

            launcher.Start();
            Assert.Same(engine, Engine.Current);
            launcher.RunHeadless(30);
            Assert.Equal(0, engine.Log.ErrorCount);
        }

        Assert.Null(Engine.CurrentOrNull);
        // Reaching Start with a second launcher shows that the first left nothing behind that
        // blocks it.
        using var next = new GameLauncher(options with { WarmUp = false }, TextWriter.Null);
        next.Start();
        Assert.Same(next.Engine, Engine.Current);
    }
}
