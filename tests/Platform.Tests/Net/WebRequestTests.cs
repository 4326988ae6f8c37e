/*
 * Exercises HTTP GET requests end to end against a loopback server, and JSON decoding into result
 * objects. A test that needs an answer sets the server's Respond delegate before calling Get, then
 * passes the request to Await, which polls it to completion and returns its response. The routine
 * test instead lets a scene component yield the request while the harness steps frames. Server and
 * request machinery are instance fields, and xUnit builds a new instance for each case, so
 * recorded requests and answers do not carry over.
 */
using System.Diagnostics;
using System.Text;
using Orvo.Platform.Hosting;
using Orvo.Platform.Net;
using Orvo.Platform.Scenes;
using Orvo.Platform.Time;
using Orvo.Tests.Http;

namespace Orvo.Platform.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new();
    private readonly WebRequests _web = new();

    public void Dispose()
    {
        // The client goes first, so a request still running ends before the server it talks to
        // disappears. The cancellation test has already disposed _web by then, so a second Dispose
        // has to be harmless.
        _web.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Each row gives the answer to serve, the expected status and the expected error. The status
    /// is 0 when no answer arrived, but an oversized body keeps its 200 because the status came
    /// before the body was refused. "exactlyAtLimit" is the counter-example that must succeed.
    /// </summary>
    public static TheoryData<string, int, WebRequestError> Failures => new()
    {
        { "status500", 500, WebRequestError.HttpStatus },
        { "tooLargeDeclared", 200, WebRequestError.TooLarge },
        { "tooLargeStreamed", 200, WebRequestError.TooLarge },
        { "exactlyAtLimit", 200, WebRequestError.None },
        { "hang", 0, WebRequestError.Timeout },
    };

    [Fact]
    public void AnOkAnswerGivesItsStatusAndBodyText()
    {
        // Echoing the target shows that path and query reach the server unchanged, and the
        // Japanese text shows that the body survives as UTF-8.
        _server.Respond = target => LoopbackHttpServer.Answer.Json(200, "{\"path\":\"" + target + "\",\"jp\":\"同意\"}");

        var response = Await(_web.Get(_server.BaseUrl + "/apps/x/?q=1", TimeSpan.FromSeconds(10)));

        Assert.Equal(WebRequestError.None, response.Error);
        Assert.Equal(200, response.StatusCode);
        Assert.Equal("{\"path\":\"/apps/x/?q=1\",\"jp\":\"同意\"}", response.Text);
        Assert.True(response.Succeeded);
    }

    /// <summary>
    /// One text in several encodings. In the second row mark and label disagree: following
    /// iso-8859-1 would garble the two Japanese characters, so only a decoder that lets the mark
    /// win passes. With neither mark nor charset, UTF-8 is expected.
    /// </summary>
    public static TheoryData<string, byte[], string> Bodies => new()
    {
        { "utf-8 BOM", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"m\":\"同意\"}")], "application/json; charset=utf-8" },
        { "utf-8 BOM under another label", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"m\":\"同意\"}")], "application/json; charset=iso-8859-1" },
        { "utf-16le BOM", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("{\"m\":\"同意\"}")], "application/json" },
        { "utf-16be BOM", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes("{\"m\":\"同意\"}")], "application/json" },
        { "no BOM, no label", Encoding.UTF8.GetBytes("{\"m\":\"同意\"}"), "application/json" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void TheBodyIsDecodedAsABrowserWouldWithAByteOrderMarkDecidingTheEncodingAndDropped(string why, byte[] body, string contentType)
    {
        _server.Respond = _ => new LoopbackHttpServer.Answer(200, body, contentType);

        var response = Await(_web.Get(_server.BaseUrl + "/", TimeSpan.FromSeconds(10)));

        // Comparing the whole text also proves the mark was dropped, since a leftover U+FEFF would
        // make the strings differ. Assert.True is used so that the failure message can name the
        // row.
        Assert.True(response.Text == "{\"m\":\"同意\"}", $"{why}: {response.Text}");
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresAreResultsWithTheirKind(string answer, int status, WebRequestError expected)
    {
        // The limit is 64 KiB, 65,536 bytes. The declared case is one byte over and can be refused
        // from its length; the streamed one sends no length, so the excess shows only while
        // reading. "hang" falls to the last arm.
        _server.Respond = _ => answer switch
        {
            "status500" => LoopbackHttpServer.Answer.Json(500, "{\"message\":\"x\"}"),
            "tooLargeDeclared" => new LoopbackHttpServer.Answer(200, new byte[(64 * 1024) + 1]),
            "tooLargeStreamed" => new LoopbackHttpServer.Answer(200, new byte[200 * 1024], OmitLength: true),
            "exactlyAtLimit" => new LoopbackHttpServer.Answer(200, Encoding.ASCII.GetBytes(new string('a', 64 * 1024)), OmitLength: true),
            _ => LoopbackHttpServer.Answer.Never(),
        };

        // Only the hanging answer gets a short limit; the others get ten seconds so that a slow
        // machine does not turn them into timeouts.
        var response = Await(_web.Get(_server.BaseUrl + "/", TimeSpan.FromMilliseconds(answer == "hang" ? 300 : 10_000)));

        Assert.Equal(expected, response.Error);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(expected == WebRequestError.None, response.Message.Length == 0);
    }

    /// <summary>
    /// The first two have a scheme other than http, the last two have no scheme at all, so both
    /// ways of being unusable are covered.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    public void AUrlThatIsNotHttpFailsWithoutBeingSent(string url)
    {
        var response = Await(_web.Get(url, TimeSpan.FromSeconds(1)));

        Assert.Equal(WebRequestError.InvalidUrl, response.Error);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void AClosedPortIsANetworkError()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves a number nobody
        // listens on, so connecting fails. The port must be read before Stop, while the listener
        // still has its bound endpoint.
        var port = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        port.Start();
        var url = $"http://127.0.0.1:{((System.Net.IPEndPoint)port.LocalEndpoint).Port}/";
        port.Stop();

        Assert.Equal(WebRequestError.Network, Await(_web.Get(url, TimeSpan.FromSeconds(10))).Error);
    }

    [Fact]
    public void DisposingTheMachineryEndsARunningRequestAsCancelled()
    {
        _server.Respond = _ => LoopbackHttpServer.Answer.Never();
        // The five-minute limit is far beyond the 30 seconds Await allows, so the end of this
        // request can only come from the Dispose below.
        var request = _web.Get(_server.BaseUrl + "/", TimeSpan.FromMinutes(5));

        _web.Dispose();

        Assert.Equal(WebRequestError.Cancelled, Await(request).Error);
    }

    [Fact]
    public void JsonDecodingTurnsEveryFailureIntoAResult()
    {
        var good = JsonText.Decode<Sample>("{\"name\":\"a\",\"other\":[1,2]}");
        Assert.True(good.Succeeded);
        Assert.Equal("a", good.Value!.Name);

        // In order: no text, not JSON, a JSON null, a wrong member type, an array for an object,
        // and a missing closing brace. "null" is valid JSON that deserialises to a null reference
        // without an exception, so catching parse errors alone would not cover it.
        foreach (var text in (string[])["", "<html>", "null", "{\"name\":5}", "[1]", "{\"name\":\"a\""])
        {
            var bad = JsonText.Decode<Sample>(text);
            Assert.False(bad.Succeeded);
            Assert.Contains("Sample", bad.Error);
            Assert.DoesNotContain('\n', bad.Error);
        }
    }

    [Fact]
    public void ARoutineResumesOnTheFrameAfterTheAnswerArrived()
    {
        _server.Respond = _ => LoopbackHttpServer.Answer.Json(200, "{\"name\":\"routine\"}");
        Fetcher? fetcher = null;
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            // Url is set after AddComponent, which works because OnStart, and with it the
            // routine's read of Url, runs later.
            fetcher = scene.CreateObject("f").AddComponent<Fetcher>();
            fetcher.Url = _server.BaseUrl + "/r";
        })).Start("S");

        // Frames run flat out while the answer travels; the wall-clock bound only stops a hung test.
        var waited = Stopwatch.StartNew();
        while (fetcher!.Result is null && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            game.Step();
        }

        Assert.NotNull(fetcher.Result);
        Assert.Equal("{\"name\":\"routine\"}", fetcher!.Result!.Text);
        // At least one update saw no result yet, so the routine gave the frame back instead of
        // blocking in OnStart until the answer came.
        Assert.True(fetcher.FramesWaited >= 1);
    }

    /// <summary>Polls the request the way a routine does, one frame at a time, without blocking on it.</summary>
    private static WebResponse Await(WebRequest request)
    {
        // This clock is never advanced, yet the hanging case still ends as Timeout, so a request's
        // time limit must not depend on frames passing.
        var clock = new Clock();
        Assert.True(SpinWait.SpinUntil(() => !request.KeepWaiting(clock), TimeSpan.FromSeconds(30)), "the request never finished");
        return request.Response!;
    }

    private sealed class Fetcher : Component
    {
        public string Url { get; set; } = "";

        public WebResponse? Result { get; private set; }

        public int FramesWaited { get; private set; }

        protected override void OnStart() => StartRoutine(Run());

        protected override void OnUpdate()
        {
            if (Result is null)
            {
                FramesWaited++;
            }
        }

        private System.Collections.IEnumerator Run()
        {
            var request = Engine.Web.Get(Url, TimeSpan.FromSeconds(10));
            yield return request;
            Result = request.Response;
        }
    }

    private sealed class Sample
    {
        /// <summary>
        /// Ties the lower-case JSON name to the property, as System.Text.Json matches names by case
        /// unless told otherwise.
        /// </summary>
        [System.Text.Json.Serialization.JsonPropertyName("name")]
        public string? Name { get; init; }
    }
}
