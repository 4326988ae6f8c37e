/*
 * Checks that the content validator finds known faults in the game's scene and asset files, and
 * finds none in the files as shipped. xUnit builds a new instance for each case, so the
 * constructor copies the shipped content to a temporary folder, the test damages that copy and
 * Dispose deletes it. Edit parses one file, lets Break or the rename switch change the tree in
 * place, and writes it back; only then does Validate or Open read the folder. The rename cases
 * also start the damaged scene in a headless game and compare its exception with the validator's
 * rows.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvo.Platform.Content;
using Orvo.Platform.Hosting;
using Orvo.Validation;

namespace Orvo.Game.Tests.Validation;

/// <summary>
/// The game's content rules over a copy of the shipped content, each case breaking one file in one place: the
/// shipped set passes, and each break gives a row naming the file, the JSON path and what is wrong.
/// </summary>
public sealed class GameContentChecksTests : IDisposable
{
    /// <summary>
    /// Lets content files hold comments and trailing commas, which JsonNode.Parse rejects by
    /// default. Skipped comments are not kept in the tree, so a file that Edit rewrites loses them.
    /// </summary>
    private static readonly JsonDocumentOptions s_readOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-validation").FullName;

    public GameContentChecksTests() => Copy(ContentFolder.Find().Root, _dir);

    /// <summary>
    /// The first column selects the arm in Break and the second is the file Edit opens, without its
    /// extension. The third is matched as a prefix of the row, so $.objects also accepts a longer
    /// path such as $.objects[6].tag, while the fourth may stand anywhere in the row. The two files
    /// can differ: a track removed from assets/Stage1Fail is reported against scenes/Stage1.json.
    /// </summary>
    public static TheoryData<string, string, string, string> Breaks() => new()
    {
        // case, file, expected file in the row, expected words
        { "unknown stage", "assets/SceneNames", "assets/SceneNames.json: $.names[1]", "stage scene \"Stage99\" does not exist" },
        { "misspelt tag", "scenes/Stage1", "scenes/Stage1.json: $.objects[6].tag", "unknown tag \"SucessArea\"" },
        { "play time too long", "scenes/Stage2", "scenes/Stage2.json: $.objects", "play time 30 s is outside 10 to 25 s" },
        { "intro ends in play", "scenes/Stage1", "scenes/Stage1.json: $.objects", "\"IntroEnd\" notifies Play" },
        { "failure without an end", "assets/Stage1Fail", "scenes/Stage1.json: $.objects", "its last activation ($.activationTracks[1].ranges[0]): \"Flop\" has no GamePhaseNotifier" },
        { "judged anchor left out", "scenes/Stage4", "scenes/Stage4.json: $.solution.variants[0].moves", "judged anchor \"LeftFootAnchor\" is never moved" },
        { "unknown anchor", "scenes/Stage2", "scenes/Stage2.json: $.solution.variants[0].moves[0].anchor", "\"RightPawAnchor\": there is no object of that name" },
        { "target outside the area", "scenes/Stage3", "scenes/Stage3.json: $.solution.variants[0].moves", "judged anchor \"RightHandAnchor\" ends at (-1.5, 0.3, 0), inside no success area" },
        { "area out of reach", "scenes/Stage5", "scenes/Stage5.json: $.objects", "judged anchor \"LeftFootAnchor\" rests at (0.09, 0.08, 0) and the nearest success area is" },
        { "unreachable variant", "scenes/Stage1", "scenes/Stage1.json: $.objects", "variant 1 is never shown" },
        { "miss area beyond the failures", "scenes/Stage1", "scenes/Stage1.json: $.objects", "miss area \"Puddle\" picks failure 2, but the Stage" },
        { "no solution", "scenes/Stage6", "scenes/Stage6.json: $.solution", "missing: every stage carries the solution" },
        { "nothing judged", "scenes/Stage1", "scenes/Stage1.json: $.objects", "no judged anchor (ClearJadgeNotifier) and no ClearZone" },
        { "drawing area without a collider", "scenes/Stage13", "scenes/Stage13.json: $.objects", "no object tagged \"DrawArea\" has a collider" },
        { "adapter driving nothing", "scenes/Stage13", "scenes/Stage13.json: $.objects", "lineCreater: expected a PhyscisLineCreater on object \"ball\"" },
        { "drawing without a ball", "scenes/Stage13", "scenes/Stage13.json: $.objects", "no body tagged \"Player\"" },
        { "drawing without a clear zone", "scenes/Stage13", "scenes/Stage13.json: $.objects", "no ClearZone: a drawing stage clears" },
        { "overlapping areas", "scenes/Stage2", "scenes/Stage2.json: $.objects", "success areas \"JarRight\" and \"JarLeft\" are 0.00 apart; a judged anchor's collider (radius 0.02) touches both at once" },
        { "anchor starting in an area", "scenes/Stage1", "scenes/Stage1.json: $.objects", "judged anchor \"RightHandAnchor\" starts at (-0.35, 0.92, 0), touching success area \"SuccessAreaRight\"" },
        { "area beyond every anchor's reach", "scenes/Stage4", "scenes/Stage4.json: $.objects", "success area \"CornerHandRight\" is 3.15 from the nearest judged anchor it accepts" },
        { "area accepting no judged anchor", "scenes/Stage6", "scenes/Stage6.json: $.objects", "success area \"BallSpot\" accepts no judged anchor of this stage" },
        { "areas too few for the anchors", "scenes/Stage7", "scenes/Stage7.json: $.objects", "4 judged anchors but the success areas can hold only 3 of them at once" },
        { "banner over a goal", "scenes/Stage1", "scenes/Stage1.json: $.objects[6]", "\"TitleBanner\" on the title screen covers success area \"SuccessAreaRight\" in the 540x960 play area" },
        { "hint over a goal", "scenes/Stage1", "scenes/Stage1.json: $.objects[6]", "\"HintPlate\" on the title screen covers success area \"SuccessAreaRight\"" },
        { "result word over a goal", "scenes/Stage1", "scenes/Stage1.json: $.objects[6]", "\"ClearPlate\" on the result screen covers success area \"SuccessAreaRight\"" },
        { "unlisted stage", "scenes/Stage1", "scenes/StageExtra.json: $", "stage scene is not listed in assets/SceneNames.json" },
    };

    [Fact]
    public void ShippedContentHasNoProblems()
    {
        var problems = Validate(ContentFolder.Find().Root);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Breaks))]
    public void EachBreakIsOneRowNamingFilePathAndFault(string name, string file, string where, string words)
    {
        Edit(file, root => Break(name, root));

        var rows = Validate(_dir).Select(p => p.ToString()).ToList();

        // Passes when at least one row matches, so further rows that the same break sets off in
        // other rules are tolerated.
        Assert.Contains(rows, r => r.StartsWith(where, StringComparison.Ordinal) && r.Contains(words, StringComparison.Ordinal));
        Assert.All(rows, r => Assert.DoesNotContain('\n', r));
    }

    public static TheoryData<string> Renames() => ["component field", "reference list", "component type"];

    /// <summary>
    /// The validator reads scenes through the loader, so a change to what content may say is made in one place: the
    /// renamed name is refused by a load and by the validator in the same row, and no rule reads the stale name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Renames))]
    public void ARenameIsReportedAlikeByTheLoaderAndTheValidator(string rename)
    {
        Edit("scenes/Stage2", root =>
        {
            var objects = root["objects"]!.AsArray();
            switch (rename)
            {
                case "component field":
                    Rename(Component(objects, "Stage"), "playTime", "playTimeSeconds");
                    break;
                case "reference list":
                    Rename(Component(objects, "StageManager"), "stages", "variants");
                    break;
                case "component type":
                    Component(objects, "Stage")["type"] = "StageSetup";
                    break;
            }
        });
        var content = Open(_dir);
        using var game = new HeadlessHarness(content.Scenes, content.Assets);
        var loaded = Assert.Throws<ContentException>(() => game.Start("Stage2"));

        var rows = Validate(_dir).Where(p => p.File == "scenes/Stage2.json").ToList();

        // Equality with a one-element list carries the claim: a rule that went on to read the old
        // name would add a second row for this file and fail the test. Rows for other files have
        // been filtered out above.
        Assert.Equal([new ContentProblem(loaded.File, loaded.JsonPath, loaded.Problem)], rows);
        // The message must quote the new name, for example playTimeSeconds, so the complaint is
        // about the name found in the file and not about the old one being absent.
        Assert.Contains(rename == "component type" ? "StageSetup" : rename == "reference list" ? "variants" : "playTimeSeconds", loaded.Problem, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Takes the value out before adding it again because a JsonNode can have only one parent;
    /// assigning it while it still sits under the old name would throw. The renamed property ends
    /// up last in the object. If the old name is absent, the new one is added with null.
    /// </summary>
    private static void Rename(JsonObject owner, string from, string to)
    {
        var value = owner[from];
        owner.Remove(from);
        owner[to] = value;
    }

    /// <summary>
    /// Applies the named fault to the parsed tree in place. Lookups by object name or component
    /// type throw when nothing matches, and an unknown case name reaches the default arm, whereas
    /// numeric indexes depend on the order of entries in the shipped file.
    /// </summary>
    private static void Break(string name, JsonNode root)
    {
        // Null for a file with no objects array, so the arms for asset files work on root instead.
        var objects = root["objects"]?.AsArray();
        switch (name)
        {
            case "unknown stage":
                root["names"]![1] = "Stage99";
                break;
            case "misspelt tag":
                // The index must agree with the path in the expected row. The banner, hint and
                // result word cases also expect $.objects[6] but move SuccessAreaRight by name, so
                // inserting an object before it in Stage1 shifts their paths.
                objects![6]!["tag"] = "SucessArea";
                break;
            case "play time too long":
                Component(objects!, "Stage")["playTime"] = 30;
                break;
            case "intro ends in play":
                Object(objects!, "IntroEnd")["components"]![0]!["gamePhase"] = "Play";
                break;
            case "failure without an end":
                // With the third track gone, the last activation left is
                // activationTracks[1].ranges[0], the range the expected row quotes.
                root["activationTracks"]!.AsArray().RemoveAt(2);
                break;
            case "judged anchor left out":
                root["solution"]!["variants"]![0]!["moves"]!.AsArray().RemoveAt(1);
                break;
            case "unknown anchor":
                root["solution"]!["variants"]![0]!["moves"]![0]!["anchor"] = "RightPawAnchor";
                break;
            case "target outside the area":
                root["solution"]!["variants"]![0]!["moves"]![0]!["to"] = new JsonArray(-1.5, 0.3);
                break;
            case "area out of reach":
                // Every lap's copy of the goals moves, so no variant leaves an area within the foot's reach.
                foreach (var lap in new[] { "", "Lap2", "Lap3" })
                {
                    // The foot rests at (0.09, 0.08, 0), so KneeRest is now about 3.4 away along x
                    // and the palms about 2.2 above it.
                    Object(objects!, "KneeRest" + lap)["transform"]!["position"] = new JsonArray(3.5, 1.0, 0);
                    Object(objects!, "PalmLeft" + lap)["transform"]!["position"] = new JsonArray(0.14, 2.3, 0);
                    Object(objects!, "PalmRight" + lap)["transform"]!["position"] = new JsonArray(-0.14, 2.3, 0);
                }

                break;
            case "unreachable variant":
                // As many variants as stages: the first scene always shows variant 0.
                var count = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.Find().Root, "assets/SceneNames.json")), documentOptions: s_readOptions)!["names"]!.AsArray().Count;
                // Each element is converted to a JsonNode of its own, because one node cannot sit
                // in an array twice. All of them point at variant0, so the length of the list is
                // what the rule has to object to.
                Component(objects!, "StageManager")["stages"] = new JsonArray([.. Enumerable.Range(0, count).Select(_ => (JsonNode?)"@variant0")]);
                break;
            case "miss area beyond the failures":
                objects!.Add(JsonNode.Parse("""{ "name": "Puddle", "components": [{ "type": "BoxCollider", "isTrigger": true }, { "type": "MissJadgeArea", "missPatternNumber": 2 }] }"""));
                break;
            case "no solution":
                root.AsObject().Remove("solution");
                break;
            case "nothing judged":
                // Replaces the whole overrides object, so anything else the shipped Character
                // overrides is dropped too. The notifiers stay on the hands but are disabled, and
                // the rule has to count that as nothing judged.
                Object(objects!, "Character")["overrides"] = JsonNode.Parse("""{ "rightHand/ClearJadgeNotifier": { "enabled": false }, "leftHand/ClearJadgeNotifier": { "enabled": false } }""");
                break;
            case "drawing area without a collider":
                Object(objects!, "DrawingBoard")["components"]!.AsArray().RemoveAt(0);
                break;
            case "adapter driving nothing":
                Component(objects!, "DrawAdapter")["lineCreater"] = "@ball";
                break;
            case "drawing without a ball":
                Object(objects!, "Ball")["tag"] = "Untagged";
                break;
            case "drawing without a clear zone":
                foreach (var lap in new[] { "", "Lap2", "Lap3" })
                {
                    // Each lap has its own basket, and a ClearZone left on one of them would keep
                    // the scene from having none.
                    Object(objects!, "BasketZone" + lap)["components"]!.AsArray().RemoveAt(1);
                }

                break;
            case "overlapping areas":
                Object(objects!, "JarLeft")["transform"]!["position"] = new JsonArray(-0.55, 2.05, 0);
                break;
            case "anchor starting in an area":
                // The right hand starts at (-0.35, 0.92, 0), which is 0.05 and 0.08 off this
                // centre, so about 0.09 away.
                Object(objects!, "SuccessAreaRight")["transform"]!["position"] = new JsonArray(-0.4, 1.0, 0);
                break;
            case "area beyond every anchor's reach":
                Object(objects!, "CornerHandRight")["transform"]!["position"] = new JsonArray(-3.5, 2.1, 0);
                break;
            case "area accepting no judged anchor":
                Accepted(Object(objects!, "BallSpot"))["anchors"] = new JsonArray("NoseAnchor");
                break;
            case "areas too few for the anchors":
                // The number of areas stays the same, so counting them would not reveal this
                // fault. The rule has to pair anchors with areas that accept them: with this one
                // reserved for the right hand, at most 3 of the 4 judged anchors find a place.
                Accepted(Object(objects!, "HoldFootLeft"))["anchors"] = new JsonArray("RightHandAnchor");
                break;
            case "banner over a goal":
                // This and the next two cases move the same area to x 0 at heights 3.1, 2.6 and
                // -0.6, so that it lies under the banner, the hint and the result word in turn.
                Object(objects!, "SuccessAreaRight")["transform"]!["position"] = new JsonArray(0, 3.1, 0);
                break;
            case "hint over a goal":
                Object(objects!, "SuccessAreaRight")["transform"]!["position"] = new JsonArray(0, 2.6, 0);
                break;
            case "result word over a goal":
                Object(objects!, "SuccessAreaRight")["transform"]!["position"] = new JsonArray(0, -0.6, 0);
                break;
            case "unlisted stage":
                // Written beside the real one; the original stays as it is.
                break;
            default:
                throw new ArgumentException($"no break named '{name}'", nameof(name));
        }
    }

    private static JsonObject Object(JsonArray objects, string name) =>
        objects.Select(o => o!.AsObject()).First(o => (string?)o["name"] == name);

    private static JsonObject Accepted(JsonObject area) =>
        area["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == "AcceptedAnchors");

    /// <summary>
    /// Searches the components of all objects in file order and returns the first of the type, so
    /// in a scene with several Stage components the first one is changed. Objects without a
    /// components array are passed over.
    /// </summary>
    private static JsonObject Component(JsonArray objects, string type) =>
        objects.SelectMany(o => o!["components"]?.AsArray() ?? []).Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);

    /// <summary>
    /// Component types come from the game assembly, located through GamePhaseDomain. Each call
    /// makes a new set, so the loader and the validator in the rename test do not share one.
    /// </summary>
    private static ContentSet Open(string dir) => new(new ContentFolder(dir), new TypeRegistry().Add(typeof(GamePhaseDomain).Assembly));

    private static List<ContentProblem> Validate(string dir) => [.. new ContentValidator(Open(dir)).AddGameChecks().Validate()];

    private void Edit(string file, Action<JsonNode> change)
    {
        var path = Path.Combine(_dir, file + ".json");
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: s_readOptions)!;
        change(root);
        // A Stage1 tree that Break left unchanged goes to StageExtra.json, which is how the
        // unlisted stage case gets an additional scene with valid content. The comparison has to
        // run before the write because Changed reads the file at path again. In the other cases
        // the file itself is overwritten.
        var target = file == "scenes/Stage1" && root["objects"] is not null && !Changed(path, root) ? Path.Combine(_dir, "scenes/StageExtra.json") : path;
        File.WriteAllText(target, root.ToJsonString());
    }

    private static bool Changed(string path, JsonNode root) =>
        !JsonNode.DeepEquals(JsonNode.Parse(File.ReadAllText(path), documentOptions: s_readOptions), root);

    private static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create them. Each path found begins with
        // the source root, so replacing that part gives the matching place in the copy. File.Copy
        // throws if the target exists, so the destination must not already hold these files.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
