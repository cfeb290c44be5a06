using Tarvelock.Engine.Storage;

namespace Tarvelock.Games.Court;

/// <summary>
/// What a first-time player needs beside the rules: the how-to-play card before the very first
/// petition, the day announced when it starts, and the reign's history recorded at its fall.
/// </summary>
public sealed partial class GameController
{
    /// <summary>Set once the how-to-play card has been read; the court's restart keeps it.</summary>
    public const string HOW_TO_PLAY_SEEN = "CourtHowToPlaySeen";

    /// <summary>
    /// At the first run of a court with no saved progress, the how-to-play card comes up (once per
    /// store); the court waits for it before the first petitioner walks in.
    /// </summary>
    private void ShowHowToPlayOnFirstStart()
    {
        var store = PersistentStore.Current;
        if (store.HasKey(SaveNames.CURRENT_DAY) || store.GetBool(HOW_TO_PLAY_SEEN)) return;
        UI.ShowHowToPlay();
    }

    /// <summary>The how-to-play card was closed: it is not shown on its own again.</summary>
    internal static void HowToPlayRead() => PersistentStore.Current.SetBool(HOW_TO_PLAY_SEEN, true);

    /// <summary>A day starts (first run, or Continue): its number on screen and in the reign's history.</summary>
    private void OnDayStarted()
    {
        ReignHistory.DayStarted(PersistentStore.Current, day);
        UI.DayStarted(day);
    }

    /// <summary>The reign has fallen by the loss <paramref name="cause"/>: recorded, and shown with the record.</summary>
    private void OnReignFallen(int cause)
    {
        var record = ReignHistory.RecordFall(PersistentStore.Current, day, cause);
        UI.ReignRecordOn(record);
    }
}
