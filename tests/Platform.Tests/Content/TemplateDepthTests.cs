/*
 * Generates template files that nest one inside the next and checks both sides of
 * TemplateLibrary.MaxDepth. Chains past the limit must come back as a reported problem from the
 * validator and from scene compilation; a chain exactly at the limit must validate cleanly.
 */
using System.Globalization;
using Orvo.Platform.Content;

namespace Orvo.Platform.Tests.Content;

/// <summary>Templates nested in templates: a chain too deep for the engine is one clear problem, never a crash.</summary>
public sealed class TemplateDepthTests
{
    /// <summary>Chain0 holds Chain1, which holds Chain2, and so on; the last holds none; a scene uses Chain0.</summary>
    private static (string, string)[] Chain(int length)
    {
        var files = new List<(string, string)>();
        for (var i = 0; i < length; i++)
        {
            // With length 3, Chain0 includes Chain1 and Chain1 includes Chain2, while Chain2 gets
            // an empty string and ends the chain.
            var inner = i + 1 < length ? $", {{ \"id\": \"inner\", \"parent\": \"top\", \"template\": \"Chain{(i + 1).ToString(CultureInfo.InvariantCulture)}\" }}" : "";
            files.Add(($"templates/Chain{i.ToString(CultureInfo.InvariantCulture)}.json", $"{{ \"objects\": [ {{ \"id\": \"top\", \"name\": \"Top\" }}{inner} ] }}"));
        }

        files.Add(("scenes/Deep.json", "{ \"objects\": [ { \"id\": \"deep\", \"template\": \"Chain0\" } ] }"));
        return [.. files];
    }

    /// <summary>
    /// The first case sits one past the limit; 5000 is there because unbounded recursion could
    /// overflow the stack, which would end the test process instead of failing a test.
    /// </summary>
    [Theory]
    [InlineData(TemplateLibrary.MaxDepth + 1)]
    [InlineData(5000)]
    public void AChainDeeperThanTheLimitIsOneClearProblem(int length)
    {
        using var content = new ScratchContent(Chain(length));

        var problems = new ContentValidator(content.Set).Validate();

        Assert.Contains(problems, p => p.Message.Contains($"at most {TemplateLibrary.MaxDepth} may sit inside one another", StringComparison.Ordinal));
        // A second content set makes the scene compile meet the chain without anything the
        // validator may have left in the first.
        using var fresh = new ScratchContent(Chain(length));
        var loading = new List<ContentProblem>();
        Assert.Null(fresh.Set.Scenes.TryCompile("Deep", loading));
        Assert.Contains(loading, p => p.Message.Contains("templates deep", StringComparison.Ordinal));
    }

    [Fact]
    public void AChainAtTheLimitLoads()
    {
        using var content = new ScratchContent(Chain(TemplateLibrary.MaxDepth));

        Assert.Empty(new ContentValidator(content.Set).Validate());
        // Depth counts Chain0 itself, so a chain of MaxDepth files reports exactly MaxDepth.
        Assert.Equal(TemplateLibrary.MaxDepth, content.Set.Templates.Get("Chain0").Depth);
    }
}
