/*
 * Checks that on-screen text stays clear of what the player aims at or avoids, and that its
 * colours stand out from their plates. The layout test takes one game from the title into play and
 * calls AssertClear for each group of texts, which compares their rectangles with the screen
 * circles that Goals projects through the main camera. The contrast test needs no stage play: it
 * blends colours with Over and rates them with Contrast, which builds on Luminance and Linear.
 */
using System.Numerics;
using InGame.DebugMode;
using Orvo.MissJadge;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.UI;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Stages;

/// <summary>
/// What the player reads never hides what the player plays: the banner, the hint, the play-time bar and the result
/// words keep off every goal, hazard and clear zone, in the shipped window and in a landscape one, and read with a
/// contrast of at least 4.5:1 on their plates whatever lies behind.
/// </summary>
public sealed class LayoutPlaytests
{
    private const int TitleFrames = 40;
    private const int StandbyFrames = 45;

    private static readonly string[] s_titleText = ["TitleBanner", "HintPlate"];
    private static readonly string[] s_playText = ["PlayTimeBar", "PlayHintPlate"];
    private static readonly string[] s_resultText = ["ClearPlate", "MissPlate"];

    /// <summary>
    /// Two rows per stage: the portrait window and a landscape one. The landscape size is whatever
    /// PlayArea.Fit returns for 1280 by 720, not that size itself.
    /// </summary>
    public static TheoryData<int, string, int, int> StagesAndWindows()
    {
        var data = new TheoryData<int, string, int, int>();
        foreach (var row in StageSolution.NumberedStages())
        {
            var (number, scene) = ((int)row[0], (string)row[1]);
            data.Add(number, scene, 540, 960);
            var (w, h) = PlayArea.Fit(1280, 720);
            data.Add(number, scene, w, h);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(StagesAndWindows))]
    public void BannersHintsAndResultWordsKeepOffTheGoals(int stageNumber, string scene, int width, int height)
    {
        using var game = new ShippedGame(screenWidth: width, screenHeight: height);
        DebugData.DebugStageIndex = stageNumber;
        game.BootTo(scene);
        game.Harness.Step(TitleFrames);
        AssertClear(game, s_titleText, "title");

        game.Tap("StartButton");
        game.Harness.Step(StandbyFrames);
        AssertClear(game, s_playText, "play");
        // The result plates are measured during play, without reaching a clear or a miss, because
        // AssertClear needs only their rectangles.
        AssertClear(game, s_resultText, "result");
    }

    [Theory]
    [InlineData("ClearLabel", "ClearPlate")]
    [InlineData("MissLabel", "MissPlate")]
    [InlineData("PlayHint", "PlayHintPlate")]
    [InlineData("Hint", "HintPlate")]
    [InlineData("StageCounter", "TitleBanner")]
    public void WordsReadOnTheirPlatesOverAnyBackground(string label, string plate)
    {
        using var game = new ShippedGame();
        game.BootTo("Stage1");
        var text = game.Find(label).GetComponent<Label>()!.Color;
        var under = game.Find(plate).GetComponent<Image>()!.Color;

        foreach (var background in new[] { Color.White, Color.Black, new Color(1f, 0.95f, 0.7f) })
        {
            // The plate is blended over the background first and the text over that result, so
            // both colours compared are opaque.
            var seen = Over(under, background);
            var contrast = Contrast(Over(text, seen), seen);
            Assert.True(contrast >= 4.5, $"{label} on {plate} over {background}: contrast {contrast:0.00}:1");
        }
    }

    private static void AssertClear(ShippedGame game, string[] texts, string when)
    {
        var camera = Camera.FindMain(game.Harness.Engine)!;
        var goals = Goals(game, camera).ToList();
        // Without a goal the loops below would compare nothing and pass.
        Assert.NotEmpty(goals);
        foreach (var name in texts)
        {
            var rect = game.Find(name).GetComponent<RectTransform>()!.Rect;
            foreach (var (goal, centre, radius) in goals)
            {
                // Clamping gives the rectangle's point nearest the circle's centre. For a
                // rectangle from (0, 0) to (100, 50) and a centre at (130, 50) that is (100, 50),
                // 30 pixels away, so a radius of 20 passes. A centre inside the rectangle gives
                // distance 0 and fails for any positive radius.
                var nearest = Vector2.Clamp(centre, rect.Min, rect.Max);
                Assert.True(Vector2.Distance(nearest, centre) >= radius, $"{game.Scene.Name} ({when}, {game.Harness.Engine.Screen.Width}x{game.Harness.Engine.Screen.Height}): {name} at {rect} covers {goal} at {centre} (radius {radius:0})");
            }
        }
    }

    // Every volume the player aims at or must avoid, as a circle on screen.
    private static IEnumerable<(string Name, Vector2 Centre, float Radius)> Goals(ShippedGame game, Camera camera)
    {
        foreach (var obj in game.Scene.AllObjects().Where(o => o.ActiveInHierarchy))
        {
            var judged = obj.Tag == "SuccessArea" || obj.GetComponent<ClearZone>() is not null || obj.GetComponent<MissJadgeArea>() is not null;
            if (!judged)
            {
                continue;
            }

            // A sphere counts with its radius, a box with half its longer side in X or Y (0.6 by
            // 0.4 gives 0.3), and an object with neither collider as 0.1 about its position.
            var (centre, extent) = obj.GetComponent<SphereCollider>() is { } sphere
                ? (obj.Transform.Position + sphere.Center, sphere.Radius)
                : obj.GetComponent<BoxCollider>() is { } box ? (obj.Transform.Position + box.Center, MathF.Max(box.Size.X, box.Size.Y) / 2f) : (obj.Transform.Position, 0.1f);
            var c = camera.WorldToScreenPoint(centre);
            // Stepping along the camera's right axis keeps the second point at the centre's depth,
            // so the pixel distance between the two projections is the radius as seen on screen.
            var edge = camera.WorldToScreenPoint(centre + (camera.Transform.Right * extent));
            yield return (obj.Name, new Vector2(c.X, c.Y), Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(edge.X, edge.Y)));
        }
    }

    /// <summary>
    /// Blends by the top colour's alpha and treats the lower one as opaque: black at alpha 0.5 over
    /// white gives 0.5 in each channel.
    /// </summary>
    private static Color Over(Color top, Color under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A), 1f);

    /// <summary>
    /// The lighter colour goes on top of the fraction, so argument order does not matter. White
    /// against black gives 1.05 / 0.05 = 21, equal colours give 1.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    /// <summary>
    /// Undoes the sRGB curve, since luminance weights apply to linear light: a channel of 0.5
    /// becomes about 0.21.
    /// </summary>
    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
