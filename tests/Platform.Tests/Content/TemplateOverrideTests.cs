using Orvo.Platform.Content;
using Orvo.Platform.Hosting;

namespace Orvo.Platform.Tests.Content;

public sealed class TemplateOverrideTests
{
    [Fact]
    public void APlusKeyAddsAComponentToATemplateObjectWithItsFields()
    {
        var root = ContentFixture.Scratch(("scenes/Added.json", """
            {
              "objects": [
                { "id": "m", "template": "Marker", "overrides": { "tip/+Spinner": { "rate": 7 }, "Spinner": { "rate": 3 } } },
              ],
            }
            """));
        try
        {
            var content = ContentFixture.Open(root);
            using var game = new HeadlessHarness(content.Scenes, content.Assets).Start("Added");

            var tip = game.ActiveScene.FindObject("Tip")!;
            Assert.Equal([1f, 7f], tip.GetComponents<Spinner>().Select(s => s.rate));
            Assert.Equal(3f, game.ActiveScene.FindObject("Marker")!.GetComponent<Spinner>()!.rate);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("\"tip/+NoSuchType\": {}", "NoSuchType")]
    [InlineData("\"nobody/+Spinner\": {}", "no object with id \\\"nobody\\\"")]
    [InlineData("\"tip/+Spinner\": { \"speed\": 1 }", "speed")]
    public void ABadAddIsReportedWithItsPath(string entry, string expected)
    {
        var root = ContentFixture.Scratch(("scenes/Bad.json", $$"""{ "objects": [ { "id": "m", "template": "Marker", "overrides": { {{entry}} } } ] }"""));
        try
        {
            var content = ContentFixture.Open(root);
            using var game = new HeadlessHarness(content.Scenes, content.Assets);

            var error = Assert.Throws<ContentException>(() => game.Start("Bad"));

            Assert.StartsWith("scenes/Bad.json: $.objects[0].overrides.", error.Message, StringComparison.Ordinal);
            Assert.Contains(expected.Replace("\\\"", "\"", StringComparison.Ordinal), error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
