using System.Globalization;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.Court;

/// <summary>
/// The three statistics and the day sums: effects change them and show pop-ups, the game-over
/// test names the first exhausted one, and the day-end summary shows the day's sums with a verdict.
/// </summary>
public sealed partial class GameController
{
    // Pop-up icon children, and the loss indices of the game-over screen (another order).
    internal const int POPULATION_ICON = 0, HAPPINESS_ICON = 1, GOLD_ICON = 2;
    internal const int LOST_HAPPINESS = 0, LOST_POPULATION = 1, LOST_GOLD = 2;

    internal static readonly Color PureRed = new(1f, 0f, 0f, 1f);
    internal static readonly Color PureGreen = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// Applies the effect that the answer flag selects: of the current line during an audience, of
    /// the modal line being confirmed when <paramref name="isModal"/>.
    /// </summary>
    public void ShowAndCalculateStatsChange(bool isModal)
    {
        var line = isModal ? modalLinesForThisDay[modalLinesCounter] : currentLine!;
        var effect = answer ? line.effectYes : line.effectNo;
        ShowPopUp(effect, isModal);
        AddToDaySumAndTotalSum(effect.population, effect.happiness, effect.gold);
        UI.UpdateTotalScore();
    }

    /// <summary>One pop-up per non-zero change, in the order gold, happiness, population, in slots from 1.</summary>
    public void ShowPopUp(Effect effect, bool isModal)
    {
        int counter = 0;
        if (effect.gold != 0) SetUpPopup(effect.gold, GOLD_ICON, ++counter, isModal);
        if (effect.happiness != 0) SetUpPopup(effect.happiness, HAPPINESS_ICON, ++counter, isModal);
        if (effect.population != 0) SetUpPopup(effect.population, POPULATION_ICON, ++counter, isModal);
    }

    /// <summary>Makes one pop-up under the holder: its icon, its number in red or green, then its fall.</summary>
    public void SetUpPopup(int statValue, int childIconIndexToTurnOn, int counter, bool isModal)
    {
        var ui = UI;
        var stat = statsChangePrefabPortrait!.Instantiate(ui.statsChangeHolderPanel!.Transform);
        var t = stat.Transform;
        int last = t.ChildCount - 1;
        for (int i = 0; i < last; i++) t.GetChild(i).GameObject.SetActive(false);
        if (childIconIndexToTurnOn >= 0 && childIconIndexToTurnOn < t.ChildCount) t.GetChild(childIconIndexToTurnOn).GameObject.SetActive(true);
        var label = last >= 0 ? t.GetChild(last).GameObject.GetComponentInChildren<Label>(includeInactive: true) : null;
        if (label != null)
        {
            label.Color = statValue <= 0 ? PureRed : PureGreen;
            label.Text = Signed(statValue);
        }
        if (isModal) ui.StatsPopupModal(stat, counter);
        else ui.StatsPopUpFallAndMove(stat, counter);
    }

    /// <summary>
    /// Adds to the day sums and the statistics, without pop-ups or display update. Sums stop at the
    /// 32-bit limits instead of wrapping: a treasury that overflowed into a debt would end the reign.
    /// </summary>
    public void AddToDaySumAndTotalSum(int populationToAdd, int happinessToAdd, int goldToAdd)
    {
        dayPopulationSum = SaturatingAdd(dayPopulationSum, populationToAdd);
        dayHappinessSum = SaturatingAdd(dayHappinessSum, happinessToAdd);
        dayGoldSum = SaturatingAdd(dayGoldSum, goldToAdd);
        population = SaturatingAdd(population, populationToAdd);
        happiness = SaturatingAdd(happiness, happinessToAdd);
        gold = SaturatingAdd(gold, goldToAdd);
    }

    internal static int SaturatingAdd(int a, int b) => (int)System.Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public void ResetDaySum()
    {
        dayPopulationSum = 0;
        dayHappinessSum = 0;
        dayGoldSum = 0;
    }

    /// <summary>The first exhausted statistic (0 or less) in the order happiness 0, population 1, gold 2; −1 when none is.</summary>
    public int IsGameOver()
    {
        if (happiness <= 0) return LOST_HAPPINESS;
        if (population <= 0) return LOST_POPULATION;
        if (gold <= 0) return LOST_GOLD;
        return -1;
    }

    /// <summary>Fills in the day-end summary for the day that has just ended and brings it into view.</summary>
    public void ShowEndGameInfo()
    {
        var ui = UI;
        // The summary's texts are made from the day's figures as they are now, again after a
        // language switch: the figures are kept for them, and the ways to compose them made once.
        var texts = dayEndTexts ??= new DayEndTexts();
        texts.digits = NumberTexts.Of(day);
        texts.populationSigned = Signed(dayPopulationSum);
        texts.happinessSigned = Signed(dayHappinessSum);
        texts.goldSigned = Signed(dayGoldSum);
        texts.populationSum = dayPopulationSum;
        texts.happinessSum = dayHappinessSum;
        LocalizedText.Show(ui.dayXCompleteText1!, texts.Heading);
        LocalizedText.Show(ui.dayXCompleteText2!, texts.Heading);
        SetSum(ui.dayEndPopulationSumText!, texts.PopulationSum, dayPopulationSum);
        SetSum(ui.dayEndHappinesSumText!, texts.HappinessSum, dayHappinessSum);
        SetSum(ui.dayEndGoldSumText!, texts.GoldSum, dayGoldSum);
        LocalizedText.Show(ui.dayEndCityGrowingText!, texts.Verdict);
        ui.EndDayScreenOn();
    }

    private DayEndTexts? dayEndTexts;

    /// <summary>The figures of the summary on show and how its texts are composed from them.</summary>
    private sealed class DayEndTexts
    {
        public string digits = "", populationSigned = "", happinessSigned = "", goldSigned = "";
        public int populationSum, happinessSum;

        public readonly Func<string> Heading, PopulationSum, HappinessSum, GoldSum, Verdict;

        public DayEndTexts()
        {
            Heading = () => ComposedTexts.Join(Texts.Get(TextIds.DAY_UPPER), digits, Texts.Get(TextIds.COMPLETED));
            PopulationSum = () => ComposedTexts.Join(Texts.Get(TextIds.POPULATION), populationSigned);
            HappinessSum = () => ComposedTexts.Join(Texts.Get(TextIds.HAPPINESS), happinessSigned);
            GoldSum = () => ComposedTexts.Join(Texts.Get(TextIds.WEALTH), goldSigned);
            Verdict = () => CityVerdict(populationSum, happinessSum);
        }
    }

    private static void SetSum(Label label, Func<string> text, int sum)
    {
        LocalizedText.Show(label, text);
        label.Color = sum < 0 ? PureRed : PureGreen;
    }

    /// <summary>A change as the player reads it: a gain with its plus sign ("+2"), a loss with its minus sign, nothing as "0".</summary>
    internal static string Signed(int change) =>
        change >= -SignedCacheReach && change <= SignedCacheReach
            ? signedTexts[change + SignedCacheReach] ??= SignedText(change)
            : SignedText(change);

    // The changes a story gives are small: their texts are made once, so a pop-up allocates no text.
    private const int SignedCacheReach = 1000;
    private static readonly string?[] signedTexts = new string?[2 * SignedCacheReach + 1];

    /// <summary>Makes the pop-up numbers of every answer in <paramref name="lines"/>, so the first pop-up of each writes no text in play.</summary>
    internal static void PrepareChangeTexts(List<Line> lines)
    {
        foreach (var line in lines)
        {
            PrepareChangeTexts(line.effectYes);
            PrepareChangeTexts(line.effectNo);
        }
    }

    private static void PrepareChangeTexts(Effect? effect)
    {
        if (effect == null) return;
        _ = Signed(effect.population);
        _ = Signed(effect.happiness);
        _ = Signed(effect.gold);
    }

    private static string SignedText(int change) =>
        change > 0 ? "+" + change.ToString(CultureInfo.InvariantCulture) : change.ToString(CultureInfo.InvariantCulture);

    /// <summary>The one-line verdict on the city from the signs of the day's population and happiness sums.</summary>
    internal static string CityVerdict(int populationSum, int happinessSum)
    {
        if (populationSum == 0 || happinessSum == 0) return "";
        if (populationSum > 0)
            return Texts.Get(happinessSum > 0 ? TextIds.CITY_GROWING_HAPPY : TextIds.CITY_GROWING_UNHAPPY);
        return Texts.Get(happinessSum > 0 ? TextIds.CITY_SMALLER_HAPPY : TextIds.CITY_SMALLER_SAD);
    }
}
