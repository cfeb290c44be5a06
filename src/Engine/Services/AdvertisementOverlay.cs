using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using static Tarvelock.Engine.UI.UiBuilder;

namespace Tarvelock.Engine.Services;

/// <summary>
/// The simulated advertisement over the game while a video plays: a full-screen card above every
/// other canvas (it takes every press, so nothing underneath is clicked), a countdown to the reward
/// and a skip button. It is made in the active scene and goes with it.
/// </summary>
internal sealed class AdvertisementOverlay
{
    /// <summary>Above every game screen.</summary>
    public const int SortOrder = 10_000;

    public const string RootName = "Advertisement";
    public const string SkipButtonName = "Skip";
    public const string CountdownName = "Countdown";

    private static readonly Color backdrop = new(0.07f, 0.06f, 0.10f, 0.94f);
    private static readonly Color cream = new(0.98f, 0.94f, 0.86f);
    private static readonly Color plum = new(0.36f, 0.15f, 0.35f);
    private static readonly Color gold = new(0.97f, 0.75f, 0.24f);

    private readonly SimulatedRewardedVideoProvider provider;
    private readonly GameObject root;
    private readonly Label countdown;
    private int shownSeconds = -1;

    /// <param name="skip">What the skip button does.</param>
    public AdvertisementOverlay(SimulatedRewardedVideoProvider provider, Action skip)
    {
        this.provider = provider;
        root = new GameObject(RootName, rect: true);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var canvas = root.Transform;

        AddImage(Stretched("Backdrop", canvas), null, backdrop);

        var card = Element("Card", canvas, new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(900, 1180));
        AddImage(card, CardPicture(), Color.White);

        var badge = Element("Badge", card.Transform, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(360, 360));
        AddImage(badge, BadgePicture(), Color.White);

        Text(card.Transform, "Title", new Vector2(0.5f, 0.30f), new Vector2(820, 160), provider.TestMode ? "Test advertisement" : "Advertisement", 84, cream, bold: true);
        Text(card.Transform, "Tagline", new Vector2(0.5f, 0.18f), new Vector2(820, 120), "Watch to the end for your reward", 46, cream, bold: false);

        countdown = Text(canvas, CountdownName, new Vector2(0.5f, 0.09f), new Vector2(900, 100), "", 52, cream, bold: true);

        var skipButton = Element(SkipButtonName, canvas, new Vector2(0.84f, 0.93f), Vector2.Zero, new Vector2(260, 110));
        AddImage(skipButton, SkipPicture(), Color.White);
        skipButton.AddComponent<Button>().OnClick.AddListener(skip);
        Text(skipButton.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(260, 110), "Skip ›", 48, cream, bold: true);

        Refresh();
    }

    private static Sprite CardPicture() =>
        SpriteFactory.Gradient(GradientDirection.Vertical, [new Color(0.99f, 0.80f, 0.45f), new Color(0.93f, 0.42f, 0.45f), plum]);

    private static Sprite BadgePicture() => SpriteFactory.Star(256, gold);

    private static Sprite SkipPicture() => SpriteFactory.RoundedRect(260, 110, 55, plum, 5f, cream);

    /// <summary>
    /// Paints the overlay's pictures into the process's sprite cache. The provider starts this
    /// beside the game: painted at the first showing instead, the large star and panels (some
    /// 2 MB of working memory) would land in the middle of play.
    /// </summary>
    public static void PaintPictures()
    {
        CardPicture();
        BadgePicture();
        SkipPicture();
    }

    /// <summary>Updates the countdown; the text changes once a second.</summary>
    public void Refresh()
    {
        int seconds = (int)MathF.Ceiling(provider.SecondsLeft - 1e-4f);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        countdown.Text = CountdownText(seconds);
    }

    // The countdown's texts, made once for the process: the same few every showing. A text is
    // never changed, so hosts on other threads may share them (a race only makes one twice).
    private static readonly string?[] countdownTexts = new string?[121];

    private static string CountdownText(int seconds)
    {
        if (seconds < 0 || seconds >= countdownTexts.Length) return Countdown(seconds);
        return countdownTexts[seconds] ??= Countdown(seconds);
    }

    private static string Countdown(int seconds) => seconds == 1 ? "Reward in 1 second" : $"Reward in {seconds} seconds";

    public void Close()
    {
        if (!root.IsDestroyed) GameObject.Destroy(root);
    }

    private static Label Text(Transform parent, string name, Vector2 anchor, Vector2 size, string text, float fontSize, Color color, bool bold) =>
        AddLabel(Element(name, parent, anchor, Vector2.Zero, size), text, fontSize, color, bold: bold);
}
