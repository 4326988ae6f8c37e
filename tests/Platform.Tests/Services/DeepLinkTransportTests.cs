/*
 * Checks that an engine hands its inbox to the configured transport once, keeps the start link,
 * and turns a refusal to listen into a warning.
 */
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.Services;

namespace Orvo.Platform.Tests.Services;

public sealed class DeepLinkTransportTests
{
    /// <summary>
    /// Records the inboxes it is given; a null refusal means that it accepts.
    /// </summary>
    private sealed class Transport(string? refusal) : IDeepLinkTransport
    {
        public List<DeepLinkInbox> Inboxes { get; } = [];

        public bool TryListen(DeepLinkInbox inbox, out string reason)
        {
            Inboxes.Add(inbox);
            reason = refusal ?? "";
            return refusal is null;
        }
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("the endpoint is taken", "deep links from later starts are not received: the endpoint is taken")]
    public void TheEngineListensOnTheTransportItIsBuiltWithOnceAndHoldsTheStartLink(string? refusal, string? warning)
    {
        var transport = new Transport(refusal);
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), compose: o => o with { DeepLinkTransport = transport, StartDeepLink = "orvo://stage/3" }).Start("S");
        game.Step(2);

        // One entry after the start and two frames proves there is no second listen.
        Assert.Equal([game.Engine.DeepLinks], transport.Inboxes);
        // The start link is held even when the transport refuses, since it comes from the options.
        Assert.Equal(1, game.Engine.DeepLinks.HeldCount);
        Assert.Equal(warning is null ? [] : [warning], game.Log.Messages(LogLevel.Warning));
    }
}
