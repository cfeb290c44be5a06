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
        // Every read-modify-write of the tables holds the folder's lock, so concurrent runs queue up
        // and each one's text is kept.
        var folder = Path.Combine(contentRoot, LocalizationContent.FOLDER);
        using var held = TakeLock(folder, errors);
        if (held == null) return 1;
        return AddTextLocked(contentRoot, language, id, kind, text, output, errors);
    }

    /// <summary>The lock file beside the tables; it stays, as removing it would let two runs hold two different ones.</summary>
    public const string LOCK_FILE = ".lock";

    /// <summary>How long a run waits for another to finish with the tables.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(30);

    private static FileStream? TakeLock(string folder, TextWriter errors)
    {
        var path = Path.Combine(folder, LOCK_FILE);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (Exception e) when (e is DirectoryNotFoundException or UnauthorizedAccessException)
            {
                errors.WriteLine($"{LocalizationContent.FOLDER}: cannot lock the tables ({e.Message}); nothing was written.");
                return null;
            }
            catch (IOException e)
            {
                // Another run holds the lock (or the disk refuses it): wait a little, up to a limit.
                if (waited.Elapsed > LockWait)
                {
                    errors.WriteLine($"{LocalizationContent.FOLDER}: the tables stayed locked for {LockWait.TotalSeconds:0} s ({e.Message}); nothing was written.");
                    return null;
                }
                Thread.Sleep(Random.Shared.Next(2, 15));
            }
        }
    }

    private static int AddTextLocked(string contentRoot, string language, string id, string kind, string text, TextWriter output, TextWriter errors)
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
        var bytes = File.ReadAllBytes(path);
        bool bom = Tarvelock.Engine.Content.ContentFiles.HasByteOrderMark(bytes);
        var original = Utf8.GetString(bytes, bom ? 3 : 0, bytes.Length - (bom ? 3 : 0));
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
        ReplaceAtomically(path, sb.ToString(), bom);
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
        var bytes = File.ReadAllBytes(managerPath);
        bool bom = Tarvelock.Engine.Content.ContentFiles.HasByteOrderMark(bytes);
        var root = JsonNode.Parse(Utf8.GetString(bytes, bom ? 3 : 0, bytes.Length - (bom ? 3 : 0)), documentOptions: LocalizationContent.DocumentOptions)!;
        foreach (var entry in root["languages"]!.AsArray())
        {
            if ((string?)entry!["file"] == fileName) entry["maxID"] = maxID;
        }
        ReplaceAtomically(managerPath, root.ToJsonString(LocalizationContent.JsonOptions) + "\n", bom);
    }

    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>
    /// Writes a new file beside <paramref name="path"/> under a name of its own and renames it over
    /// the old one; a byte-order mark the file had is kept.
    /// </summary>
    private static void ReplaceAtomically(string path, string contents, bool byteOrderMark)
    {
        var temp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.new";
        try
        {
            File.WriteAllText(temp, contents, new UTF8Encoding(byteOrderMark));
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
