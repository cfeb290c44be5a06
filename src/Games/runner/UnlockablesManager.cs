using Tarvelock.Engine.Core;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.Runner;

/// <summary>
/// The runner's unlockable enemies and track pieces, each with the level from which it comes in.
/// The end panel asks it for the next item to unlock: its picture, its message, and whether the
/// level just finished unlocked it.
/// </summary>
public sealed class UnlockablesManager : Component
{
    public const int ENEMY_COUNT = 4;
    public const int LEVEL_SEGMENT_COUNT = 8;

    public sealed class UnlockableItem
    {
        public enum UnlockableItemType { ENEMY = 0, LEVEL_SEGMENT = 1 }

        public string description = "";
        public UnlockableItemType unlockableItemType;
        public int levelNumber;
        public int unlockedItemIndex;
        public Sprite? iconSprite;
    }

    public static UnlockablesManager? unlockablesManager { get => HostLocal<UnlockablesManager>.Value; set => HostLocal<UnlockablesManager>.Value = value; }

    public UnlockableItem[] unlockableItems = [];

    protected override void Awake() => unlockablesManager = this;

    /// <summary>The registered instance, or else one found in the scene (then registered).</summary>
    public static UnlockablesManager? GetInstance()
    {
        if (unlockablesManager != null && !unlockablesManager.IsDestroyed) return unlockablesManager;
        foreach (var go in SceneManager.ActiveScene.AllObjects())
        {
            var found = go.GetComponent<UnlockablesManager>();
            if (found != null) return unlockablesManager = found;
        }
        return null;
    }

    public bool[] GetUnlockedList(bool[] unlockedList, UnlockableItem.UnlockableItemType unlockableItemType)
    {
        int lv = LevelManager.GetCurrentLevelNumber();
        int best = -1, pos = 0;
        foreach (var item in unlockableItems)
        {
            if (item.levelNumber > lv || item.unlockableItemType != unlockableItemType) continue;
            unlockedList[item.unlockedItemIndex] = true;
            if (item.levelNumber > best)
            {
                pos = item.unlockedItemIndex;
                best = item.levelNumber;
            }
        }
        if (unlockableItemType == UnlockableItem.UnlockableItemType.LEVEL_SEGMENT && Array.IndexOf(unlockedList, false) >= 0)
        {
            Array.Fill(unlockedList, false);
            unlockedList[pos] = true;
        }
        return unlockedList;
    }

    public bool[] GetUnlockedEnemyList() => GetUnlockedList(new bool[ENEMY_COUNT], UnlockableItem.UnlockableItemType.ENEMY);

    public bool[] GetUnlockedLevelSegmentList() => GetUnlockedList(new bool[LEVEL_SEGMENT_COUNT], UnlockableItem.UnlockableItemType.LEVEL_SEGMENT);

    /// <summary>The index of a random true entry; at least one must be true.</summary>
    public int GetRandomIndex(bool[] unlockedList)
    {
        int n = 0;
        foreach (bool b in unlockedList) if (b) n++;
        int r = Rng.Range(0, n);
        for (int i = 0; i < unlockedList.Length; i++)
        {
            if (!unlockedList[i]) continue;
            if (r-- == 0) return i;
        }
        return 0;
    }

    public int GetRandomEnemyIndex() => GetRandomIndex(GetUnlockedEnemyList());

    public int GetRandomSegmentIndex() => GetRandomIndex(GetUnlockedLevelSegmentList());

    /// <summary>The unlock level of the enemy numbered <paramref name="carIndex"/> among the enemy items; 0 when there are fewer.</summary>
    public int GetCarLevel(int carIndex)
    {
        int n = 0;
        foreach (var item in unlockableItems)
        {
            if (item.unlockableItemType != UnlockableItem.UnlockableItemType.ENEMY) continue;
            if (n++ == carIndex) return item.levelNumber;
        }
        return 0;
    }

    public string GetEndGamePanelMessage()
    {
        if (!NextItem(out var item, out int played, out bool finished)) return "";
        if (item.levelNumber <= played) return "";
        if (!finished) return UnlockedIn(item.levelNumber - played);
        if (item.levelNumber == played + 1)
            return Texts.Get(item.unlockableItemType == UnlockableItem.UnlockableItemType.LEVEL_SEGMENT ? TextIds.NEW_AREA_UNLOCKED : TextIds.WANTED_LEVEL_INCREASED);
        return UnlockedIn(item.levelNumber - played - 1);
    }

    // "Unlocked in \n" + n + "\n levels!", in the chosen language.
    private static string UnlockedIn(int levels) => (HostLocal<UnlockedInTexts>.Value ??= new UnlockedInTexts()).Of(levels);

    /// <summary>
    /// The host's "Unlocked in" messages, each made once for its number while the language's two
    /// pieces stay the same: every end panel after a death shows one, and mostly the same.
    /// </summary>
    private sealed class UnlockedInTexts
    {
        private const int Kept = 256;
        private readonly string?[] texts = new string?[Kept];
        private string? before, after;

        public string Of(int levels)
        {
            string b = Texts.Get(TextIds.UNLOCKED_IN), a = Texts.Get(TextIds.LEVELS_UNIT);
            if (!ReferenceEquals(b, before) || !ReferenceEquals(a, after))
            {
                before = b;
                after = a;
                Array.Clear(texts);
            }
            if ((uint)levels >= Kept) return b + NumberTexts.Of(levels) + a;
            return texts[levels] ??= b + NumberTexts.Of(levels) + a;
        }
    }

    public Sprite? GetEndGamePanelImageTexture() =>
        NextItem(out var item, out int played, out _) && played < item.levelNumber ? item.iconSprite : null;

    public bool IsItemUnlocked() => NextItem(out var item, out int played, out bool finished) && finished && item.levelNumber == played + 1;

    /// <summary>
    /// The next item: of those above the level just played, the earliest that comes before the
    /// last item's level, else the last item. False only for an empty list.
    /// </summary>
    private bool NextItem(out UnlockableItem item, out int played, out bool finished)
    {
        finished = Player.player?.isLevelFinished ?? false;
        played = LevelManager.GetCurrentLevelNumber() - (finished ? 1 : 0);
        item = null!;
        if (unlockableItems.Length == 0) return false;
        int c = unlockableItems.Length - 1;
        for (int i = 0; i < unlockableItems.Length; i++)
        {
            if (unlockableItems[i].levelNumber > played && unlockableItems[i].levelNumber < unlockableItems[c].levelNumber) c = i;
        }
        item = unlockableItems[c];
        return true;
    }
}
