using Orvo.Platform.Content;
using Orvo.Platform.Hosting;

namespace Orvo.Platform.Tests.Content;

public sealed class NullValueTests
{
    [Theory]
    [InlineData("\"label\": null", "label")]
    [InlineData("\"steps\": null", "steps")]
    [InlineData("\"actions\": [null]", "actions[0]")]
    public void OnlyReferencesMayBeNull(string field, string pathEnd)
    {
        var root = ContentFixture.Scratch(("scenes/Nulls.json", $$"""{ "objects": [ { "id": "m", "components": [ { "type": "Mover", {{field}} } ] } ] }"""));
        try
        {
            var content = ContentFixture.Open(root);
            using var game = new HeadlessHarness(content.Scenes, content.Assets);

            var error = Assert.Throws<ContentException>(() => game.Start("Nulls"));

            Assert.Equal($"$.objects[0].components[0].{pathEnd}", error.JsonPath);
            Assert.Contains("found null", error.Problem, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
