using Tarvelock.Engine.Content;
using Tarvelock.Engine.Core;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.Court;

/// <summary>The four texts of a story line that a player reads.</summary>
public enum StoryText
{
    Line1,
    Line2,
    LineYes,
    LineNo,
}

/// <summary>
/// The court's story in other languages: one table per language beside the story
/// (<c>story/story-spanish.csv</c>), with the columns Line_id, Line_1, Line_2, Line_Yes, Line_No,
/// a row per story line keyed by its identifier. The story itself (who speaks, effects, counters,
/// days) stays in <c>story.csv</c>; a translation only gives the words. A line or a text with no
/// translation is shown in English, with one warning in the log per line.
/// </summary>
public sealed class StoryTranslations
{
    public const string ASSET_NAME = "StoryTranslations";

    /// <summary>The translated tables, by language, in the story folder.</summary>
    public static readonly IReadOnlyDictionary<LocalizationLanguage, string> Files = new Dictionary<LocalizationLanguage, string>
    {
        [LocalizationLanguage.Spanish] = "story-spanish.csv",
    };

    internal static readonly string[] Columns = ["Line_id", "Line_1", "Line_2", "Line_Yes", "Line_No"];

    private readonly Dictionary<LocalizationLanguage, Dictionary<string, string[]>> tables = new();
    private readonly HashSet<(LocalizationLanguage, string)> warned = new();

    /// <summary>The translations, loaded once per host (like the story).</summary>
    public static StoryTranslations GetTranslations()
    {
        if (HostLocal<StoryTranslations>.Value is { } loaded) return loaded;
        GameContent.RegisterAll();
        return HostLocal<StoryTranslations>.Value = ContentLibrary.Load<StoryTranslations>(ASSET_NAME);
    }

    public static void Register()
    {
        ContentLibrary.RegisterLoader(ASSET_NAME, root =>
        {
            var (translations, errors) = Read(root);
            var fatal = errors.Where(e => !e.IsWarning).ToList();
            if (fatal.Count > 0) throw new ContentException(fatal);
            return translations;
        });
        ContentLibrary.RegisterValidator("story translations", root => Read(root).Errors);
    }

    /// <summary><paramref name="text"/> of <paramref name="line"/> in the player's language, else in English.</summary>
    public static string Of(Line line, StoryText text)
    {
        var language = Texts.CurrentLanguage();
        if (language == LocalizationLanguage.English) return English(line, text);
        return GetTranslations().Get(line, text, language);
    }

    /// <summary><paramref name="text"/> of <paramref name="line"/> in <paramref name="language"/>; the English text where the translation has none.</summary>
    public string Get(Line line, StoryText text, LocalizationLanguage language)
    {
        string english = English(line, text);
        if (english.Length == 0 || language == LocalizationLanguage.English) return english;
        if (tables.TryGetValue(language, out var table) && table.TryGetValue(line.lineID, out var cells) && cells[(int)text].Length > 0)
            return cells[(int)text];
        if (warned.Add((language, line.lineID)))
            Log.Warning($"Line : {line.lineID} has no {language} translation of {text}; it is shown in English");
        return english;
    }

    private static string English(Line line, StoryText text) => text switch
    {
        StoryText.Line1 => line.line1,
        StoryText.Line2 => line.line2,
        StoryText.LineYes => line.lineYes,
        _ => line.lineNo,
    };

    /// <summary>
    /// Reads every translated table and checks it against the story: a story line without its
    /// translation, or a text left empty, is a warning (English stands in); a row naming no story
    /// line, a line given twice, or a text where the story has none is a warning too; a table that
    /// does not parse is an error.
    /// </summary>
    public static (StoryTranslations Translations, IReadOnlyList<ContentError> Errors) Read(string contentRoot)
    {
        var errors = new List<ContentError>();
        var translations = new StoryTranslations();
        var folder = Path.Combine(contentRoot, StoryImporter.FOLDER);
        // The story is checked by its own validator; here it is only the list of lines to match.
        var (story, _) = StoryImporter.Read(contentRoot);
        var english = story?.allLinesInGame.ToDictionary(l => l.lineID, l => l, StringComparer.Ordinal) ?? new Dictionary<string, Line>(StringComparer.Ordinal);
        foreach (var (language, file) in Files)
        {
            var path = Path.Combine(folder, file);
            if (!File.Exists(path))
            {
                errors.Add(new ContentError(file, 0, $"is missing: the {language} story is shown in English") { IsWarning = true });
                continue;
            }
            var text = ContentFiles.ReadText(path, file, errors);
            if (text == null) continue;
            var table = new Dictionary<string, string[]>(StringComparer.Ordinal);
            var firstLines = new Dictionary<string, int>(StringComparer.Ordinal);
            using (var reader = new StringReader(text))
            {
                foreach (var (cells, fileLine) in StoryImporter.Records(reader, file, Columns, errors))
                {
                    string id = cells[0].Trim();
                    if (firstLines.TryGetValue(id, out int first))
                    {
                        errors.Add(new ContentError(file, fileLine, $"line \"{id}\" is translated again (first on line {first}); the earlier row wins") { IsWarning = true });
                        continue;
                    }
                    firstLines[id] = fileLine;
                    if (!english.TryGetValue(id, out var line))
                    {
                        if (story != null) errors.Add(new ContentError(file, fileLine, $"\"{id}\" names no line of {StoryImporter.STORY_FILE}") { IsWarning = true });
                        continue;
                    }
                    var texts = cells.Skip(1).ToArray();
                    for (int i = 0; i < texts.Length; i++)
                    {
                        string source = English(line, (StoryText)i);
                        if (source.Length > 0 && texts[i].Length == 0)
                            errors.Add(new ContentError(file, fileLine, $"{Columns[i + 1]} of \"{id}\" is empty: the English text is shown") { IsWarning = true });
                        else if (source.Length == 0 && texts[i].Length > 0)
                        {
                            // An answer or a second part the story does not have would change the audience: it is left out.
                            errors.Add(new ContentError(file, fileLine, $"{Columns[i + 1]} of \"{id}\" is empty in {StoryImporter.STORY_FILE}; the translation is not used") { IsWarning = true });
                            texts[i] = "";
                        }
                    }
                    table[id] = texts;
                }
            }
            foreach (var line in english.Values)
            {
                if (!table.ContainsKey(line.lineID) && !firstLines.ContainsKey(line.lineID))
                    errors.Add(new ContentError(file, 0, $"line \"{line.lineID}\" has no translation: it is shown in English") { IsWarning = true });
            }
            translations.tables[language] = table;
        }
        return (translations, errors);
    }
}
