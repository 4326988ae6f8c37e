/*
 * Loads broken scene files into a headless game and checks how the failure is reported. Each test
 * works on a temporary copy of the content folder, made in the constructor and deleted on
 * disposal, and overwrites a scene file there before calling LoadWithTimeout. That helper turns
 * the result into a value: null for a scene that built and stepped, otherwise the exception. The
 * theory feeds it random mutations, while the facts pin down the exact errors for particular kinds
 * of damage.
 */
using System.Text;
using Orvo.Platform.Content;
using Orvo.Platform.Hosting;

namespace Orvo.Robustness.Fuzz;

/// <summary>
/// Damaged copies of the shipped stage scene, loaded through the content loader into a headless game: each one
/// either builds and runs a frame or stops with a <see cref="ContentException"/> whose message is one line.
/// </summary>
[Collection("Engine")]
public sealed class SceneLoaderFuzzTests : IDisposable
{
    /// <summary>
    /// FuzzBudget looks at its clock only between cases, so a load that never returns has to be
    /// caught by this separate limit.
    /// </summary>
    private static readonly TimeSpan s_caseTimeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts from an undamaged copy
    /// and may overwrite files freely.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("orvo-fuzz-content").FullName;

    public SceneLoaderFuzzTests() => CopyFolder(ContentFolder.Find().Root, _root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("Stage1")]
    [InlineData("Boot")]
    public void DamagedSceneFilesLoadOrFailWithAOneLineContentError(string scene)
    {
        var path = Path.Combine(_root, ContentFolder.ScenesFolder, scene + ".json");
        var original = File.ReadAllText(path);
        var built = 0;
        var rejected = 0;
        var cases = FuzzBudget.Run((n, random) =>
        {
            // Every mutation starts from the original text, so damage does not pile up from case
            // to case.
            var (bytes, what) = JsonMutator.Mutate(original, random);
            File.WriteAllBytes(path, bytes);
            var outcome = LoadWithTimeout(scene);
            var context = $"seed {FuzzBudget.Seed}, case {n} ({what}): {Preview(bytes)}";
            switch (outcome)
            {
                case null:
                    built++;
                    break;
                case ContentException e:
                    rejected++;
                    Assert.False(e.Message.Contains('\n', StringComparison.Ordinal) || e.Message.Contains('\r', StringComparison.Ordinal), $"{context}\nthe error should be one line: {e.Message}");
                    Assert.Contains(scene + ".json", e.Message, StringComparison.Ordinal);
                    break;
                // Any other exception type lands here, which is how an error that escapes the
                // loader unwrapped is noticed.
                default:
                    Assert.Fail($"{context}\nexpected a built scene or a ContentException, got {outcome}");
                    break;
            }
        });

        File.WriteAllText(path, original);
        // Guards against a test that proves nothing: if every mutation built, or every one was
        // rejected, one of the two branches above was never exercised.
        Assert.True(built > 0 && rejected > 0, $"{cases} cases: {built} built, {rejected} rejected; the mutations should produce both");
    }

    [Fact]
    public void BadBytesInsideAStringAreAContentErrorNamingTheLine()
    {
        // Found by the fuzzer: the parser accepts the structure and the bad bytes surfaced later as another exception.
        var path = Path.Combine(_root, ContentFolder.ScenesFolder, "Boot.json");
        var bytes = Encoding.UTF8.GetBytes("{\n  \"objects\": [\n    { \"id\": \"boot\", \"name\": \"E?\" }\n  ]\n}");
        bytes[Array.IndexOf(bytes, (byte)'?')] = 0xED;
        File.WriteAllBytes(path, bytes);

        var error = Assert.IsType<ContentException>(LoadWithTimeout("Boot"));
        Assert.Equal("scenes/Boot.json: $: not UTF-8 text: invalid byte sequence at line 3", error.Message);
    }

    [Fact]
    public void ASceneThatLeavesOutABindingIsAContentErrorNamingTheFileAndObject()
    {
        // Found by the fuzzer: the missing binding surfaced as an injection error that named no file.
        File.WriteAllText(Path.Combine(_root, ContentFolder.ScenesFolder, "Boot.json"), """
            { "installers": [], "objects": [ { "id": "main", "name": "GameMain", "components": [ { "type": "GameMainBehaviour" } ] } ] }
            """);

        // LoadWithTimeout still passes the project installers, so the empty list removes only what
        // the scene itself would install.
        var error = Assert.IsType<ContentException>(LoadWithTimeout("Boot"));
        Assert.StartsWith("scenes/Boot.json: $.objects: object \"GameMain\": ", error.Message, StringComparison.Ordinal);
        Assert.Contains("nothing in this scope binds", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AValueTheComponentRefusesIsAContentErrorAtItsField()
    {
        // Found by the fuzzer: the setter's refusal escaped wrapped in a reflection exception.
        File.WriteAllText(Path.Combine(_root, ContentFolder.ScenesFolder, "Boot.json"), """
            { "objects": [ { "id": "box", "name": "Box", "components": [ { "type": "BoxCollider", "size": [1, 1, -1] } ] } ] }
            """);

        var error = Assert.IsType<ContentException>(LoadWithTimeout("Boot"));
        Assert.Equal("scenes/Boot.json", error.File);
        // The path stops at the field, size; the message checked next names the offending axis, z,
        // which holds the -1.
        Assert.Equal("$.objects[0].components[0].size", error.JsonPath);
        Assert.Contains("BoxCollider.Size.z must be a finite size of 0 or more", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AControlCharacterQuotedFromTheFileStaysOnOneLine()
    {
        // Found by the fuzzer: a field name holding an escaped line break split the error over three lines.
        File.WriteAllText(Path.Combine(_root, ContentFolder.ScenesFolder, "Boot.json"), "{ \"objects\": [ { \"id\": \"boot\", \"components\": [ { \"type\": \"EmptyScene\", \"sc\\neNames\": [] } ] } ] }");

        // The file holds a backslash and an n, which JSON decodes to a real line break inside the
        // field name. The expected message shows the two characters again, in the path and in the
        // quoted name.
        var error = Assert.IsType<ContentException>(LoadWithTimeout("Boot"));
        Assert.Equal("scenes/Boot.json: $.objects[0].components[0].sc\\neNames: EmptyScene has no configurable field \"sc\\neNames\"; did you mean \"sceneNames\"?", error.Message);
    }

    /// <summary>Null when the scene built and ran a frame, else what was thrown.</summary>
    private Exception? LoadWithTimeout(string scene)
    {
        // The exception is returned rather than thrown, because a faulted task would make Wait
        // throw an AggregateException and hide the type the callers match on.
        var load = Task.Run(() =>
        {
            try
            {
                // Content is read from disk on each call, so the file just overwritten is the one
                // loaded.
                var content = GameComposition.LoadContent(_root);
                using var game = new HeadlessHarness(content.Scenes, content.Assets, bindStatics: true);
                game.Start(scene, [.. GameComposition.ProjectInstallers(content)]);
                // An exception raised while stepping is returned just like one from loading, so a
                // scene that builds but cannot run does not count as built.
                game.Step(2);
                return null;
            }
            catch (Exception e)
            {
                return e;
            }
        });
        Assert.True(load.Wait(s_caseTimeout), $"loading {scene} did not finish within {s_caseTimeout.TotalSeconds} s");
        return load.GetAwaiter().GetResult(); // finished: the wait above returned true
    }

    private static string Preview(byte[] bytes)
    {
        // The cut may fall inside a character and the bytes may be damaged; this decoder
        // substitutes replacement characters instead of throwing. A 5,000-byte file shows its
        // first 600 bytes and then "... (5000 bytes)".
        var text = Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 600));
        return bytes.Length > 600 ? text + $"... ({bytes.Length} bytes)" : text;
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
