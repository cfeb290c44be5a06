/*
 * Covers the stored progress values, the boot scene and the analytics events, each in a fresh
 * TestHost. Progress is written through the static PersistentStore.Current and read back by
 * LevelManager and Analytics. The boot test steps the host frame by frame, and the analytics tests
 * read the events back from the file in the host's data folder.
 */
using System.Text.Json;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Services;
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Scenes;

namespace Tarvelock.Games.Tests.Boot;

public sealed class LevelManagerTests
{
    [Fact]
    public void AnEmptyStoreReadsLevel1NoCoinsAndAFirstUpgradeOf35()
    {
        // Nothing is written first, so every read must fall back to its default; the cost of 35 is
        // the base price with no upgrade bought.
        using var t = new TestHost();
        Assert.Equal(1, LevelManager.GetCurrentLevelNumber());
        Assert.Equal(0, LevelManager.GetCoins());
        Assert.Equal(35, LevelManager.GetCurrentLevelUpgradeCost());
    }

    [Theory]
    [InlineData(1, 60)]
    [InlineData(4, 135)]
    public void TheUpgradeCostGrowsBy25PerUpgradeBought(int shopLevel, int cost)
    {
        // The cost is 35 + 25 × shop level: 60 at level 1 and 135 at level 4. The level and coins
        // get values of their own, so a getter that read the wrong key would show.
        using var t = new TestHost();
        PersistentStore.Current.SetInt(LevelManager.PREFS_SHOP_LEVEL, shopLevel);
        PersistentStore.Current.SetInt(LevelManager.PREFS_CURRENT_LEVEL, 7);
        PersistentStore.Current.SetInt(LevelManager.PREFS_COINS, 230);
        Assert.Equal((cost, 7, 230), (LevelManager.GetCurrentLevelUpgradeCost(), LevelManager.GetCurrentLevelNumber(), LevelManager.GetCoins()));
    }

    /// <summary>
    /// Saved progress is found by these exact strings, so changing one would leave the stored value
    /// unread. The constant PREFS_NEXT_TOY has a key that does not match its name.
    /// </summary>
    [Fact]
    public void TheStoreKeysAreTheSharedOnes()
    {
        Assert.Equal(
            ["BestScore-Tarvelock", "CurrentScore-Tarvelock", "CurrentLevel-Tarvelock", "Coins-Tarvelock", "ShopLevel-Tarvelock", "NextBalloon-Tarvelock"],
            [LevelManager.PREFS_BEST_SCORE, LevelManager.PREFS_CURRENT_SCORE, LevelManager.PREFS_CURRENT_LEVEL, LevelManager.PREFS_COINS, LevelManager.PREFS_SHOP_LEVEL, LevelManager.PREFS_NEXT_TOY]);
    }

    [Fact]
    public void TheBootSceneStartsTheServicesAtItsFirstRunThenLoadsScene1()
    {
        using var t = new TestHost();
        using var log = Log.Record();
        bool gameBuilt = false;
        BootScene.Install(t.Host, new GameEntry("test", "Test", _ => gameBuilt = true));

        // The first step starts the services while the boot scene stays active; the second loads
        // scene 1, and only then is the game's builder called.
        t.Step();
        Assert.Equal(BootScene.BuildIndex, t.Host.Scenes.ActiveScene.BuildIndex);
        Assert.Single(log.Messages(LogLevel.Info), SocialSdk.InitializedMessage);
        Assert.False(gameBuilt);

        t.Step();
        Assert.Equal(1, t.Host.Scenes.ActiveScene.BuildIndex);
        Assert.True(gameBuilt);
        t.Step(3);
        Assert.Single(log.Messages(LogLevel.Info), SocialSdk.InitializedMessage); // the boot component runs once
    }
}

public sealed class AnalyticsTests
{
    private static List<JsonElement> Events(TestHost t)
    {
        // The file holds one JSON object per line. The documents are not disposed because the
        // returned elements still read from them.
        var file = Path.Combine(t.DataDirectory, AnalyticsService.FileName);
        return File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    /// <summary>
    /// Raw text makes the comparison exact, including the order of the properties.
    /// </summary>
    private static string Params(JsonElement e) => e.GetProperty("params").GetRawText();

    [Fact]
    public void LevelStartReportsTheDayAndAWinAndLogsTheStart()
    {
        using var t = new TestHost();
        t.LoadScene(_ => { });
        PersistentStore.Current.SetInt("CurrentDay", 4);
        // Recording starts after the scene is loaded, so the list holds only what the report
        // itself logs.
        using var log = Log.Record();

        Analytics.LevelStart();

        var e = Assert.Single(Events(t));
        Assert.Equal("level_start", e.GetProperty("event").GetString());
        Assert.Equal("""{"level":4,"result":"win"}""", Params(e));
        Assert.True(DateTimeOffset.TryParse(e.GetProperty("time").GetString(), out _));
        Assert.Equal(["Day 4 started!"], log.Messages(LogLevel.Info));
    }

    [Fact]
    public void LevelFailReportsTheWholeSecondsSinceTheSceneWasLoadedAndLogsNothing()
    {
        using var t = new TestHost();
        t.LoadScene(_ => { });
        PersistentStore.Current.SetInt("CurrentDay", 9);
        // 774 steps at 60 per second are 12.9 s, which must be reported as 12 and not rounded to
        // 13.
        t.Step(774); // 12.9 s
        using var log = Log.Record();

        Analytics.LevelFail();

        var e = Assert.Single(Events(t));
        Assert.Equal("level_finish", e.GetProperty("event").GetString());
        Assert.Equal("""{"level":9,"result":"lost","time":12}""", Params(e));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// 59 steps are still 0 s and 60 are 1 s. The 780 case needs some tolerance before the cut,
    /// since truncating a sum just under 13 would give 12.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(59, 0)]
    [InlineData(60, 1)]
    [InlineData(780, 13)] // 780 steps of 1/60 s add up to a hair under 13 s
    public void TheTimeIsTruncatedToWholeSeconds(int frames, int seconds)
    {
        using var t = new TestHost();
        t.LoadScene(_ => { });
        t.Step(frames);
        Analytics.LevelComplete();
        Assert.Equal(seconds, Assert.Single(Events(t)).GetProperty("params").GetProperty("time").GetInt32());
    }

    [Fact]
    public void ALevelCompletedBeforeAnyCourtDayReportsLevel1()
    {
        // CurrentDay is never set, so the level falls back to 1; 120 steps make the 2 s.
        using var t = new TestHost();
        t.LoadScene(_ => { });
        t.Step(120);
        using var log = Log.Record();

        Analytics.LevelComplete();

        Assert.Equal("""{"level":1,"result":"win","time":2}""", Params(Assert.Single(Events(t))));
        Assert.Equal(["Day 1 finished!"], log.Messages(LogLevel.Info));
    }

    [Fact]
    public void EachReportIsSentAtOnceAndTheDayIsReadAtTheMomentOfTheReport()
    {
        using var t = new TestHost();
        t.LoadScene(_ => { });
        Analytics.LevelStart();
        PersistentStore.Current.SetInt("CurrentDay", 2);
        Analytics.LevelComplete();
        Analytics.LevelFail();

        // Nothing may be left waiting, since the events are read from the file while the host is
        // still running.
        Assert.Equal(0, AnalyticsService.Current.Pending);
        // The first report precedes the write of day 2 and says 1, while the later two say 2; a
        // day remembered from the first report would give 1 three times.
        Assert.Equal([1, 2, 2], Events(t).Select(e => e.GetProperty("params").GetProperty("level").GetInt32()));
    }
}
