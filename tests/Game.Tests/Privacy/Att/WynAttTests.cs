/*
 * Exercises the tracking-permission flow from the stored call count through the app's own dialog
 * to the system prompt. Start builds a scene with a WynAttManager, its dialog template and a
 * canvas, and can plug in a tracking service; without one the adapter answers as authorized. A
 * request that is due opens the dialog, agreeing there asks the service, and both answers reach
 * the caller as one WynAttResult, the dialog's first. The classes under test are reached through
 * statics, so each harness binds them to its own game.
 */
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.Services;
using Orvo.Platform.Tracking;
using Orvo.Platform.UI;
using Wyn.Att;

namespace Orvo.Game.Tests.Privacy.Att;

/// <summary>
/// The shared collection keeps this class from running in parallel with others that bind the same
/// statics.
/// </summary>
[Collection("Statics")]
public sealed class WynAttTests : IDisposable
{
    /// <summary>
    /// Static so that the content is loaded once for the class; it supplies the dialog template and
    /// the configuration asset.
    /// </summary>
    private static readonly Orvo.Platform.Content.ContentSet s_content = PrivacyGame.ShippedContent();

    private HeadlessHarness _game = null!;
    private Transform _canvas = null!;

    /// <summary>
    /// The game is created inside each test, not in a constructor, so it is still null if a test
    /// fails before that point.
    /// </summary>
    public void Dispose() => _game?.Dispose();

    [Fact]
    public void WithoutTheServiceTheAdapterAnswersAuthorizedAtOnceAndTheManagerRequestsNothing()
    {
        var manager = Start("en");
        var answers = new List<WynAtt.kStatus>();
        var results = new List<WynAttResult>();

        WynAtt.Request(answers.Add);
        // A missing callback must be accepted.
        WynAtt.Request(null);

        Assert.Equal([WynAtt.kStatus.Authorized], answers);
        Assert.Equal(WynAtt.kStatus.Authorized, WynAtt.GetStatus());
        Assert.False(WynAtt.IsIOSVersionMoreThan_14_5());
        Assert.False(manager.IsNeedRequest());
        Assert.False(manager.RequestIfNeed(manager.Transform, "text", results.Add));
        Assert.False(manager.RequestForce(manager.Transform, "text", results.Add));
        // The extra frames would expose a late callback or dialog. When the request methods return
        // false, no callback follows.
        _game.Step(3);
        Assert.Empty(results);
        Assert.Empty(_game.ActiveScene.FindComponents<WynAttDialog>());
    }

    /// <summary>
    /// In the first row the service would say yes, but refusing the dialog means it is never asked,
    /// so both results are false. The other rows agree, and the second result then follows the
    /// service's answer.
    /// </summary>
    [Theory]
    [InlineData(false, TrackingAuthorizationStatus.Authorized, false, false, false)]
    [InlineData(true, TrackingAuthorizationStatus.Denied, true, false, true)]
    [InlineData(true, TrackingAuthorizationStatus.Authorized, true, true, true)]
    public void TheDialogsChoiceDecidesWhetherTheSystemIsAsked(bool agree, TrackingAuthorizationStatus answer, bool dialogOk, bool attOk, bool asked)
    {
        var tracking = new ScriptedTracking(answer);
        var manager = Start("en", tracking);
        var results = new List<WynAttResult>();

        // The text holds a backslash and an n as two characters; the dialog has to turn them into
        // a real line break.
        manager.ShowDialog(_canvas, "line one\\nline two", results.Add);
        var dialog = _game.ActiveScene.FindComponents<WynAttDialog>().Single();
        var anim = dialog.GetComponent<UiAnimator>()!;
        Assert.Equal("line one\nline two", dialog._mText!.Text);
        Assert.Equal("Let's optimize your ad.", dialog._mTextTitle!.Text);
        Assert.Equal(("Allowed", "No"), (dialog._mTextAgree!.Text, dialog._mTextDisagree!.Text));
        Assert.Equal("Show", anim.CurrentClip);

        // Clicks during the show clip are ignored; after it the first click counts and a second one does not.
        _game.Click(Button("AgreeButton"));
        Assert.Empty(results);
        Assert.True(_game.StepUntil(() => !anim.IsPlaying, 120));
        _game.Click(Button(agree ? "AgreeButton" : "DisagreeButton"));
        // This click always goes to the agree button, so in the refusal row it also proves that a
        // later yes cannot overturn the first choice.
        _game.Click(Button("AgreeButton"));

        Assert.Equal([new WynAttResult(dialogOk, attOk)], results);
        Assert.Equal(asked ? 1 : 0, tracking.Requests);
        Assert.Equal("Hide", anim.CurrentClip);
        // The dialog stays until its hide clip has played, so the test steps on instead of
        // expecting it gone at once.
        Assert.True(_game.StepUntil(() => dialog.IsDestroyed, 120));
    }

    [Fact]
    public void WithoutTheOwnDialogTheSystemIsAskedDirectlyAndJapaneseLabelsAreUsed()
    {
        var tracking = new ScriptedTracking(TrackingAuthorizationStatus.Authorized);
        var manager = Start("ja", tracking);
        var results = new List<WynAttResult>();
        manager.SetUseOriginalDialog(false);

        manager.ShowDialog(_canvas, "x", results.Add);

        // With no dialog of its own to refuse, the first result counts as agreed, and the answer
        // arrives within the call.
        Assert.Equal([new WynAttResult(true, true)], results);
        Assert.Empty(_game.ActiveScene.FindComponents<WynAttDialog>());

        manager.SetUseOriginalDialog(true);
        manager.ShowDialog(_canvas, "x", null);
        var dialog = _game.ActiveScene.FindComponents<WynAttDialog>().Single();
        Assert.Equal(("広告を最適化する", "許可する", "いいえ"), (dialog._mTextTitle!.Text, dialog._mTextAgree!.Text, dialog._mTextDisagree!.Text));
    }

    [Fact]
    public void TheShippedConfigurationAssetGivesTheUsageText()
    {
        // The reader keeps its instance in a static. It is cleared first so that it loads from
        // this game's assets, and again at the end so that later tests do not get this one.
        WynAttConfigReader.ResetForNewRun();
        _game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), s_content.Assets, bindStatics: true);
        _game.Start("S");

        Assert.Equal("Your data will be used to deliver personalized ads to you.", WynAttConfigReader.I.UserTrackingUsageDescription);
        WynAttConfigReader.ResetForNewRun();
    }

    /// <summary>
    /// The numbers are the calls required and the calls already counted. The current call counts as
    /// well: with three required, one earlier call makes 2 and is too few, while two make 3 and the
    /// request is due. The last three rows have plenty of calls, so only the status or the OS
    /// version can hold them back.
    /// </summary>
    public static TheoryData<string, TrackingSettings, int, int, bool> Decisions => new()
    {
        { "first call, one required", new TrackingSettings(Available: true), 1, 0, true },
        { "no call required", new TrackingSettings(Available: true), 0, 0, true },
        { "second call of three", new TrackingSettings(Available: true), 3, 1, false },
        { "third call of three", new TrackingSettings(Available: true), 3, 2, true },
        { "already denied", new TrackingSettings(Available: true, Status: TrackingAuthorizationStatus.Denied), 1, 5, false },
        { "already authorized", new TrackingSettings(Available: true, Status: TrackingAuthorizationStatus.Authorized), 1, 5, false },
        { "OS before 14.5", new TrackingSettings(Available: true, OsVersionAtLeast14_5: false), 1, 5, false },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void WithTheServiceARequestIsDueByTheStatusTheOsAndTheCountedCalls(string why, TrackingSettings settings, int required, int calledBefore, bool due)
    {
        var manager = Start("en", settings.CreateService());
        manager.SetNumberOfCalls(required);
        // Writing the stored key directly pins its name; renaming it in the code would lose the
        // counts players already have.
        _game.Engine.Prefs.SetInt("wynattnocr", calledBefore);
        var results = new List<WynAttResult>();

        var started = manager.RequestIfNeed(_canvas, "text", results.Add);

        // Compared through Assert.True so that a failure shows the row's description.
        Assert.True(due == started, why);
        // The call is counted even when no request is due.
        Assert.Equal(calledBefore + 1, WynAttPlayerPref.NumberOfCalledRequest());
        Assert.Equal(due ? 1 : 0, _game.ActiveScene.FindComponents<WynAttDialog>().Count);
        Assert.Equal(due, manager.IsNeedRequest());
        // At most the dialog is open at this point, and nobody has answered it yet.
        Assert.Empty(results);
    }

    [Fact]
    public void TheLocalPromptAnswersFromItsSettingsOnceAndTheWholeRequestPathRuns()
    {
        var tracking = new LocalTrackingAuthorization(new TrackingSettings(Available: true, Answer: TrackingAuthorizationStatus.Denied));
        var manager = Start("en", tracking);
        manager.SetNumberOfCalls(1);
        var results = new List<WynAttResult>();

        Assert.True(manager.RequestIfNeed(_canvas, "why we ask", results.Add));
        var dialog = _game.ActiveScene.FindComponents<WynAttDialog>().Single();
        var anim = dialog.GetComponent<UiAnimator>()!;
        Assert.True(_game.StepUntil(() => !anim.IsPlaying, 120));
        _game.Click(Button("AgreeButton"));

        Assert.Equal([new WynAttResult(true, false)], results);
        Assert.Equal(["Prompt Denied"], tracking.Calls);
        // The service now remembers the refusal, and that is what blocks the two requests below.
        Assert.Equal(WynAtt.kStatus.Denied, WynAtt.GetStatus());
        Assert.Contains("tracking prompt (local stand-in): Prompt Denied", _game.Log.Messages(LogLevel.Info));

        // Once the player has decided, neither operation asks again and no callback comes.
        Assert.False(manager.RequestIfNeed(_canvas, "again", results.Add));
        Assert.False(manager.RequestForce(_canvas, "again", results.Add));
        // The direct request skips the manager's checks, so it alone adds a second result. The
        // service records it as a request, not a prompt, because the decision has already been
        // made.
        manager.DirectRequestToNativeDialog(results.Add);
        Assert.Equal([new WynAttResult(true, false), new WynAttResult(true, false)], results);
        Assert.Equal(["Prompt Denied", "Request Denied"], tracking.Calls);
    }

    [Fact]
    public void AForcedRequestIgnoresTheCallCount()
    {
        var manager = Start("en", new TrackingSettings(Available: true).CreateService());
        manager.SetNumberOfCalls(10);
        manager.SetUseOriginalDialog(false);
        var results = new List<WynAttResult>();

        // Ten calls are required and this is the first, so it is refused; the forced request right
        // after it goes through.
        Assert.False(manager.RequestIfNeed(_canvas, "x", results.Add));
        Assert.True(manager.RequestForce(_canvas, "x", results.Add));

        Assert.Equal([new WynAttResult(true, true)], results);
    }

    [Fact]
    public void TheRequestCounterStartsAtOneAndPersists()
    {
        Start("en");

        Assert.Equal(1, WynAttPlayerPref.IncrementNumberOfCalledRequest());
        Assert.Equal(1, _game.Engine.Prefs.GetInt("wynattnocr"));
        // The preferences are no longer dirty, so the increment has already saved them and the
        // count survives a sudden exit.
        Assert.False(_game.Engine.Prefs.IsDirty);
        WynAttPlayerPref.ResetNumberOfCalledRequest();
        Assert.Equal(0, WynAttPlayerPref.NumberOfCalledRequest());
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstSurvivesSceneLoads()
    {
        _game = new HeadlessHarness(new CodeSceneSource()
            .Add("Two", scene =>
            {
                scene.CreateObject("First").AddComponent<WynAttManager>();
                scene.CreateObject("Second").AddComponent<WynAttManager>();
            })
            .Add("Other", _ => { }), bindStatics: true);
        _game.Start("Two");
        _game.Step();

        // The whole message is matched, including the name of the object that keeps the manager,
        // and it must be logged exactly once.
        Assert.Single(_game.Log.Messages(LogLevel.Error), m => m == "Wyn.Att.WynAttManager は既に他のEntityにアタッチされているため、コンポーネントを破棄しました. アタッチされているEntityは First です.");
        _game.Engine.Scenes.Load("Other");
        _game.Step();
        Assert.Equal("First", WynAttManager.I!.Name);
        // The survivor has to sit in the persistent scene, since loading another scene replaces
        // the active one.
        Assert.NotNull(_game.Engine.Scenes.Persistent.FindObject("First"));
    }

    /// <summary>
    /// The scene callback fills in the manager and the canvas, so both are usable only once the
    /// harness has started the scene. The language picks the dialog's labels, and a null tracking
    /// argument means a platform without the service.
    /// </summary>
    private WynAttManager Start(string language, TrackingAuthorization? tracking = null)
    {
        WynAttManager manager = null!;
        _game = new HeadlessHarness(
            new CodeSceneSource().Add("S", scene =>
            {
                manager = scene.CreateObject("Att").AddComponent<WynAttManager>();
                manager._TemplateDialog = s_content.Templates.Get("AttDialog");
                var canvas = scene.CreateObject("Canvas");
                var settings = canvas.AddComponent<Canvas>();
                (settings.ReferenceWidth, settings.ReferenceHeight, settings.MatchWidthOrHeight) = (1080, 1920, 0.5f);
                canvas.AddComponent<RectTransform>();
                _canvas = canvas.Transform;
            }),
            app: new AppInfo("1.0.0", language),
            tracking: tracking, bindStatics: true);
        _game.Start("S");
        return manager;
    }

    /// <summary>
    /// Throws with the button's name, so a missing dialog fails clearly instead of clicking on
    /// null.
    /// </summary>
    private SceneObject Button(string name) => _game.ActiveScene.FindObject(name) ?? throw new InvalidOperationException("no " + name);

    /// <summary>A phone platform that has the service and answers as scripted.</summary>
    private sealed class ScriptedTracking(TrackingAuthorizationStatus answer) : TrackingAuthorization
    {
        public int Requests { get; private set; }

        public override bool IsAvailable => true;

        /// <summary>
        /// The status stays undecided even after an answer, so the number of requests is what shows
        /// whether the system was asked.
        /// </summary>
        public override TrackingAuthorizationStatus Status => TrackingAuthorizationStatus.NotDetermined;

        public override bool IsOsVersionAtLeast14_5 => true;

        public override void Request(Action<TrackingAuthorizationStatus>? answered)
        {
            Requests++;
            // The answer comes back inside the call, which lets tests read the result right after
            // the click without stepping the game.
            answered?.Invoke(answer);
        }
    }
}
