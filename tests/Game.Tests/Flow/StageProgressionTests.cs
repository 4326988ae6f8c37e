/*
 * Checks how the game moves between scenes and what it remembers: boot entry, saved stage index,
 * clear, miss, skip, back and the debug stage number. StartBoot writes optional preferences, then
 * builds small code-made Boot, Master and stage scenes and starts at Boot. Tests step a few frames
 * to reach a stage, act through the phase or IGameMain, and compare the active scene, the progress
 * service and the preferences file. Delays are counted at 60 frames a second, so 3.5 s is 210
 * frames.
 */
using InGame.DebugMode;
using Orvo.ClearJadge;
using Orvo.Game.Tests.Support;
using Orvo.GamePhase;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Haptics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Stage;

namespace Orvo.Game.Tests.Flow;

/// <summary>
/// DebugData is static, so these tests share a collection and do not run beside others in it.
/// </summary>
[Collection("Statics")]
public sealed class StageProgressionTests : IDisposable
{
    /// <summary>
    /// Three names against two variants per stage: the index wraps separately over each. Index 4
    /// gives StageB (4 mod 3 = 1) and Variant0 (4 mod 2 = 0).
    /// </summary>
    private static readonly string[] s_stageNames = ["StageA", "StageB", "StageC"];
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-progress").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    private HeadlessHarness StartBoot(int? savedIndex = null, int? sceneIndex = null)
    {
        // With neither value given no file is written, so the game starts as on a first run.
        if (savedIndex is not null || sceneIndex is not null)
        {
            var prefs = Orvo.Platform.Storage.Preferences.Open(PrefsPath, new Log());
            if (savedIndex is { } s)
            {
                prefs.SetInt("GameModeIndex", s);
            }

            if (sceneIndex is { } i)
            {
                prefs.SetInt("sceneIndex", i);
            }

            // Must be saved before the harness is created below, because the game reads the same
            // path.
            prefs.Save();
        }

        // The boot object lists three entries and sceneIndex picks one. Only Master holds the
        // installer, progress and master objects that lead on to a stage; Other and Third are
        // empty so that a test can stop there.
        var source = new CodeSceneSource()
            .Add("Boot", scene => scene.CreateObject("boot").AddComponent<EmptyScene>().sceneNames = ["Master", "Other", "Third"])
            .Add("Master", scene =>
            {
                var installer = scene.CreateObject("installer").AddComponent<MasterInstaller>();
                scene.CreateObject("progress").AddComponent<GameProgressBehaviour>();
                scene.CreateObject("master").AddComponent<GameMaster>();
                return [installer];
            })
            .Add("Other", scene => { })
            .Add("Third", scene => { });
        foreach (var name in s_stageNames)
        {
            source.Add(name, scene => GameHarness.Stage(scene, s =>
            {
                var manager = s.CreateObject("StageManager").AddComponent<StageManager>();
                // Both variants start inactive, so an active one was switched on by the stage
                // manager.
                manager.stages = [s.CreateObject("Variant0", active: false), s.CreateObject("Variant1", active: false)];
            }));
        }

        return GameHarness.Create(source, s_stageNames, PrefsPath).StartGame("Boot");
    }

    private static IGamePhase Phase(HeadlessHarness game) => game.Engine.ProjectScope.Resolve<IGamePhase>();

    private static IGameProgress Progress(HeadlessHarness game) => game.Engine.ProjectScope.Resolve<IGameProgress>();

    /// <summary>
    /// Opens the file anew, so it sees what was really saved and not a value still in the game's
    /// memory. -1 means the key is absent.
    /// </summary>
    private static int SavedIndex(string path) =>
        Orvo.Platform.Storage.Preferences.Open(path, new Log()).GetInt("GameModeIndex", -1);

    /// <summary>
    /// No value and 0 give the first entry. Both 5 and -1 end at Third, as wrapping over three
    /// entries gives: 5 mod 3 = 2, and one before 0 is 2.
    /// </summary>
    [Theory]
    [InlineData(null, "Master")]
    [InlineData(0, "Master")]
    [InlineData(5, "Third")]
    [InlineData(-1, "Third")]
    public void TheBootSceneScalesTheScreenAndLoadsTheEntryChosenBySceneIndex(int? sceneIndex, string expected)
    {
        using var game = StartBoot(sceneIndex: sceneIndex);
        game.Step();

        Assert.Equal(expected, game.ActiveScene.Name);
        Assert.Equal((432, 768), (game.Engine.Screen.Width, game.Engine.Screen.Height));
    }

    [Fact]
    public void BootThenMasterThenTheSavedStageWithItsVariant()
    {
        using var game = StartBoot(savedIndex: 4);
        game.Step(3);

        Assert.Equal("StageB", game.ActiveScene.Name);
        // The stage number shown to players counts from 1, so index 4 is stage 5, and it is not
        // wrapped.
        Assert.Equal(5, Progress(game).GetStageNumber());
        Assert.True(game.ActiveScene.FindObject("Variant0")!.ActiveSelf);
        Assert.False(game.ActiveScene.FindObject("Variant1")!.ActiveSelf);
        var loads = game.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Loaded scene", StringComparison.Ordinal));
        // The exact list also proves that no scene was loaded twice on the way.
        Assert.Equal(["Loaded scene Boot", "Loaded scene Master", "Loaded scene StageB"], loads);
    }

    [Fact]
    public void ASavedNegativeIndexIsReadAsAbsentWithAWarning()
    {
        // The negative value counts as index 0: StageA, number 1, Variant0. The player gets a
        // warning in the log and not an error.
        using var game = StartBoot(savedIndex: -3);
        game.Step(3);

        Assert.Equal("StageA", game.ActiveScene.Name);
        Assert.Equal(1, Progress(game).GetStageNumber());
        Assert.True(game.ActiveScene.FindObject("Variant0")!.ActiveSelf);
        Assert.Contains(game.Log.Messages(LogLevel.Warning), m => m.Contains("\"GameModeIndex\" holds -3", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TwoStageLoadsShareThePhaseAndProgressButGetNewManagers()
    {
        using var game = StartBoot();
        game.Step(3);
        // All references are taken from the first scene's scope before the reload, so they can be
        // compared with what the second scope resolves.
        var first = game.ActiveScene.Scope;
        var phase = first.Resolve<IGamePhase>();
        var progress = first.Resolve<IGameProgress>();
        var phaseManager = first.Resolve<IGamePhaseManager>();
        var judge = first.Resolve<IClearJadgeManager>();

        game.ActiveScene.Scope.Resolve<IGameMain>().ReloadScene();
        game.Step();

        var second = game.ActiveScene.Scope;
        // The phase and progress live in the project scope and survive; the managers belong to the
        // scene scope and are made again for each load.
        Assert.NotSame(first, second);
        Assert.Same(phase, second.Resolve<IGamePhase>());
        Assert.Same(progress, second.Resolve<IGameProgress>());
        Assert.Same(phase, game.Engine.ProjectScope.Resolve<IGamePhase>());
        Assert.NotSame(phaseManager, second.Resolve<IGamePhaseManager>());
        Assert.NotSame(judge, second.Resolve<IClearJadgeManager>());
    }

    [Fact]
    public void AClearAdvancesAndSavesTheIndexOnceThenReloadsTheNextStage35SecondsLater()
    {
        using var game = StartBoot();
        game.Step(3);
        Phase(game).ChangePhase(global::GamePhase.Play);
        game.Step();

        // Clear, Miss and Clear again fall in one frame. Only the first may advance the stage,
        // while each of the three changes still asks for a haptic notification.
        Phase(game).ChangePhase(global::GamePhase.Clear);
        game.ActiveScene.Scope.Resolve<IGamePhase>().ChangePhase(global::GamePhase.Miss);
        Phase(game).ChangePhase(global::GamePhase.Clear);

        Assert.Equal(["NextStage 1"], game.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("NextStage", StringComparison.Ordinal)));
        Assert.Equal(1, Progress(game).GetStageIndex());
        var haptics = (NoHapticsPlugin)game.Engine.Haptics;
        Assert.Equal(3, haptics.Requests.Count(r => r == new HapticsRequest("notification", 0)));

        // 209 frames are just short of 3.5 s and the next one reaches it, which pins the reload to
        // a single frame.
        game.Step(209);
        Assert.Equal("StageA", game.ActiveScene.Name);
        game.Step();
        Assert.Equal("StageB", game.ActiveScene.Name);
        Assert.Equal(global::GamePhase.Title, ((GamePhaseDomain)Phase(game)).Phase);
        Assert.Equal(1, SavedIndex(PrefsPath));
        // The variant is checked one frame into the new scene; index 1 gives Variant1 (1 mod 2 =
        // 1).
        game.Step();
        Assert.True(game.ActiveScene.FindObject("Variant1")!.ActiveSelf);
    }

    [Fact]
    public void AMissReloadsTheSameStageAndKeepsTheIndex()
    {
        using var game = StartBoot(savedIndex: 2);
        game.Step(3);
        Phase(game).ChangePhase(global::GamePhase.Miss);

        game.Step(210);

        Assert.Equal("StageC", game.ActiveScene.Name);
        Assert.Equal(2, Progress(game).GetStageIndex());
        // The scene name is the same before and after a miss, so the phase being back at Title is
        // what shows that the reload happened.
        Assert.Equal(global::GamePhase.Title, ((GamePhaseDomain)Phase(game)).Phase);
    }

    [Fact]
    public void SkipClearsAdvancesOnceAndLoadsTheNextStageAfterATenthOfASecond()
    {
        using var game = StartBoot();
        game.Step(3);
        var main = game.ActiveScene.Scope.Resolve<IGameMain>();

        // Both calls are logged, but the index moves only from 0 to 1, so a double tap cannot skip
        // two stages.
        main.ForceClear();
        main.ForceClear();
        // A tenth of a second is 6 frames: nothing at the fifth, StageB at the sixth.
        game.Step(5);
        Assert.Equal("StageA", game.ActiveScene.Name);
        game.Step();

        Assert.Equal("StageB", game.ActiveScene.Name);
        Assert.Equal(1, Progress(game).GetStageIndex());
        Assert.Equal(2, game.Log.Messages(LogLevel.Info).Count(m => m == "ForceClear"));
        Assert.Single(game.Log.Messages(LogLevel.Info), m => m.StartsWith("NextStage", StringComparison.Ordinal));

        // The replaced scene's 3.5 s reload never fires.
        game.Step(300);
        Assert.Equal("StageB", game.ActiveScene.Name);
    }

    /// <summary>
    /// Index 0 stays 0, 4 becomes 3 and 1 becomes 0. All three end in StageA because 3 mod 3 is 0
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "StageA")]
    [InlineData(4, 3, "StageA")]
    [InlineData(1, 0, "StageA")]
    public void BackStepsOneStageNotBelowZeroSavesAndReloadsAtOnce(int saved, int expectedIndex, string expectedScene)
    {
        using var game = StartBoot(savedIndex: saved);
        game.Step(3);

        game.ActiveScene.Scope.Resolve<IGameMain>().ForceBaskStage();
        game.Step();

        Assert.Equal(expectedScene, game.ActiveScene.Name);
        Assert.Equal(expectedIndex, Progress(game).GetStageIndex());
        Assert.Equal(expectedIndex, SavedIndex(PrefsPath));
    }

    [Fact]
    public void ADebugStageNumberPinsEveryStageSceneToItsIndex()
    {
        using var game = StartBoot(savedIndex: 0);
        // Set before any frame is stepped, so the stage scene sees it when it loads. The debug
        // number counts from 1: 3 means index 2, which is StageC.
        DebugData.DebugStageIndex = 3;
        game.Step(3);
        Assert.Equal(2, Progress(game).GetStageIndex());
        Assert.Equal("StageC", game.ActiveScene.Name);

        Phase(game).ChangePhase(global::GamePhase.Clear);
        // 210 frames for the reload and one more for the new scene to run.
        game.Step(211);

        Assert.Equal("StageA", game.ActiveScene.Name);
        Assert.Equal(2, Progress(game).GetStageIndex());
        // The clear saved 2 + 1 = 3 and 3 mod 3 = 0 loaded StageA, whose scene then set the index
        // in memory back to 2. The file keeps the 3.
        Assert.Equal(3, SavedIndex(PrefsPath));
    }

    /// <summary>
    /// A names count of zero must not be used as a divisor, so 7 comes back unchanged. With three
    /// names it becomes 7 mod 3 = 1, while the stage number stays 7 + 1 = 8.
    /// </summary>
    [Fact]
    public void AFreshProgressServiceReportsTheStageIndexWhileTheNamesCountIsZero()
    {
        var progress = new GameProgressDomain();
        progress.SetGameModeIndex(7);
        Assert.Equal(7, progress.GetGameModeIndex());
        progress.SetNamesCount(3);
        Assert.Equal(1, progress.GetGameModeIndex());
        Assert.Equal(8, progress.GetStageNumber());
    }
}
