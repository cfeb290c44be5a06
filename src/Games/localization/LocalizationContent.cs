using System.Globalization;
using System.Text.Json;
using CsvHelper;
using CsvHelper.Configuration;
using Tarvelock.Engine.Content;

namespace Tarvelock.Games.Localization;

/// <summary>
/// Reads the localization folder: <c>localization.json</c> lists the language tables in order with
/// the index of the one in use; each table is a CSV file with the columns <c>id,kind,text</c>.
/// Every problem is collected with its file and line.
/// </summary>
public static class LocalizationContent
{
    public const string FOLDER = "localization";
    public const string MANAGER_FILE = "localization.json";
    internal static readonly string[] Columns = { "id", "kind", "text" };

    /// <summary>Registers the "LocalizationManager" asset and its check for --validate-content.</summary>
    public static void Register()
    {
        ContentLibrary.RegisterLoader(LocalizationManager.ASSET_NAME, root =>
        {
            var (manager, errors) = Read(root);
            if (manager == null || errors.Any(e => !e.IsWarning)) throw new ContentException(errors.Where(e => !e.IsWarning).ToList());
            return manager;
        });
        ContentLibrary.RegisterValidator("localization", root => Read(root).Errors);
    }

    /// <summary>Reads every table below <paramref name="contentRoot"/>; the manager is none when the list itself is unreadable.</summary>
    public static (LocalizationManager? Manager, IReadOnlyList<ContentError> Errors) Read(string contentRoot)
    {
        var errors = new List<ContentError>();
        var folder = Path.Combine(contentRoot, FOLDER);
        var managerPath = Path.Combine(folder, MANAGER_FILE);
        if (!File.Exists(managerPath))
        {
            errors.Add(new ContentError(MANAGER_FILE, 0, "is missing"));
            return (null, errors);
        }
        var json = File.ReadAllText(managerPath);
        ManagerFile? file;
        try
        {
            file = JsonSerializer.Deserialize<ManagerFile>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            errors.Add(new ContentError(MANAGER_FILE, (int)(e.LineNumber ?? -1) + 1, "does not parse: " + FirstSentence(e.Message)));
            return (null, errors);
        }
        if (file?.Languages == null)
        {
            errors.Add(new ContentError(MANAGER_FILE, 1, "has no \"languages\" list"));
            return (null, errors);
        }

        var manager = new LocalizationManager { currentLanguageIndex = file.CurrentLanguageIndex };
        var tables = new List<LocalizationLanguageData>();
        var sources = new List<Dictionary<int, int>>(); // per table: id -> line of its first entry
        foreach (var entry in file.Languages)
        {
            int line = LineOf(json, "\"" + entry.File + "\"");
            if (!Enum.TryParse<LocalizationLanguage>(entry.Language, ignoreCase: false, out var language) || !Enum.IsDefined(language) || int.TryParse(entry.Language, out _))
            {
                errors.Add(new ContentError(MANAGER_FILE, LineOf(json, "\"" + entry.Language + "\""), $"unknown language \"{entry.Language}\""));
                continue;
            }
            if (string.IsNullOrWhiteSpace(entry.File) || entry.File.Contains('/') || entry.File.Contains('\\') || entry.File.Contains(".."))
            {
                errors.Add(new ContentError(MANAGER_FILE, line, $"table file \"{entry.File}\" must be a plain file name in the localization folder"));
                continue;
            }
            var table = new LocalizationLanguageData
            {
                language = language,
                languageString = entry.LanguageString ?? language.ToString(),
                maxID = entry.MaxID,
                FileName = entry.File,
            };
            var firstLines = ReadTable(Path.Combine(folder, entry.File), table, errors);
            if (firstLines == null) continue;
            int highest = table.textList.Count == 0 ? -1 : table.textList.Max(t => t.textID);
            if (table.maxID <= highest)
                errors.Add(new ContentError(MANAGER_FILE, LineOf(json, "\"" + entry.File + "\""),
                    $"maxID {table.maxID} of {entry.File} is not above its highest identifier {highest}: new identifiers could collide") { IsWarning = true });
            tables.Add(table);
            sources.Add(firstLines);
        }
        manager.localizationData = tables.ToArray();
        if (tables.Count > 0 && (manager.currentLanguageIndex < 0 || manager.currentLanguageIndex >= tables.Count))
            errors.Add(new ContentError(MANAGER_FILE, LineOf(json, "currentLanguageIndex"),
                $"currentLanguageIndex {manager.currentLanguageIndex} is outside the {tables.Count} languages"));

        // An identifier present in one language and missing in another is worth a warning.
        for (int a = 0; a < tables.Count; a++)
        {
            foreach (var (id, line) in sources[a])
            {
                for (int b = 0; b < tables.Count; b++)
                {
                    if (b == a || sources[b].ContainsKey(id)) continue;
                    errors.Add(new ContentError(tables[a].FileName, line, $"text {id} has no entry in {tables[b].FileName}") { IsWarning = true });
                }
            }
        }
        return (manager, errors);
    }

    /// <summary>Reads one table; returns the line of each identifier's first entry, or none if the file is unreadable.</summary>
    private static Dictionary<int, int>? ReadTable(string path, LocalizationLanguageData table, List<ContentError> errors)
    {
        var name = Path.GetFileName(path);
        if (!File.Exists(path))
        {
            errors.Add(new ContentError(name, 0, "is missing"));
            return null;
        }
        var firstLines = new Dictionary<int, int>();
        // The parser reports the line a record ends on; a record starts on the line after the previous one.
        int previousEnd = 0;
        using var reader = new StreamReader(path);
        using var parser = new CsvParser(reader, CsvConfig(e => errors.Add(new ContentError(name, previousEnd + 1, e.Message))));
        if (!parser.Read())
        {
            errors.Add(new ContentError(name, 1, "is empty: expected the header " + string.Join(",", Columns)));
            return firstLines;
        }
        previousEnd = parser.RawRow;
        if (!parser.Record!.SequenceEqual(Columns))
        {
            errors.Add(new ContentError(name, 1, $"header is \"{string.Join(",", parser.Record!)}\"; expected \"{string.Join(",", Columns)}\""));
            return firstLines;
        }
        while (parser.Read())
        {
            int line = previousEnd + 1;
            var record = parser.Record!; // bad quoting is reported here, while previousEnd still marks this record's start
            previousEnd = parser.RawRow;
            if (record.Length == 1 && record[0].Length == 0) continue; // blank line
            if (record.Length != Columns.Length)
            {
                errors.Add(new ContentError(name, line, $"has {record.Length} columns; expected {Columns.Length} ({string.Join(",", Columns)})"));
                continue;
            }
            if (!int.TryParse(record[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            {
                errors.Add(new ContentError(name, line, $"id: \"{record[0]}\" is not a whole number of 0 or more"));
                continue;
            }
            if (!TryParseKind(record[1], out var kind))
            {
                errors.Add(new ContentError(name, line, $"kind: unknown text kind \"{record[1]}\" (Menu, Ingame, Secret, Subtitle or Unknown)"));
                continue;
            }
            if (firstLines.TryGetValue(id, out int first))
            {
                errors.Add(new ContentError(name, line, $"text {id} is given again (first on line {first}); the earlier entry wins") { IsWarning = true });
            }
            else firstLines[id] = line;
            table.textList.Add(new LocalizationText(id, kind, record[2]));
        }
        return firstLines;
    }

    internal static bool TryParseKind(string text, out LocalizationTextType kind) =>
        Enum.TryParse(text, ignoreCase: false, out kind) && Enum.IsDefined(kind) && !int.TryParse(text, out _);

    internal static CsvConfiguration CsvConfig(Action<(int Line, string Message)> onBadData) =>
        new(CultureInfo.InvariantCulture)
        {
            HasHeaderRecord = false,
            DetectColumnCountChanges = false,
            BadDataFound = args => onBadData((0, $"bad quoting near \"{Shorten(args.Field.ReplaceLineEndings(" "))}\"")),
        };

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        // Keep accented language names readable when the file is written back.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static string Shorten(string s) => s.Length > 30 ? s[..30] + "…" : s;

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>The 1-based line of the first occurrence of <paramref name="needle"/>, or 0.</summary>
    private static int LineOf(string text, string needle)
    {
        int at = text.IndexOf(needle, StringComparison.Ordinal);
        if (at < 0) return 0;
        int line = 1;
        for (int i = 0; i < at; i++) if (text[i] == '\n') line++;
        return line;
    }

    /// <summary>The shape of localization.json.</summary>
    internal sealed class ManagerFile
    {
        public int CurrentLanguageIndex { get; set; }
        public List<LanguageEntry>? Languages { get; set; }
    }

    internal sealed class LanguageEntry
    {
        public string File { get; set; } = "";
        public string Language { get; set; } = "";
        public string? LanguageString { get; set; }
        public int MaxID { get; set; }
    }
}
