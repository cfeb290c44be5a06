using System.Globalization;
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
        if (reignDaysText != null) LocalizedText.Show(reignDaysText, () => Texts.Get(TextIds.REIGN_LASTED) + Days(record.Days));
        if (reignRecordText != null)
            LocalizedText.Show(reignRecordText, () => record.IsNewRecord ? Texts.Get(TextIds.NEW_RECORD) : Texts.Get(TextIds.LONGEST_REIGN) + Days(record.LongestReign));
        newRecordBadge?.SetActive(record.IsNewRecord);
        recordClock = 0f;
    }

    /// <summary>"1 day", "5 days", in the chosen language.</summary>
    internal static string Days(int days) =>
        days.ToString(CultureInfo.InvariantCulture) + Texts.Get(days == 1 ? TextIds.DAY_UNIT : TextIds.DAYS_UNIT);

    private void PulseRecord()
    {
        if (newRecordBadge == null || !newRecordBadge.ActiveSelf) return;
        recordClock += Time.DeltaTime;
        float s = 1f + RecordPulseScale * MathF.Sin(recordClock * MathF.Tau / RecordPulsePeriod);
        newRecordBadge.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
