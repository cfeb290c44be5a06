/*
 * Checks what a run leaves in the store, what the menu shows during and after it, and how whole
 * runs go when a bot plays them. Most tests prepare the store before the scene is built, cause one
 * event through the player, ScoreManager or menu, step frames and compare labels with stored
 * values. The whole-run tests reach the same results through the finger alone, across a reload.
 * Frame counts stand for time at 60 frames a second, so 150 frames are 2.5 seconds.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Rendering;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Runner;
using Tarvelock.Games.Scenes;

namespace Tarvelock.Games.Tests.Runner;

public sealed class ScoreAndMenuTests
{
    /// <summary>
    /// The final score is carried plus won. In the first row 4 + 8 = 12 beats 10, so best and
    /// carried both become 12. In the second, 12 only equals the best, which stays, while the
    /// carried score still goes from 4 to 12. In the third, 4 + 3 = 7 is lost with the death, and 0
    /// is carried on.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, int, int> StoreCases => new()
    {
        // case, stored best, stored carried, points won, finished?, best after, carried after
        { "a finished run beats the best", 10, 4, 8, true, 12, 12 },
        { "an equal score writes nothing", 12, 4, 8, true, 12, 12 },
        { "a death after growth carries 0", 30, 4, 3, false, 30, 0 },
        { "a death without growth keeps the carried score", 30, 4, 0, false, 30, 4 },
    };

    [Theory]
    [MemberData(nameof(StoreCases))]
    public void TheEndOfARunStoresTheBestAndTheCarriedScore(string what, int best, int carried, int won, bool finished, int bestAfter, int carriedAfter)
    {
        using var h = new RunnerHarness(3, store =>
        {
            store.SetInt(LevelManager.PREFS_BEST_SCORE, best);
            store.SetInt(LevelManager.PREFS_CURRENT_SCORE, carried);
        });
        var score = ScoreManager.scoreManager!;
        Assert.Equal(carried, score.GetScore());
        // Zero points skip the call, so the last row is a run in which the score never grew.
        if (won > 0) score.IncreaseScore(won);
        if (finished) h.Player.OnLevelFinished();
        else h.Player.OnDeath();
        h.Step(150);
        Assert.True(bestAfter == h.Store.GetInt(LevelManager.PREFS_BEST_SCORE), what + ": best");
        Assert.True(carriedAfter == h.Store.GetInt(LevelManager.PREFS_CURRENT_SCORE), what + ": carried");
        // The panel shows the score reached even when the store carries less: after the death with
        // 4 + 3 it reads 7 while 0 is stored.
        Assert.Equal((carried + won).ToString(), h.Menu.scoreText!.Text);
        Assert.Equal(bestAfter.ToString(), h.Menu.bestScoreText!.Text);
        Assert.Equal("", h.Menu.gameScoreText!.Text);
    }

    [Fact]
    public void AnEqualScoreLeavesTheStoreUnwritten()
    {
        using var h = new RunnerHarness(3, store => store.SetInt(LevelManager.PREFS_BEST_SCORE, 0));
        h.Step();
        // The scene has already started with a best of 0. With the key gone, any later write of
        // the best shows up as a key that exists again, which comparing values couldn't tell from
        // an untouched 0.
        h.Store.DeleteKey(LevelManager.PREFS_BEST_SCORE);
        h.Player.OnDeath();
        h.Step(150);
        Assert.False(h.Store.HasKey(LevelManager.PREFS_BEST_SCORE));
        Assert.False(h.Store.HasKey(LevelManager.PREFS_CURRENT_SCORE));
    }

    [Fact]
    public void PointsWonAtTheBottomLeftCornerFloatUpFromEightyEighty()
    {
        using var h = new RunnerHarness(3);
        var camera = Camera.Main!;
        // A point seen at the screen's bottom-left corner, 5 units ahead of the camera.
        var corner = camera.ScreenToWorldPoint(new Vector3(0f, 0f, 5f));
        ScoreManager.scoreManager!.IncreaseScore(5, corner);
        // The floating texts are made beside newScoreIncrease, under the same parent. Filtering by
        // active state and text picks out the one that belongs to this gain.
        var copies = h.Menu.newScoreIncrease!.Transform.Parent!.Children
            .Select(c => c.GameObject.GetComponent<Label>()).Where(l => l != null && l.GameObject.ActiveSelf && l.Text == "+5").ToList();
        var copy = Assert.Single(copies);
        // Placed at (80, 80); its first step, run at once, already sank it by one frame's 300 × dt.
        Assert.Equal(new Vector3(80f, 80f - 300f / 60f, 0f), copy!.RectTransform.AnchoredPosition);
        Assert.Equal("5", h.Menu.gameScoreText!.Text);
        h.Step(30);
        // With the step run at once, 31 steps of 5 units make 155, so the text should be near -75,
        // well under the limit of -20.
        Assert.True(copy.RectTransform.AnchoredPosition.Y < 80f - 100f, "it sinks");
        // Half of its second has passed, so about half of its opacity is left.
        Assert.InRange(copy.Color.A, 0.4f, 0.6f);
        h.Step(40);
        Assert.True(copy.GameObject.IsDestroyed, "gone after a second");
    }

    [Fact]
    public void TextsFloatingAtOnceMoveOnTheirOwnAndALaterOneStartsAfresh()
    {
        using var h = new RunnerHarness(3);
        Label Floating(string text) => h.Menu.newScoreIncrease!.Transform.Parent!.Children
            .Select(c => c.GameObject.GetComponent<Label>()).Single(l => l != null && l.GameObject.ActiveSelf && l.Text == text)!;
        h.Menu.StartNewScoreIncrease(1, new Vector3(200f, 900f, 0f));
        h.Step(30);
        h.Menu.StartNewScoreIncrease(2, new Vector3(600f, 900f, 0f));
        var first = Floating("+1");
        var second = Floating("+2");
        h.Step(20);
        // The first text has had 51 steps and the second 21. At 5 units a step they have sunk 255
        // and 105 from the same height, which puts them 150 apart.
        Assert.True(first.RectTransform!.AnchoredPosition.Y < second.RectTransform!.AnchoredPosition.Y - 100f, "the first sank longer");
        h.Step(50);
        Assert.True(first.GameObject.IsDestroyed && second.GameObject.IsDestroyed, "each is gone after its second");

        // One that starts after those finished floats from its own point, whole, for its own second.
        h.Menu.StartNewScoreIncrease(3, new Vector3(500f, 1000f, 0f));
        var third = Floating("+3");
        Assert.Equal(new Vector3(500f, 1000f - 300f / 60f, 0f), third.RectTransform!.AnchoredPosition);
        Assert.Equal(1f, third.Color.A, 3);
        // The step run at the start counts too, so this makes 59 of the 60 steps in a second; the
        // three frames after it go past the end.
        h.Step(58);
        Assert.False(third.GameObject.IsDestroyed, "still floating just before its second is up");
        h.Step(3);
        Assert.True(third.GameObject.IsDestroyed);
    }

    [Fact]
    public void TheButtonPulsesFrom105PercentAtTimeZeroTo95At0Point4()
    {
        var test = new TestHost();
        using var owned = test;
        UIButtonScaleAnim pulse = null!;
        // The builder hands the component out through the captured variable, so pulse is null
        // until the scene has been built.
        test.Host.Scenes.Register(1, "pulse", _ => pulse = new GameObject("button", rect: true).AddComponent<UIButtonScaleAnim>());
        test.Host.Scenes.Load(1);
        // A frame of zero length runs the animation while its time is still 0.
        test.Host.Step(0f);
        Assert.Equal(1.05f, pulse.Transform.LocalScale.X, 4);
        test.Host.Step(0.2f);
        test.Host.Step(0.2f);
        Assert.Equal(0.95f, pulse.Transform.LocalScale.X, 4);
        Assert.Equal(pulse.Transform.LocalScale.X, pulse.Transform.LocalScale.Y);
    }

    [Fact]
    public void TheProgressBarStartsEmptyAndIsFullPastTheEnd()
    {
        using var h = new RunnerHarness(4);
        var fill = h.Menu.progressBarFrontTransform!;
        Assert.Equal(0f, fill.LocalScale.X, 3);
        Assert.Equal("4", h.Menu.currentLevelText!.Text);
        Assert.Equal("5", h.Menu.nextLevelText!.Text);
        var end = h.Generator.levelEndWorldPosition;
        h.Player.Transform.Position = new Vector3(0f, 0f, (h.Player.Transform.Position.Z + end.Z) * 0.5f);
        h.Step();
        // The player was put halfway between its starting point and the end, so the bar should be
        // near 0.5; the range leaves room for where the track is measured from.
        Assert.InRange(fill.LocalScale.X, 0.3f, 0.7f);
        h.Player.Transform.Position = new Vector3(0f, 0f, end.Z + 1f);
        h.Step();
        Assert.Equal(1f, fill.LocalScale.X, 3);
        Assert.Equal(Tarvelock.Engine.Math.Color.White, h.Menu.circleEndImage!.Color);
    }

    /// <summary>A bot that never overlooks a hazard, for the whole-run tests.</summary>
    private static RunnerBot CarefulBot() => new(steers: true, missChance: 0);

    [Fact]
    public void AWholeFinishedLevelThroughTheFinger()
    {
        using var h = new RunnerHarness(2, seed: 3);
        var bot = CarefulBot();
        h.PlayUntil(bot, () => h.Menu.EndPanelShown, "the end panel");
        Assert.True(h.Player.isLevelFinished, $"finished (died by {h.Player.deathCause})");
        // Finishing level 2 has already moved the stored level on, before the button is pressed.
        Assert.Equal(3, LevelManager.GetCurrentLevelNumber());
        Assert.Equal(CanvasMenu.NEXT_LEVEL, h.Menu.buttonText!.Text);
        Assert.Equal("Wanted level incrased!", h.Menu.nextUnlockText!.Text);
        Assert.True(h.Menu.nextUnlockImage!.Enabled);
        Assert.Same(h.Menu.nextUnlockImageBackgroundOn, h.Menu.nextUnlockImageBackground!.Sprite);
        Assert.True(h.Menu.rayBackground!.Enabled);
        int score = int.Parse(h.Menu.scoreText!.Text);
        Assert.True(score > 0, "coins were picked up on the way");
        Assert.Equal(score, h.Store.GetInt(LevelManager.PREFS_CURRENT_SCORE));
        Assert.Single(h.AnalyticsLines(), l => l.Contains("level_finish") && l.Contains("win"));

        // This needs the button pressed, the scene reloaded and the new run begun. PlayUntil tests
        // the condition before each frame, so it stops on the first one where all that holds, and
        // the counter still shows just the carried score.
        h.PlayUntil(bot, () => h.Generator.levelNumber == 3 && h.Player.isLevelStarted, "level 3 after the button");
        Assert.Equal(score.ToString(), h.Menu.gameScoreText!.Text);
    }

    [Fact]
    public void AWholeDeathThroughTheFinger()
    {
        using var h = new RunnerHarness(3, seed: 2);
        var bot = new RunnerBot(steers: false);
        // Without steering the bot runs into something sooner or later; endGame alone doesn't tell
        // a death from a finish, hence the check that follows.
        h.PlayUntil(bot, () => h.Player.endGame, "a death");
        Assert.False(h.Player.isLevelFinished);
        Assert.NotEqual(DeathCause.None, h.Player.deathCause);
        float z = h.Player.Transform.Position.Z;
        h.PlayUntil(bot, () => h.Menu.EndPanelShown, "the end panel");
        // The position must be exactly the one at death, so the player may not slide on while the
        // panel is awaited.
        Assert.Equal(z, h.Player.Transform.Position.Z);
        Assert.Equal(RunnerScene.RetryCaption, h.Menu.buttonText!.Text);
        Assert.Equal("Unlocked in \n1\n levels!", h.Menu.nextUnlockText!.Text);
        Assert.False(h.Menu.rayBackground!.Enabled);
        // A death adds no analytics line, whereas a finish adds one with "win".
        Assert.Empty(h.AnalyticsLines());
        // Menu is looked up afresh on each call, so after the reload this reads the new scene's
        // menu, whose panel is hidden. The level must still be 3, as a death doesn't move it on.
        h.PlayUntil(bot, () => h.Menu.EndPanelShown == false, "the reload");
        Assert.Equal(3, h.Generator.levelNumber);
    }
}

/// <summary>
/// Guards the difficulty of the track: going straight ahead must not be enough to win from level 3
/// on.
/// </summary>
public sealed class RunnerBalanceTests
{
    [Fact]
    public void ARunnerThatNeverSteersDiesInEveryLevelFromThreeOn()
    {
        // Covers levels 3 to 14, each on a fresh host with the harness's default seed, so a
        // failure can be repeated. A change to the track or the unlocks can open a free lane in
        // one of them, and the message names that level.
        for (int level = 3; level <= 14; level++)
        {
            using var h = new RunnerHarness(level);
            var bot = new RunnerBot(steers: false);
            h.PlayUntil(bot, () => h.Player.endGame, $"the end of level {level}");
            Assert.False(h.Player.isLevelFinished, $"level {level} was finished without steering");
        }
    }
}
