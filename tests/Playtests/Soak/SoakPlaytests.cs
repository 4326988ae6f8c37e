using System.Numerics;
using Orvo.Platform.Animation;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Soak;

public sealed class SoakPlaytests
{
    private static readonly string[] s_buttons =
        ["StartButton", "SkipButton", "BackButton", "ReloadButton", "DebugOpenButton", "ForceMissButton", "DebugCloseButton", "SettingsButton", "SettingsCloseButton"];

    /// <summary>Frames to soak; ORVO_SOAK_FRAMES raises or lowers it for a longer run on demand.</summary>
    private static int SoakFrames =>
        int.TryParse(Environment.GetEnvironmentVariable("ORVO_SOAK_FRAMES"), out var frames) && frames > 0 ? frames : 100_000;

    private const int StuckFrames = 60 * 70;

    [Fact]
    public void AHundredThousandFramesOfRandomPlayThroughEveryStageLeaveNoErrorsNoLeaksAndFlatMemoryAndNoBodyBelowTheFloor()
    {
        using var game = new ShippedGame().BootTo("Stage1");
        var floor = new FloorWatch();
        var engine = game.Harness.Engine;
        var random = new Random(20261222);
        var stagesSeen = new HashSet<string>();
        // Caches, pools and the saved first-play keys of newly reached stages settle within the first third.
        var warmUp = SoakFrames * 3 / 10;
        long memoryAfterWarmUp = 0;
        var peakComponents = 0;
        var componentsAfterWarmUp = 0;
        var timersAfterWarmUp = 0;
        var framesRun = 0;

        // A player stuck on one stage for over a minute, retries included, skips it, so the run reaches every stage however many there
        // are, and their later laps. Skipped the way SKIP does it: random taps on the debug panel can hide every
        // screen, SKIP with them.
        var stageSince = 0;
        var stage = -1;

        // ORVO_SOAK_TRACE=FILE appends memory and live counts every 5,000 frames, for hunting a leak.
        var trace = Environment.GetEnvironmentVariable("ORVO_SOAK_TRACE");
        var nextTrace = 0;

        // Visit every stage once first, so content caches are filled before memory is compared.
        var stageCount = game.Content.Assets.Load<SceneNames>("SceneNames").names.Count;
        for (var i = 0; i < stageCount; i++)
        {
            var loads = engine.Scenes.LoadCount;
            game.Scene.Scope.Resolve<IGameMain>().ForceClear();
            Assert.True(game.StepUntil(() => engine.Scenes.LoadCount > loads, 20));
            game.Harness.Step(5);
        }

        while (framesRun < SoakFrames)
        {
            stagesSeen.Add(game.Scene.Name);
            if (stage != game.Progress.GetStageIndex())
            {
                (stage, stageSince) = (game.Progress.GetStageIndex(), framesRun);
            }
            else if (framesRun - stageSince > StuckFrames)
            {
                game.Scene.Scope.Resolve<IGameMain>().ForceClear();
                stageSince = framesRun;
            }

            framesRun += Act(game, random, floor);

            // The test's own log capture would otherwise grow with every line; errors are still counted by the engine.
            game.Harness.Log.Clear();
            if (framesRun >= warmUp && memoryAfterWarmUp == 0)
            {
                memoryAfterWarmUp = SettledMemory();
                componentsAfterWarmUp = engine.Lifecycle.ComponentCount;
                timersAfterWarmUp = engine.TimeProvider.ArmedTimerCount;
            }

            peakComponents = Math.Max(peakComponents, engine.Lifecycle.ComponentCount);
            if (trace is not null && framesRun >= nextTrace)
            {
                nextTrace += 5000;
                File.AppendAllText(trace, $"{framesRun} {SettledMemory()} {engine.Lifecycle.ComponentCount} {engine.TimeProvider.ArmedTimerCount} {game.Progress.GetStageIndex()} {engine.Prefs.GetInt("GameModeIndex")}\n");
            }
        }

        var memoryAtEnd = SettledMemory();
        Assert.Equal(0, engine.Log.ErrorCount);
        Assert.True(floor.InPlay.Height >= -BodyHeight.Slop, $"in play {floor.InPlay.Part} went {-floor.InPlay.Height:0.0000} m below the floor");
        Assert.True(floor.Limp.Height >= -BodyHeight.Slop, $"limp, {floor.Limp.Part} went {-floor.Limp.Height:0.0000} m below the floor");
        Assert.True(stagesSeen.Count >= game.Content.Assets.Load<SceneNames>("SceneNames").names.Count, $"stages seen: {string.Join(", ", stagesSeen)}");
        Assert.InRange(memoryAtEnd, (long)(memoryAfterWarmUp * 0.95), (long)(memoryAfterWarmUp * 1.05));

        // Scenes come and go; what is alive must stay bounded by what one scene plus the run-wide objects hold.
        Assert.InRange(engine.Lifecycle.ComponentCount, 1, peakComponents);
        Assert.True(peakComponents < componentsAfterWarmUp * 3, $"components grew from {componentsAfterWarmUp} to a peak of {peakComponents}");
        Assert.InRange(engine.TimeProvider.ArmedTimerCount, 0, timersAfterWarmUp + 8);
        Assert.InRange(engine.FrameProvider.WorkItemCount, 0, 64);

        // Ragdolls register their own part pairs; those must go with each scene's characters.
        Assert.InRange(engine.Physics.IgnoredPairCount, 0, 400);
    }

    /// <summary>One random player action; returns the frames it took.</summary>
    private static int Act(ShippedGame game, Random random, FloorWatch floor)
    {
        var harness = game.Harness;
        var width = harness.Engine.Screen.Width;
        var height = harness.Engine.Screen.Height;
        switch (random.Next(10))
        {
            case < 4:
                // A drag from an anchor (or anywhere) to anywhere.
                var from = AnchorOnScreen(game, random) ?? new Vector2(random.Next(width), random.Next(height));
                var to = new Vector2(random.Next(width), random.Next(height));
                var frames = random.Next(5, 40);
                harness.Pointer.Press(from);
                floor.Frame(game);
                for (var i = 1; i <= frames; i++)
                {
                    harness.Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
                    floor.Frame(game);
                }

                harness.Pointer.Release();
                floor.Frame(game);
                return frames + 2;
            case < 6:
                var button = s_buttons[random.Next(s_buttons.Length)];
                if (game.Scene.FindObject(button)?.GetComponent<RectTransform>() is { } rect && rect.Owner.ActiveInHierarchy)
                {
                    harness.Press(rect.Rect.Center);
                    harness.Release();
                    return 2;
                }

                return 0;
            case 6:
                harness.Press(new Vector2(random.Next(width), random.Next(height)));
                harness.Release();
                return 2;
            default:
                var wait = random.Next(10, 240);
                for (var i = 0; i < wait; i++)
                {
                    floor.Frame(game);
                }

                return wait;
        }
    }

    /// <summary>Steps one frame at a time and keeps the lowest any body part reached, following the pose or limp.</summary>
    private sealed class FloorWatch
    {
        private Scene? _scene;
        private List<ActiveRagdoll> _ragdolls = [];

        public (float Height, string Part) InPlay { get; private set; } = (float.PositiveInfinity, "");

        public (float Height, string Part) Limp { get; private set; } = (float.PositiveInfinity, "");

        public void Frame(ShippedGame game)
        {
            game.Harness.Step();
            if (!ReferenceEquals(_scene, game.Harness.Engine.Scenes.ActiveScene))
            {
                _scene = game.Harness.Engine.Scenes.ActiveScene;
                _ragdolls = _scene is null ? [] : BodyHeight.Ragdolls(_scene);
            }

            foreach (var ragdoll in _ragdolls)
            {
                var lowest = BodyHeight.Lowest([ragdoll]);
                if (ragdoll.State == ActiveRagdollState.Alive)
                {
                    InPlay = BodyHeight.Lower(InPlay, lowest);
                }
                else
                {
                    Limp = BodyHeight.Lower(Limp, lowest);
                }
            }
        }
    }

    private static Vector2? AnchorOnScreen(ShippedGame game, Random random)
    {
        var camera = Camera.FindMain(game.Harness.Engine);
        var anchors = game.Scene.AllObjects().Where(o => o.Layer == 6 && o.ActiveInHierarchy).ToList();
        if (camera is null || anchors.Count == 0)
        {
            return null;
        }

        var p = camera.WorldToScreenPoint(anchors[random.Next(anchors.Count)].Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
