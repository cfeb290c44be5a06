/*
 * Runs the workshop's user interface for one load of the scene, from the shop to the end or fail
 * screen. Start shows the shop; GameManager then switches panels and writes hints through the
 * static instance, while button handlers here pass clicks back to it. Update redraws the time bar
 * and the fades, and a routine fills the end bar. Coins and shop level live in the store, so
 * handlers read them anew and save after a change. OnLevelEnd needs GameManager's duration and
 * rewards set first, and both Continue buttons lead to loading scene 1.
 */
using System.Collections;
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Engine.Routines;
using Tarvelock.Engine.Storage;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.Workshop;

/// <summary>
/// The workshop's screens: the shop, in-play, end and fail panels, the wish cloud, the hint label,
/// both tip bars, the tutorial pointer, the end screen's stars, the burst flash and the pumping
/// spiral. It handles the screens' buttons and pays the level's reward into the stored coins.
/// </summary>
public sealed class GameCanvas : Component
{
    public static GameCanvas? instance { get => HostLocal<GameCanvas>.Value; set => HostLocal<GameCanvas>.Value = value; }

    public GameObject shopPanel = null!;
    public GameObject gamePanel = null!;
    public GameObject endlevelPanel = null!;
    public GameObject failPanel = null!;

    public Image wishCloudImage = null!;
    public Sprite[] wishClouds = [];
    public Label coinsText = null!;
    public Label shopCostText = null!;
    public Image shopCostImage = null!;
    public Sprite shopCostImageActive = null!;
    public Sprite shopCostImageInactive = null!;
    public Image shopUpgradeImage = null!;
    public Sprite shopUpgradeImageActive = null!;
    public Sprite shopUpgradeImageInactive = null!;

    /// <summary>
    /// In a balloon level GameManager.Start overwrites this with hintDragBalloon, and hintAddEyes
    /// with hintTieKnot, unless the replacement is empty.
    /// </summary>
    public string hintVacuumTheCotton = "";
    public string hintPutTheToyOnPump = "";
    public string hintPump = "";
    public string hintAddEyes = "";
    public string hintTieScarf = "";

    /// <summary>The hint of a balloon level's knot, shown where a plush toy's eyes hint would be.</summary>
    public string hintTieKnot = "";

    /// <summary>The first hint of a balloon level, which has no cotton: drag the balloon onto the pump.</summary>
    public string hintDragBalloon = "";
    public Label hintText = null!;
    public RectTransform tipBarRectTran = null!;
    public RectTransform tutDotRectTran = null!;
    public Transform spiralTran = null!;
    private MeshRenderer? spiralMR;
    private bool spiralActive;
    private Color spiralStartColor;

    public Label endCoinsText = null!;
    public RectTransform endTipBarRectTran = null!;
    public Image endDoubleMoneyImage = null!;
    public Sprite endDoubleMoneyImageActive = null!;
    public Sprite endDoubleMoneyImageInactive = null!;
    public Label endBalloonNameText = null!;
    public Label endBalloonCostText = null!;
    public Label endTipText = null!;
    public Label endTotalText = null!;
    public Label endTimeText = null!;
    public string[] balloonNames = [];
    public GameObject bottomParent = null!;
    public GameObject particleStars0 = null!;
    public GameObject particleStars1 = null!;
    public GameObject particleStars2 = null!;
    public GameObject particleStars3 = null!;

    public Label failCoinsText = null!;
    public Image balloonBlowFlash = null!;

    /// <summary>Seconds between Continue and the reload of the workshop scene.</summary>
    public const float RELOAD_DELAY = 4f;

    private static PersistentStore Store => PersistentStore.Current;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only while it is still this canvas, so a newer one that has already
        // registered is kept.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        // The end screen's routines are made with the level, not when it ends.
        KeptRoutines.Ready<EndBar>();
        KeptRoutines.Ready<WaitThen<GameCanvas>>();
        shopPanel.SetActive(true);
        gamePanel.SetActive(false);
        endlevelPanel.SetActive(false);
        failPanel.SetActive(false);
        // The cloud is hidden through its parent, so SetupWishCloud has to switch on that same
        // parent.
        wishCloudImage.Transform.Parent!.GameObject.SetActive(false);
        hintText.Text = hintVacuumTheCotton;
        tutDotRectTran.Parent!.GameObject.SetActive(false);
        spiralMR = spiralTran.GameObject.GetComponent<MeshRenderer>();
        if (spiralMR != null)
        {
            // The starting colour is kept before its alpha is zeroed, because Update fades the
            // spiral back up to this alpha.
            spiralStartColor = spiralMR.Material.Color;
            spiralMR.Material.Color = spiralStartColor with { A = 0f };
        }
        int coins = LevelManager.GetCoins();
        int cost = LevelManager.GetCurrentLevelUpgradeCost();
        ShowShop(coins, cost);
        WorkshopTexts.MakeCoinsFrom(coins, cost);
    }

    /// <summary>Fills the shop screen: the cost, the upgrade picture for whether the coins suffice, the coins.</summary>
    internal void ShowShop(int coins, int cost)
    {
        shopCostText.Text = WorkshopTexts.Cost(cost);
        // Coins equal to the cost count as enough, matching the test in OnShopUpgradeClick.
        shopCostImage.Sprite = coins < cost ? shopCostImageInactive : shopCostImageActive;
        coinsText.Text = NumberTexts.Of(coins);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var manager = GameManager.instance;
        // The bar drains only while the toy is being worked on: 5 s of a 20 s limit leaves 0.75,
        // and from 20 s on the clamp holds it at 0.
        if (manager != null && manager.ballonGameStarted && !manager.ballonGameDone)
            SetFill(tipBarRectTran, Mathx.Clamp01(1f - manager.ballonGameDuration / manager.gameTipsDuration));
        tutDotRectTran.Rotate(new Vector3(0f, 0f, 180f * dt));
        spiralTran.Rotate(new Vector3(0f, 0f, 18f * dt));
        if (spiralMR != null)
        {
            var c = spiralMR.Material.Color;
            // Alpha moves by 8 per second towards its target, so a full fade from 0 to 1 takes an
            // eighth of a second; ToggleSpiral only picks the target.
            spiralMR.Material.Color = c with { A = Mathx.MoveTowards(c.A, spiralActive ? spiralStartColor.A : 0f, 8f * dt) };
        }
        var flash = balloonBlowFlash.Color;
        // GameManager.OnToyFail raises the alpha to 0.5, and at 1 per second it is gone after half
        // a second. The object is switched by the alpha, so raising it is enough to show the flash
        // again.
        float alpha = Mathx.MoveTowards(flash.A, 0f, dt);
        balloonBlowFlash.Color = flash with { A = alpha };
        balloonBlowFlash.GameObject.SetActive(alpha != 0f);
    }

    /// <summary>
    /// Moves only the right anchor, so a fill of 0.25 puts it a quarter of the way across the
    /// parent.
    /// </summary>
    private static void SetFill(RectTransform bar, float fill) => bar.AnchorMax = bar.AnchorMax with { X = fill };

    public void ToggleSpiral(bool isActive) => spiralActive = isActive;

    /// <summary>Whether the spiral is to be visible.</summary>
    public bool SpiralActive => spiralActive;

    public void SetRewardedVideosInteractable(bool isInteractable)
    {
        shopUpgradeImage.Sprite = isInteractable ? shopUpgradeImageActive : shopUpgradeImageInactive;
        endDoubleMoneyImage.Sprite = isInteractable ? endDoubleMoneyImageActive : endDoubleMoneyImageInactive;
    }

    /// <summary>
    /// The index is the level's toy index, so wishClouds and balloonNames both need an entry for
    /// each toy in GameManager.balloons. The name is filled in now for the end screen later.
    /// </summary>
    public void SetupWishCloud(int spriteIndex)
    {
        wishCloudImage.Sprite = wishClouds[spriteIndex];
        wishCloudImage.Transform.Parent!.GameObject.SetActive(true);
        endBalloonNameText.Text = balloonNames[spriteIndex];
    }

    public void OnPlayButtonClick()
    {
        GameManager.instance!.OnPlayButtonClick();
        // Both result screens get the balance from before the reward; OnEndContinueClick refreshes
        // the end screen's figure.
        string coins = NumberTexts.Of(LevelManager.GetCoins());
        endCoinsText.Text = coins;
        failCoinsText.Text = coins;
    }

    public void OnShopUpgradeClick()
    {
        int level = Store.GetInt(LevelManager.PREFS_SHOP_LEVEL, 0);
        int cost = LevelManager.GetCurrentLevelUpgradeCost();
        int coins = LevelManager.GetCoins();
        if (coins >= cost)
        {
            coins -= cost;
            Store.SetInt(LevelManager.PREFS_COINS, coins);
            Store.SetInt(LevelManager.PREFS_SHOP_LEVEL, level + 1);
            Store.Save();
            // The cost is read again once the new level is stored, so the shop shows the price of
            // the next upgrade. GameManager.OnUpgrade also reads the stored level and must come
            // after it.
            cost = LevelManager.GetCurrentLevelUpgradeCost();
        }
        ShowShop(coins, cost);
        GameManager.instance!.OnUpgrade();
    }

    public void OnShopVideoClick() => RewardedVideos.instance?.ShowRewardedVideo(RewardedVideos.VideoType.ShopMoney);

    public void OnEndVideoClick() => RewardedVideos.instance?.ShowRewardedVideo(RewardedVideos.VideoType.EndDoubleMoney);

    /// <summary>Fills the end screen and pays the level's reward, once, before any button is pressed.</summary>
    public void OnLevelEnd()
    {
        var manager = GameManager.instance!;
        StartRoutine(EndBarIE(manager));
        endTimeText.Text = FormatTime(manager.ballonGameDuration);
        endBalloonCostText.Text = WorkshopTexts.Price(manager.coinsReward);
        endTipText.Text = WorkshopTexts.Price(manager.tipReward);
        endTotalText.Text = WorkshopTexts.Price(manager.coinsReward + manager.tipReward);
        // Adds to the stored balance at each call, so it must run once per level. A price of 14
        // finished in 15 s of 20 gives a tip of 5 (5.6 truncated) and adds 19.
        Store.SetInt(LevelManager.PREFS_COINS, LevelManager.GetCoins() + manager.coinsReward + manager.tipReward);
        Store.Save();
    }

    /// <summary>The play time as minutes and seconds: 75.9 s is 01:15, 6000 s is 100:00.</summary>
    public static string FormatTime(float seconds) => WorkshopTexts.Time((int)seconds);

    /// <summary>The end bar fills over 2 s to the tip's share; a star appears at each of its four marks.</summary>
    private IEnumerator EndBarIE(GameManager manager)
    {
        var routine = KeptRoutines.Take<EndBar>();
        // Uses the same share as GameManager.TipFor: half the time limit or less gives 1, 15 s of
        // 20 gives 0.5, and 20 s or more gives 0.
        routine.Begin(this, Mathx.Clamp01((1f - manager.ballonGameDuration / manager.gameTipsDuration) * 2f));
        return routine;
    }

    /// <summary>The steps of <see cref="EndBarIE"/>, one frame each, until the bar is full.</summary>
    private sealed class EndBar : KeptRoutine
    {
        private GameCanvas canvas = null!;
        private float f;
        private float p;
        private bool started;
        private bool star0, star1, star2, star3;

        public void Begin(GameCanvas owner, float share)
        {
            // With one argument this calls the base class's Begin, not this method again.
            Begin(owner);
            canvas = owner;
            f = share;
            // Progress and star flags are reset here, so nothing from an earlier run of a kept
            // routine carries over.
            p = 0f;
            started = false;
            star0 = star1 = star2 = star3 = false;
        }

        public override bool MoveNext()
        {
            // The first step draws an empty bar without adding time; later steps add half the
            // frame time, which makes 2 s in all.
            if (started)
            {
                p += Time.DeltaTime * 0.5f;
                if (p >= 1f)
                {
                    // Lets go of the canvas so the kept routine does not hold on to a finished
                    // level's objects.
                    canvas = null!;
                    return End();
                }
            }
            started = true;
            // The share scales the fill, not the speed, and the stars test the scaled value. A
            // share of 0.4 still takes 2 s but lights only the first two stars.
            float fill = p * f;
            SetFill(canvas.endTipBarRectTran, fill);
            if (fill > 0.1666f && !star0) { star0 = true; canvas.particleStars0.SetActive(true); }
            if (fill > 0.333f && !star1) { star1 = true; canvas.particleStars1.SetActive(true); }
            if (fill > 0.5f && !star2) { star2 = true; canvas.particleStars2.SetActive(true); }
            if (fill > 0.95f && !star3) { star3 = true; canvas.particleStars3.SetActive(true); }
            return true;
        }
    }

    public void OnEndContinueClick()
    {
        bottomParent.SetActive(false);
        Customer.customer?.Grab();
        GameManager.instance!.OnEndContinueClick();
        // GameManager.OnEndVideoWatched also comes through here after paying again, so the balance
        // is read afresh.
        endCoinsText.Text = NumberTexts.Of(LevelManager.GetCoins());
        StartRoutine(ReloadIE());
    }

    private IEnumerator ReloadIE() => WaitThen<GameCanvas>.After(this, RELOAD_DELAY, static _ => SceneManager.LoadScene(1));

    /// <summary>
    /// Loads without a delay. GameManager.Start has already stored the next toy index, so a burst
    /// toy still advances the turn.
    /// </summary>
    public void OnFailContinueClick() => SceneManager.LoadScene(1);
}
