using Orvo.Platform.Diagnostics;
using Orvo.Platform.Storage;
using Orvo.Tests.Time;

namespace Orvo.Platform.Tests.Storage;

/// <summary>
/// A save while another process is in the middle of its own: the wait for that process is measured on the wall clock
/// the store was given, and what is saved while it still holds the lock is written again at the next save.
/// </summary>
public sealed class PreferencesLockTests : IDisposable
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);

    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-prefs-lock").FullName;
    private readonly WatchedClock _clock = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public PreferencesLockTests() => _log.AddSink(_sink);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ASaveWaitsForAnotherProcessesSaveOnItsClockAndThenWritesAnyway()
    {
        var prefs = Preferences.Open(PrefsPath, _log, _clock);
        prefs.SetString("language", "fr");
        using (var other = TakeTheLock())
        {
            var saving = StartSave(prefs, out var saved);
            Assert.True(_clock.WaitForTimers(1), "the save should wait for the lock on its clock");
            _clock.Advance(TimeSpan.FromSeconds(1) - TimeSpan.FromTicks(1));
            Assert.False(saving.Join(TimeSpan.FromMilliseconds(50)), "the save should wait a whole second for the other process");

            // The second is up once the pause between two tries of the lock has passed.
            _clock.Advance(TimeSpan.FromMilliseconds(5));
            Assert.True(saving.Join(s_patience), "the save should stop waiting once a second has passed on its clock");
            Assert.True(saved());
        }

        Assert.Equal("fr", Preferences.Open(PrefsPath, _log).GetString("language"));
        Assert.Single(_sink.Messages(LogLevel.Warning), m => m.Contains("another process", StringComparison.Ordinal));
    }

    [Fact]
    public void AValueSavedWhileAnotherProcessFinishesItsOwnSaveIsNotLost()
    {
        File.WriteAllText(PrefsPath, """{ "ints": { "volume": 1 } }""");
        var prefs = Preferences.Open(PrefsPath, _log, _clock);
        prefs.SetString("language", "fr");

        // The other process has read the file and is still flushing its own version of it (volume 2) to disk.
        using (var other = TakeTheLock())
        {
            var saving = StartSave(prefs, out var saved);
            Assert.True(_clock.WaitForTimers(1), "the save should wait for the lock on its clock");
            _clock.Advance(TimeSpan.FromSeconds(1));
            Assert.True(saving.Join(s_patience));
            Assert.True(saved());
            ReplaceFile("""{ "ints": { "volume": 2 } }""");
        }

        Assert.True(prefs.IsDirty, "a save made without the lock may have been overwritten and is not done yet");
        Assert.True(prefs.Save());

        var reopened = Preferences.Open(PrefsPath, _log);
        Assert.Equal(("fr", 2), (reopened.GetString("language"), reopened.GetInt("volume")));
        Assert.Equal("fr", prefs.GetString("language"));
        Assert.False(prefs.IsDirty);
    }

    private ExclusiveFileLock TakeTheLock() =>
        ExclusiveFileLock.TryTake(PrefsPath + ".lock", TimeSpan.Zero) ?? throw new InvalidOperationException("the lock should be free");

    private static Thread StartSave(Preferences prefs, out Func<bool> saved)
    {
        var result = false;
        var thread = new Thread(() => result = prefs.Save());
        thread.Start();
        saved = () => result;
        return thread;
    }

    /// <summary>What a save does once it holds the lock: a new file renamed over the old one.</summary>
    private void ReplaceFile(string json)
    {
        var temp = PrefsPath + ".other.tmp";
        File.WriteAllText(temp, json);
        File.Move(temp, PrefsPath, overwrite: true);
    }
}
