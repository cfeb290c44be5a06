/*
 * Checks how the runner's unlockables manager turns the stored level and the finished flag into
 * end panel messages, unlock flags and segment or enemy choices. Most tests build a small scene
 * through Scene with hand-made items, then ask the manager through its static instance. The last
 * test runs the shipped scene instead and moves the stored level along by hand. A finished run has
 * already raised the stored level, so the level and the flag have to be set as a matching pair.
 */
using Tarvelock.Engine.Core;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Runner;
using static Tarvelock.Games.Runner.UnlockablesManager.UnlockableItem;

namespace Tarvelock.Games.Tests.Runner;

public sealed class UnlockablesTests
{
    private static readonly Sprite Picture = SpriteFactory.Circle(8, Tarvelock.Engine.Math.Color.White);

    /// <summary>
    /// All items made here share one sprite object, which lets a test compare the returned picture
    /// by reference.
    /// </summary>
    private static UnlockablesManager.UnlockableItem Item(UnlockableItemType type, int level, int index) =>
        new() { unlockableItemType = type, levelNumber = level, unlockedItemIndex = index, iconSprite = Picture };

    /// <summary>A scene with a player and the unlockables alone, at <paramref name="level"/>.</summary>
    private static RunnerHarness Scene(int level, bool finished, params UnlockablesManager.UnlockableItem[] items)
    {
        var h = new RunnerHarness(level, build: _ =>
        {
            new GameObject("Player").AddComponent<Player>();
            new GameObject("Unlockables").AddComponent<UnlockablesManager>().unlockableItems = items;
        });
        // The flag is set once the player exists and before the caller asks the manager anything,
        // since the same stored level reads differently after a death and after a finish.
        h.Player.isLevelFinished = finished;
        return h;
    }

    /// <summary>
    /// The number in the message is the item's level minus the stored level: 8 - 6 = 2 after
    /// finishing 5, but 8 - 5 = 3 after dying in 5. At a difference of zero, with the level
    /// finished, the text depends on the kind of item instead.
    /// </summary>
    public static TheoryData<string, int, bool, UnlockableItemType, string, bool> Messages => new()
    {
        // What happened, the stored level (already raised after a finish), finished?, the kind of the item at 8, message, unlocked?
        { "finish 5, next at 8", 6, true, UnlockableItemType.LEVEL_SEGMENT, "Unlocked in \n2\n levels!", false },
        { "die in 5, next at 8", 5, false, UnlockableItemType.LEVEL_SEGMENT, "Unlocked in \n3\n levels!", false },
        { "finish 7, an enemy at 8", 8, true, UnlockableItemType.ENEMY, "Wanted level incrased!", true },
        { "finish 7, a segment at 8", 8, true, UnlockableItemType.LEVEL_SEGMENT, "New area unlocked!", true },
        { "die in 7, an enemy at 8", 7, false, UnlockableItemType.ENEMY, "Unlocked in \n1\n levels!", false },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void TheEndPanelAnnouncesTheNextItem(string what, int stored, bool finished, UnlockableItemType kind, string message, bool unlocked)
    {
        // The items at 1 and 3 lie below all the stored levels used and the one at 12 lies above
        // them, so the item at 8 is the one to announce in each row.
        using var h = Scene(stored, finished, Item(UnlockableItemType.LEVEL_SEGMENT, 1, 0), Item(UnlockableItemType.ENEMY, 3, 0),
            Item(kind, 8, 1), Item(UnlockableItemType.LEVEL_SEGMENT, 12, 2));
        var u = UnlockablesManager.unlockablesManager!;
        Assert.True(message == u.GetEndGamePanelMessage(), what);
        Assert.Equal(unlocked, u.IsItemUnlocked());
        Assert.Same(Picture, u.GetEndGamePanelImageTexture());
    }

    [Fact]
    public void WithNothingLeftToUnlockTheMessageIsEmptyAndThereIsNoPicture()
    {
        // Stored level 13 is past the last item, at 12, so there is no next item to describe.
        using var h = Scene(13, true, Item(UnlockableItemType.LEVEL_SEGMENT, 1, 0), Item(UnlockableItemType.ENEMY, 12, 0));
        var u = UnlockablesManager.unlockablesManager!;
        Assert.Equal("", u.GetEndGamePanelMessage());
        Assert.Null(u.GetEndGamePanelImageTexture());
        Assert.False(u.IsItemUnlocked());
    }

    [Fact]
    public void UntilEverySegmentIsUnlockedOnlyTheLatestIsOfferedAndEnemiesAreCountedInTheirOwnOrder()
    {
        // Levels 1, 4 and 9 have been reached at stored level 10, yet only the segment from level
        // 9, index 2, is flagged. Enemies add up instead: those from levels 2 and 6 set flags 3
        // and 1, while the one at 11 is still to come.
        using var h = Scene(10, false, Item(UnlockableItemType.LEVEL_SEGMENT, 1, 0), Item(UnlockableItemType.ENEMY, 2, 3),
            Item(UnlockableItemType.LEVEL_SEGMENT, 4, 5), Item(UnlockableItemType.ENEMY, 6, 1), Item(UnlockableItemType.LEVEL_SEGMENT, 9, 2),
            Item(UnlockableItemType.ENEMY, 11, 2));
        var u = UnlockablesManager.unlockablesManager!;
        Assert.Equal([false, false, true, false, false, false, false, false], u.GetUnlockedLevelSegmentList());
        Assert.Equal([false, true, false, true], u.GetUnlockedEnemyList());
        Assert.Equal(2, u.GetRandomSegmentIndex());
        Assert.Contains(u.GetRandomEnemyIndex(), new[] { 1, 3 });
        // GetCarLevel counts enemies in the order they are listed, not by unlockedItemIndex:
        // position 0 gives level 2 although that enemy's index is 3. A position past the last
        // enemy gives 0.
        Assert.Equal([2, 6, 11, 0], new[] { u.GetCarLevel(0), u.GetCarLevel(1), u.GetCarLevel(2), u.GetCarLevel(3) });
        Assert.Same(u, UnlockablesManager.GetInstance());
    }

    [Fact]
    public void TheShippedUnlocksArriveWhenTheTrackBringsThemIn()
    {
        // Every item's level is the first level whose pieces (or their alternatives) carry it: checked by the content's validator.
        var data = ShippedContent.Data;
        Assert.Equal(4, data.Unlocks.Count(u => u.Type == UnlockableItemType.ENEMY));
        Assert.Equal(8, data.Unlocks.Count(u => u.Type == UnlockableItemType.LEVEL_SEGMENT));
        using var h = new RunnerHarness(1);
        for (int level = 2; level <= 14; level++)
        {
            // Level after level, a finished run's message counts down to what the next level brings.
            h.Store.SetInt(Tarvelock.Games.Boot.LevelManager.PREFS_CURRENT_LEVEL, level);
            // No frame runs between these writes and the question, so the manager has to answer
            // from the level and flag as they stand at the call.
            h.Player.isLevelFinished = true;
            var u = UnlockablesManager.unlockablesManager!;
            bool arrives = data.Unlocks.Any(x => x.Level == level);
            Assert.True(arrives == u.IsItemUnlocked(), $"level {level}");
        }
    }
}
