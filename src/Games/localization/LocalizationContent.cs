/*
 * Turns the localization folder into a LocalizationManager, together with a list of problems tied
 * to file and line. Register gives the content library a loader and a validator that both run
 * Read. Read gets the language list from ReadManagerFile, has ReadTable fill one table per
 * accepted entry, and then compares the tables' identifiers with one another. These steps append
 * to one shared error list and carry on where they can, so a single run reports many problems. A
 * null result from a helper means its input could not be used, while warnings in the list do not
 * stop a load.
 */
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
    /// <summary>
    /// Both the names and their order matter: ReadTable compares the header with this array and
    /// then takes the id, kind and text from positions 0, 1 and 2.
    /// </summary>
    internal static readonly string[] Columns = { "id", "kind", "text" };

    /// <summary>Registers the "LocalizationManager" asset and its check for --validate-content.</summary>
    public static void Register()
    {
        // Warnings alone let the manager through. Otherwise the exception carries the errors
        // without the warnings, and LocalizationManager.GetManager catches it and returns null.
        ContentLibrary.RegisterLoader(LocalizationManager.ASSET_NAME, root =>
        {
            var (manager, errors) = Read(root);
            if (manager == null || errors.Any(e => !e.IsWarning)) throw new ContentException(errors.Where(e => !e.IsWarning).ToList());
            return manager;
        });
        // The validator passes on the whole list, warnings included, and drops the manager.
        ContentLibrary.RegisterValidator("localization", root => Read(root).Errors);
    }

    /// <summary>Reads every table below <paramref name="contentRoot"/>; the manager is none when the list itself is unreadable.</summary>
    public static (LocalizationManager? Manager, IReadOnlyList<ContentError> Errors) Read(string contentRoot)
    {
        var errors = new List<ContentError>();
        var folder = Path.Combine(contentRoot, FOLDER);
        var file = ReadManagerFile(Path.Combine(folder, MANAGER_FILE), errors);
        if (file == null) return (null, errors);

        var manager = new LocalizationManager { currentLanguageIndex = file.CurrentLanguageIndex };
        var tables = new List<LocalizationLanguageData>();
        // Runs parallel to tables: both are added to together at the end of the loop, because the
        // comparison below uses one index for both.
        var sources = new List<Dictionary<int, int>>(); // per table: id -> line of its first entry
        var listedOn = new Dictionary<string, int>(StringComparer.Ordinal); // table file -> line of its first listing
        foreach (var entry in file.Languages)
        {
            int line = entry.Line;
            // Enum.TryParse also accepts digits, so "3" would pass as German; the int.TryParse
            // test turns it away, and IsDefined refuses numbers without a member, such as "42".
            if (!Enum.TryParse<LocalizationLanguage>(entry.Language, ignoreCase: false, out var language) || !Enum.IsDefined(language) || int.TryParse(entry.Language, out _))
            {
                errors.Add(new ContentError(MANAGER_FILE, entry.LanguageLine, $"unknown language \"{entry.Language}\""));
                continue;
            }
            // The name is joined to the folder path below, so it may not contain a separator. The
            // ".." test looks anywhere in the name, so "a..csv" is refused too.
            if (string.IsNullOrWhiteSpace(entry.File) || entry.File.Contains('/') || entry.File.Contains('\\') || entry.File.Contains(".."))
            {
                errors.Add(new ContentError(MANAGER_FILE, line, $"table file \"{entry.File}\" must be a plain file name in the localization folder"));
                continue;
            }
            if (listedOn.TryGetValue(entry.File, out int first))
            {
                // Two languages in one file would each rewrite the other's texts.
                errors.Add(new ContentError(MANAGER_FILE, line, $"table file \"{entry.File}\" is listed twice (first on line {first})"));
                continue;
            }
            // Noted before the table is read, so a second listing is reported even when the first
            // one turns out to be unreadable.
            listedOn[entry.File] = line;
            var table = new LocalizationLanguageData
            {
                language = language,
                languageString = entry.LanguageString ?? language.ToString(),
                maxID = entry.MaxID,
                FileName = entry.File,
            };
            // Null leaves the language out, which moves later ones down an index. A table with a
            // bad header comes back as an empty dictionary instead and stays in the list, with its
            // error recorded.
            var firstLines = ReadTable(Path.Combine(folder, entry.File), table, errors);
            if (firstLines == null) continue;
            // The -1 for an empty table lets a maxID of 0 pass. With a highest identifier of 12, a
            // maxID of 12 gives the warning and 13 does not; GetNewID hands out the largest maxID
            // as the next identifier.
            int highest = table.textList.Count == 0 ? -1 : table.textList.Max(t => t.textID);
            if (table.maxID <= highest)
                errors.Add(new ContentError(MANAGER_FILE, line,
                    $"maxID {table.maxID} of {entry.File} is not above its highest identifier {highest}: new identifiers could collide") { IsWarning = true });
            tables.Add(table);
            sources.Add(firstLines);
        }
        manager.localizationData = tables.ToArray();
        // Checked against the tables that were kept, not the entries listed, since the index is
        // used on localizationData.
        if (tables.Count > 0 && (manager.currentLanguageIndex < 0 || manager.currentLanguageIndex >= tables.Count))
            errors.Add(new ContentError(MANAGER_FILE, file.CurrentLanguageIndexLine,
                $"currentLanguageIndex {manager.currentLanguageIndex} is outside the {tables.Count} languages"));

        // An identifier present in one language and missing in another is worth a warning.
        for (int a = 0; a < tables.Count; a++)
        {
            // Each ordered pair of tables is compared, so an identifier found only in the first of
            // three tables gives two warnings, both on its line in that first table.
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

    /// <summary>
    /// Reads localization.json and checks its shape: an object with an optional whole
    /// "currentLanguageIndex" and a "languages" list of objects, each with a "file" and a
    /// "language" text, an optional "languageString" text and an optional whole "maxID" of 0 or
    /// more. Every problem names its line; none when the file cannot be used.
    /// </summary>
    private static ManagerFile? ReadManagerFile(string path, List<ContentError> errors)
    {
        var text = ContentFiles.ReadText(path, MANAGER_FILE, errors);
        if (text == null) return null;
        JsonDocument document;
        try
        {
            // The same options go to the parser and to the line index, so both accept the same
            // comments and trailing commas.
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            errors.Add(new ContentError(MANAGER_FILE, (int)(e.LineNumber ?? 0) + 1, "does not parse: " + FirstSentence(e.Message)));
            return null;
        }
        using (document)
        {
            var lines = JsonLines.Index(text, DocumentOptions);
            // The list is shared with the caller, so the count at this point separates the
            // problems found below from earlier ones.
            int before = errors.Count;
            void Error(string at, string message) => errors.Add(new ContentError(MANAGER_FILE, lines.GetValueOrDefault(at, 1), message));

            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Error("", "must be an object with a \"languages\" list");
                return null;
            }
            // The line is kept because the index can be checked against the number of languages
            // only after Read has gone through the tables.
            var file = new ManagerFile { CurrentLanguageIndexLine = lines.GetValueOrDefault("currentLanguageIndex", 1) };
            if (root.TryGetProperty("currentLanguageIndex", out var index))
            {
                // TryGetInt32 throws on a value that is not a number, hence the kind test first.
                // It returns false for 1.5 or 3000000000, and an absent property leaves the index
                // at 0.
                if (index.ValueKind == JsonValueKind.Number && index.TryGetInt32(out int i)) file.CurrentLanguageIndex = i;
                else Error("currentLanguageIndex", "currentLanguageIndex must be a whole number");
            }
            if (!root.TryGetProperty("languages", out var languages) || languages.ValueKind != JsonValueKind.Array)
            {
                // A "languages" value of the wrong type is reported on its own line, a missing one
                // at the root.
                Error(root.TryGetProperty("languages", out _) ? "languages" : "", "has no \"languages\" list");
                return null;
            }
            int n = 0;
            foreach (var element in languages.EnumerateArray())
            {
                // The counter advances before any check, so a rejected element still uses up its
                // number and later paths keep matching the line index.
                string at = $"languages[{n++}]";
                if (element.ValueKind != JsonValueKind.Object)
                {
                    Error(at, $"{at} must be an object with a \"file\" and a \"language\"");
                    continue;
                }
                int elementLine = lines.GetValueOrDefault(at, 1);
                var entry = new LanguageEntry
                {
                    Line = lines.GetValueOrDefault(at + ".file", elementLine),
                    LanguageLine = lines.GetValueOrDefault(at + ".language", elementLine),
                };
                bool ok = true;
                // Returns null both for an absent text and for a wrong one; ok tells them apart. A
                // JSON null counts as absent for an optional text, but for a required one it is
                // reported as not being a text.
                string? Text(string name, bool required)
                {
                    if (!element.TryGetProperty(name, out var value) || (!required && value.ValueKind == JsonValueKind.Null))
                    {
                        if (required) { Error(at, $"{at} has no \"{name}\""); ok = false; }
                        return null;
                    }
                    if (value.ValueKind == JsonValueKind.String) return value.GetString();
                    Error(at + "." + name, $"{at}.{name} must be a text");
                    ok = false;
                    return null;
                }
                entry.File = Text("file", required: true) ?? "";
                entry.Language = Text("language", required: true) ?? "";
                entry.LanguageString = Text("languageString", required: false);
                // An absent maxID stays 0, but an explicit null is an error here, unlike for
                // languageString.
                if (element.TryGetProperty("maxID", out var maxID))
                {
                    if (maxID.ValueKind == JsonValueKind.Number && maxID.TryGetInt32(out int m) && m >= 0) entry.MaxID = m;
                    else { Error(at + ".maxID", $"{at}.maxID must be a whole number of 0 or more"); ok = false; }
                }
                if (ok) file.Languages.Add(entry);
            }
            // One bad entry makes the whole list unusable, so no table is read; the loop has by
            // then checked the other entries and reported their problems too.
            return errors.Count == before ? file : null;
        }
    }

    /// <summary>Reads one table; returns the line of each identifier's first entry, or none if the file is unreadable.</summary>
    private static Dictionary<int, int>? ReadTable(string path, LocalizationLanguageData table, List<ContentError> errors)
    {
        var name = Path.GetFileName(path);
        var text = ContentFiles.ReadText(path, name, errors);
        if (text == null) return null;
        var firstLines = new Dictionary<int, int>();
        // The parser reports the line a record ends on; a record starts on the line after the previous one.
        int previousEnd = 0;
        using var reader = new StringReader(text);
        // The handler reads previousEnd when it is called, not when it is made, so bad quoting is
        // placed on the first line of the record being parsed.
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
            // A comma in an unquoted text splits it: 5,Menu,Hello, you has four columns and is
            // refused.
            if (record.Length != Columns.Length)
            {
                errors.Add(new ContentError(name, line, $"has {record.Length} columns; expected {Columns.Length} ({string.Join(",", Columns)})"));
                continue;
            }
            // NumberStyles.None allows digits only, so "-1", "+3" and " 7" fail, as does a number
            // too large for an int; "007" is read as 7.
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
            // A repeated identifier is added as well. LocalizationManager scans from the start of
            // the list, so file order is what makes the earlier entry win.
            table.textList.Add(new LocalizationText(id, kind, record[2]));
        }
        return firstLines;
    }

    /// <summary>
    /// Digits are refused as for languages. The out value may be set even when the result is false,
    /// so callers must test the result first.
    /// </summary>
    internal static bool TryParseKind(string text, out LocalizationTextType kind) =>
        Enum.TryParse(text, ignoreCase: false, out kind) && Enum.IsDefined(kind) && !int.TryParse(text, out _);

    /// <summary>
    /// The header is read as an ordinary record and column counts are left alone because ReadTable
    /// checks both with its own messages. Supplying BadDataFound replaces the library's default of
    /// throwing, so reading goes on after bad quoting. The line passed is a fixed 0; ReadTable
    /// works out the real one. Line breaks in the field become spaces to keep the message on one
    /// line.
    /// </summary>
    internal static CsvConfiguration CsvConfig(Action<(int Line, string Message)> onBadData) =>
        new(CultureInfo.InvariantCulture)
        {
            HasHeaderRecord = false,
            DetectColumnCountChanges = false,
            BadDataFound = args => onBadData((0, $"bad quoting near \"{Shorten(args.Field.ReplaceLineEndings(" "))}\"")),
        };

    /// <summary>
    /// Camel case turns MaxID into maxID, the spelling ReadManagerFile looks up. Comments skipped
    /// on reading are not kept, so writing the file back loses them.
    /// </summary>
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

    /// <summary>
    /// Drops everything from " Path:" on; a message without that marker, or starting with it, is
    /// returned whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    internal static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>What localization.json holds, with the lines its entries start on.</summary>
    private sealed class ManagerFile
    {
        public int CurrentLanguageIndex { get; set; }
        public int CurrentLanguageIndexLine { get; set; }
        public List<LanguageEntry> Languages { get; } = new();
    }

    /// <summary>
    /// Language stays plain text here, so that Read can match it to the enum and report an unknown
    /// name on LanguageLine.
    /// </summary>
    private sealed class LanguageEntry
    {
        /// <summary>
        /// The line of the "file" property, or of the element when that is not indexed; Read also
        /// uses it for the maxID warning.
        /// </summary>
        public int Line { get; init; }
        public int LanguageLine { get; init; }
        public string File { get; set; } = "";
        public string Language { get; set; } = "";
        public string? LanguageString { get; set; }
        public int MaxID { get; set; }
    }
}
