/*
 * Drives Preferences against real files in a temporary folder and checks both the values and what
 * reaches the log. The stores in a test share one Log and one memory sink, so warnings add up
 * across them, and an empty sink means that no open or save logged anything. To see what is on
 * disk and not just in a store's memory, the tests open the path again with a new Preferences.
 * xUnit makes a new instance for each case, so folders and log entries do not carry over.
 */
using System.Text;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Storage;

namespace Orvo.Platform.Tests.Storage;

/// <summary>Files that cannot be read back as valid values, saves that cannot be written, and two processes on one file.</summary>
public sealed class PreferencesDamageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-prefs-damage").FullName;
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink = new();

    public PreferencesDamageTests() => _log.AddSink(_sink);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The texts are well-formed JSON that breaks a rule of the store: a name used twice (within a
    /// section, across sections, or as a section), a float out of range, an int that is not a whole
    /// 32-bit number, or a null string. 1e39 is above the largest float, about 3.4e38, and
    /// 4294967296 is 2 to the power 32.
    /// </summary>
    [Theory]
    [InlineData("""{"ints": {"GameModeIndex": 3, "GameModeIndex": 4}}""", "appears more than once")]
    [InlineData("""{"ints": {"GameModeIndex": 3}, "strings": {"GameModeIndex": "3"}}""", "appears more than once")]
    [InlineData("""{"ints": {"GameModeIndex": 3}, "ints": {"StageIndex": 1}}""", "appears more than once")]
    [InlineData("""{"floats": {"volume": 1e39}}""", "finite number")]
    [InlineData("""{"floats": {"volume": -1e300}}""", "finite number")]
    [InlineData("""{"ints": {"GameModeIndex": 4294967296}}""", "integer")]
    [InlineData("""{"ints": {"GameModeIndex": 2.5}}""", "integer")]
    [InlineData("""{"strings": {"canUseGA": null}}""", "string")]
    public void AFileThatCannotBeReadBackAsValidValuesIsMovedAsideWithOneWarning(string text, string why)
    {
        File.WriteAllText(PrefsPath, text);

        var prefs = Preferences.Open(PrefsPath, _log);

        // The file is refused as a whole. With two "ints" sections, GameModeIndex 3 is valid by
        // itself and is still not kept.
        Assert.False(prefs.HasKey("GameModeIndex") || prefs.HasKey("volume"));
        Assert.Contains(why, Assert.Single(_sink.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        // The rejected text must survive unchanged in exactly one file beside the original path.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"))));

        // And the store it opened saves and reopens cleanly.
        prefs.SetFloat("volume", 0.5f);
        Assert.True(prefs.Save());
        Assert.Equal(0.5f, Preferences.Open(PrefsPath, _log).GetFloat("volume"));
        // Still the one warning from the first open: the save and the reopen added none.
        Assert.Single(_sink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AByteOrderMarkIsReadAsPartOfAGoodFile()
    {
        // GetBytes writes no byte order mark, so the preamble is put in front by hand.
        File.WriteAllBytes(PrefsPath, [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("""{"ints": {"GameModeIndex": 3}}""")]);

        var prefs = Preferences.Open(PrefsPath, _log);

        Assert.Equal(3, prefs.GetInt("GameModeIndex"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void AFloatThatCouldNotBeWrittenBackIsRefusedWhenSet()
    {
        var prefs = Preferences.InMemory(_log);
        // JSON has no number for infinity or NaN, so the setter has to throw. The HasKey check
        // below shows that a refused value leaves no entry behind.
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("volume", float.PositiveInfinity));
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("volume", float.NaN));
        Assert.False(prefs.HasKey("volume"));
    }

    [Fact]
    public void AFailedSaveKeepsTheLastGoodFileWarnsOnceAndSucceedsLater()
    {
        var prefs = Preferences.Open(PrefsPath, _log);
        prefs.SetInt("GameModeIndex", 1);
        Assert.True(prefs.Save());
        // Kept to show at the end that the failed saves at other paths left this file alone.
        var good = File.ReadAllText(PrefsPath);

        // A folder where the file's temporary sibling must go: the new file cannot be made, the old one stays.
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        var elsewhere = Preferences.Open(Path.Combine(blocked, "prefs.json"), _log);
        elsewhere.SetInt("GameModeIndex", 2);
        Assert.False(elsewhere.Save());
        // Fails again on purpose: the repeat must not log a second warning, and the store must
        // stay dirty so that the value is still due to be saved.
        Assert.False(elsewhere.Save());
        Assert.True(elsewhere.IsDirty);
        Assert.Single(_sink.Messages(LogLevel.Warning));

        // The path itself is a folder: saves fail, the store keeps its values, and a later save once it is fixed works.
        var folderPath = Path.Combine(_dir, "asfolder.json");
        Directory.CreateDirectory(folderPath);
        var inFolder = Preferences.Open(folderPath, _log);
        inFolder.SetInt("GameModeIndex", 5);
        Assert.False(inFolder.Save());
        Assert.Equal(5, inFolder.GetInt("GameModeIndex"));
        Directory.Delete(folderPath);
        // Nothing is set between the failed save and this one, so it succeeds with 5 only if the
        // failure kept the change pending.
        Assert.True(inFolder.Save());
        Assert.Equal(5, Preferences.Open(folderPath, _log).GetInt("GameModeIndex"));

        Assert.Equal(good, File.ReadAllText(PrefsPath));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void ALinkPlantedAtATemporaryNameIsNotFollowed()
    {
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // A save that wrote through this link would overwrite victim.txt.
        File.CreateSymbolicLink(PrefsPath + ".tmp", victim);

        var prefs = Preferences.Open(PrefsPath, _log);
        prefs.SetInt("GameModeIndex", 2);
        Assert.True(prefs.Save());

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(2, Preferences.Open(PrefsPath, _log).GetInt("GameModeIndex"));
        // A null LinkTarget means that prefs.json is an ordinary file, not the planted link moved
        // into place.
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
    }

    [Fact]
    public void TwoStoresOnOneFileKeepEachOthersKeys()
    {
        var first = Preferences.Open(PrefsPath, _log);
        // Opened before the first save, so this store starts without the other's keys. Its own
        // saves must merge with the file and not replace it.
        var second = Preferences.Open(PrefsPath, _log);
        first.SetInt("IsFirstClear1", 1);
        first.SetInt("IsFirstClear2", 1);
        first.SetInt("GameModeIndex", 3);
        Assert.True(first.Save());

        second.SetString("canUseGA", "key");
        Assert.True(second.Save());
        // The deletion has to outlast the next save of second, whose previous save was made while
        // the key was still in the file.
        first.DeleteKey("IsFirstClear2");
        Assert.True(first.Save());
        second.SetFloat("volume", 0.5f);
        Assert.True(second.Save());

        var merged = Preferences.Open(PrefsPath, _log);
        Assert.Equal(3, merged.GetInt("GameModeIndex"));
        Assert.Equal(1, merged.GetInt("IsFirstClear1"));
        Assert.False(merged.HasKey("IsFirstClear2"));
        Assert.Equal("key", merged.GetString("canUseGA"));
        Assert.Equal(0.5f, merged.GetFloat("volume"));

        // A key this store did change wins over the file.
        second.SetInt("GameModeIndex", 4);
        Assert.True(second.Save());
        Assert.Equal(4, Preferences.Open(PrefsPath, _log).GetInt("GameModeIndex"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void TemporaryFilesOfKilledSavesAreRemovedAtOpen()
    {
        File.WriteAllText(PrefsPath, """{"ints": {"GameModeIndex": 3}}""");
        // The name is the preferences path, 32 hex digits and .tmp; the content stops mid-object,
        // as an interrupted write would.
        var stale = PrefsPath + ".0123456789abcdef0123456789abcdef.tmp";
        File.WriteAllText(stale, "{\"ints\": {");

        Assert.Equal(3, Preferences.Open(PrefsPath, _log).GetInt("GameModeIndex"));
        Assert.False(File.Exists(stale));
        Assert.Empty(_sink.Entries);
    }
}
