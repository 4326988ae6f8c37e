using System.Numerics;
using InGame.DebugMode;
using KestLib.GameCommon;
using Orvo.Platform.Content;
using Orvo.Platform.Hosting;
using Orvo.Platform.OutsideServices;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Orvo.Game.Tests.Privacy;

/// <summary>A clock whose local time is set by the test.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

/// <summary>The outside-service layers and the shipped content as privacy tests use them.</summary>
internal static class PrivacyGame
{
    /// <summary>A well-formed key for the local attribution layer; no service ever sees it.</summary>
    public const string ApiKey = "TESTKEY0000000000000000000000001";

    public static OutsideServicesInstaller Services(string? apiKey = ApiKey) =>
        new(new OutsideServicesSettings(new GameAnalyticsSettings([new GameAnalyticsPlatformKey("Desktop", "orvo-test")]), new AttributionSettings(apiKey), new SocialSettings(null, initFrames: 1)));

    public static LocalAttributionSdk Attribution(this HeadlessHarness game) => game.Engine.ProjectScope.Resolve<LocalAttributionSdk>();

    public static LocalSocialSdk Social(this HeadlessHarness game) => game.Engine.ProjectScope.Resolve<LocalSocialSdk>();

    public static LocalGameAnalyticsSdk GameAnalytics(this HeadlessHarness game) => game.Engine.ProjectScope.Resolve<LocalGameAnalyticsSdk>();

    /// <summary>Finishes the social layer's initialisation, as its start-up component would.</summary>
    public static void InitSocial(this HeadlessHarness game)
    {
        game.Social().Init(() => { });
        game.Step(2);
    }

    public static ContentSet ShippedContent()
    {
        DebugData.Reset();
        GameSettings.Reset();
        return new ContentSet(ContentFolder.Find(), new TypeRegistry().Add(typeof(GamePhaseDomain).Assembly));
    }

    /// <summary>Starts the shipped game at <paramref name="firstScene"/> with the installers the host uses.</summary>
    public static HeadlessHarness StartShipped(this HeadlessHarness game, ContentSet content, string firstScene, string? apiKey = ApiKey) =>
        game.Start(firstScene, Services(apiKey), new ProjectInstaller(), content.Assets.Load<SceneNamesInstaller>("SceneNamesInstaller"));

    /// <summary>Presses and releases at the centre of <paramref name="element"/>'s screen rectangle.</summary>
    public static void Click(this HeadlessHarness game, SceneObject element) => game.ClickAt(element.GetComponent<RectTransform>()!.Rect.Center);

    public static void ClickAt(this HeadlessHarness game, Vector2 point)
    {
        game.Press(point);
        game.Release();
    }

    /// <summary>The centre of the first glyph of link <paramref name="index"/> in <paramref name="label"/>.</summary>
    public static Vector2 LinkPoint(Label label, int index) => label.GetLayout().Glyphs.First(g => g.Link == index).Cell.Center;
}
