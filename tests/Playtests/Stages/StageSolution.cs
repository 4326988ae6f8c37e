using System.Numerics;
using System.Text.Json;
using Orvo.Platform.Content;
using Orvo.Platform.Rendering;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Stages;

/// <summary>
/// A stage's <c>solution</c> block replayed as a player would play it: each anchor is pressed where the stage camera
/// shows it, dragged in 20 frames to where the camera shows the target at the anchor's own depth, and let go.
/// </summary>
internal sealed class StageSolution
{
    private const int DragFrames = 20;

    private readonly JsonElement _block;

    private StageSolution(JsonElement block) => _block = block;

    /// <summary>The shipped stage scene names, in play order.</summary>
    public static IReadOnlyList<string> StageNames(ContentSet content) =>
        [.. content.Files.Read(ContentFolder.AssetsFolder, "SceneNames").GetProperty("names").EnumerateArray().Select(n => n.GetString()!)];

    /// <summary>Stage number and scene name of every shipped stage, for stage-by-stage theories.</summary>
    public static TheoryData<int, string> NumberedStages()
    {
        var data = new TheoryData<int, string>();
        var names = StageNames(GameComposition.LoadContent());
        for (var i = 0; i < names.Count; i++)
        {
            data.Add(i + 1, names[i]);
        }

        return data;
    }

    /// <summary>
    /// Stage number and scene name of every variant of every shipped stage: a scene's variant is the stage index
    /// modulo its variant count, so its first few laps (stage numbers a whole cycle apart) show each variant once.
    /// </summary>
    public static TheoryData<int, string> EveryVariant()
    {
        var data = new TheoryData<int, string>();
        var content = GameComposition.LoadContent();
        var names = StageNames(content);
        for (var i = 0; i < names.Count; i++)
        {
            for (var lap = 0; lap < VariantCount(content, names[i]); lap++)
            {
                data.Add(i + 1 + (lap * names.Count), names[i]);
            }
        }

        return data;
    }

    /// <summary>The number of variants the stage manager of <paramref name="scene"/> chooses from.</summary>
    public static int VariantCount(ContentSet content, string scene) =>
        content.Files.Read(ContentFolder.ScenesFolder, scene).GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.TryGetProperty("components", out var components) ? components.EnumerateArray() : Enumerable.Empty<JsonElement>())
            .Where(c => c.TryGetProperty("type", out var type) && type.GetString() == "StageManager")
            .Select(c => c.GetProperty("stages").GetArrayLength())
            .Single();

    /// <summary>The stage number at which <paramref name="scene"/> is first played.</summary>
    public static int NumberOf(string scene)
    {
        var names = StageNames(GameComposition.LoadContent());
        var position = names.ToList().IndexOf(scene);
        return position >= 0 ? position + 1 : throw new ArgumentException($"{scene} is not in SceneNames", nameof(scene));
    }

    /// <summary>The solution of <paramref name="scene"/> for the variant that <paramref name="stageIndex"/> shows.</summary>
    public static StageSolution For(ContentSet content, string scene, int stageIndex)
    {
        var solution = content.Files.Read(ContentFolder.ScenesFolder, scene).GetProperty("solution");
        if (solution.TryGetProperty("variants", out var variants))
        {
            return new StageSolution(variants[stageIndex % variants.GetArrayLength()]);
        }

        return new StageSolution(solution);
    }

    /// <summary>The number of anchor moves; a drawing stage's stroke is not counted.</summary>
    public int MoveCount => _block.TryGetProperty("moves", out var moves) ? moves.GetArrayLength() : 0;

    public bool HasStroke => _block.TryGetProperty("stroke", out _);

    /// <summary>The stage says its whole idea is a single touch.</summary>
    public bool OneTouch => _block.TryGetProperty("oneTouch", out var flag) && flag.ValueKind == JsonValueKind.True;

    /// <summary>The anchor each move drags, in order.</summary>
    public IEnumerable<string> MovedAnchors =>
        _block.TryGetProperty("moves", out var moves) ? moves.EnumerateArray().Select(m => m.GetProperty("anchor").GetString()!) : [];

    /// <summary>
    /// Replays the moves whose positions <paramref name="include"/> accepts, each target shifted on screen by
    /// <paramref name="shift"/> of its position (pixels), then the stroke.
    /// </summary>
    public void Replay(ShippedGame game, Func<int, bool> include, Func<int, Vector2>? shift = null)
    {
        if (_block.TryGetProperty("moves", out var moves))
        {
            var i = 0;
            foreach (var move in moves.EnumerateArray())
            {
                if (include(i))
                {
                    Drag(game, move.GetProperty("anchor").GetString()!, move.GetProperty("to"), shift?.Invoke(i) ?? Vector2.Zero);
                }

                i++;
            }
        }

        if (_block.TryGetProperty("stroke", out var stroke))
        {
            Draw(game, [.. stroke.EnumerateArray().Select(ReadPoint)], shift?.Invoke(0) ?? Vector2.Zero);
        }
    }

    /// <summary>Drags <paramref name="anchorName"/> from where the camera shows it to the screen point <paramref name="end"/>.</summary>
    public static void DragToScreen(ShippedGame game, string anchorName, Vector2 end)
    {
        var from = ScreenOf(game, game.Find(anchorName).Transform.Position);
        game.Harness.Press(from);
        game.Harness.DragTo(from, end, DragFrames);
        game.Harness.Release();
    }

    public void Replay(ShippedGame game)
    {
        if (_block.TryGetProperty("moves", out var moves))
        {
            foreach (var move in moves.EnumerateArray())
            {
                Drag(game, move.GetProperty("anchor").GetString()!, move.GetProperty("to"));
            }
        }

        if (_block.TryGetProperty("stroke", out var stroke))
        {
            Draw(game, [.. stroke.EnumerateArray().Select(ReadPoint)]);
        }
    }

    private static void Drag(ShippedGame game, string anchorName, JsonElement to) => Drag(game, anchorName, to, Vector2.Zero);

    private static void Drag(ShippedGame game, string anchorName, JsonElement to, Vector2 shift)
    {
        var anchor = game.Find(anchorName).Transform.Position;
        var target = to.ValueKind == JsonValueKind.String ? game.Find(to.GetString()!).Transform.Position : ReadPoint(to);
        target.Z = anchor.Z;
        var from = ScreenOf(game, anchor);
        var end = ScreenOf(game, target) + shift;
        game.Harness.Press(from);
        game.Harness.DragTo(from, end, DragFrames);
        game.Harness.Release();
    }

    private static void Draw(ShippedGame game, Vector3[] points, Vector2 shift = default)
    {
        var screen = points.Select(p => ScreenOf(game, p) + shift).ToArray();
        game.Harness.Press(screen[0]);
        for (var i = 1; i < screen.Length; i++)
        {
            game.Harness.DragTo(screen[i - 1], screen[i], DragFrames / 2);
        }

        game.Harness.Release();
    }

    private static Vector2 ScreenOf(ShippedGame game, Vector3 world)
    {
        var camera = Camera.FindMain(game.Harness.Engine) ?? throw new InvalidOperationException($"{game.Scene.Name} has no main camera");
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Vector3 ReadPoint(JsonElement p) =>
        new(p[0].GetSingle(), p[1].GetSingle(), p.GetArrayLength() > 2 ? p[2].GetSingle() : 0f);
}
