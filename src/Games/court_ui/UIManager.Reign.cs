using System.Globalization;
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Court;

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
        if (reignDaysText != null) reignDaysText.Text = "Your reign lasted " + Days(record.Days);
        if (reignRecordText != null)
            reignRecordText.Text = record.IsNewRecord ? "A new record!" : "Longest reign: " + Days(record.LongestReign);
        newRecordBadge?.SetActive(record.IsNewRecord);
        recordClock = 0f;
    }

    /// <summary>"1 day", "5 days".</summary>
    internal static string Days(int days) =>
        days.ToString(CultureInfo.InvariantCulture) + (days == 1 ? " day" : " days");

    private void PulseRecord()
    {
        if (newRecordBadge == null || !newRecordBadge.ActiveSelf) return;
        recordClock += Time.DeltaTime;
        float s = 1f + RecordPulseScale * MathF.Sin(recordClock * MathF.Tau / RecordPulsePeriod);
        newRecordBadge.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
