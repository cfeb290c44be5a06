using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Court;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.CourtUI;

/// <summary>
/// The reign's record on the game-over screen: how many days this reign lasted, the longest reign,
/// and a pulsing badge when this one beat an earlier record.
/// </summary>
public sealed partial class UIManager
{
    public Label? reignDaysText;
    public Label? reignRecordText;
    /// <summary>Shown, pulsing, only when the fallen reign set a new record.</summary>
    public GameObject? newRecordBadge;

    private const float RecordPulsePeriod = 0.9f;
    private const float RecordPulseScale = 0.08f;

    private float recordClock;

    /// <summary>Fills in the record of the fallen reign; called as the game-over screen comes.</summary>
    public void ReignRecordOn(ReignRecord record)
    {
        // The texts are composed from the record on show, again after a language switch; the ways
        // to compose them are made once.
        shownRecord = record;
        MakeRecordCaptions();
        if (reignDaysText != null) LocalizedText.Show(reignDaysText, reignDaysCaption!);
        if (reignRecordText != null) LocalizedText.Show(reignRecordText, reignRecordCaption!);
        newRecordBadge?.SetActive(record.IsNewRecord);
        recordClock = 0f;
    }

    private ReignRecord shownRecord;
    private Func<string>? reignDaysCaption, reignRecordCaption;

    private void MakeRecordCaptions()
    {
        reignDaysCaption ??= () => ComposedTexts.Join(Texts.Get(TextIds.REIGN_LASTED), Days(shownRecord.Days));
        reignRecordCaption ??= () => shownRecord.IsNewRecord
            ? Texts.Get(TextIds.NEW_RECORD)
            : ComposedTexts.Join(Texts.Get(TextIds.LONGEST_REIGN), Days(shownRecord.LongestReign));
    }

    /// <summary>
    /// Made with the scene: the day-end summary's and the record's labels, empty until their screen
    /// comes, get the component that keeps them in the chosen language, and the record gets its
    /// ways to compose its texts, so the first day's end and the first fall add none in play.
    /// </summary>
    internal void PrepareScreenTexts()
    {
        MakeRecordCaptions();
        KeepLanguageOn(dayXCompleteText1);
        KeepLanguageOn(dayXCompleteText2);
        KeepLanguageOn(dayEndPopulationSumText);
        KeepLanguageOn(dayEndHappinesSumText);
        KeepLanguageOn(dayEndGoldSumText);
        KeepLanguageOn(dayEndCityGrowingText);
        KeepLanguageOn(reignDaysText);
        KeepLanguageOn(reignRecordText);
    }

    // An empty label stays empty until its text is shown on it.
    private static readonly Func<string> NothingYet = static () => "";

    private static void KeepLanguageOn(Label? label)
    {
        if (label == null || label.Text.Length > 0 || label.GameObject.GetComponent<LocalizedText>() != null) return;
        LocalizedText.Show(label, NothingYet);
    }

    /// <summary>"1 day", "5 days", in the chosen language.</summary>
    internal static string Days(int days) =>
        ComposedTexts.Join(NumberTexts.Of(days), Texts.Get(days == 1 ? TextIds.DAY_UNIT : TextIds.DAYS_UNIT));

    private void PulseRecord()
    {
        if (newRecordBadge == null || !newRecordBadge.ActiveSelf) return;
        recordClock += Time.DeltaTime;
        float s = 1f + RecordPulseScale * MathF.Sin(recordClock * MathF.Tau / RecordPulsePeriod);
        newRecordBadge.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
