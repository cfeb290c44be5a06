/*
 * Checks how the effects of an answer reach the player: the pop-ups, the totals, and the summary
 * with its verdict at the end of the day. Fx gives the changes in the order population, happiness,
 * gold, and the tests compare the court's fields with the texts made from them. PopUps reads the
 * pop-ups back from the scene, so it has to be called once they have fallen and before they are
 * sent away.
 */
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Court;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Title;
using static Tarvelock.Games.Tests.Court.TestStory;

namespace Tarvelock.Games.Tests.Court;

public class StatisticsTests
{
    /// <summary>A fallen pop-up: which icon shows, its number, its colour and its local y.</summary>
    private static (int Icon, string Text, Color Color, float Y)[] PopUps(CourtHarness court)
    {
        // Each child of the holder is one pop-up. Its first three children are the icons, 0 for
        // population, 1 for happiness and 2 for gold, and its last child is the label. Single also
        // fails the test if no icon or more than one is active.
        var holder = court.UI.statsChangeHolderPanel!.Transform;
        return Enumerable.Range(0, holder.ChildCount).Select(i =>
        {
            var t = holder.GetChild(i);
            int icon = Enumerable.Range(0, 3).Single(k => t.GetChild(k).GameObject.ActiveSelf);
            var label = t.GetChild(t.ChildCount - 1).GameObject.GetComponent<Label>()!;
            return (icon, label.Text, label.Color, MathF.Round(t.LocalPosition.Y));
        }).ToArray();
    }

    private static readonly Color Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1);

    /// <summary>"+3", "-4", "0": a day sum as the summary writes it.</summary>
    private static string Signed(int sum) => sum > 0 ? "+" + sum : sum.ToString();

    /// <summary>
    /// A row gives population, happiness and gold, but the pop-ups come in the reverse order and a
    /// change of 0 gets none. The first lands at -340 and each later one 170 higher, so no gap is
    /// left for a skipped statistic: 5, 0, -20 puts gold at -340 and population at -170.
    /// </summary>
    public static TheoryData<int, int, int, (int, string, Color, float)[]> PopUpCases => new()
    {
        // A gain carries its plus sign, a loss its minus sign.
        { 5, 0, -20, [(2, "-20", Red, -340f), (0, "+5", Green, -170f)] },
        { 0, 3, 0, [(1, "+3", Green, -340f)] },
        { 1, -2, 3, [(2, "+3", Green, -340f), (1, "-2", Red, -170f), (0, "+1", Green, 0f)] },
        { 0, 0, 0, [] },
    };

    [Theory]
    [MemberData(nameof(PopUpCases))]
    public void AnAnswerShowsOnePopUpPerChangeInGoldHappinessPopulationOrder(int population, int happiness, int gold,
        (int, string, Color, float)[] expected)
    {
        var story = new TestStory();
        story.Add("petition", effectYes: Fx(population, happiness, gold));
        using var court = new CourtHarness(story);
        court.Answer(true);
        // The pop-ups get 1.1 s to finish falling, because their resting heights are part of the
        // comparison.
        court.StepSeconds(1.1f);

        Assert.Equal(expected, PopUps(court));
        // A new court starts with population 50, happiness 50 and gold 200.
        Assert.Equal((50 + population, 50 + happiness, 200 + gold), (court.Court.population, court.Court.happiness, court.Court.gold));
        Assert.Equal((50 + happiness).ToString(), court.UI.happinessTotalText!.Text);
        Assert.Equal((population, happiness, gold), (court.Court.dayPopulationSum, court.Court.dayHappinessSum, court.Court.dayGoldSum));
    }

    [Fact]
    public void TheConfirmingTapSendsThePopUpsAwayAndTheyGoASecondAfterTheirSlide()
    {
        var story = new TestStory();
        story.Add("petition", effectYes: Fx(population: 2, gold: -5));
        using var court = new CourtHarness(story);
        court.Answer(true);
        court.Confirm();
        // The objects are collected before time moves on, since they can no longer be found
        // through the holder once destroyed.
        var popUps = Enumerable.Range(0, 2).Select(i => court.UI.statsChangeHolderPanel!.Transform.GetChild(i).GameObject).ToArray();

        court.StepSeconds(0.5f);
        Assert.All(popUps, p => Assert.Equal(-500f, p.Transform.LocalPosition.X, 3));
        // The steps add up to 1.4 s here and to 1.6 s at the last check, so the removal has to
        // fall between the two.
        court.StepSeconds(0.9f);
        Assert.All(popUps, p => Assert.False(p.IsDestroyed, "still there, off to the side"));
        court.StepSeconds(0.2f);
        Assert.All(popUps, p => Assert.True(p.IsDestroyed));
    }

    [Theory]
    [InlineData(3, 4, "People are happy, city is growing")]
    [InlineData(3, -4, "City is growing but people seem unhappy")]
    [InlineData(-3, 4, "City is smaller but people are still happy")]
    [InlineData(-3, -4, "People are leaving and they are sad")]
    [InlineData(3, 0, "")]
    [InlineData(0, -4, "")]
    public void TheSummaryShowsTheDaySumsAndTheVerdict(int population, int happiness, string verdict)
    {
        var story = new TestStory();
        story.Add("petition", effectYes: Fx(population, happiness, 0));
        // A line for day 2 gives the story somewhere to go after the first day, so the summary is
        // followed by another day.
        story.Add("tomorrow", day: 2);
        using var court = new CourtHarness(story);
        court.Audience(true);
        court.UntilState(GameState.WaitingForAnotherDay);
        court.Step();

        var ui = court.UI;
        Assert.Equal("DAY 1 COMPLETED!", ui.dayXCompleteText1!.Text);
        Assert.Equal("DAY 1 COMPLETED!", ui.dayXCompleteText2!.Text);
        Assert.Equal("Population " + Signed(population), ui.dayEndPopulationSumText!.Text);
        Assert.Equal("Happiness " + Signed(happiness), ui.dayEndHappinesSumText!.Text);
        Assert.Equal("Wealth 0", ui.dayEndGoldSumText!.Text);
        Assert.Equal(population < 0 ? Red : Green, ui.dayEndPopulationSumText.Color);
        Assert.Equal(happiness < 0 ? Red : Green, ui.dayEndHappinesSumText.Color);
        Assert.Equal(Green, ui.dayEndGoldSumText.Color); // a sum of 0 is green
        // The verdict needs both population and happiness to have moved. If either sum is 0 the
        // text stays empty, as with 3 and 0.
        Assert.Equal(verdict, ui.dayEndCityGrowingText!.Text);
        // The day's sums are already back at 0 while the summary still shows them, so the texts
        // cannot be read from these fields any more.
        Assert.Equal((0, 0, 0), (court.Court.dayPopulationSum, court.Court.dayHappinessSum, court.Court.dayGoldSum));
    }

    [Fact]
    public void ALanguageSwitchOnTheSummaryWritesTheEndedDaysFiguresAgain()
    {
        // By the summary the court has moved on to the next day and cleared the day's sums; the
        // texts are composed again from the figures of the day that ended.
        var story = new TestStory();
        story.Add("petition", effectYes: Fx(3, 4, -5));
        story.Add("tomorrow", day: 2);
        using var court = new CourtHarness(story);
        court.Audience(true);
        court.UntilState(GameState.WaitingForAnotherDay);
        // The switch waits until the Continue button is there, so it meets a summary that has been
        // written in full.
        court.Until(() => court.UI.dayEndContinueButton!.GameObject.ActiveInHierarchy, "the summary's rows");
        Assert.Equal(2, court.Court.day);

        AppSettings.For(court.Store).Language = LocalizationLanguage.Spanish;
        // One frame after the setting changes, all the texts have to be in the new language,
        // without leaving the summary.
        court.Step();

        var ui = court.UI;
        Assert.Equal("¡DÍA 1 COMPLETADO!", ui.dayXCompleteText1!.Text);
        Assert.Equal("¡DÍA 1 COMPLETADO!", ui.dayXCompleteText2!.Text);
        Assert.Equal("Población +3", ui.dayEndPopulationSumText!.Text);
        Assert.Equal("Felicidad +4", ui.dayEndHappinesSumText!.Text);
        Assert.Equal("Riqueza -5", ui.dayEndGoldSumText!.Text);
        Assert.Equal("La gente es feliz, la ciudad crece", ui.dayEndCityGrowingText!.Text);
        Assert.Equal("Día 1", ui.dayText!.Text);
    }

    [Fact]
    public void StatisticsHaveNoUpperBoundAndNegativeTotalsShowAMinus()
    {
        var story = new TestStory();
        story.Add("feast", effectYes: Fx(happiness: 200, gold: 1_000));
        using var court = new CourtHarness(story);
        court.Answer(true);
        court.Step();
        Assert.Equal("250", court.UI.happinessTotalText!.Text);

        court.Court.population = -7;
        // The labels are refreshed by a direct call and no frame is stepped, because a step with a
        // population below zero would end the reign.
        court.UI.UpdateTotalScore();
        Assert.Equal("-7", court.UI.populationTotalText!.Text);
    }

    [Fact]
    public void StatisticsAndDaySumsStopAtTheIntegerLimitsInsteadOfWrapping()
    {
        var story = new TestStory();
        story.Add("windfall", effectYes: Fx(population: 1_500_000_000, gold: 1_500_000_000));
        using var court = new CourtHarness(story);
        // Gold would come to 3,000,000,000 and population to 2,500,000,000, both above the limit
        // of 2,147,483,647. Wrapped, gold would turn into -1,294,967,296 and the windfall would
        // end the reign.
        court.Court.gold = 1_500_000_000;
        court.Court.population = 1_000_000_000;
        court.Court.dayGoldSum = 1_500_000_000;
        court.Answer(true);
        court.Step();

        Assert.Equal((int.MaxValue, int.MaxValue), (court.Court.gold, court.Court.population));
        // The day's sum is capped separately from the total, so it starts high as well to reach
        // its own limit.
        Assert.Equal(int.MaxValue, court.Court.dayGoldSum);
        Assert.Equal(int.MaxValue.ToString(), court.UI.goldTotalText!.Text);
    }
}
