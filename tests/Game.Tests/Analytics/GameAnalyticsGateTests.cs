/*
 * Checks the gate that ties analytics to the first game key stored in preferences. The helper
 * compares the configured iOS key with the one under canUseGA, and its answer decides whether
 * start-up and progression calls reach the SDK. The first test calls the helper directly, while
 * the second lets a scene component ask the gate and then changes scene to see whether it
 * survives.
 */
using KestLib.Manager;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.OutsideServices;
using Orvo.Platform.Scenes;
using Orvo.Platform.Storage;

namespace Orvo.Game.Tests.Analytics;

[Collection("Statics")]
public sealed class GameAnalyticsGateTests
{
    /// <summary>
    /// With nothing stored, the configured key is written and the gate opens. A different stored
    /// key closes it and is left in place, and the comparison is case-sensitive: key-b does not
    /// match KEY-B.
    /// </summary>
    [Theory]
    [InlineData(null, "KEY-B", true, "KEY-B")]
    [InlineData("", "KEY-B", true, "KEY-B")]
    [InlineData("KEY-B", "KEY-B", true, "KEY-B")]
    [InlineData("KEY-A", "KEY-B", false, "KEY-A")]
    [InlineData("key-b", "KEY-B", false, "key-b")]
    [InlineData("", "", true, "")]
    public void TheGatePinsTheFirstKeySeen(string? stored, string configured, bool opens, string keptKey)
    {
        var log = new Log();
        var prefs = Preferences.InMemory(log);
        if (stored is not null)
        {
            prefs.SetString("canUseGA", stored);
        }

        var sdk = new LocalGameAnalyticsSdk(new GameAnalyticsSettings([new("iOS", configured), new("Android", "other")]), log);
        var helper = new GameAnalyticsHelper(sdk, prefs);

        Assert.Equal(opens, helper.CanUseGA());
        // The first call may have just stored the key, so asking again checks that the answer
        // holds against the stored value.
        Assert.Equal(opens, helper.CanUseGA());
        Assert.Equal(keptKey, prefs.GetString("canUseGA"));

        helper.Init();
        helper.SendGameStart();
        helper.SendGameFinish(12);
        helper.SendOriginalEvent("tap");
        helper.SetDimension02("dim");
        // Design events and custom dimensions pass even when the gate is closed; only Init, start
        // and finish are held back.
        string[] ungated = ["DesignEvent tap", "SetCustomDimension02 dim"];
        Assert.Equal(opens ? ["Initialize", "ProgressionEvent Start game", "ProgressionEvent Complete game 12", .. ungated] : ungated, sdk.Calls);
    }

    [Theory]
    [InlineData("KEY-B", true)]
    [InlineData("KEY-A", false)]
    public void TheComponentInitialisesAndSurvivesOnlyWhenTheGateOpens(string stored, bool opens)
    {
        var settings = new OutsideServicesSettings(new GameAnalyticsSettings([new("iOS", "KEY-B")]), new AttributionSettings(null), new SocialSettings(null));
        GameAnalyticsManager? manager = null;
        var scenes = new CodeSceneSource()
            .Add("A", scene => manager = scene.CreateObject("GA").AddComponent<GameAnalyticsManager>())
            .Add("B", _ => { });
        using var game = new HeadlessHarness(scenes, bindStatics: true);
        // Stored before Start, because the component consults the gate while the scene comes up.
        game.Engine.Prefs.SetString("canUseGA", stored);
        game.Start("A", new OutsideServicesInstaller(settings));
        var sdk = game.Engine.ProjectScope.Resolve<LocalGameAnalyticsSdk>();

        // Loading B removes the objects of A unless they were kept, so IsDestroyed shows whether
        // the component was carried over.
        game.Engine.Scenes.Load("B");
        game.Step();

        Assert.Equal(opens, sdk.IsInitialized);
        Assert.Equal(opens ? ["Initialize"] : [], sdk.Calls);
        Assert.Equal(!opens, manager!.IsDestroyed);
    }
}
