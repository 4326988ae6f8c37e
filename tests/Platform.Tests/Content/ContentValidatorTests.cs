/*
 * Runs ContentValidator over the shipped fixture, which must be clean, and over a scratch copy
 * with four broken or unwanted files. NoEmptyScenes stands for a rule a game adds itself: it reads
 * scenes through the inspector and appends to the shared problem list.
 */
using Orvo.Platform.Content;

namespace Orvo.Platform.Tests.Content;

public sealed class ContentValidatorTests
{
    private sealed class NoEmptyScenes : IContentCheck
    {
        public void Check(ContentInspector content, IList<ContentProblem> problems)
        {
            foreach (var name in content.Content.Scenes.Names)
            {
                // Scene gives null for a scene that does not load; the pattern then fails, so
                // Two.json gets no second report here.
                if (content.Scene(name) is { Objects.Count: 0 } scene)
                {
                    problems.Add(new ContentProblem(scene.File, "$.objects", "expected at least one object"));
                }
            }
        }
    }

    [Fact]
    public void ShippedFixtureHasNoProblems() =>
        Assert.Empty(new ContentValidator(ContentFixture.Open()).Validate());

    [Fact]
    public void ValidatorListsEveryProblemInEveryFileAndRunsGameChecks()
    {
        var root = ContentFixture.Scratch(
            ("scenes/Two.json", "{ \"objects\": [ { \"id\": \"a\", \"layer\": -1, \"components\": [ { \"type\": \"Mover\", \"count\": \"x\", \"target\": \"@b\" } ] } ] }"),
            ("scenes/Empty.json", "{ \"objects\": [] }"),
            ("templates/Syntax.json", "{ \"objects\": [ }"),
            ("assets/Bad.json", "{ \"type\": \"Nope\" }"));

        var problems = new ContentValidator(ContentFixture.Open(root)).Add(new NoEmptyScenes()).Validate().Select(p => $"{p.File} {p.JsonPath}").ToList();

        // The order matters: assets, templates, scenes, then the added check. Empty.json loads
        // without a problem, so only the check reports it, last. Two.json yields three rows
        // because validation goes on after a bad value.
        Assert.Equal(
            [
                "assets/Bad.json $.type",
                "templates/Syntax.json $",
                "scenes/Two.json $.objects[0].layer",
                "scenes/Two.json $.objects[0].components[0].count",
                "scenes/Two.json $.objects[0].components[0].target",
                "scenes/Empty.json $.objects",
            ],
            problems);
    }
}
