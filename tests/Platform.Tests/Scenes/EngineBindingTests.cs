/*
 * Checks when an engine takes and releases Engine.Current and R3's default time provider, frame
 * provider and unhandled-exception handler. Game creates a harness without starting it, so a test
 * can look at the statics before Start, while the engine runs and after Dispose. The cases cover
 * one bound engine, two that compete, one that opts out, and a start that fails. Each test must
 * dispose what it starts, or the next one would find the statics taken.
 */
using Orvo.Platform.Hosting;
using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;
using R3;

namespace Orvo.Platform.Tests.Scenes;

/// <summary>
/// The process-wide statics follow one engine from its start to its disposal. The tests of this class run one at a
/// time (one class), and no other engine-layer test binds, so they own the statics while they run.
/// </summary>
public sealed class EngineBindingTests
{
    /// <summary>
    /// Throws while bindings are being installed, which makes Engine.Start fail partway.
    /// </summary>
    private sealed class FailingInstaller : IInstaller
    {
        public void InstallBindings(Binder binder) => throw new InvalidOperationException("installer fault");
    }

    /// <summary>
    /// Two empty scenes let competing engines start under different names, so the refusal can be
    /// seen to name the first engine's scene.
    /// </summary>
    private static HeadlessHarness Game(bool bind = true) =>
        new(new CodeSceneSource().Add("A", _ => { }).Add("B", _ => { }), bindStatics: bind);

    [Fact]
    public void ABoundEngineOwnsTheStaticsFromItsStartToItsDisposalAndGivesR3ItsOwnDefaultsBack()
    {
        // Kept as references, because the release must put back these same objects and not merely
        // equivalent ones.
        var timeBefore = ObservableSystem.DefaultTimeProvider;
        var framesBefore = ObservableSystem.DefaultFrameProvider;
        var handlerBefore = ObservableSystem.GetUnhandledExceptionHandler();
        // Disposed in a finally block and not by a using, since the assertions about the released
        // statics have to run after disposal.
        var game = Game();
        try
        {
            Assert.Null(Engine.CurrentOrNull);
            game.Start("A");
            Assert.Same(game.Engine, Engine.Current);
            Assert.Same(game.Engine.TimeProvider, ObservableSystem.DefaultTimeProvider);
            Assert.Same(game.Engine.FrameProvider, ObservableSystem.DefaultFrameProvider);

            // A throwing subscriber of a default-provider stream is reported in this engine's log.
            ObservableSystem.GetUnhandledExceptionHandler()(new InvalidOperationException("subscriber fault"));
            Assert.Contains(game.Log.Entries, e => e.Message.Contains("event stream subscriber", StringComparison.Ordinal));
        }
        finally
        {
            game.Dispose();
        }

        Assert.Null(Engine.CurrentOrNull);
        Assert.Same(timeBefore, ObservableSystem.DefaultTimeProvider);
        Assert.Same(framesBefore, ObservableSystem.DefaultFrameProvider);
        Assert.Same(handlerBefore, ObservableSystem.GetUnhandledExceptionHandler());
        var error = Assert.Throws<InvalidOperationException>(() => Engine.Current);
        Assert.StartsWith("no engine is bound to this process's statics", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondBoundEngineFailsAtItsStartNamingTheFirstAndStartsOnceTheFirstIsDisposed()
    {
        var first = Game().Start("A");
        using var second = Game();
        try
        {
            var error = Assert.Throws<InvalidOperationException>(() => second.Start("B"));
            Assert.Matches(@"^another engine is running in this process \(started at \d\d:\d\d:\d\d\.\d{3} UTC on scene A\); dispose it first$", error.Message);
            // The refused start must leave the second engine unstarted and the first one's binding
            // whole, because this same second instance is started again below.
            Assert.False(second.Engine.IsStarted);
            Assert.Same(first.Engine, Engine.Current);
            Assert.Same(first.Engine.TimeProvider, ObservableSystem.DefaultTimeProvider);
        }
        finally
        {
            first.Dispose();
        }

        second.Start("B");
        Assert.Same(second.Engine, Engine.Current);
        Assert.Equal("B", second.ActiveScene.Name);
    }

    [Fact]
    public void AnEngineThatDoesNotBindRunsBesideABoundOneAndNeverBecomesCurrent()
    {
        using var bound = Game().Start("A");
        // Started and stepped after the bound engine, so any write it made to the statics would
        // replace the values checked below.
        using var free = Game(bind: false).Start("B");
        free.Step(3);
        Assert.Same(bound.Engine, Engine.Current);
        Assert.Same(bound.Engine.FrameProvider, ObservableSystem.DefaultFrameProvider);
    }

    [Fact]
    public void AStartThatFailsReleasesTheStaticsAndDisposingAnUnstartedEngineTakesNothing()
    {
        using var failed = Game();
        // Calls the engine's own Start because that overload takes the installers.
        Assert.Throws<InvalidOperationException>(() => failed.Engine.Start([new FailingInstaller()], "A"));
        Assert.Null(Engine.CurrentOrNull);

        using var next = Game().Start("A");
        // This engine is not started. If its disposal cleared the statics without checking who
        // holds them, Engine.Current on the next line would throw.
        Game().Dispose();
        Assert.Same(next.Engine, Engine.Current);
    }
}
