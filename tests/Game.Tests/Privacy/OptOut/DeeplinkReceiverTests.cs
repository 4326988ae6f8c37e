/*
 * Feeds deep links to the DeeplinkReceiver in a headless game and checks which of them store an
 * opt-out under wyn_optout and reach the local attribution layer. The constructor resets WynKit
 * and prepares two scenes, one empty and one with a receiver; the tests call Start themselves,
 * because a preference or a posted link may have to be in place first. Links arrive either by a
 * direct call to onDeeplink or through the engine's DeepLinks, which needs stepped frames. WynKit
 * is static state, so it is reset again on disposal.
 */
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Wyn;

namespace Orvo.Game.Tests.Privacy.OptOut;

[Collection("Statics")]
public sealed class DeeplinkReceiverTests : IDisposable
{
    private readonly HeadlessHarness _game;

    public DeeplinkReceiverTests()
    {
        WynKit.Reset();
        _game = new HeadlessHarness(new CodeSceneSource()
            .Add("Empty", _ => { })
            .Add("Links", scene => scene.CreateObject("Receiver").AddComponent<DeeplinkReceiver>()), bindStatics: true);
    }

    public void Dispose()
    {
        _game.Dispose();
        WynKit.Reset();
    }

    /// <summary>
    /// Key and value must match exactly, so OPTOUT=1 and optout=1x store nothing, and text after #
    /// does not count as query. A later optout=1 still counts after optout=0.
    /// </summary>
    [Theory]
    [InlineData("orvo://open?optout=1", 1)]
    [InlineData("orvo://open?campaign=x&optout=1", 1)]
    [InlineData("orvo://open?optout=0&optout=1", 1)]
    [InlineData("orvo://open?optout=0", 0)]
    [InlineData("orvo://open?optout", 0)]
    [InlineData("orvo://open?optout=1x", 0)]
    [InlineData("orvo://open?OPTOUT=1", 0)]
    [InlineData("orvo://open#optout=1", 0)]
    [InlineData("orvo://open?a=b#optout=1", 0)]
    [InlineData("orvo://open", 0)]
    [InlineData("orvo://open?", 0)]
    public void OnlyAnOptoutOfOneOptsOut(string link, int stored)
    {
        _game.Start("Links", PrivacyGame.Services());

        DeeplinkReceiver.I!.onDeeplink(link);

        Assert.Equal(stored, _game.Engine.Prefs.GetInt("wyn_optout"));
        Assert.Equal(stored == 1, _game.Attribution().Calls.Contains("OptOut"));
    }

    [Fact]
    public void AnOptedOutPlayerIsNeverOptedBackInByALink()
    {
        // Stored before Start, so the player is already opted out when the link arrives.
        _game.Engine.Prefs.SetInt("wyn_optout", 1);
        _game.Start("Links", PrivacyGame.Services());

        DeeplinkReceiver.I!.onDeeplink("orvo://open?optout=0");

        Assert.Equal(1, _game.Engine.Prefs.GetInt("wyn_optout"));
        Assert.Empty(_game.Attribution().Calls);
    }

    [Fact]
    public void AStartUpLinkWaitsForTheReceiverAndSurvivesSceneLoads()
    {
        // Posted while no receiver exists: the link has to be held, so the preference still reads
        // 0 after five frames in the empty scene.
        _game.Engine.DeepLinks.Post("orvo://open?optout=1");
        _game.Start("Empty", PrivacyGame.Services());
        _game.Step(5);
        Assert.Equal(0, _game.Engine.Prefs.GetInt("wyn_optout"));

        _game.Engine.Scenes.Load("Links");
        _game.Step(2);
        Assert.Equal(1, _game.Engine.Prefs.GetInt("wyn_optout"));

        // The receiver stays for the run; a duplicate in the next scene removes itself.
        _game.Engine.Scenes.Load("Links");
        _game.Step(2);
        Assert.Single(_game.Log.Messages(LogLevel.Error), m => m == "DeeplinkReceiver は既に他のEntityにアタッチされているため、コンポーネントを破棄しました. アタッチされているEntityは Receiver です.");
        // Without this reset, the 1 left by the first link would satisfy the last assertion even
        // if no receiver were listening.
        _game.Engine.Prefs.SetInt("wyn_optout", 0);
        _game.Engine.DeepLinks.Post("orvo://again?optout=1");
        _game.Step();
        Assert.Equal(1, _game.Engine.Prefs.GetInt("wyn_optout"));
    }

    [Fact]
    public void MalformedLinksNeverThrowAndLogOneShortLine()
    {
        _game.Start("Links", PrivacyGame.Services());
        var receiver = DeeplinkReceiver.I!;
        // The fixed seed repeats the same random links on every run, so a failure can be
        // reproduced.
        var random = new Random(1234);
        var links = new List<string>
        {
            new('?', 100_000),
            "?" + string.Concat(Enumerable.Repeat("&=", 50_000)),
            "?" + string.Concat(Enumerable.Repeat("optout=&", 20_000)),
            "?===&&&===",
            "\u0000?\u0000optout=1\u0000",
            "?optout=\n1",
            "\ud800?optout=2",
            "",
        };
        for (var i = 0; i < 200; i++)
        {
            var chars = new char[random.Next(0, 300)];
            for (var c = 0; c < chars.Length; c++)
            {
                chars[c] = "?&=#%/:optu01\u0000\u00ff\ud800"[random.Next(14)] is var pick && random.Next(3) == 0 ? (char)random.Next(0, 0x10000) : pick;
            }

            links.Add(new string(chars));
        }

        foreach (var link in links)
        {
            var ex = Record.Exception(() => receiver.onDeeplink(link));
            Assert.Null(ex);
        }

        var logged = _game.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("DeeplinkReceiver onDeeplink: ", StringComparison.Ordinal)).ToList();
        // One line per link, the empty link included. Each stays under 400 characters without
        // control characters, although the first link alone has 100,000.
        Assert.Equal(links.Count, logged.Count);
        Assert.All(logged, m => Assert.True(m.Length < 400 && !m.Any(char.IsControl), m[..Math.Min(m.Length, 80)]));
    }
}
