/*
 * Checks that player settings and first-time flags survive a restart of the game. A restart is
 * imitated by disposing one headless game and starting another on the same preferences file, with
 * the static settings reset in between, so what the second game reports has to come from disk. The
 * tests act through the static helpers and then check the raw stored keys, the in-memory settings
 * or both. PlayerDataManager.LoadDatas has to run before the settings reflect the store.
 */
using KestLib.GameCommon;
using KestLib.Utility;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.Services;
using Orvo.Platform.Storage;
using R3;

namespace Orvo.Game.Tests.Common;

/// <summary>
/// Settings live in statics shared by the whole process, and xUnit runs the tests of one collection
/// one after another, so the shared collection keeps these games from overlapping.
/// </summary>
[Collection("Statics")]
public sealed class SavedSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own
    /// directory and starts with no preferences file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-settings").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    private HeadlessHarness Run(string version = "1.0.0")
    {
        // Statics outlive the disposed game. Without this reset a second run could pass on values
        // left in memory by the first.
        GameSettings.Reset();
        return new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), preferencesPath: PrefsPath, app: new AppInfo(version, "en"), bindStatics: true).Start("S");
    }

    [Fact]
    public void WithoutLoadingVibrationIsOnAndSoundOffAndAnEmptyStoreLoadsBothOn()
    {
        using var game = Run();
        Assert.True(GameSettings.isVibrateOn);
        Assert.False(GameSettings.isSoundOn.Value);

        // Loading changes the sound default: it is off before this call and on after it, although
        // the store holds nothing.
        PlayerDataManager.LoadDatas();

        Assert.Equal((0, true, true, 0), (GameSettings.stageIndex, GameSettings.isVibrateOn, GameSettings.isSoundOn.Value, GameSettings.skinIndex));
    }

    [Fact]
    public void SwitchingVibrationStoresTheInvertedFlagAndSurvivesARestart()
    {
        using (var game = Run())
        {
            PlayerDataManager.LoadDatas();
            PlayerDataManager.SwitchVibrateEnable();
            // The key holds the opposite of the flag: 1 means vibration is off. A missing key
            // reads as 0, which is why an empty store loads as on.
            Assert.Equal(1, game.Engine.Prefs.GetInt("VibrateEnable"));
            Assert.False(GameSettings.isVibrateOn);
        }

        using (var game = Run())
        {
            PlayerDataManager.LoadDatas();
            Assert.False(GameSettings.isVibrateOn);
            PlayerDataManager.SwitchVibrateEnable();
            Assert.Equal(0, game.Engine.Prefs.GetInt("VibrateEnable"));
        }

        // Third launch: the second switch stored 0, so vibration has to load as on again.
        using (Run())
        {
            PlayerDataManager.LoadDatas();
            Assert.True(GameSettings.isVibrateOn);
        }
    }

    [Fact]
    public void SoundSwitchPushesTheNewValueAndStageAndSkinPersist()
    {
        using (var game = Run())
        {
            PlayerDataManager.LoadDatas();
            var seen = new List<bool>();
            // Subscribing delivers the current value at once, so the list begins with the loaded
            // true and the switch then adds false.
            using var subscription = GameSettings.isSoundOn.Subscribe(seen.Add);
            PlayerDataManager.SwitchSoundEnable();
            PlayerDataManager.CountUpStageIndex();
            PlayerDataManager.SetSkinId(4);
            Assert.Equal([true, false], seen);
            Assert.Equal(1, game.Engine.Prefs.GetInt("SoundEnable"));
            game.Engine.Quit();
        }

        using (Run())
        {
            PlayerDataManager.LoadDatas();
            Assert.Equal((1, false, 4), (PlayerDataManager.GetStageIndex(), GameSettings.isSoundOn.Value, PlayerDataManager.GetSkinId()));
            PlayerDataManager.SaveStageIndex(9);
        }

        // Reads the file without a game, showing that 9 reached the disk although the second run
        // was disposed without a call to Quit.
        Assert.Equal(9, Preferences.Open(PrefsPath, new Log()).GetInt("StageIndex"));
    }

    [Fact]
    public void FirstLaunchIsTrueOnceAcrossRestarts()
    {
        using (var game = Run())
        {
            // The call has a side effect: asking once uses up the first launch, so the second call
            // in the same run already returns false.
            Assert.True(CommonUtil.IsFirstLaunch());
            Assert.False(CommonUtil.IsFirstLaunch());
            game.Engine.Quit();
        }

        using (Run())
        {
            Assert.False(CommonUtil.IsFirstLaunch());
        }
    }

    [Fact]
    public void FirstPlayAndFirstClearArePerStageAndKeyedByTheDecimalNumber()
    {
        using var game = Run();
        Assert.True(CommonUtil.IsFirstPlay(3));
        CommonUtil.FinishFirstPlay(3);
        CommonUtil.FinishFirstClear(12);
        CommonUtil.FinishFirstPlay(-2);

        // Play and clear flags are independent, as are stages: finishing play on 3 leaves play on
        // 4 and clear on 3 still first.
        Assert.False(CommonUtil.IsFirstPlay(3));
        Assert.True(CommonUtil.IsFirstPlay(4));
        Assert.True(CommonUtil.IsFirstClear(3));
        Assert.False(CommonUtil.IsFirstClear(12));
        // A key is the flag's name followed by the number, sign included, so stage -2 becomes
        // IsFirstPlay-2. Changing this format would orphan flags already saved.
        Assert.Equal(1, game.Engine.Prefs.GetInt("IsFirstPlay3"));
        Assert.Equal(1, game.Engine.Prefs.GetInt("IsFirstClear12"));
        Assert.Equal(1, game.Engine.Prefs.GetInt("IsFirstPlay-2"));
    }

    [Fact]
    public void DownloadVersionKeepsTheFirstVersionAfterAnUpdate()
    {
        using (var game = Run("1.0.0"))
        {
            Assert.Equal("1.0.0", CommonUtil.DownloadVersion());
            game.Engine.Quit();
        }

        using (var game = Run("1.2.0"))
        {
            // The app now runs as 1.2.0, but the version recorded by the first run wins.
            Assert.Equal("1.0.0", CommonUtil.DownloadVersion());
            game.Engine.Prefs.SetString("DownloadVersion", "");
            Assert.Equal("1.2.0", CommonUtil.DownloadVersion());
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(64)]
    public void RandomStringsHaveTheLengthAndOnlyDigitsAndLowerCaseLetters(int length)
    {
        // For length 0 the character check has nothing to visit, so the length assertion alone
        // decides that case.
        var text = StringUtils.GenerateRandomStrings(length);
        Assert.Equal(length, text.Length);
        Assert.All(text, c => Assert.Contains(c, StringUtils.PASSWORD_CHARS));
    }
}
