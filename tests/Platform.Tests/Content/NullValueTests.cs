/*
 * Checks that a null in a scene file is refused for a string, a list and an array element, with an
 * error that points at the exact field.
 */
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
        // With two dollar signs, single braces are literal JSON and double braces insert the
        // field.
        using var content = new ScratchContent(("scenes/Nulls.json", $$"""{ "objects": [ { "id": "m", "components": [ { "type": "Mover", {{field}} } ] } ] }"""));
        using var game = new HeadlessHarness(content.Set.Scenes, content.Set.Assets);

        var error = Assert.Throws<ContentException>(() => game.Start("Nulls"));

        Assert.Equal($"$.objects[0].components[0].{pathEnd}", error.JsonPath);
        Assert.Contains("found null", error.Problem, StringComparison.Ordinal);
    }
}
