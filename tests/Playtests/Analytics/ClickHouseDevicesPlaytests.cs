using System.Diagnostics;
using System.Globalization;
using Orvo.Analytics.Report;
using Orvo.Platform.Analytics;
using Orvo.Platform.Input;
using Orvo.Playtests.Stages;
using Orvo.Playtests.Support;
using Orvo.Tests.ClickHouse;
using Xunit.Abstractions;

namespace Orvo.Playtests.Analytics;

/// <summary>
/// Three game processes, each on its own device (preferences and analytics store), replay seeded sessions of touches
/// and upload into one real ClickHouse server at once. One is killed with SIGKILL while the server holds a batch it
/// has taken but not acknowledged, and is started again on the same device.
/// </summary>
public sealed class ClickHouseDevicesPlaytests(ITestOutputHelper output) : IDisposable
{
    private const int TitleFrames = 40;
    private const int StandbyFrames = 45;
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(90);
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-ch-devices").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [ClickHouseFact]
    public void ThreeGamesUploadEveryEventOnceWithOneKilledMidUploadAndTheServerReportIsTheirs()
    {
        using var server = new TestClickHouse();
        server.CreateTableWithoutMerges();
        using var relay = new UploadRelay(server.Url) { Faults = n => n == 2 ? UploadRelay.Fault.HoldAnswer : UploadRelay.Fault.None };
        var devices = Enumerable.Range(0, 3).Select(i => new Device(Path.Combine(_dir, $"device{i}"))).ToArray();
        var scripts = devices.Select((d, i) => RecordSessions(seed: 11 + i, sessions: 6, Path.Combine(_dir, $"sessions{i}.txt"))).ToArray();

        using (var victim = GameProcess.Start(devices[0], scripts[0], server.ChildEnvironment(relay.Url)))
        using (var second = GameProcess.Start(devices[1], scripts[1], server.ChildEnvironment()))
        using (var third = GameProcess.Start(devices[2], scripts[2], server.ChildEnvironment()))
        {
            Assert.True(relay.Holding.Wait(s_patience), "the first game should have made a second insert");
            Assert.False(victim.HasExited, "the first game should still be playing when it is killed");
            victim.Kill();

            // The server took the held batch; the killed game's store still has it unsent, so it will go again.
            var onServer = server.Events().Select(e => (e.RunId, e.Seq)).ToHashSet();
            var held = AnalyticsDatabase.ReadEvents(devices[0].Analytics).Count(e => !e.Sent && onServer.Contains((e.RunId, e.Seq)));
            Assert.True(held > 0, "the held batch should be on the server and unsent on the device");
            output.WriteLine($"killed holding {held} events the server has and the device has not marked sent");

            // Started again on the same device without a script: it plays on where the killed run left off.
            using var again = GameProcess.Start(devices[0], (null, 2400), server.ChildEnvironment());
            again.WaitForSuccess(s_patience);
            second.WaitForSuccess(s_patience);
            third.WaitForSuccess(s_patience);
        }

        // A game may quit before its last batch is acknowledged; its next start would send it, as this does.
        foreach (var device in devices)
        {
            using var uploader = new ClickHouseUploader(device.Analytics, server.Settings());
            Assert.True(SpinWait.SpinUntil(() => AnalyticsDatabase.ReadEvents(device.Analytics).All(e => e.Sent), s_patience));
        }

        var local = devices.SelectMany(d => AnalyticsDatabase.ReadEvents(d.Analytics)).ToList();
        Assert.Equal(4, local.Select(e => e.RunId).Distinct().Count());
        Assert.Contains(local, e => e.Name == "level_complete");
        Assert.Equal(
            local.Select(e => (e.RunId, e.Seq, e.Name, e.ParamsJson)).OrderBy(e => e.RunId, StringComparer.Ordinal).ThenBy(e => e.Seq),
            server.Events());

        var fromDevices = AnalyticsReport.FromDatabases(devices.Select(d => d.Analytics).ToList());
        var fromServer = AnalyticsReport.FromClickHouse(server.Settings());
        Assert.Equal(fromDevices.Stages, fromServer.Stages);
        Assert.Equal(fromDevices.ToTable(), fromServer.ToTable());
        Assert.Contains(fromServer.Stages, r => r.MedianPlaySeconds > 0);
        output.WriteLine(fromServer.ToTable());

        var stored = server.StoredRows();
        output.WriteLine($"{local.Count} events from four runs on three devices; {stored} rows stored before merging");
        Assert.True(stored > local.Count, "the held batch should be stored twice until a merge");
        server.MergeAll();
        Assert.Equal(local.Count, server.StoredRows());
    }

    /// <summary>
    /// Plays <paramref name="sessions"/> sessions of the shipped game from its first scene, recording the touches: each
    /// session starts play and then, as the seed decides, replays the stage's solution or leaves the time to run out.
    /// </summary>
    private static (string? Script, int Frames) RecordSessions(int seed, int sessions, string path)
    {
        var random = new Random(seed);
        RecordingPointer? recorder = null;
        using var game = new ShippedGame(compose: o => o with { Pointer = recorder = new RecordingPointer(o.Pointer) });
        game.BootTo("Stage1", firstScene: "Launch");
        for (var session = 0; session < sessions; session++)
        {
            var loads = game.Harness.Engine.Scenes.LoadCount;
            game.Harness.Step(TitleFrames);
            game.Tap("StartButton");
            Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Play, 200));
            game.Harness.Step(StandbyFrames);
            if (random.NextDouble() < 0.6)
            {
                StageSolution.For(game.Content, game.Scene.Name, game.Progress.GetStageIndex()).Replay(game);
            }

            Assert.True(game.StepUntil(() => game.Harness.Engine.Scenes.LoadCount > loads, 4000), $"session {session} of seed {seed} did not end");
            game.Harness.Step();
        }

        recorder!.Recording.Save(path);
        return (path, (int)game.Harness.Engine.Clock.FrameCount + 60);
    }

    private sealed record Device(string Folder)
    {
        public string Prefs => Path.Combine(Folder, "prefs.json");

        public string Analytics => Path.Combine(Folder, "analytics.db");
    }

    /// <summary>The shipped game's executable, headless, on one device; disposing kills it if it still runs.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly Process _process;
        private readonly Task<string> _errors;

        private GameProcess(Process process)
        {
            _process = process;
            _errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEndAsync();
        }

        public bool HasExited => _process.HasExited;

        public static GameProcess Start(Device device, (string? Script, int Frames) session, IReadOnlyDictionary<string, string> environment)
        {
            Directory.CreateDirectory(device.Folder);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Orvo.dll"));
            foreach (var arg in (string[])["--headless", "--frames", session.Frames.ToString(CultureInfo.InvariantCulture), "--prefs", device.Prefs, "--analytics", device.Analytics])
            {
                start.ArgumentList.Add(arg);
            }

            if (session.Script is not null)
            {
                start.ArgumentList.Add("--input");
                start.ArgumentList.Add(session.Script);
            }

            foreach (var (name, value) in environment)
            {
                start.Environment[name] = value;
            }

            return new GameProcess(Process.Start(start)!);
        }

        public void WaitForSuccess(TimeSpan timeout)
        {
            Assert.True(_process.WaitForExit(timeout), $"the game did not finish within {timeout.TotalSeconds:0} s");
            Assert.True(_process.ExitCode == 0, $"the game exited {_process.ExitCode}: {_errors.GetAwaiter().GetResult()}");
        }

        /// <summary>SIGKILL, then waits for the process to be gone.</summary>
        public void Kill()
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                Kill();
            }

            _process.Dispose();
        }
    }
}
