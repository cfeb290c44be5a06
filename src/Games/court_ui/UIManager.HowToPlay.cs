using Tarvelock.Engine.Core;
using Tarvelock.Engine.Tweening;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Court;

namespace Tarvelock.Games.CourtUI;

/// <summary>
/// The how-to-play card: the three statistics, that any of them at zero ends the reign, and how to
/// answer (buttons, keys or a swipe). The court shows it before the first petition of a new
/// player's court; <see cref="ShowHowToPlay"/> brings it back at any time (from a pause panel).
/// While it is up the court waits.
/// </summary>
public sealed partial class UIManager
{
    public GameObject? howToPlayPanel;
    /// <summary>Closes the card.</summary>
    public Button? howToPlayButton;

    private const float CardInTime = 0.6f;
    private const float CardOutTime = 0.5f;

    private Action? howToPlayCloseHandler;

    /// <summary>True from <see cref="ShowHowToPlay"/> until the card's button is pressed.</summary>
    public bool IsHowToPlayOpen { get; private set; }

    /// <summary>The card drops to the centre; the court waits until it is closed.</summary>
    public void ShowHowToPlay()
    {
        if (howToPlayPanel == null || howToPlayButton == null) return;
        IsHowToPlayOpen = true;
        Connect(howToPlayButton.OnClick, howToPlayCloseHandler ??= OnHowToPlayCloseClick);
        howToPlayPanel.SetActive(true);
        Tween.MoveAnchored(Rect(howToPlayPanel), centerPosition, CardInTime).SetEase(Ease.OutBack);
    }

    /// <summary>Click handler of the card's button: the card leaves upwards and play goes on.</summary>
    public void OnHowToPlayCloseClick()
    {
        if (!IsHowToPlayOpen) return;
        IsHowToPlayOpen = false;
        GameController.HowToPlayRead();
        var to = offScreenTopPosition + 1.5f * HeightOfElement(howToPlayPanel);
        Tween.MoveAnchored(Rect(howToPlayPanel), to, CardOutTime).SetEase(Ease.InBack);
        ShowPendingDayBanner();
    }

    private static void Connect(UiEvent click, Action handler)
    {
        click.RemoveListener(handler);
        click.AddListener(handler);
    }
}
