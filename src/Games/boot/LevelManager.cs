using Tarvelock.Engine.Core;
using Tarvelock.Engine.Storage;

namespace Tarvelock.Games.Boot;

/// <summary>
/// The boot component of scene 0: starts the services and hands over to the game in scene 1. It also
/// names the store keys of the workshop and the runner and reads three of them.
/// </summary>
public sealed class LevelManager : Component
{
    public const string PREFS_BEST_SCORE = "BestScore-Tarvelock";
    public const string PREFS_CURRENT_SCORE = "CurrentScore-Tarvelock";
    public const string PREFS_CURRENT_LEVEL = "CurrentLevel-Tarvelock";
    public const string PREFS_COINS = "Coins-Tarvelock";
    public const string PREFS_SHOP_LEVEL = "ShopLevel-Tarvelock";
    public const string PREFS_NEXT_TOY = "NextBalloon-Tarvelock";

    /// <summary>True when the boot scene shows the title screen: scene 1 is then loaded by the player's pick, not at once.</summary>
    public bool waitForTitleScreen;

    protected override void Start()
    {
        Analytics.Init();
        if (!waitForTitleScreen) SceneManager.LoadScene(1);
    }

    /// <summary>The runner's current level number, from 1.</summary>
    public static int GetCurrentLevelNumber() => PersistentStore.Current.GetInt(PREFS_CURRENT_LEVEL, 1);

    /// <summary>The price of the next shop upgrade: 35 for the first, then 25 more for each one bought.</summary>
    public static int GetCurrentLevelUpgradeCost() => PersistentStore.Current.GetInt(PREFS_SHOP_LEVEL, 0) * 25 + 35;

    /// <summary>The workshop's coins.</summary>
    public static int GetCoins() => PersistentStore.Current.GetInt(PREFS_COINS, 0);
}
