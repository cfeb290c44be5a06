using Tarvelock.Engine.Core;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Title;

namespace Tarvelock.Games.Localization;

/// <summary>
/// Shows in the chosen language whatever English text the game's rules write on a label (a hint,
/// a toy's name): after every frame's work it looks for a text it did not write itself and puts
/// that text's translation in its place (<see cref="Texts.Translate"/>), before the frame is drawn;
/// a language switch rewrites it at once. The rules keep writing and comparing their own texts.
/// </summary>
public sealed class TranslatedLabel : Component, ISettingsFollower
{
    private Label? label;
    private AppSettings? settings;
    private string source = "";
    private string written = "";

    /// <summary>Keeps <paramref name="label"/> translated.</summary>
    public static TranslatedLabel Attach(Label label)
    {
        var translated = label.GameObject.AddComponent<TranslatedLabel>();
        translated.label = label;
        return translated;
    }

    /// <summary>The English text the rules last wrote.</summary>
    public string Source => source;

    protected override void Awake()
    {
        label ??= GameObject.GetComponent<Label>();
        settings = AppSettings.Current;
        settings.Follow(this);
    }

    protected override void OnDestroy()
    {
        settings?.Unfollow(this);
    }

    protected override void LateUpdate()
    {
        if (label == null || ReferenceEquals(label.Text, written)) return;
        source = label.Text;
        Write();
    }

    void ISettingsFollower.SettingsChanged(AppSettings _)
    {
        if (label == null) return;
        if (!ReferenceEquals(label.Text, written)) source = label.Text;
        Write();
    }

    private void Write()
    {
        written = Texts.Translate(source);
        label!.Text = written;
    }
}
