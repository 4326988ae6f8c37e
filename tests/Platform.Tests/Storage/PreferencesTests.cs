/*
 * Exercises Preferences through real files in a temporary directory, plus one in-memory store.
 * Saved values have to come back from a second Open of the same path, and a file that cannot be
 * understood has to be set aside with a warning while the store starts empty.
 */
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Storage;

namespace Orvo.Platform.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-prefs").FullName;

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void SavedValuesOfEveryTypeSurviveAReopen()
    {
        var log = new Log();
        var prefs = Preferences.Open(PrefsPath, log);
        prefs.SetInt("GameModeIndex", 3);
        prefs.SetFloat("volume", 0.25f);
        prefs.SetString("canUseGA", "key \"quoted\" ü");
        prefs.Save();

        var reopened = Preferences.Open(PrefsPath, log);

        Assert.Equal(3, reopened.GetInt("GameModeIndex"));
        Assert.Equal(0.25f, reopened.GetFloat("volume"));
        Assert.Equal("key \"quoted\" ü", reopened.GetString("canUseGA"));
        // Pins the file layout too: integers sit under an "ints" key, which the damage test below
        // relies on.
        Assert.Contains("\"ints\"", File.ReadAllText(PrefsPath), StringComparison.Ordinal);
    }

    [Fact]
    public void SettingAKeyAsAnotherTypeReplacesIt()
    {
        var prefs = Preferences.InMemory(new Log());
        prefs.SetInt("k", 1);
        prefs.SetString("k", "one");

        // A key holds one type at a time, so the integer is gone and GetInt falls back to 0.
        Assert.Equal(0, prefs.GetInt("k"));
        Assert.Equal("one", prefs.GetString("k"));
    }

    /// <summary>
    /// The cases fail at different depths: bytes that are not JSON, an object cut off early, and
    /// valid JSON whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xff, 0xfe, 0x00, 0x13, 0x37 })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'i' })]
    [InlineData(new byte[] { (byte)'[', (byte)']' })]
    public void AGarbageFileIsMovedAsideWithOneWarningAndTheStoreStartsEmpty(byte[] garbage)
    {
        File.WriteAllBytes(PrefsPath, garbage);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var prefs = Preferences.Open(PrefsPath, log);

        Assert.False(prefs.HasKey("GameModeIndex"));
        Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
        // The damaged bytes are kept unchanged under the new name, so the user's data can still be
        // inspected.
        Assert.Equal(garbage, File.ReadAllBytes(aside));
    }

    [Fact]
    public void AWrongValueTypeInTheFileCountsAsDamage()
    {
        // This is well-formed JSON, so only the check of the value's type can reject it.
        File.WriteAllText(PrefsPath, """{"ints": {"GameModeIndex": "three"}}""");
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var prefs = Preferences.Open(PrefsPath, log);

        Assert.Equal(0, prefs.GetInt("GameModeIndex"));
        Assert.Contains("prefs.json", Assert.Single(sink.Messages(LogLevel.Warning)), StringComparison.Ordinal);
    }
}
