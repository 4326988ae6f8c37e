/*
 * Starts scenes holding the attribution and social start-up components and checks which SDK calls
 * they make at start, on resume and after a scene change. The local SDKs record their calls in a
 * list, and the log gives the order across components. A resume is simulated by pausing the
 * application and then unpausing it. Start builds a scene with the wanted component, and the last
 * test composes its own pair of scenes.
 */
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.OutsideServices;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Analytics;

[Collection("Statics")]
public sealed class SdkStartUpTests
{
    /// <summary>
    /// The first test searches the whole log for this text, so it must not occur in any ordinary
    /// message.
    /// </summary>
    private const string Key = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";

    [Fact]
    public void AttributionConnectsAtStartWithTheBannerAndAgainOnEachResume()
    {
        using var game = Start(scene => scene.CreateObject("Tenjin").AddComponent<TenjinManager>(), Key);
        var sdk = game.Engine.ProjectScope.Resolve<LocalAttributionSdk>();
        game.Step();
        game.Engine.SetApplicationPaused(true);
        game.Engine.SetApplicationPaused(false);

        // One call comes from the start and one from the resume; pausing itself adds none.
        Assert.Equal(["Connect", "Connect"], sdk.Calls);
        Assert.Single(game.Log.Messages(LogLevel.Info), m => m == "***********Tenjin***********");
        Assert.Equal(Key, TenjinManager.API_KEY);
        Assert.All(game.Log.Entries, e => Assert.DoesNotContain(Key, e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAKeyAttributionIsNotCalledAndOneWarningSaysWhy()
    {
        using var game = Start(scene => scene.CreateObject("Tenjin").AddComponent<TenjinManager>(), null);
        game.Step();
        // A resume is a second chance to connect, so it must stay silent too and must not repeat
        // the warning.
        game.Engine.SetApplicationPaused(false);
        Assert.Empty(game.Engine.ProjectScope.Resolve<LocalAttributionSdk>().Calls);
        Assert.Contains(AttributionSettings.EnvironmentVariable, Assert.Single(game.Log.Messages(LogLevel.Warning)));
    }

    /// <summary>
    /// Two classes share the name FacebookSDKManager, one of them in KestLib.Manager, and both have
    /// to behave alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SocialStartUpAppliesTheOptOutChoiceBeforeEachActivation(bool libraryCopy)
    {
        using var game = Start(
            scene =>
            {
                var obj = scene.CreateObject("Social");
                if (libraryCopy)
                {
                    obj.AddComponent<KestLib.Manager.FacebookSDKManager>();
                }
                else
                {
                    obj.AddComponent<FacebookSDKManager>();
                }
            },
            null);
        var social = game.Engine.ProjectScope.Resolve<LocalSocialSdk>();

        game.Step();
        // Initialisation has not finished after one step, so activating here would come too early.
        Assert.DoesNotContain("ActivateApp", social.Calls);
        game.Step(2);
        game.Engine.SetApplicationPaused(true);
        // Calls starting with Set are filtered out, leaving initialisation and its completion as
        // the first two.
        Assert.Equal(["Init (no app id configured)", "InitComplete"], social.Calls.Where(c => !c.StartsWith("Set", StringComparison.Ordinal)).Take(2));
        game.Engine.SetApplicationPaused(false);

        // Log lines are reduced to three words so that the sequence can be compared: ready once,
        // then the opt-in choice before both the first activation and the one on resume.
        var order = game.Log.Messages(LogLevel.Info)
            .Where(m => m.Contains("ActivateApp", StringComparison.Ordinal) || m.Contains("FacebookOpt", StringComparison.Ordinal) || m.EndsWith("InitComplete", StringComparison.Ordinal))
            .Select(m => m.Contains("ActivateApp", StringComparison.Ordinal) ? "activate" : m.EndsWith("InitComplete", StringComparison.Ordinal) ? "ready" : "optin")
            .ToList();
        Assert.Equal(["ready", "optin", "activate", "optin", "activate"], order);
        Assert.Single(social.Calls, c => c == "InitComplete");
    }

    [Fact]
    public void StartUpComponentsKeptAcrossSceneLoadsStillReachBothSdksOnAResumeInALaterScene()
    {
        var settings = new OutsideServicesSettings(new GameAnalyticsSettings([]), new AttributionSettings(Key), new SocialSettings(null));
        var source = new CodeSceneSource()
            .Add("Boot", scene =>
            {
                var attribution = scene.CreateObject("Attribution");
                // Without this component the object would go away with Boot, and the resume in
                // Stage would reach nobody.
                attribution.AddComponent<KeepAcrossSceneLoads>();
                attribution.AddComponent<TenjinManager>();
                var social = scene.CreateObject("Social");
                social.AddComponent<KeepAcrossSceneLoads>();
                social.AddComponent<FacebookSDKManager>();
            })
            .Add("Stage", _ => { });
        using var game = new HeadlessHarness(source, bindStatics: true).Start("Boot", new OutsideServicesInstaller(settings));
        game.Step(3);
        game.Engine.Scenes.Load("Stage");
        game.Step(2);
        Assert.Equal("Stage", game.ActiveScene.Name);
        var attributionSdk = game.Engine.ProjectScope.Resolve<LocalAttributionSdk>();
        var socialSdk = game.Engine.ProjectScope.Resolve<LocalSocialSdk>();
        // Counted just before the resume, so the check asks for exactly one more activation
        // whatever start-up produced.
        var activations = socialSdk.Calls.Count(c => c == "ActivateApp");

        game.Engine.SetApplicationPaused(true);
        game.Engine.SetApplicationPaused(false);

        Assert.Equal(["Connect", "Connect"], attributionSdk.Calls);
        Assert.Equal(activations + 1, socialSdk.Calls.Count(c => c == "ActivateApp"));
        // Both objects must sit once in the persistent scene, neither lost nor duplicated by the
        // load.
        Assert.Equal(2, game.Engine.Scenes.Persistent.RootObjects.Count(o => o.Name is "Attribution" or "Social"));
    }

    /// <summary>
    /// Passing null as the key stands for an installation without attribution configured; the
    /// social app id is unset in both cases.
    /// </summary>
    private static HeadlessHarness Start(Action<Scene> build, string? key)
    {
        var settings = new OutsideServicesSettings(new GameAnalyticsSettings([]), new AttributionSettings(key), new SocialSettings(null));
        return new HeadlessHarness(new CodeSceneSource().Add("S", build), bindStatics: true).Start("S", new OutsideServicesInstaller(settings));
    }
}
