/*
 * Plays toy workshop levels in a simulated host and checks payment, analytics, screens and the
 * reload that starts the next level. The tests that play build their own harness, so coins and the
 * next toy start from a known store; a bot or a scripted finger then acts before frames are
 * stepped, and the results are read from the manager, canvas and store. A reload replaces the
 * static GameManager.instance, so tests that cross one keep the old manager and compare against
 * it. The last class starts a video and reloads the level under it.
 */
using System.Numerics;
using Tarvelock.Engine.Math;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.Workshop;

/// <summary>Whole levels played by the bot through the finger, and the end of a level on the screens.</summary>
public class WorkshopLevelTests
{
    /// <summary>
    /// Counts the analytics lines that hold the event name with its quotes, so a longer name that
    /// merely starts with level_finish does not match.
    /// </summary>
    private static int Finishes(WorkshopHarness w) => w.AnalyticsLines().Count(l => l.Contains("\"level_finish\""));

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void AWonPlushLevelPaysPriceAndTipAndReportsOnce(int toy)
    {
        // The coins go into the store before the level is built. Starting from 10 rather than 0
        // lets the later checks tell the old count from the paid one.
        using var w = new WorkshopHarness(toy: toy, prepareStore: s => s.SetInt(LevelManager.PREFS_COINS, 10));
        var bot = new WorkshopBot(burstChance: 0f, videoChance: 0f);
        w.PlayWithBot(bot, () => w.Canvas.endlevelPanel.ActiveSelf, "the end screen");
        var m = w.Manager;
        Assert.InRange(m.coinsReward, 12, 16);
        Assert.Equal(GameManager.TipFor(m.ballonGameDuration, m.gameTipsDuration, m.coinsReward), m.tipReward);
        Assert.Equal(10 + m.coinsReward + m.tipReward, w.Coins);
        Assert.Equal("10", w.Canvas.endCoinsText.Text); // the old count until Continue
        Assert.Equal(m.coinsReward + m.tipReward + "$", w.Canvas.endTotalText.Text);
        Assert.Equal(1, Finishes(w));
        Assert.True(w.Manager.shopBalloons[toy].ActiveSelf);

        w.PlayWithBot(bot, () => !w.Canvas.bottomParent.ActiveSelf, "Continue");
        Assert.Equal(w.Coins.ToString(), w.Canvas.endCoinsText.Text);
        Assert.True(w.Manager.particleCash.ActiveSelf);
        var before = m;
        // The two waits bracket the reload: the old manager must still stand after 3.8 s and be
        // replaced by 4.1 s, so a noticeably shorter or longer delay fails.
        w.StepSeconds(3.8f);
        Assert.Same(before, GameManager.instance);
        w.StepSeconds(0.3f);
        Assert.NotSame(before, GameManager.instance); // reloaded 4 s after Continue: the next level
        // The toy number advances by one and wraps at six. The cases here give 1, 3 and 5, so the
        // wrap from 5 to 0 is not reached.
        Assert.Equal((toy + 1) % 6, GameManager.instance!.toyIndex);
    }

    [Fact]
    public void ABurstLevelPaysAndReportsNothingButTheNextToyStillAdvances()
    {
        using var w = new WorkshopHarness(toy: 0, prepareStore: s => s.SetInt(LevelManager.PREFS_COINS, 20));
        var bot = new WorkshopBot(burstChance: 1f, videoChance: 0f);
        w.PlayWithBot(bot, () => w.Manager.ballonGameDone, "the burst");
        Assert.Equal(GameManager.HINT_BOOM, w.Canvas.hintText.Text);
        Assert.True(w.Manager.failStuffingGO.ActiveSelf);
        // The flash is checked one frame after the burst, then again after 0.6 s, just past its
        // half-second fade.
        w.Step();
        Assert.True(w.Canvas.balloonBlowFlash.GameObject.ActiveSelf, "the flash shows");
        w.StepSeconds(0.6f);
        Assert.False(w.Canvas.balloonBlowFlash.GameObject.ActiveSelf, "and fades in half a second");
        w.PlayWithBot(bot, () => w.Canvas.failPanel.ActiveSelf, "the fail screen");
        Assert.Equal("20", w.Canvas.failCoinsText.Text);
        Assert.Equal(20, w.Coins);
        Assert.Equal(0, Finishes(w));
        Assert.Equal(1, w.Store.GetInt(LevelManager.PREFS_NEXT_TOY));
        var before = w.Manager;
        // A null instance also differs from the old manager, so the second condition keeps the bot
        // playing until the new level's manager exists.
        w.PlayWithBot(bot, () => GameManager.instance != before && GameManager.instance != null, "the reload");
        Assert.Equal(1, GameManager.instance!.toyIndex);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TheBotSnapsPumpsAndTiesEveryBalloonKind(int toy)
    {
        using var w = new WorkshopHarness(toy: toy);
        Assert.True(w.Manager.IsBalloonLevel);
        Assert.False(w.Manager.stuffingStation!.ActiveSelf);
        var bot = new WorkshopBot(burstChance: 0f, videoChance: 0f);
        w.PlayWithBot(bot, () => w.Canvas.endlevelPanel.ActiveSelf, "the end screen");
        Assert.True(w.Balloon.isConnected);
        Assert.True(w.ToyObject.GetComponentInChildren<Tarvelock.Games.Stations.BalloonRope>()!.isDone);
        Assert.Equal(w.Manager.coinsReward + w.Manager.tipReward, w.Coins);
        Assert.Equal(1, Finishes(w));
    }

    public static TheoryData<int, int> BalloonKindsAndFrameRates()
    {
        var data = new TheoryData<int, int>();
        foreach (int toy in new[] { 1, 3 })
            foreach (int fps in new[] { 120, 60, 45, 30, 20 }) data.Add(toy, fps);
        return data;
    }

    [Theory]
    [MemberData(nameof(BalloonKindsAndFrameRates))]
    public void TheBotSnapsEveryBalloonKindAtEveryFrameRate(int toy, int fps)
    {
        using var w = new WorkshopHarness(toy: toy);
        var bot = new WorkshopBot(burstChance: 0f, videoChance: 0f);
        // The limit is 20 simulated seconds whatever the rate: 2400 frames at 120 a second, 400 at
        // 20. The finger moves before the frame is stepped, so that frame already sees its new
        // position.
        for (int i = 0; i < 20 * fps && !w.Balloon.isConnected; i++)
        {
            bot.BeforeFrame(w.Host, w.Test.Finger);
            w.Host.Step(1f / fps);
        }
        Assert.True(w.Balloon.isConnected, $"balloon {toy} snaps at {fps} frames a second");
    }

    /// <summary>A straight drag down from high on the screen at a steady speed, frame times varying from 1/120 s to 1/20 s.</summary>
    [Theory]
    [InlineData(1, 3.5f)]
    [InlineData(1, 0.25f)]
    [InlineData(3, 3.5f)]
    [InlineData(3, 0.25f)]
    public void AStraightDragSnapsEveryBalloonKindFastOrSlowWhateverTheFrameTimes(int toy, float widthsPerSecond)
    {
        using var w = new WorkshopHarness(toy: toy);
        var finger = w.Test.Finger;
        // Mixing short and long frames varies the gap between finger positions. At 3.5 widths a
        // second a 1/20 s frame jumps 0.175 of the screen's width and a 1/120 s frame about 0.03,
        // so the snap cannot depend on landing at one exact spot.
        float[] frameTimes = { 1f / 60f, 1f / 20f, 1f / 120f, 1f / 45f, 1f / 30f, 1f / 90f };
        finger.Press(new Vector2(w.Middle.X, w.Host.ScreenHeight * 0.9f));
        w.Step();
        // Screen Y grows upwards, so subtracting moves the finger down. The loop ends at the snap
        // or within 8 units of the bottom edge, which means a missed snap fails below instead of
        // running on.
        for (int i = 0; !w.Balloon.isConnected && finger.Position.Y > 8f; i++)
        {
            float dt = frameTimes[i % frameTimes.Length];
            finger.MoveTo(finger.Position - new Vector2(0f, widthsPerSecond * w.Host.ScreenWidth * dt));
            w.Host.Step(dt);
        }
        Assert.True(w.Balloon.isConnected, "the balloon snaps onto the nozzle on the way down");
        Assert.Equal(w.Balloon.startPos, w.Balloon.Transform.Position);
    }

    [Fact]
    public void TheEndVideoPaysTheLevelTwiceAndLeavesTheEndScreen()
    {
        using var w = new WorkshopHarness(toy: 0);
        var bot = new WorkshopBot(burstChance: 0f, videoChance: 0f);
        w.PlayWithBot(bot, () => w.Canvas.endlevelPanel.ActiveSelf, "the end screen");
        int reward = w.Manager.coinsReward + w.Manager.tipReward;
        Assert.Equal(reward, w.Coins);
        // The button's picture turns to its active sprite when a video is ready, so the tap has to
        // wait for it.
        w.Until(() => w.Canvas.endDoubleMoneyImage.Sprite == w.Canvas.endDoubleMoneyImageActive, "a video", 5f);
        w.Tap(w.Button("EndVideoButton"));
        w.Until(() => !w.Canvas.bottomParent.ActiveSelf, "the video's end", 10f);
        Assert.Equal(2 * reward, w.Coins);
        Assert.Equal((2 * reward).ToString(), w.Canvas.endCoinsText.Text);
        Assert.Equal(1, Finishes(w));
    }

    /// <summary>
    /// Fractions of a second are dropped, not rounded: 75.9 gives 01:15 and 59.99 stays 00:59.
    /// Minutes never roll over into hours, so 6000 s reads 100:00.
    /// </summary>
    [Theory]
    [InlineData(75.9f, "01:15")]
    [InlineData(9f, "00:09")]
    [InlineData(59.99f, "00:59")]
    [InlineData(600f, "10:00")]
    [InlineData(3599f, "59:59")]
    [InlineData(6000f, "100:00")]
    public void ThePlayTimeReadsAsMinutesAndSeconds(float seconds, string text) => Assert.Equal(text, GameCanvas.FormatTime(seconds));

    /// <summary>
    /// The bar fills to (1 - duration / 20) * 2, clamped to 0..1. A 20 s level gives 0 and no star,
    /// 16 s gives 0.4 and two stars, 10 s gives 1 and four.
    /// </summary>
    [Theory]
    [InlineData(20f, 0)]
    [InlineData(16f, 2)]
    [InlineData(10f, 4)]
    public void TheEndBarShowsAStarForEachMarkItPasses(float duration, int stars)
    {
        using var w = new WorkshopHarness();
        w.PressPlay();
        // The result is written straight into the manager and the end screen opened by hand, so
        // the bar depends on the chosen duration and not on how a level was played.
        w.Manager.ballonGameDuration = duration;
        w.Manager.coinsReward = 14;
        w.Canvas.endlevelPanel.SetActive(true);
        w.Canvas.OnLevelEnd();
        var all = new[] { w.Canvas.particleStars0, w.Canvas.particleStars1, w.Canvas.particleStars2, w.Canvas.particleStars3 };
        w.StepSeconds(1.0f);
        if (stars == 4) Assert.False(all[3].ActiveSelf, "the fourth star waits for the bar to pass 0.95");
        w.StepSeconds(1.2f);
        Assert.Equal(stars, all.Count(s => s.ActiveSelf));
        float fill = Mathx.Clamp01((1f - duration / 20f) * 2f);
        // The bar may stop up to 0.02 short of its target but not overshoot it: for 16 s, between
        // 0.38 and 0.4001.
        Assert.InRange(w.Canvas.endTipBarRectTran.AnchorMax.X, fill - 0.02f, fill + 1e-4f);
    }

    [Fact]
    public void TheCustomerTurnsThenTakesTheToyAndWalksOff()
    {
        using var w = new WorkshopHarness(toy: 0);
        var customer = Customer.customer!;
        w.Step();
        var start = customer.StartPos;
        w.StepSeconds(2.5f);
        // The turn also carries the customer one unit along X and one back along Z, and leaves it
        // facing 180 degrees.
        Assert.True(Vector3.Distance(start + new Vector3(1f, 0f, -1f), customer.Transform.Position) < 1e-4f, $"at {customer.Transform.Position} from {start}, turning {customer.IsTurningRight}");
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 180f, 0f), customer.Transform.Rotation) < 0.01f);

        var toy = w.Manager.shopBalloons[0];
        toy.SetActive(true);
        w.Step();
        // The toy's place is noted before the grab, because changing its parent to the hand must
        // not make it jump.
        var toyAt = toy.Transform.Position;
        customer.Grab();
        w.Until(() => toy.Transform.Parent == customer.handMiddle, "the grab", 3f);
        Assert.True(Vector3.Distance(toyAt, toy.Transform.Position) < 0.05f, "the toy stays where it was when taken");
        w.StepSeconds(10f);
        // Distances are measured from the first position, so the walk adds 9 along X to the 1
        // covered while turning, with Z still at -1.
        Assert.True(Vector3.Distance(start + new Vector3(10f, 0f, -1f), customer.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 90f, 0f), customer.Transform.Rotation) < 0.01f);
        Assert.True(Vector3.Distance(customer.handMiddle.Position, toy.Transform.Position) < 0.5f, "the toy went with the hand");
    }
}

/// <summary>A video cut short by the level's reload pays nothing, on the old level or the new one.</summary>
public class WorkshopVideoReloadTests
{
    [Fact]
    public void AVideoCutShortByTheReloadPaysNothing()
    {
        using var w = new WorkshopHarness(toy: 0);
        w.Until(() => w.Canvas.shopUpgradeImage.Sprite == w.Canvas.shopUpgradeImageActive, "a video", 5f);
        w.Tap(w.Button("ShopVideoButton"));
        // Ten frames let the video get under way, so the reload below interrupts it rather than
        // preventing it.
        w.Step(10);
        w.Canvas.OnFailContinueClick(); // the scene reloads while the video plays
        // The wait gives a late reward time to arrive on either level. The store was not seeded,
        // so a single coin would show.
        w.StepSeconds(8f);
        Assert.Equal(0, w.Coins);
        Assert.NotNull(GameManager.instance);
    }
}
