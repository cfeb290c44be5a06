/*
 * Checks the rules of the workshop's controller on a headless scene, mostly by calling it directly
 * instead of playing a level. Each test builds a WorkshopHarness, which stores the next toy and
 * any prepared coins or shop level before the scene loads, then taps buttons or calls methods such
 * as OnCottonSucked and reads the screens and the store. Time passes only when the test steps the
 * host, so waits and timers are exact to the frame. The video tests wait for the simulated
 * provider, whose readiness shows in the picture on the shop's button.
 */
using System.Numerics;
using Tarvelock.Engine.Math;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.Workshop;

/// <summary>The workshop controller's flow: toy kinds in turn, the opening, the timer, the camera, the hints, the reward.</summary>
public class WorkshopFlowTests
{
    /// <summary>
    /// The rows give the stored index, the toy chosen and the index stored next, with three kinds.
    /// The next index is one past the chosen toy and wraps, so 2 is followed by 0. Both 5 and -1
    /// lie outside 0 to 2 and end on toy 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 2, 0)]
    [InlineData(5, 2, 0)]
    [InlineData(-1, 2, 0)] // a damaged store never picks a toy that is not there
    public void TheToyKindComesFromTheStoredIndexAndTheNextIsStoredAtOnce(int stored, int chosen, int storedNext)
    {
        using var w = new WorkshopHarness(toy: stored, kinds: 3);
        Assert.Equal(chosen, w.Manager.toyIndex);
        Assert.True(w.ToyObject.ActiveSelf);
        // Read straight after loading, before any play: the turn moves on even if the level is
        // never finished.
        Assert.Equal(storedNext, w.Store.GetInt(LevelManager.PREFS_NEXT_TOY));
    }

    [Fact]
    public void TheLevelOpensOnTheShopAndTheCustomerShowsTheWishAfterTurning()
    {
        using var w = new WorkshopHarness(toy: 2);
        // The object switched on and off is the parent of the cloud's image, so the parent is the
        // one watched.
        var cloud = w.Canvas.wishCloudImage.Transform.Parent!.GameObject;
        Assert.True(w.Canvas.shopPanel.ActiveSelf);
        Assert.False(w.Canvas.gamePanel.ActiveSelf);
        Assert.True(w.Manager.shopCamera.ActiveSelf);
        Assert.False(w.Manager.gameCamera.ActiveSelf);
        Assert.Equal(w.Canvas.hintVacuumTheCotton, w.Canvas.hintText.Text);
        Assert.Single(w.Manager.customers, c => c.ActiveSelf);

        // Play before the customer has turned: the wish still shows when the turn ends.
        w.Tap(w.Button("PlayButton"));
        w.StepSeconds(0.35f);
        Assert.False(cloud.ActiveSelf, "the wish shows only at the end of the turn");
        w.Until(() => cloud.ActiveSelf, "the wish cloud", 3f);
        // Toy 2 picks entry 2 of both the clouds and the names, so these arrays must keep the
        // order of the toys.
        Assert.Same(w.Canvas.wishClouds[2], w.Canvas.wishCloudImage.Sprite);
        Assert.Equal(w.Canvas.balloonNames[2], w.Canvas.endBalloonNameText.Text);
        Assert.True(w.Manager.gameCamera.ActiveSelf);
        Assert.True(w.Canvas.gamePanel.ActiveSelf);
    }

    [Fact]
    public void ThePlayTimerStartsWithTheFirstPressAfterPlay()
    {
        using var w = new WorkshopHarness();
        w.PressPlay();
        // A full second without a touch must add nothing to the play time.
        w.StepSeconds(1f);
        Assert.Equal(0f, w.Manager.ballonGameDuration);
        w.Test.Finger.Press(w.Middle);
        w.StepSeconds(2f);
        Assert.Equal(2f, w.Manager.ballonGameDuration, 2);
    }

    [Fact]
    public void TheCameraMovesToTheNextPoseInOneSecondWithSmoothstep()
    {
        using var w = new WorkshopHarness();
        w.PressPlay();
        var from = w.Manager.gameCameraPos1.Transform;
        var to = w.Manager.gameCameraPos2.Transform;
        // Called directly to start the camera's move without sucking up the cotton first.
        w.Manager.OnCottonSucked();
        w.StepSeconds(0.25f);
        // Smoothstep is t²(3 - 2t); at t = 0.25 this is 0.0625 × 2.5 = 0.15625, so the camera has
        // covered under a sixth of the way after a quarter of the time.
        float s = 0.25f * 0.25f * (3f - 2f * 0.25f);
        var camera = w.Manager.gameCamera.Transform;
        Assert.True(Vector3.Distance(Vector3.Lerp(from.Position, to.Position, s), camera.Position) < 0.05f, "a quarter second in, the camera is at smoothstep(0.25) of the way");
        Assert.True(Rotations.Angle(Quaternion.Lerp(from.Rotation, to.Rotation, s), camera.Rotation) < 2f);
        // Brings the total to 1.05 seconds, just past the end of the move. The position is then
        // compared exactly, so the camera must land on the pose and not merely near it.
        w.StepSeconds(0.8f);
        Assert.Equal(to.Position, camera.Position);
        Assert.True(Rotations.Angle(to.Rotation, camera.Rotation) < 0.01f);
    }

    /// <summary>
    /// The rows fit a share of the price, rounded to a whole number: at 10 seconds 0.8 of 15 is 12,
    /// at 12 seconds 0.6 of 16 is 9.6 and gives 10, at 0 seconds 0.8 of 14 is 11.2 and gives 11.
    /// From 20 seconds on the tip is 0 and does not turn negative.
    /// </summary>
    [Theory]
    [InlineData(10f, 15, 12)]
    [InlineData(12f, 15, 9)]
    [InlineData(15f, 15, 6)]
    [InlineData(12f, 16, 10)]
    [InlineData(0f, 14, 11)]
    [InlineData(20f, 16, 0)]
    [InlineData(31f, 12, 0)]
    public void TheTipFallsWithThePlayTime(float seconds, int price, int tip) =>
        Assert.Equal(tip, GameManager.TipFor(seconds, 20, price));

    [Fact]
    public void APumpingHintIsWrittenOnceAndNotAfterThePumping()
    {
        using var w = new WorkshopHarness();
        w.PressPlay();
        // A marker text shows whether a call writes: it survives index 0 here, and "y" survives a
        // repeated index 2 below.
        w.Canvas.hintText.Text = "x";
        w.Manager.SetHintIndex(0);
        Assert.Equal("x", w.Canvas.hintText.Text);
        w.Manager.SetHintIndex(2);
        Assert.Equal(GameManager.HINT_ABOUT_TO_EXPLODE, w.Canvas.hintText.Text);
        w.Canvas.hintText.Text = "y";
        w.Manager.SetHintIndex(2);
        Assert.Equal("y", w.Canvas.hintText.Text);
        w.Manager.SetHintIndex(1);
        Assert.Equal(GameManager.HINT_PERFECT, w.Canvas.hintText.Text);
        // Once the toy is pumped the hint is empty, and a late call with a pumping index must not
        // bring one back.
        w.Manager.OnToyPumped();
        w.Manager.SetHintIndex(2);
        Assert.Equal("", w.Canvas.hintText.Text);
    }

    /// <summary>
    /// The first upgrade costs 35 and the second 60. With exactly 35 coins the purchase goes
    /// through, leaves 0 and shows the next cost; with 34 nothing changes.
    /// </summary>
    [Theory]
    [InlineData(35, 0, true, 0, 1, "$60")]
    [InlineData(34, 0, false, 34, 0, "$35")]
    public void AnUpgradeIsBoughtWhenTheCoinsReachItsCost(int coins, int level, bool bought, int coinsAfter, int levelAfter, string costText)
    {
        using var w = new WorkshopHarness(prepareStore: s =>
        {
            s.SetInt(LevelManager.PREFS_COINS, coins);
            s.SetInt(LevelManager.PREFS_SHOP_LEVEL, level);
        });
        w.StepSeconds(0.2f);
        w.Tap(w.Button("UpgradeButton"));
        Assert.Equal(coinsAfter, w.Coins);
        Assert.Equal(levelAfter, w.Store.GetInt(LevelManager.PREFS_SHOP_LEVEL));
        Assert.Equal(costText, w.Canvas.shopCostText.Text);
        Assert.Equal(coinsAfter.ToString(), w.Canvas.coinsText.Text);
        Assert.Same(w.Canvas.shopCostImageInactive, w.Canvas.shopCostImage.Sprite); // 0 of 60, or 34 of 35
        Assert.Equal(bought, w.Manager.upgrades[0].ActiveSelf);
        Assert.False(w.Manager.upgrades[1].ActiveSelf);
    }

    /// <summary>
    /// Half of the first cost, 35, is 17.5 and pays 17: the fraction is dropped.
    /// </summary>
    [Theory]
    [InlineData(0, 17)]
    [InlineData(2, 42)]
    public void AWatchedShopVideoPaysHalfTheUpgradeCost(int shopLevel, int bonus)
    {
        using var w = new WorkshopHarness(prepareStore: s => s.SetInt(LevelManager.PREFS_SHOP_LEVEL, shopLevel));
        var video = w.Button("ShopVideoButton");
        // The active picture is the sign that a video has loaded; a tap before that would start
        // none.
        w.Until(() => w.Canvas.shopUpgradeImage.Sprite == w.Canvas.shopUpgradeImageActive, "a video to be ready", 5f);
        w.Tap(video);
        Assert.Same(w.Canvas.shopUpgradeImageInactive, w.Canvas.shopUpgradeImage.Sprite);
        w.Until(() => w.Coins > 0, "the video's reward", 10f);
        Assert.Equal(bonus, w.Coins);
        Assert.Equal(bonus.ToString(), w.Canvas.coinsText.Text);

        // A second one pays again, from the cost at that moment.
        w.Until(() => w.Canvas.shopUpgradeImage.Sprite == w.Canvas.shopUpgradeImageActive, "the next video", 5f);
        w.Tap(video);
        w.Until(() => w.Coins > bonus, "the second reward", 10f);
        // No upgrade was bought in between, so the cost and with it the bonus are the same as the
        // first time.
        Assert.Equal(2 * bonus, w.Coins);
    }

    [Fact]
    public void AVideoButtonWithNoVideoReadyOnlyGreysThePictures()
    {
        using var w = new WorkshopHarness();
        // Makes the buttons take a tap although no video is ready, which is the case under test.
        w.Canvas.SetRewardedVideosInteractable(true);
        w.Tap(w.Button("ShopVideoButton")); // the provider is still loading
        Assert.Same(w.Canvas.shopUpgradeImageInactive, w.Canvas.shopUpgradeImage.Sprite);
        Assert.Same(w.Canvas.endDoubleMoneyImageInactive, w.Canvas.endDoubleMoneyImage.Sprite);
        // A ready notice for another placement must leave the shop's picture grey.
        RewardedVideos.instance!.OnReady("someOtherPlacement");
        Assert.Same(w.Canvas.shopUpgradeImageInactive, w.Canvas.shopUpgradeImage.Sprite);
        w.Until(() => w.Canvas.shopUpgradeImage.Sprite == w.Canvas.shopUpgradeImageActive, "the ready notification", 5f);
        Assert.Equal(0, w.Coins);
    }

    [Fact]
    public void ASkippedVideoPaysNothing()
    {
        using var w = new WorkshopHarness();
        w.Until(() => w.Canvas.shopUpgradeImage.Sprite == w.Canvas.shopUpgradeImageActive, "a video to be ready", 5f);
        w.Tap(w.Button("ShopVideoButton"));
        // A few frames let the video start, so that Skip has one to end.
        w.Step(5);
        w.Host.FindSystem<Engine.Services.SimulatedRewardedVideoProvider>()!.Skip();
        // Time enough for a reward to arrive if the skipped video were to pay one.
        w.StepSeconds(7f);
        Assert.Equal(0, w.Coins);
    }
}
