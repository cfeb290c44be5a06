/*
 * Checks that the runner's texts follow the language setting, both when the scene starts in
 * Spanish and when the setting changes while labels are showing. The language is put in the store
 * before the scene is built, then changed through AppSettings on the same store. Labels are looked
 * up by the names of their game objects, so renaming one in the scene breaks these tests.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Title;

namespace Tarvelock.Games.Tests.Runner;

public sealed class RunnerTextsTests
{
    /// <summary>
    /// The texts stand in the order in which PanelTexts asks for the labels: title, button, next
    /// unlock, score caption, best caption.
    /// </summary>
    public static TheoryData<string, int, bool, string[], string[]> EndPanels => new()
    {
        {
            "finished", 2, true,
            ["¡Nivel superado!", "Siguiente nivel", "¡Nivel de búsqueda aumentado!", "PUNTOS", "RÉCORD"],
            ["Level complete!", "Next level", "Wanted level incrased!", "SCORE", "BEST"]
        },
        {
            "died", 3, false,
            ["¡Ay!", "Reintentar", "¡Se desbloquea en \n1\n niveles!", "PUNTOS", "RÉCORD"],
            ["Ouch!", "Try again", "Unlocked in \n1\n levels!", "SCORE", "BEST"]
        },
    };

    [Theory]
    [MemberData(nameof(EndPanels))]
    public void TheEndPanelReadsTheChosenLanguageAndSwitchesAtOnce(string run, int level, bool finish, string[] spanish, string[] english)
    {
        using var h = new RunnerHarness(level, prepareStore: s => AppSettings.For(s).Language = LocalizationLanguage.Spanish);
        if (finish) h.Player.Transform.Position = new Vector3(0f, 0f, h.Generator.levelEndWorldPosition.Z + 5f);
        else h.Player.OnDeath();
        h.Until(() => h.Menu.EndPanelShown, "the end panel");
        Assert.Equal(spanish, PanelTexts(h));

        // No frame is stepped between this change and the reading below, so the labels must change
        // with the setting itself and not on a later update.
        AppSettings.For(h.Store).Language = LocalizationLanguage.English;
        Assert.True(english.SequenceEqual(PanelTexts(h)), $"{run}: English at once, got {string.Join(" | ", PanelTexts(h))}");
    }

    [Fact]
    public void TheTutorialIsWrittenInTheChosenLanguage()
    {
        using var h = new RunnerHarness(1, prepareStore: s => AppSettings.For(s).Language = LocalizationLanguage.Spanish);
        h.Step(5);
        Assert.Equal(["Mantén y arrastra para girar", "¡Toca para correr!"], Texts(h, "TutorialText", "TapToStart"));
        AppSettings.For(h.Store).Language = LocalizationLanguage.English;
        Assert.Equal(["Hold and drag to steer", "Tap to run!"], Texts(h, "TutorialText", "TapToStart"));
    }

    private static string[] PanelTexts(RunnerHarness h) =>
        Texts(h, "Title", "ButtonText", "NextUnlockText", "ScoreCaption", "BestCaption");

    private static string[] Texts(RunnerHarness h, params string[] names)
    {
        var labels = h.Menu.GameObject.GetComponentsInChildren<Label>(includeInactive: true);
        // Single throws when a name is missing or used twice, so a wrong label can't be read
        // unnoticed. The result keeps the order of the names asked for.
        return names.Select(n => labels.Single(l => l.GameObject.Name == n).Text).ToArray();
    }
}
