/*
 * Checks that bad content is rejected with an error that names the file, the JSON path and what
 * was expected. The scene test writes one broken scene into scratch content, starts a headless
 * game on it, and inspects both the exception and the engine, which must be left empty. The asset
 * test loads assets directly from code, with no scene involved. Error messages have the form file,
 * path, problem, joined by colons on a single line.
 */
using Orvo.Platform.Content;
using Orvo.Platform.Hosting;

namespace Orvo.Platform.Tests.Content;

public sealed class ContentErrorTests
{
    /// <summary>
    /// Columns are the scene's JSON, the file blamed, the path in that file and a fragment of the
    /// problem text. Rows made with Scene hold one component, so their paths begin at
    /// $.objects[0].components[0]. When a template is at fault, as with "Broken", the error names
    /// the template's file and a path inside it, not the scene that used it.
    /// </summary>
    public static TheoryData<string, string, string, string> BadScenes => new()
    {
        { "{ \"objects\": [\n  { \"name\": \"a\" \"layer\": 1 } ] }", "scenes/Bad.json", "$", "invalid JSON at line 2, position" },
        { Scene("{ \"type\": \"Nope\" }"), "scenes/Bad.json", "$.objects[0].components[0].type", "unknown Component type \"Nope\"" },
        { Scene("{ \"type\": \"Mover\", \"sped\": 1 }"), "scenes/Bad.json", "$.objects[0].components[0].sped", "Mover has no configurable field \"sped\"; did you mean \"speed\"?" },
        { Scene("{ \"type\": \"Mover\", \"count\": \"abc\" }"), "scenes/Bad.json", "$.objects[0].components[0].count", "expected a number, found \"abc\"" },
        { Scene("{ \"type\": \"Mover\", \"count\": 1.5 }"), "scenes/Bad.json", "$.objects[0].components[0].count", "expected a whole number, found 1.5" },
        { Scene("{ \"type\": \"Mover\", \"mode\": \"Sideways\" }"), "scenes/Bad.json", "$.objects[0].components[0].mode", "expected a Mode (one of Forward, Back), found \"Sideways\"" },
        { Scene("{ \"type\": \"Mover\", \"target\": \"@ghost\" }"), "scenes/Bad.json", "$.objects[0].components[0].target", "no object with id \"ghost\"" },
        { Scene("{ \"type\": \"Mover\", \"spinner\": \"@a\" }"), "scenes/Bad.json", "$.objects[0].components[0].spinner", "expected a Spinner on object \"a\", which has Mover" },
        { Scene("{ \"type\": \"Mover\", \"settings\": \"asset:Other\" }"), "scenes/Bad.json", "$.objects[0].components[0].settings", "expected a TestSettings, but asset \"Other\" is a OtherAsset" },
        { Scene("{ \"type\": \"Mover\", \"settings\": \"asset:Missing\" }"), "scenes/Bad.json", "$.objects[0].components[0].settings", "no asset named \"Missing\"" },
        { Scene("{ \"type\": \"Mover\", \"offset\": [1, 2] }"), "scenes/Bad.json", "$.objects[0].components[0].offset", "expected an array of 3 numbers, found an array of 2" },
        { "{ \"objects\": [ { \"id\": \"a\", \"name\": \"A\" }, { \"id\": \"a\", \"name\": \"B\" } ] }", "scenes/Bad.json", "$.objects[1].id", "duplicate id \"a\"" },
        { "{ \"objects\": [ { \"id\": \"a\", \"layer\": 40 } ] }", "scenes/Bad.json", "$.objects[0].layer", "expected a layer number from 0 to 31, found 40" },
        { "{ \"objects\": [ { \"id\": \"a\", \"parent\": \"b\" }, { \"id\": \"b\", \"parent\": \"a\" } ] }", "scenes/Bad.json", "$.objects[0].parent", "the parent chain loops back" },
        { "{ \"objects\": [ { \"id\": \"a\", \"template\": \"Nope\" } ] }", "scenes/Bad.json", "$.objects[0].template", "no template named \"Nope\"" },
        { "{ \"objects\": [ { \"id\": \"a\", \"template\": \"Broken\" } ] }", "templates/Broken.json", "$.objects[0].components[0].rate", "expected a number, found true" },
        { "{ \"objects\": [ { \"id\": \"a\", \"template\": \"Marker\", \"overrides\": { \"Mover\": { \"speed\": 1 } } } ] }", "scenes/Bad.json", "$.objects[0].overrides.Mover", "template \"Marker\" has no Mover on that object" },
        { "{ \"installers\": [\"asset:Other\"], \"objects\": [] }", "scenes/Bad.json", "$.installers[0]", "expected a IInstaller, but asset \"Other\" is a OtherAsset" },
        { "{ \"objects\": [ { \"id\": \"a\", \"colour\": 1 } ] }", "scenes/Bad.json", "$.objects[0].colour", "unknown object field \"colour\"" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void BadSceneFailsWithOneLineNamingFilePathAndExpectationAndBuildsNothing(string json, string file, string path, string message)
    {
        // The scratch files add to the standard fixture content, which is where "Other" and
        // "Marker" come from. The broken template is written for all rows but does no harm until a
        // scene refers to it.
        var content = ContentFixture.Open(ContentFixture.Scratch(
            ("scenes/Bad.json", json),
            ("templates/Broken.json", "{ \"objects\": [ { \"id\": \"x\", \"components\": [ { \"type\": \"Spinner\", \"rate\": true } ] } ] }")));
        using var game = new HeadlessHarness(content.Scenes, content.Assets);

        // Opening the content succeeds even with a bad scene; the error comes when the scene is
        // started.
        var error = Assert.Throws<ContentException>(() => game.Start("Bad"));

        Assert.Equal((file, path), (error.File, error.JsonPath));
        Assert.Contains(message, error.Problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
        Assert.StartsWith($"{file}: {path}: ", error.Message, StringComparison.Ordinal);
        // No scene may stay loaded and no component may stay registered. This matters for rows
        // where a valid object comes before the bad one, as with the duplicate id: a half-built
        // scene must not remain.
        Assert.Empty(game.Engine.Scenes.LoadedScenes);
        Assert.Equal(0, game.Engine.Lifecycle.ComponentCount);
    }

    [Fact]
    public void AssetLoadedByCodeReportsItsOwnFile()
    {
        var content = ContentFixture.Open(ContentFixture.Scratch(("assets/Bad.json", "{ \"type\": \"TestSettings\", \"lives\": \"three\" }")));

        // The asset exists but has another type, so the error points at its type field. A scene
        // that refers to the same asset is blamed at its own field instead, as in the
        // "asset:Other" row above.
        var wrongType = Assert.Throws<ContentException>(() => content.Assets.Load<TestSettings>("Other"));
        var badField = Assert.Throws<ContentException>(() => content.Assets.Load<TestSettings>("Bad"));

        Assert.Equal("assets/Other.json: $.type: expected a TestSettings, found a OtherAsset", wrongType.Message);
        // No scene asked for this asset, so the asset's own file is named and the path starts at
        // its root.
        Assert.Equal("assets/Bad.json: $.lives: expected a number, found \"three\"", badField.Message);
    }

    private static string Scene(string component) =>
        $"{{ \"objects\": [ {{ \"id\": \"a\", \"name\": \"A\", \"components\": [ {component} ] }} ] }}";
}
