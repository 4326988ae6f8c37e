/*
 * Drives the DeeplinkReceiver of a one-scene headless game with generated link strings and checks
 * the opt-out preference and the log after each. The constructor starts the scene, and the test
 * then reaches its receiver through the static I. FuzzBudget.Run repeats the case body on that
 * same game, and AsksToOptOut supplies the expected result from the link text alone.
 */
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Wyn.OptOut;

namespace Orvo.Robustness.Fuzz;

/// <summary>
/// Deep links from outside: any string is taken without failing, logged on one short line, and opts the player out
/// exactly when its query holds "optout=1".
/// </summary>
[Collection("Engine")]
public sealed class DeeplinkFuzzTests : IDisposable
{
    private readonly HeadlessHarness _game = new(new CodeSceneSource().Add("Links", scene => scene.CreateObject("Receiver").AddComponent<DeeplinkReceiver>()), bindStatics: true);

    public DeeplinkFuzzTests() => _game.Start("Links");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AnyLinkIsTakenAndOptsOutOnlyForOptoutOne()
    {
        var receiver = DeeplinkReceiver.I!;
        FuzzBudget.Run((n, random) =>
        {
            // The case number picks the shape in turn, so 20 cases run each shape five times. The
            // third shape cannot spell optout=1, as its alphabet lacks p, t and u; it stresses the
            // parameter count instead, up to 4,999.
            var link = (n % 4) switch
            {
                0 => RandomText.Bytes(random),
                1 => "orvo://open?" + RandomText.From(random, "&=optu1#?%a", random.Next(0, 80)),
                2 => "orvo://open?" + string.Join('&', Enumerable.Range(0, random.Next(1, 5000)).Select(_ => RandomText.From(random, "=&o1", random.Next(0, 4)))),
                _ => RandomText.From(random, "orvo:/?&=#optu1\u0000\n\r\u202e", random.Next(0, 200_000)),
            };
            // The game outlives the case: a 1 stored earlier would look like an opt-out by this
            // link, and First below would pick an older log line.
            _game.Engine.Prefs.DeleteAll();
            _game.Log.Clear();

            receiver.onDeeplink(link);

            var context = $"seed {FuzzBudget.Seed}, case {n}, a {link.Length}-char link";
            Assert.Equal(AsksToOptOut(link) ? 1 : 0, _game.Engine.Prefs.GetInt(WynOptOutPlayerPrefKeys.IsOptOut));
            var logged = _game.Log.Messages(LogLevel.Info).First(m => m.StartsWith("DeeplinkReceiver onDeeplink: ", StringComparison.Ordinal));
            Assert.False(logged.Contains('\n', StringComparison.Ordinal) || logged.Contains('\r', StringComparison.Ordinal), $"{context}: the link should be logged on one line");
            Assert.True(logged.Length < 2_000, $"{context}: the logged link should be shortened, was {logged.Length} chars");
        });
    }

    /// <summary>The rule, written independently: a query parameter named exactly "optout" with the value "1".</summary>
    private static bool AsksToOptOut(string link)
    {
        var question = link.IndexOf('?', StringComparison.Ordinal);
        if (question < 0)
        {
            return false;
        }

        var query = link[(question + 1)..].Split('#')[0];
        // Whole parameters are compared: "?a=1&optout=1#x" gives true, "?optout=11" and
        // "?xoptout=1" give false.
        return query.Split('&').Contains("optout=1", StringComparer.Ordinal);
    }
}
