using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using CsvHelper;
using CsvHelper.Configuration;

namespace Tarvelock.Games.Localization;

/// <summary>
/// Fills the tables from the command line: adds or updates one text and writes the table back,
/// changing only that entry's line (or appending one) so the rest of the file keeps its order and
/// formatting. Each file is replaced atomically: written beside it, then renamed over it.
/// </summary>
public static class LocalizationTool
{
    /// <summary>Runs <see cref="LocalizationManager.AddLocalizationText"/> on the table of <paramref name="language"/> and saves it.</summary>
    /// <returns>0 when written, 1 when the content or the arguments are wrong.</returns>
    public static int AddText(string contentRoot, string language, string id, string kind, string text, TextWriter output, TextWriter errors)
    {
        var (manager, problems) = LocalizationContent.Read(contentRoot);
        var blocking = problems.Where(p => !p.IsWarning).ToList();
        if (manager == null || blocking.Count > 0)
        {
            foreach (var p in blocking) errors.WriteLine(p);
            errors.WriteLine("The localization tables have errors; nothing was written.");
            return 1;
        }
        int languageIndex = FindLanguage(manager, language);
        if (languageIndex < 0)
        {
            errors.WriteLine($"No table holds the language \"{language}\"; the tables are: " +
                             string.Join(", ", manager.localizationData.Select(d => d.language)));
            return 1;
        }
        // The largest whole number is refused: the table's maxID (one more than it) could not hold it.
        if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int textID) || textID == int.MaxValue)
        {
            errors.WriteLine($"\"{id}\" is not a text identifier (a whole number from 0 to {int.MaxValue - 1}).");
            return 1;
        }
        if (!LocalizationContent.TryParseKind(kind, out var textType))
        {
            errors.WriteLine($"\"{kind}\" is not a text kind (Menu, Ingame, Secret, Subtitle or Unknown).");
            return 1;
        }

        var table = manager.localizationData[languageIndex];
        bool existed = manager.GetLocalizationText(textID, languageIndex) != null;
        int oldMaxID = table.maxID;
        manager.AddLocalizationText(new LocalizationText(textID, textType, text), languageIndex);

        var folder = Path.Combine(contentRoot, LocalizationContent.FOLDER);
        WriteEntry(Path.Combine(folder, table.FileName), textID, textType, text);
        if (table.maxID != oldMaxID) WriteMaxID(Path.Combine(folder, LocalizationContent.MANAGER_FILE), table.FileName, table.maxID);
        output.WriteLine($"{table.FileName}: text {textID} {(existed ? "updated" : "added")}");
        return 0;
    }

    private static int FindLanguage(LocalizationManager manager, string language)
    {
        for (int i = 0; i < manager.localizationData.Length; i++)
        {
            var d = manager.localizationData[i];
            if (string.Equals(d.language.ToString(), language, StringComparison.OrdinalIgnoreCase) ||
                string.Equals(d.languageString, language, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        return -1;
    }

    /// <summary>Replaces the first record of <paramref name="textID"/> with the new one, or appends it.</summary>
    internal static void WriteEntry(string path, int textID, LocalizationTextType textType, string text)
    {
        var original = File.ReadAllText(path);
        var records = new List<(string Raw, string[] Fields)>();
        using (var reader = new StringReader(original))
        using (var parser = new CsvParser(reader, LocalizationContent.CsvConfig(_ => { })))
        {
            while (parser.Read()) records.Add((parser.RawRecord, parser.Record!));
        }
        string newline = original.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        string line = FormatRecord(textID, textType, text, newline);
        var sb = new StringBuilder(original.Length + line.Length);
        bool replaced = false;
        for (int i = 0; i < records.Count; i++)
        {
            var (raw, fields) = records[i];
            if (!replaced && i > 0 && fields.Length > 0 && int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id) && id == textID)
            {
                sb.Append(line);
                if (!raw.EndsWith('\n')) sb.Length -= newline.Length; // the last line had no line break
                replaced = true;
            }
            else sb.Append(raw);
        }
        if (!replaced)
        {
            if (sb.Length > 0 && sb[^1] != '\n') sb.Append(newline);
            sb.Append(line);
        }
        ReplaceAtomically(path, sb.ToString());
    }

    private static string FormatRecord(int textID, LocalizationTextType textType, string text, string newline)
    {
        using var writer = new StringWriter();
        using (var csv = new CsvWriter(writer, new CsvConfiguration(CultureInfo.InvariantCulture) { NewLine = newline }))
        {
            csv.WriteField(textID.ToString(CultureInfo.InvariantCulture));
            csv.WriteField(textType.ToString());
            csv.WriteField(text);
            csv.NextRecord();
        }
        return writer.ToString();
    }

    /// <summary>Sets the stored maxID of one table in localization.json.</summary>
    private static void WriteMaxID(string managerPath, string fileName, int maxID)
    {
        var root = JsonNode.Parse(File.ReadAllText(managerPath), documentOptions: new System.Text.Json.JsonDocumentOptions
        {
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        })!;
        foreach (var entry in root["languages"]!.AsArray())
        {
            if ((string?)entry!["file"] == fileName) entry["maxID"] = maxID;
        }
        ReplaceAtomically(managerPath, root.ToJsonString(LocalizationContent.JsonOptions) + "\n");
    }

    /// <summary>Writes a new file beside <paramref name="path"/> and renames it over the old one.</summary>
    private static void ReplaceAtomically(string path, string contents)
    {
        var temp = path + ".new";
        File.WriteAllText(temp, contents, new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }
}
