/*
 * Checks that the engine's deep link inbox queues posted links and hands them to an attached
 * receiver during a frame. Post stores a link, Attach registers a receiver until its result is
 * disposed, and Step performs the delivery.
 */
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Services;

public sealed class DeepLinkInboxTests
{
    [Fact]
    public void LinksAreHeldUntilAReceiverAttachesThenDeliveredOnTheNextFrameInOrder()
    {
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { })).Start("S");
        var inbox = game.Engine.DeepLinks;
        var got = new List<string>();

        inbox.Post("app://a?optout=1");
        game.Step(3);
        Assert.Equal(1, inbox.HeldCount);

        using (inbox.Attach(got.Add))
        {
            inbox.Post("app://b");
            // Post does not call the receiver directly, even with one attached; the link waits for
            // the next step.
            Assert.Empty(got);
            game.Step();
            Assert.Equal(["app://a?optout=1", "app://b"], got);
        }

        inbox.Post("app://c");
        game.Step();
        Assert.Equal(2, got.Count);
        // The two delivered links have left the queue, and with the receiver detached the new one
        // is held again.
        Assert.Equal(1, inbox.HeldCount);
    }

    [Fact]
    public void AThrowingReceiverIsLoggedAndTheNextLinkStillArrives()
    {
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { })).Start("S");
        var got = new List<string>();
        using var _ = game.Engine.DeepLinks.Attach(url =>
        {
            if (url == "bad")
            {
                throw new InvalidOperationException("boom");
            }

            got.Add(url);
        });

        game.Engine.DeepLinks.Post("bad");
        game.Engine.DeepLinks.Post("good");
        // One byte per character puts this link one byte over the limit, so it is dropped with a
        // warning and does not reach the receiver.
        game.Engine.DeepLinks.Post(new string('x', Orvo.Platform.Services.DeepLinkInbox.MaxLinkBytes + 1));
        game.Step();

        Assert.Equal(["good"], got);
        Assert.Single(game.Log.Messages(Orvo.Platform.Diagnostics.LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
        Assert.Single(game.Log.Messages(Orvo.Platform.Diagnostics.LogLevel.Warning), m => m.Contains("dropped a link of", StringComparison.Ordinal));
    }
}
