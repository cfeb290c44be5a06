using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Storage;

/// <summary>
/// Tells the player in the window what the store knows and the game does not show: a banner that
/// stays while the progress cannot be saved (and says so once more when saving works again), and
/// the notice from opening the store (a damaged file moved aside) for the first seconds of play.
/// The banner lies over every screen and takes no presses, so the game plays on beneath it; it is
/// made in the active scene and made again after each scene load.
/// </summary>
public sealed class StoreNotices(PersistentStore store) : IEngineSystem
{
    /// <summary>Above every game screen and the advertisement.</summary>
    public const int SortOrder = 20_000;

    public const string RootName = "Store notice";

    /// <summary>Seconds the opening notice and the recovery message stay up.</summary>
    public const float OpeningSeconds = 10f, RecoveredSeconds = 4f;

    private static readonly Color backdrop = new(0.38f, 0.08f, 0.10f, 0.92f);
    private static readonly Color calm = new(0.12f, 0.30f, 0.16f, 0.92f);
    private static readonly Color cream = new(0.99f, 0.95f, 0.88f);

    private GameObject? root;
    private Image? strip;
    private Label? label;
    private float openingLeft = store.OpeningNotice != null ? OpeningSeconds : 0f;
    private float recoveredLeft;
    private bool wasFailing;

    /// <summary>What the banner shows now; none when it is hidden.</summary>
    public string? Text { get; private set; }

    /// <summary>After the store has committed the frame.</summary>
    public int Order => 1100;

    public void Advance(float deltaTime)
    {
        openingLeft = System.Math.Max(0f, openingLeft - deltaTime);
        recoveredLeft = System.Math.Max(0f, recoveredLeft - deltaTime);
    }

    public void EndFrame()
    {
        bool failing = store.SaveProblem != null;
        if (wasFailing && !failing) recoveredLeft = RecoveredSeconds;
        wasFailing = failing;

        string? text;
        bool alarm = true;
        if (failing)
            text = store.IsPersistent
                ? $"Your progress cannot be saved: {store.SaveProblem}. It is kept, and saving is tried again."
                : $"Your progress cannot be saved: {store.SaveProblem}. This session is kept in memory only.";
        else if (recoveredLeft > 0) { text = "Your progress is saved again."; alarm = false; }
        else if (openingLeft > 0) text = store.OpeningNotice + ".";
        else text = null;
        Show(text, alarm);
    }

    public void SceneUnloading() => root = null;

    private void Show(string? text, bool alarm)
    {
        Text = text;
        if (text == null)
        {
            if (root is { IsDestroyed: false }) root.SetActive(false);
            return;
        }
        if (root == null || root.IsDestroyed) Build();
        root!.SetActive(true);
        label!.Text = text;
        strip!.Color = alarm ? backdrop : calm;
    }

    private void Build()
    {
        root = new GameObject(RootName, rect: true);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var band = new GameObject("Band", root.Transform, rect: true);
        band.RectTransform!.AnchorMin = new Vector2(0f, 1f);
        band.RectTransform.AnchorMax = new Vector2(1f, 1f);
        band.RectTransform.Pivot = new Vector2(0.5f, 1f);
        band.RectTransform.SizeDelta = new Vector2(0f, 210f);
        band.RectTransform.AnchoredPosition = new Vector3(0f, -330f, 0f); // below the top bar and its buttons
        strip = band.AddComponent<Image>();
        strip.RaycastTarget = false;
        var words = new GameObject("Text", band.Transform, rect: true);
        words.RectTransform!.Stretch(40, 40, 10, 10);
        label = words.AddComponent<Label>();
        label.FontSize = 40;
        label.Color = cream;
        label.Bold = true;
    }
}
