using System.Numerics;
using InGame.DebugMode;
using Orvo.Platform.Hosting;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.UI;

namespace Orvo.Bench.Frames;

/// <summary>
/// A shipped stage in play, booted the way a player reaches it, with the play time lifted so it does not time out.
/// A posing stage has a judged anchor held by the pointer and dragged in a small circle through the real input path
/// (input hub, anchor dragging, IK, ragdoll, markers, triggers, UI). A drawing stage is drawn on instead, as its
/// player does: every three seconds its ball is put back at the start and rolls while a ramp is drawn across the
/// board under its path, let go, and left to carry the ball; the ramp is cleared before the next.
/// </summary>
public sealed class StagePlayScenario(string stage) : FrameScenario
{
    private const int Cycle = 180;
    private const int DrawFrames = 60;
    private readonly List<(RigidBody Body, Vector3 Position, Quaternion Rotation)> _balls = [];
    private HeadlessHarness _game = null!;
    private PhyscisLineCreater? _drawing;
    private Vector2 _centre;
    private Vector2 _rampFrom;
    private Vector2 _rampTo;
    private int _frame;

    public override string Name => StageLabel(stage) + (_drawing is not null ? ", drawing" : "");

    public override void Setup()
    {
        var content = GameComposition.LoadContent();
        var names = content.Assets.Load<SceneNames>("SceneNames").names;
        DebugData.DebugStageIndex = names.IndexOf(stage) + 1;
        _game = new HeadlessHarness(content.Scenes, content.Assets, bindStatics: true);
        _game.Start("Boot", [.. GameComposition.ProjectInstallers(content)]);
        if (!_game.StepUntil(() => _game.Engine.Scenes.ActiveScene?.Name == stage, 30))
        {
            throw new InvalidOperationException($"{stage} did not load");
        }

        // The player taps START once the title screen is up.
        _game.Step(40);
        _game.ActiveScene.Scope.Resolve<Orvo.Timer.IPlayingTimer>().SetTimeLimit(1e6f);
        var start = _game.ActiveScene.FindObject("StartButton")?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{stage} has no StartButton");
        _game.Press(start.Rect.Center);
        _game.Release();
        _game.Step(60);

        var camera = Camera.FindMain(_game.Engine)!;
        _drawing = _game.ActiveScene.FindComponents<PhyscisLineCreater>().FirstOrDefault(c => c.IsActiveAndEnabled);
        if (_drawing is not null)
        {
            SetUpDrawing(camera, _drawing);
            return;
        }

        var anchor = _game.ActiveScene.AllObjects().First(o => o.Layer == 6 && o.ActiveInHierarchy);
        var screen = camera.WorldToScreenPoint(anchor.Transform.Position);
        _centre = new Vector2(screen.X, screen.Y);
        _game.Press(_centre);
    }

    public override void Frame()
    {
        _frame++;
        if (_drawing is not null)
        {
            DrawingFrame(_drawing);
        }
        else
        {
            var angle = _frame * 0.05f;
            _game.Pointer.MoveTo(_centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 30f));
        }

        _game.Step();
        _game.Log.Clear();
    }

    public override void Dispose()
    {
        _game?.Dispose();
        DebugData.DebugStageIndex = 0;
        base.Dispose();
    }

    /// <summary>"Stage13" reads "stage 13".</summary>
    public static string StageLabel(string scene) => scene.StartsWith("Stage", StringComparison.Ordinal) ? "stage " + scene[5..] : scene;

    private void SetUpDrawing(Camera camera, PhyscisLineCreater drawing)
    {
        var board = _game.ActiveScene.AllObjects().First(o => o.ActiveInHierarchy && o.Tag == drawing.DrawAreaTagName && o.GetComponent<BoxCollider>() is not null);
        var box = board.GetComponent<BoxCollider>()!;
        var centre = board.Transform.Position + box.Center;
        var half = box.Size / 2;

        // From the upper left of the board, under where a ball falls in, down to its lower right.
        _rampFrom = Screen(camera, new Vector3(centre.X - (0.4f * half.X), centre.Y + (0.5f * half.Y), centre.Z - half.Z));
        _rampTo = Screen(camera, new Vector3(centre.X + (0.9f * half.X), centre.Y - (0.4f * half.Y), centre.Z - half.Z));
        foreach (var body in _game.ActiveScene.FindComponents<RigidBody>())
        {
            if (body.Owner.Tag == "Player" && !body.IsKinematic && body.Owner.GetComponent<SphereCollider>() is not null)
            {
                _balls.Add((body, body.Transform.Position, body.Transform.Rotation));
            }
        }
    }

    private void DrawingFrame(PhyscisLineCreater drawing)
    {
        var phase = (_frame - 1) % Cycle;
        if (phase == 0)
        {
            foreach (var (body, position, rotation) in _balls)
            {
                body.Transform.SetPositionAndRotation(position, rotation);
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.WakeUp();
            }

            _game.Pointer.MoveTo(_rampFrom);
            _game.Pointer.Press(_rampFrom);
        }
        else if (phase <= DrawFrames)
        {
            _game.Pointer.MoveTo(Vector2.Lerp(_rampFrom, _rampTo, phase / (float)DrawFrames));
        }
        else if (phase == DrawFrames + 1)
        {
            _game.Pointer.Release();
        }
        else if (phase == Cycle - 1)
        {
            drawing.ClearLines();
        }
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
