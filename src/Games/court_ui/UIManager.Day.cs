using Tarvelock.Engine.Core;
using Tarvelock.Engine.Tweening;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Court;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.CourtUI;

/// <summary>
/// The day on screen: its number in the top bar beside the totals, and a "Day N" banner that drops
/// in when a day starts and rises away again. A banner due while the how-to-play card is up waits
/// for the card to close.
/// </summary>
public sealed partial class UIManager
{
    /// <summary>The day being played, in the top bar.</summary>
    public Label? dayText;
    /// <summary>The banner that announces a new day; its shown and hidden places are anchored y values.</summary>
    public GameObject? dayBanner;
    public Label? dayBannerText;
    public float dayBannerShownY = -430f;
    public float dayBannerHiddenY = 260f;

    private const float BannerDropTime = 0.7f;
    private const float BannerRest = 1.6f;
    private const float BannerRiseTime = 0.45f;

    private bool bannerPending;
    private Action? dayBannerOff;
    private string dayDigits = "";
    private Func<string>? dayCaption;

    /// <summary>A day starts: the top bar shows its number and the banner announces it.</summary>
    public void DayStarted(int day)
    {
        // The day's text is composed from the number on show, again after a language switch.
        dayDigits = NumberTexts.Of(day);
        dayCaption ??= () => ComposedTexts.Join(Texts.Get(TextIds.DAY), dayDigits);
        if (dayText != null) LocalizedText.Show(dayText, dayCaption);
        if (dayBannerText != null) LocalizedText.Show(dayBannerText, dayCaption);
        if (IsHowToPlayOpen) bannerPending = true;
        else DayBannerOn();
    }

    /// <summary>The banner drops in, rests, then rises away.</summary>
    public void DayBannerOn()
    {
        bannerPending = false;
        if (dayBanner == null) return;
        dayBanner.SetActive(true);
        Tween.MoveAnchoredY(Rect(dayBanner), dayBannerShownY, BannerDropTime).SetEase(Ease.OutBounce);
        Tween.DelayedCall(BannerDropTime + BannerRest, dayBannerOff ??= DayBannerOff);
    }

    public void DayBannerOff()
    {
        if (dayBanner == null) return;
        Tween.MoveAnchoredY(Rect(dayBanner), dayBannerHiddenY, BannerRiseTime).SetEase(Ease.InBack);
    }

    /// <summary>The banner held back by the how-to-play card comes now.</summary>
    private void ShowPendingDayBanner()
    {
        if (bannerPending) DayBannerOn();
    }
}
