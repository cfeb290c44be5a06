/*
 * Turns four CSV tables of toys, customers, upgrades and hints into one WorkshopCatalog, or into a
 * list of errors that name file and line. Read drives the work: ReadTable parses a file and calls
 * back for each record, the callback takes its values through Cells, and good rows go into lists
 * that Read holds. These steps append to one shared error list, so a single run reports many
 * problems at once. Checks across rows follow the tables, and one error anywhere makes the
 * catalogue null. Load turns that null into an exception, while the registered validator passes on
 * the list itself.
 */
using System.Globalization;
using CsvHelper;
using CsvHelper.Configuration;
using Tarvelock.Engine.Content;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Games.Stations;

namespace Tarvelock.Games.Workshop;

/// <summary>Whether a toy kind is stuffed and gets eyes, or is a balloon that is tied.</summary>
public enum ToyKind { Plush, Balloon }

/// <summary>The model a toy kind is built as.</summary>
public enum ToyShape { Bear, Bunny, Cat, Frog, Round, Dog }

/// <summary>A customer's headwear.</summary>
public enum CustomerHat { None, Cap, Bow, Beanie }

/// <summary>The shop furnishing an upgrade adds.</summary>
public enum UpgradeShape { Plant, Lamp, Rug, Shelf, Clock, Bunting, Teddy }

/// <summary>One toy kind of the workshop.</summary>
public sealed record ToyKindData(string Id, string Name, ToyKind Kind, ToyShape Shape, Color Body, Color Accent, int Eyes, Color Scarf, Pump.PumpType Pump);

/// <summary>
/// Built only from a row whose seven cells passed their checks, so Height lies from 0.6 to 1.3 in a
/// catalogue that Read returns.
/// </summary>
public sealed record CustomerData(string Id, string Name, Color Coat, Color Skin, Color Hair, CustomerHat Hat, float Height);

/// <summary>
/// Position joins the X, Y and Z columns, which Read holds to -4 to 4, 0 to 4 and -2 to 3.2, ends
/// included.
/// </summary>
public sealed record UpgradeData(string Id, string Name, UpgradeShape Shape, Color Color, System.Numerics.Vector3 Position);

/// <summary>The screens' hint texts.</summary>
public sealed record WorkshopHints(string Vacuum, string ToPump, string Pump, string Eyes, string Scarf, string Tie, string Balloon);

/// <summary>The workshop's content: toy kinds in level order, customers, shop upgrades, hints.</summary>
public sealed record WorkshopCatalog(
    IReadOnlyList<ToyKindData> Toys,
    IReadOnlyList<CustomerData> Customers,
    IReadOnlyList<UpgradeData> Upgrades,
    WorkshopHints Hints);

/// <summary>
/// Reads and checks the workshop's tables in <c>content/workshop/</c>; every problem is reported with
/// its file and line. Registered as the asset <see cref="ASSET_NAME"/> and as a check of
/// <c>--validate-content</c>.
/// </summary>
public static class WorkshopContent
{
    public const string ASSET_NAME = "Workshop";
    public const string FOLDER = "workshop";

    /// <summary>
    /// The order is a contract: the file's header must match it, and Read picks cells by their
    /// index in it, so moving a column here means renumbering the cell calls too.
    /// </summary>
    internal static readonly string[] ToyColumns = ["Toy_id", "Name", "Kind", "Shape", "Body", "Accent", "Eyes", "Scarf", "Pump"];
    internal static readonly string[] CustomerColumns = ["Customer_id", "Name", "Coat", "Skin", "Hair", "Hat", "Height"];
    internal static readonly string[] UpgradeColumns = ["Upgrade_id", "Name", "Shape", "Color", "X", "Y", "Z"];
    internal static readonly string[] HintColumns = ["Hint", "Text"];
    /// <summary>
    /// Read looks these up one by one when it builds WorkshopHints, so a key renamed here must be
    /// renamed there as well. Case counts.
    /// </summary>
    internal static readonly string[] HintKeys = ["vacuum", "toPump", "pump", "eyes", "scarf", "tie", "balloon"];

    /// <summary>
    /// Must run before Current is first used, because Current asks ContentLibrary for the loader by
    /// name. The validator returns warnings along with errors and does not touch the catalogue kept
    /// for the host.
    /// </summary>
    public static void Register()
    {
        ContentLibrary.RegisterLoader(ASSET_NAME, Load);
        ContentLibrary.RegisterValidator("workshop", root => Read(root).Errors);
    }

    /// <summary>
    /// The current host's catalogue, read from its content folder on first use and kept for the rest
    /// of the run (every level's scene load reuses it).
    /// </summary>
    /// <exception cref="ContentException">A table is missing or broken; nothing is kept.</exception>
    public static WorkshopCatalog Current =>
        HostLocal<WorkshopCatalog>.Value ??= ContentLibrary.Load<WorkshopCatalog>(ASSET_NAME);

    /// <summary>The catalogue below <paramref name="contentRoot"/>.</summary>
    /// <exception cref="ContentException">A table is missing or broken.</exception>
    public static WorkshopCatalog Load(string contentRoot)
    {
        var (catalog, errors) = Read(contentRoot);
        // A null catalogue means at least one entry is a real error, so the exception's list is
        // not empty. Warnings are left out of it.
        if (catalog == null) throw new ContentException(errors.Where(e => !e.IsWarning).ToList());
        return catalog;
    }

    /// <summary>Reads every table; the catalogue is null when an error was found.</summary>
    public static (WorkshopCatalog? Catalog, IReadOnlyList<ContentError> Errors) Read(string contentRoot)
    {
        var errors = new List<ContentError>();
        var toys = new List<ToyKindData>();
        var customers = new List<CustomerData>();
        var upgrades = new List<UpgradeData>();
        var hints = new Dictionary<string, string>(StringComparer.Ordinal);

        // The callback reads every cell before it judges the row, so one bad row can report
        // several columns at once.
        var toysText = ReadTable(contentRoot, "toys.csv", ToyColumns, errors, (cell, line) =>
        {
            var id = cell.Id(0);
            var name = cell.Text(1);
            var kind = cell.Enum<ToyKind>(2);
            var shape = cell.Enum<ToyShape>(3);
            var body = cell.Colour(4);
            var accent = cell.Colour(5);
            // Eyes and Scarf must be filled for a balloon too, since these cells are read whatever
            // the kind.
            var eyes = cell.Int(6, 2, 6);
            var scarf = cell.Colour(7);
            var pump = cell.Enum<Pump.PumpType>(8);
            // The two tests must agree. Plush with Round gives false != true and is an error,
            // while Balloon with Dog gives true != true and passes. The check waits until both
            // cells were read, so a bad Kind does not also blame Shape.
            if (kind is { } k && shape is { } s && (k == ToyKind.Balloon) != (s is ToyShape.Round or ToyShape.Dog))
                cell.Error(3, k == ToyKind.Balloon ? $"a balloon is Round or Dog, not {s}" : $"a plush toy is Bear, Bunny, Cat or Frog, not {s}");
            else if (!cell.Failed && id != null && name != null && kind != null && shape != null && body != null && accent != null && eyes != null && scarf != null && pump != null)
                toys.Add(new ToyKindData(id, name, kind.Value, shape.Value, body.Value, accent.Value, eyes.Value, scarf.Value, pump.Value));
        });
        var customersText = ReadTable(contentRoot, "customers.csv", CustomerColumns, errors, (cell, line) =>
        {
            var id = cell.Id(0);
            var name = cell.Text(1);
            var coat = cell.Colour(2);
            var skin = cell.Colour(3);
            var hair = cell.Colour(4);
            var hat = cell.Enum<CustomerHat>(5);
            var height = cell.Float(6, 0.6f, 1.3f);
            // A Cells reader returns null only after Error has set Failed, so an unfailed row has
            // a value in each cell and the null-forgiving operators hold. A new reader must keep
            // that rule.
            if (!cell.Failed)
                customers.Add(new CustomerData(id!, name!, coat!.Value, skin!.Value, hair!.Value, hat!.Value, height!.Value));
        });
        var upgradesText = ReadTable(contentRoot, "upgrades.csv", UpgradeColumns, errors, (cell, line) =>
        {
            var id = cell.Id(0);
            var name = cell.Text(1);
            var shape = cell.Enum<UpgradeShape>(2);
            var colour = cell.Colour(3);
            var x = cell.Float(4, -4f, 4f);
            var y = cell.Float(5, 0f, 4f);
            var z = cell.Float(6, -2f, 3.2f);
            if (!cell.Failed)
                upgrades.Add(new UpgradeData(id!, name!, shape!.Value, colour!.Value, new System.Numerics.Vector3(x!.Value, y!.Value, z!.Value)));
        });
        // Follows the latest hint record, so that a missing hint is reported at the table's end,
        // where it could be added. It stays 1 when there are no records.
        int hintsLine = 1;
        ReadTable(contentRoot, "hints.csv", HintColumns, errors, (cell, line) =>
        {
            hintsLine = line;
            var key = cell.Text(0);
            var text = cell.Text(1);
            if (key == null || text == null) return;
            if (!HintKeys.Contains(key)) cell.Error(0, $"unknown hint \"{key}\"; the hints are {string.Join(", ", HintKeys)}");
            else if (!hints.TryAdd(key, text)) cell.Error(0, $"the hint \"{key}\" is given twice");
        });

        // The lists hold only rows that passed, so a repeated id shows up here only if both of its
        // rows were otherwise good.
        CheckDuplicates(toys.Select(t => t.Id), "toys.csv", "toy", toysText, errors);
        CheckDuplicates(customers.Select(c => c.Id), "customers.csv", "customer", customersText, errors);
        CheckDuplicates(upgrades.Select(u => u.Id), "upgrades.csv", "upgrade", upgradesText, errors);
        // The counts below mean something only when no row was rejected: four toys with one bad
        // colour would otherwise also be reported as "has 3". Warnings do not hold them back.
        bool tablesRead = !errors.Any(e => !e.IsWarning);
        if (tablesRead)
        {
            if (toys.Count < 4) errors.Add(new ContentError(FileName("toys.csv"), 1, $"needs at least four toy kinds, has {toys.Count}"));
            if (!toys.Any(t => t.Kind == ToyKind.Balloon)) errors.Add(new ContentError(FileName("toys.csv"), 1, "needs at least one balloon"));
            if (toys.Count(t => t.Kind == ToyKind.Plush) < 2) errors.Add(new ContentError(FileName("toys.csv"), 1, "needs at least two plush toys"));
            if (customers.Count < 3) errors.Add(new ContentError(FileName("customers.csv"), 1, $"needs at least three customers, has {customers.Count}"));
            if (upgrades.Count < 6) errors.Add(new ContentError(FileName("upgrades.csv"), 1, $"needs at least six upgrades, has {upgrades.Count}"));
            foreach (var key in HintKeys.Where(k => !hints.ContainsKey(k)))
                errors.Add(new ContentError(FileName("hints.csv"), hintsLine, $"the hint \"{key}\" is missing"));
        }
        if (errors.Any(e => !e.IsWarning)) return (null, errors);
        // The hint lookups cannot miss, because a missing key was added as an error above and
        // returned early. The lists are handed over as they are, in file order.
        var catalog = new WorkshopCatalog(toys, customers, upgrades,
            new WorkshopHints(hints["vacuum"], hints["toPump"], hints["pump"], hints["eyes"], hints["scarf"], hints["tie"], hints["balloon"]));
        return (catalog, errors);
    }

    /// <summary>
    /// Gives the name shown in messages, with "/" on every platform. The path that is opened is
    /// built separately in ReadTable.
    /// </summary>
    private static string FileName(string file) => FOLDER + "/" + file;

    private static void CheckDuplicates(IEnumerable<string> ids, string file, string what, string? text, List<ContentError> errors)
    {
        // Ids are compared with case, so "bear" and "Bear" are two ids. An id given three times
        // yields one error, at its second line.
        foreach (var id in ids.GroupBy(i => i, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key))
            errors.Add(new ContentError(FileName(file), LineOf(text ?? "", id), $"the {what} \"{id}\" is given twice"));
    }

    /// <summary>The line of the second record that starts with <paramref name="id"/>.</summary>
    private static int LineOf(string text, string id)
    {
        // Searches the raw text, because the parsed rows do not keep their lines. The comma after
        // the id stops "cat" from matching "catfish,".
        var lines = text.Split('\n');
        int found = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            if (!lines[i].StartsWith(id + ",", StringComparison.Ordinal)) continue;
            if (found++ == 1) return i + 1;
        }
        return 1;
    }

    /// <summary>The cells of one record, read with checks that report to the record's line.</summary>
    private sealed class Cells(string[] cells, string file, int line, string[] columns, List<ContentError> errors)
    {
        /// <summary>
        /// Each record gets its own Cells, so a failure marks that row alone.
        /// </summary>
        public bool Failed { get; private set; }

        /// <summary>
        /// The column index also picks the column's name for the message, so it must lie within the
        /// table's columns.
        /// </summary>
        public void Error(int column, string message)
        {
            Failed = true;
            errors.Add(new ContentError(file, line, $"{columns[column]}: {message}"));
        }

        /// <summary>
        /// The base of the other readers: it trims the cell and reports an empty one, so they
        /// return null on null without a second error.
        /// </summary>
        public string? Text(int column)
        {
            var s = cells[column].Trim();
            if (s.Length > 0) return s;
            Error(column, "is empty");
            return null;
        }

        public string? Id(int column)
        {
            var s = Text(column);
            // Outer blanks are already trimmed, so this refuses inner ones. A quoted cell may
            // contain a comma, which would upset the search in LineOf.
            if (s != null && s.Any(c => char.IsWhiteSpace(c) || c == ',')) { Error(column, $"\"{s}\" must be one word"); return null; }
            return s;
        }

        public T? Enum<T>(int column) where T : struct, System.Enum
        {
            var s = Text(column);
            if (s == null) return null;
            // TryParse also takes numbers, so "1" would pass as Balloon; the int test refuses it.
            // Names must match in case: "plush" is an error.
            if (System.Enum.TryParse<T>(s, false, out var v) && System.Enum.IsDefined(v) && !int.TryParse(s, out _)) return v;
            Error(column, $"\"{s}\" is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
            return null;
        }

        public Color? Colour(int column)
        {
            var s = Text(column);
            if (s == null) return null;
            // The form is checked before FromHex sees it: "#" and exactly six hex digits, so
            // "#FFF" is refused.
            if (s.Length == 7 && s[0] == '#' && s.Skip(1).All(char.IsAsciiHexDigit)) return Color.FromHex(s);
            Error(column, $"\"{s}\" is not a colour like #A0B1C2");
            return null;
        }

        /// <summary>
        /// Both bounds are allowed: with 2 and 6, "6" passes and "7" is an error.
        /// </summary>
        public int? Int(int column, int min, int max)
        {
            var s = Text(column);
            if (s == null) return null;
            if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
            Error(column, $"\"{s}\" is not a whole number from {min} to {max}");
            return null;
        }

        public float? Float(int column, float min, float max)
        {
            var s = Text(column);
            if (s == null) return null;
            // The invariant culture makes "0.8" read alike on every machine, and a decimal comma
            // as in "0,8" is refused.
            if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max) return v;
            Error(column, $"\"{s}\" is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            return null;
        }
    }

    /// <summary>
    /// Reads one table: checks its header, then hands every non-blank record to <paramref name="row"/>
    /// with its line. Returns the file's text, or none when it could not be read.
    /// </summary>
    private static string? ReadTable(string root, string file, string[] columns, List<ContentError> errors, Action<Cells, int> row)
    {
        string name = FileName(file);
        var text = ContentFiles.ReadText(Path.Combine(root, FOLDER, file), name, errors);
        if (text == null) return null;
        using var reader = new StringReader(text);
        var config = new CsvConfiguration(CultureInfo.InvariantCulture)
        {
            DetectDelimiter = false,
            IgnoreBlankLines = false,
            BadDataFound = null,
        };
        using var parser = new CsvParser(reader, config);
        bool header = true;
        int previousEnd = 0;
        while (true)
        {
            bool more;
            try { more = parser.Read(); }
            catch (CsvHelperException e)
            {
                // Rows read before the break have already gone to the callback; the error added
                // here keeps them out of a catalogue.
                errors.Add(new ContentError(name, parser.RawRow, "the table does not parse: " + e.Message.Split('\n')[0].Trim()));
                return text;
            }
            if (!more) break;
            var cells = parser.Record ?? [];
            int line = previousEnd + 1;
            previousEnd = parser.RawRow;
            // Also skips a row of nothing but commas. It must come after previousEnd is moved on,
            // so that skipped lines still count.
            if (cells.All(string.IsNullOrWhiteSpace)) continue;
            if (header)
            {
                header = false;
                // Names, case and order must all match. Otherwise the indexes would point at wrong
                // cells, so the rest of the table is not read.
                if (!cells.Select(c => c.Trim()).SequenceEqual(columns, StringComparer.Ordinal))
                {
                    errors.Add(new ContentError(name, line, $"the header must be {string.Join(",", columns)}"));
                    return text;
                }
                continue;
            }
            // Cells indexes without a check of its own, so a short or long record is reported here
            // and reading goes on with the next.
            if (cells.Length != columns.Length)
            {
                errors.Add(new ContentError(name, line, $"{cells.Length} cells, but the table has {columns.Length} columns ({string.Join(",", columns)})"));
                continue;
            }
            row(new Cells(cells, name, line, columns, errors), line);
        }
        // Still true only when no record had any text, as in an empty file.
        if (header) errors.Add(new ContentError(name, 1, $"has no header; expected {string.Join(",", columns)}"));
        return text;
    }
}
