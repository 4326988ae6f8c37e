/*
 * Checks the "+Type" form of a template override, which adds a component instead of changing an
 * existing one. Each test writes a small scene that uses the Marker template and starts it
 * headless.
 */
using Orvo.Platform.Content;
using Orvo.Platform.Hosting;

namespace Orvo.Platform.Tests.Content;

public sealed class TemplateOverrideTests
{
    [Fact]
    public void APlusKeyAddsAComponentToATemplateObjectWithItsFields()
    {
        // "tip/+Spinner" adds to the object with id "tip", while plain "Spinner" edits the
        // component already on the instance's root.
        using var content = new ScratchContent(("scenes/Added.json", """
            {
              "objects": [
                { "id": "m", "template": "Marker", "overrides": { "tip/+Spinner": { "rate": 7 }, "Spinner": { "rate": 3 } } },
              ],
            }
            """));
        using var game = new HeadlessHarness(content.Set.Scenes, content.Set.Assets).Start("Added");

        var tip = game.ActiveScene.FindObject("Tip")!;
        // Rate 1 belongs to the Spinner that Tip already had, which stays untouched, and the added
        // one with rate 7 comes after it.
        Assert.Equal([1f, 7f], tip.GetComponents<Spinner>().Select(s => s.rate));
        Assert.Equal(3f, game.ActiveScene.FindObject("Marker")!.GetComponent<Spinner>()!.rate);
    }

    [Theory]
    [InlineData("\"tip/+NoSuchType\": {}", "NoSuchType")]
    [InlineData("\"nobody/+Spinner\": {}", "no object with id \"nobody\"")]
    [InlineData("\"tip/+Spinner\": { \"speed\": 1 }", "speed")]
    public void ABadAddIsReportedWithItsPath(string entry, string expected)
    {
        using var content = new ScratchContent(("scenes/Bad.json", $$"""{ "objects": [ { "id": "m", "template": "Marker", "overrides": { {{entry}} } } ] }"""));
        using var game = new HeadlessHarness(content.Set.Scenes, content.Set.Assets);

        var error = Assert.Throws<ContentException>(() => game.Start("Bad"));

        // The prefix stops after "overrides." because the rest of the path differs per case.
        Assert.StartsWith("scenes/Bad.json: $.objects[0].overrides.", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
