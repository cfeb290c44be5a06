/*
 * Checks that the shipped texts are complete and that the court shows them in the player's
 * language. Some tests read the content tables directly; others run a court with the language set
 * to Spanish in its store before play begins and read the labels on screen. Story lines are
 * translated by their id, and one without a translation falls back to English with a warning. The
 * test that damages a table works on a temporary copy of the content folder.
 */
using Tarvelock.Engine.Content;
using Tarvelock.Engine.Core;
using Tarvelock.Games.Court;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Tests.Court;
using Tarvelock.Games.Title;

namespace Tarvelock.Games.Tests.Localization;

public sealed class GameTextsTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void EveryTextTheScreensReadIsInBothTablesAndEveryStoryLineIsTranslated()
    {
        var (manager, errors) = LocalizationContent.Read(ContentRoot);
        // Warnings are let through for the screen texts, while the story check below accepts
        // neither errors nor warnings.
        Assert.DoesNotContain(errors, e => !e.IsWarning);
        foreach (var language in new[] { LocalizationLanguage.English, LocalizationLanguage.Spanish })
        {
            // GetLocalizationText takes the table's position in the array and not the language
            // value, so the position is looked up first.
            int index = Array.FindIndex(manager!.localizationData, d => d.language == language);
            var missing = TextIds.All.Where(id => manager.GetLocalizationText(id, index) == null).ToList();
            Assert.True(missing.Count == 0, $"{language} has no text {string.Join(", ", missing)}");
        }

        var (_, storyErrors) = StoryTranslations.Read(ContentRoot);
        Assert.Empty(storyErrors);
    }

    [Fact]
    public void AStoryLineWithoutItsTranslationIsNamedByTheCheckAndShownInEnglishWithOneWarning()
    {
        var root = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(ContentRoot, root);
            var table = Path.Combine(root, "story", "story-spanish.csv");
            var lines = File.ReadAllLines(table).ToList();
            // The comma in the prefix keeps a longer id that begins with guard_walls from
            // matching.
            int at = lines.FindIndex(l => l.StartsWith("guard_walls,", StringComparison.Ordinal));
            lines.RemoveAt(at);
            lines[1] = lines[1].Replace("Veo una corona", "Veo", StringComparison.Ordinal);
            // A row whose id is not in the story is the opposite mistake: a translation with no
            // line to belong to.
            lines.Add("nobody_here,Hola,,,");
            File.WriteAllLines(table, lines);

            var found = StoryTranslations.Read(root).Errors.Select(e => e.ToString()).ToList();
            Assert.Contains("story-spanish.csv: warning: line \"guard_walls\" has no translation: it is shown in English", found);
            Assert.Contains(found, e => e.Contains("\"nobody_here\" names no line of story.csv") && e.Contains("warning"));
            // Both mistakes must stay warnings, since an error would fail the content check.
            Assert.DoesNotContain(ContentLibrary.ValidateAll(root), e => !e.IsWarning); // the game still starts
        }
        finally
        {
            Directory.Delete(root, true);
        }

        var story = new TestStory();
        // This id has no row in the Spanish table, so the line falls back to its English text.
        story.Add("untranslated", line1: "Only in English.");
        using var court = new CourtHarness(story, prepareStore: s => AppSettings.For(s).Language = LocalizationLanguage.Spanish);
        court.UntilState(GameState.WaitingForAnswer);
        Assert.Equal("Only in English.", court.UI.characterLine!.Text);
        // The button's label comes from the screen texts and is still Spanish: the fallback covers
        // the one line and not the whole screen.
        Assert.Equal("SÍ", court.UI.answerYes!.GetComponentsInChildren<Engine.UI.Label>().Single().Text);
        court.Answer(yes: true);
        court.Confirm();
        // Single also fails on a repeat, so going on through the answer and the confirmation must
        // not log the warning again.
        Assert.Single(court.Log.Messages(LogLevel.Warning), w => w.Contains("untranslated") && w.Contains("shown in English"));
    }

    [Fact]
    public void ATranslatedLineIsWrittenInSpanish()
    {
        var story = new TestStory();
        // The id is what ties this line to the shipped Spanish table; the expected openings below
        // are that table's words for the line and its yes reply.
        story.Add("guard_walls", line1: "Majesty, the walls of Tarvelock are kept by grandfathers and boys.", yes: "Twenty spears.", no: "As you say.");
        using var court = new CourtHarness(story, prepareStore: s => AppSettings.For(s).Language = LocalizationLanguage.Spanish);
        court.UntilState(GameState.WaitingForAnswer);
        Assert.StartsWith("Majestad, las murallas de Tarvelock", court.UI.characterLine!.Text);
        court.Answer(yes: true);
        // The state alone is not enough, because the reply is written out over time and the label
        // may hold only part of it.
        court.Until(() => court.Court.isAllTextWritten && court.Court.gameState == GameState.WaitForConfirm, "the reply");
        Assert.StartsWith("Veinte lanzas", court.UI.characterLine.Text);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are made before files because File.Copy does not create them. Replacing the root
        // in the full path keeps the layout below it.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        // Needed for a source without subfolders, where the loop above creates nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }
}
