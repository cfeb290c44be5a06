using Tarvelock.Engine.Core;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Title;

namespace Tarvelock.Games.Localization;

/// <summary>
/// Keeps a label showing the text <see cref="textID"/> in the chosen language: set when the label
/// is created and again whenever the language changes, so a switch shows at once on every screen.
/// <see cref="upperCase"/> writes it in capitals. A text made of several pieces and numbers
/// ("Day 3") is given by <see cref="Show"/> as the way to compose it, run again on a switch.
/// </summary>
public sealed class LocalizedText : Component, ISettingsFollower
{
    public int textID;
    public bool upperCase;

    private Label? label;
    private AppSettings? settings;
    private Func<string>? compose;

    /// <summary>Gives <paramref name="label"/> the text <paramref name="textID"/> and keeps it in the chosen language.</summary>
    public static LocalizedText Bind(Label label, int textID, bool upperCase = false)
    {
        var text = label.GameObject.AddComponent<LocalizedText>();
        text.textID = textID;
        text.upperCase = upperCase;
        text.label = label;
        text.Refresh();
        return text;
    }

    /// <summary>Shows the text <paramref name="compose"/> makes on <paramref name="label"/> now and after every language switch.</summary>
    public static void Show(Label label, Func<string> compose)
    {
        var text = label.GameObject.GetComponent<LocalizedText>() ?? label.GameObject.AddComponent<LocalizedText>();
        text.label = label;
        text.compose = compose;
        text.Refresh();
    }

    protected override void Awake()
    {
        label ??= GameObject.GetComponent<Label>();
        settings = AppSettings.Current;
        settings.Follow(this);
        Refresh();
    }

    protected override void OnDestroy()
    {
        settings?.Unfollow(this);
    }

    void ISettingsFollower.SettingsChanged(AppSettings _) => Refresh();

    /// <summary>Writes the text again in the chosen language.</summary>
    public void Refresh()
    {
        if (label == null) return;
        if (compose != null)
        {
            label.Text = compose();
            return;
        }
        string text = Texts.Get(textID);
        label.Text = upperCase ? text.ToUpperInvariant() : text;
    }
}
