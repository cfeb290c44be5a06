/*
 * Reads the two CSV tables of the story into a ConversationManager, checks them, and writes them
 * back. Load and Read open the files and end in Parse, which takes the characters first, then the
 * lines, then the references between lines, since each step uses what the one before has built.
 * Records feeds both tables row by row after checking the header, and problems go into a shared
 * error list instead of stopping at the first. An error withholds the manager, a warning does not.
 * The Write methods go by the same column order, so a column change touches reading and writing
 * alike.
 */
using System.Globalization;
using System.Runtime;
using CsvHelper;
using CsvHelper.Configuration;
using Tarvelock.Engine.Content;
using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Court;

/// <summary>
/// Fills a <see cref="ConversationManager"/> from the story folder: <c>characters.csv</c> (who
/// the petitioners are and how they look) and <c>story.csv</c> (one line per row, the columns of
/// <see cref="ColumnNames"/> in order). Every problem is collected with its file and physical line
/// (header = line 1), so a writer sees all of them at once; see the folder's README for the format.
/// </summary>
public static class StoryImporter
{
    public const string FOLDER = "story";
    public const string STORY_FILE = "story.csv";
    public const string CHARACTERS_FILE = "characters.csv";

    /// <summary>The columns of the characters table, in order.</summary>
    public static readonly string[] CharacterColumns = { "Character_id", "Character_type", "Robe", "Trim", "Skin", "Headwear", "Prop", "Height" };

    /// <summary>The columns of the story table, in order.</summary>
    public static readonly string[] StoryColumns = Enum.GetNames<ColumnNames>();

    /// <summary>Loads the story below <paramref name="contentRoot"/>; throws <see cref="ContentException"/> with every error when it is broken.</summary>
    public static ConversationManager Load(string contentRoot)
    {
        var (manager, errors) = Read(contentRoot);
        // Warnings are dropped here; a caller that wants to see them has to use Read. The manager
        // can be none without a row ever being parsed, when a file could not be read, so both
        // conditions are tested.
        var fatal = errors.Where(e => !e.IsWarning).ToList();
        if (manager == null || fatal.Count > 0) throw new ContentException(fatal);
        return manager;
    }

    /// <summary>Reads the story folder below <paramref name="contentRoot"/>; the manager is none when there are errors.</summary>
    public static (ConversationManager? Manager, IReadOnlyList<ContentError> Errors) Read(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, FOLDER);
        var errors = new List<ContentError>();
        // Both files are checked, so a writer sees every file's problem at once.
        var characters = ContentFiles.ReadText(Path.Combine(folder, CHARACTERS_FILE), CHARACTERS_FILE, errors);
        var story = ContentFiles.ReadText(Path.Combine(folder, STORY_FILE), STORY_FILE, errors);
        // Without both texts nothing is parsed: story rows without characters would each report an
        // unknown character on top of the real problem.
        if (characters == null || story == null) return (null, errors);
        bool suspended = SuspendCollections(story.Length);
        try
        {
            return Parse(new StringReader(story), new StringReader(characters));
        }
        finally
        {
            // In a finally, so that the region without collections also ends when the parsing
            // throws; otherwise it could stay on after the import.
            ResumeCollections(suspended);
        }
    }

    /// <summary>
    /// Nearly everything an import allocates is the story itself, which lives as long as the game;
    /// collecting halfway through a large table would only copy it from generation to generation.
    /// So a large import runs without collections, within a budget of a dozen bytes per byte of CSV.
    /// </summary>
    private static bool SuspendCollections(long csvBytes)
    {
        // Below 262,144 characters the import runs with normal collection. If a region is already
        // running, false is returned so that ResumeCollections leaves it to whoever began it.
        if (csvBytes < 256 * 1024 || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return false;
        try
        {
            // A table of 1,000,000 characters asks for 12,000,000 bytes; from about 11.2 million
            // characters on, the cap of 128 MiB (134,217,728 bytes) holds. The call itself returns
            // false when the memory cannot be set aside, and the import then runs as usual.
            return GC.TryStartNoGCRegion(System.Math.Min(csvBytes * 12, 128L * 1024 * 1024));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            return false; // more than the runtime can set aside, or another import holds a region: collect as usual
        }
    }

    /// <summary>
    /// Ends only a region that SuspendCollections started. The mode is read again because
    /// EndNoGCRegion throws when no region is in progress.
    /// </summary>
    private static void ResumeCollections(bool suspended)
    {
        if (!suspended || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return; // running past the budget ends the region by itself
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // ended by a collection between the check and the call
        }
    }

    /// <summary>Builds the story from the two tables' texts; the manager is none when there are errors (warnings aside).</summary>
    public static (ConversationManager? Manager, IReadOnlyList<ContentError> Errors) Parse(TextReader story, TextReader characters)
    {
        var errors = new List<ContentError>();
        var manager = new ConversationManager { characters = ReadCharacters(characters, errors).ToArray() };
        manager.DeleteConversations();
        var identifiers = new HashSet<string>(StringComparer.Ordinal);
        var rows = ReadLines(story, manager, identifiers, errors);
        // Waits until the whole table has been read, since a follow-up may name a line further
        // down. It runs even after earlier errors, so the writer gets both kinds in one go.
        CheckReferences(manager, rows, identifiers, errors);
        bool broken = errors.Any(e => !e.IsWarning);
        return (broken ? null : manager, errors);
    }

    /// <summary>Writes the story table of <paramref name="manager"/>; <see cref="Parse"/> reads it back to the same lines.</summary>
    public static void Write(ConversationManager manager, TextWriter story)
    {
        // leaveOpen keeps the caller's writer usable; disposing the CsvWriter flushes what it has
        // buffered into it.
        using var csv = new CsvWriter(story, WriteConfig, leaveOpen: true);
        foreach (var name in StoryColumns) csv.WriteField(name);
        csv.NextRecord();
        foreach (var line in manager.allLinesInGame)
        {
            // Format would silently write a missing wait as 0, so lists of unequal length are
            // refused instead. Rows before this one have been handed to the CsvWriter by then, so
            // a failure can leave a partial table.
            if (line.effectYes.lineID.Count != line.effectYes.waitForDays.Count || line.effectNo.lineID.Count != line.effectNo.waitForDays.Count)
                throw new InvalidOperationException($"line \"{line.lineID}\": waitForDays is not as long as lineID");
            // The cells carry no names: these calls have to stay in the order of StoryColumns, or
            // values are written under the wrong headings.
            csv.WriteField(line.lineID);
            csv.WriteField(line.character.characterID);
            csv.WriteField(line.line1);
            csv.WriteField(line.line2);
            csv.WriteField(line.lineYes);
            csv.WriteField(line.lineNo);
            csv.WriteField(StoryEffectCell.Format(line.effectYes));
            csv.WriteField(StoryEffectCell.Format(line.effectNo));
            csv.WriteField(line.counterTarget.ToString(CultureInfo.InvariantCulture));
            csv.WriteField(line.counterReached);
            csv.WriteField(line.counterNotReached);
            csv.WriteField(line.startOnDayInitial.ToString(CultureInfo.InvariantCulture));
            csv.NextRecord();
        }
    }

    /// <summary>Writes the characters table of <paramref name="manager"/>.</summary>
    public static void WriteCharacters(ConversationManager manager, TextWriter characters)
    {
        using var csv = new CsvWriter(characters, WriteConfig, leaveOpen: true);
        foreach (var name in CharacterColumns) csv.WriteField(name);
        csv.NextRecord();
        foreach (var c in manager.characters)
        {
            csv.WriteField(c.characterID);
            csv.WriteField(c.characterType.ToString());
            csv.WriteField(Hex(c.figure.Robe));
            csv.WriteField(Hex(c.figure.Trim));
            csv.WriteField(Hex(c.figure.Skin));
            csv.WriteField(c.figure.Headwear.ToString());
            csv.WriteField(c.figure.Prop.ToString());
            csv.WriteField(c.figure.Height.ToString(CultureInfo.InvariantCulture));
            csv.NextRecord();
        }
    }

    /// <summary>Writes both tables into <paramref name="folder"/> (created if needed).</summary>
    public static void WriteFiles(ConversationManager manager, string folder)
    {
        Directory.CreateDirectory(folder);
        // Each writer is closed before the next file starts. An existing file is overwritten, and
        // if the story table fails, the new characters table is already in place.
        using (var w = new StreamWriter(Path.Combine(folder, CHARACTERS_FILE))) WriteCharacters(manager, w);
        using (var w = new StreamWriter(Path.Combine(folder, STORY_FILE))) Write(manager, w);
    }

    /// <summary>
    /// A fixed "\n" and the invariant culture keep line ends and number formats independent of the
    /// platform and its regional settings.
    /// </summary>
    private static readonly CsvConfiguration WriteConfig = new(CultureInfo.InvariantCulture) { NewLine = "\n" };

    /// <summary>
    /// Opaque colours are written with six digits, others with the alpha byte added: 160, 82, 45
    /// gives "#A0522D", and with alpha 128 "#A0522D80".
    /// </summary>
    private static string Hex(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return a == 255 ? $"#{r:X2}{g:X2}{b:X2}" : $"#{r:X2}{g:X2}{b:X2}{a:X2}";
    }

    /// <summary>One row of the story table as read: the line and where its cells came from.</summary>
    private readonly record struct Row(Line Line, int FileLine);

    /// <summary>
    /// Returns one character per row with a usable, new identifier. A bad kind, colour, headwear,
    /// prop or height is reported, but the character is kept with a substitute value, so that story
    /// rows naming it are not reported as well.
    /// </summary>
    private static List<Character> ReadCharacters(TextReader reader, List<ContentError> errors)
    {
        var result = new List<Character>();
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (cells, fileLine) in Records(reader, CHARACTERS_FILE, CharacterColumns, errors))
        {
            var id = cells[0];
            if (!CheckIdentifier(CHARACTERS_FILE, fileLine, "Character_id", id, allowSpaces: true, errors)) continue;
            if (firstLine.TryGetValue(id, out int earlier))
            {
                errors.Add(new ContentError(CHARACTERS_FILE, fileLine, $"Character_id: duplicate identifier \"{id}\" (first on line {earlier})"));
                continue;
            }
            firstLine[id] = fileLine;
            var character = new Character { characterID = id };
            if (!TryParseEnum(cells[1], out CharacterType type))
                errors.Add(new ContentError(CHARACTERS_FILE, fileLine, $"Character_type: unknown kind \"{cells[1]}\""));
            character.characterType = type;
            // Starts from the defaults of StoryFigure, so an empty colour cell keeps the default
            // colour declared there.
            var figure = new StoryFigure();
            figure = figure with
            {
                Robe = ColorCell(cells[2], "Robe", figure.Robe),
                Trim = ColorCell(cells[3], "Trim", figure.Trim),
                Skin = ColorCell(cells[4], "Skin", figure.Skin),
                Headwear = EnumCell(cells[5], "Headwear", StoryHeadwear.None),
                Prop = EnumCell(cells[6], "Prop", StoryProp.None),
                Height = HeightCell(cells[7]),
            };
            character.figure = figure;
            result.Add(character);

            Color ColorCell(string cell, string column, Color fallback)
            {
                if (cell.Trim().Length == 0) return fallback;
                try
                {
                    return Color.FromHex(cell.Trim());
                }
                catch (FormatException)
                {
                    errors.Add(new ContentError(CHARACTERS_FILE, fileLine, $"{column}: \"{cell}\" is not a colour like #A0522D"));
                    return fallback;
                }
            }

            T EnumCell<T>(string cell, string column, T fallback) where T : struct, Enum
            {
                if (cell.Trim().Length == 0) return fallback;
                if (TryParseEnum(cell, out T value)) return value;
                errors.Add(new ContentError(CHARACTERS_FILE, fileLine, $"{column}: unknown value \"{cell}\" (one of {string.Join(", ", Enum.GetNames<T>())})"));
                return fallback;
            }

            float HeightCell(string cell)
            {
                if (cell.Trim().Length == 0) return 1f;
                // Both bounds are excluded, so 0.3 and 3 themselves are refused; NaN fails the
                // comparisons and is refused too. The point is the decimal sign whatever the
                // regional setting.
                if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out float h) && h is > 0.3f and < 3f) return h;
                errors.Add(new ContentError(CHARACTERS_FILE, fileLine, $"Height: \"{cell}\" is not a number between 0.3 and 3"));
                return 1f;
            }
        }
        return result;
    }

    /// <summary>The rows that make lines; <paramref name="identifiers"/> gets every line's identifier, broken rows' too, so their own errors are not repeated as broken references.</summary>
    private static List<Row> ReadLines(TextReader reader, ConversationManager manager, HashSet<string> identifiers, List<ContentError> errors)
    {
        var rows = new List<Row>();
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        var problems = new List<string>();
        var byID = new Dictionary<string, Character>(StringComparer.Ordinal);
        foreach (var c in manager.characters) byID.TryAdd(c.characterID, c);
        foreach (var (cells, fileLine) in Records(reader, STORY_FILE, StoryColumns, errors))
        {
            void Error(ColumnNames column, string message) => errors.Add(new ContentError(STORY_FILE, fileLine, $"{column}: {message}"));

            var id = cells[(int)ColumnNames.Line_id];
            bool idOk = CheckIdentifier(STORY_FILE, fileLine, "Line_id", id, allowSpaces: false, errors);
            // Only usable identifiers are compared; the first row to use one keeps it, and a
            // duplicate is dropped near the end of the loop body.
            if (idOk && firstLine.TryGetValue(id, out int earlier))
            {
                Error(ColumnNames.Line_id, $"duplicate identifier \"{id}\" (first on line {earlier})");
                idOk = false;
            }
            var characterID = cells[(int)ColumnNames.Character_id];
            var character = byID.GetValueOrDefault(characterID);
            if (character == null) Error(ColumnNames.Character_id, $"unknown character \"{characterID}\"");

            // The line is built even when the identifier or character is bad, so that problems in
            // the remaining cells are reported in the same run. The null character goes no
            // further, because such a row is skipped before the manager sees it.
            var line = new Line
            {
                lineID = id,
                character = character!,
                line1 = cells[(int)ColumnNames.Line_1],
                line2 = cells[(int)ColumnNames.Line_2],
                lineYes = cells[(int)ColumnNames.Line_Yes],
                lineNo = cells[(int)ColumnNames.Line_No],
                effectYes = EffectCell(ColumnNames.Effect_Yes),
                effectNo = EffectCell(ColumnNames.Effect_No),
                counterReached = cells[(int)ColumnNames.Counter_reached].Trim(),
                counterNotReached = cells[(int)ColumnNames.Counter_not_reached].Trim(),
            };
            if (line.line1.Trim().Length == 0) Error(ColumnNames.Line_1, "is empty: the line has nothing to say");
            // An empty cell means -1, no counter. A cell that is not a number also yields -1 but
            // has been reported already, so the check below does not report it twice.
            line.counterTarget = NumberCell(ColumnNames.Counter_target, -1);
            if (line.counterTarget < -1) Error(ColumnNames.Counter_target, $"{line.counterTarget} is below -1 (-1 means no counter)");
            line.startOnDayInitial = NumberCell(ColumnNames.Start_on_day, 0);
            // Both day fields begin equal; Write uses startOnDayInitial only, so a later change to
            // startOnDay does not reach the table.
            line.startOnDay = line.startOnDayInitial;

            if (idOk)
            {
                firstLine[id] = fileLine;
                identifiers.Add(id);
            }
            if (character == null || !idOk) continue;
            manager.AddLineToCharacter(line, character);
            manager.allLinesInGame.Add(line);
            rows.Add(new Row(line, fileLine));

            // Runs twice per row, for yes and no. The parser's messages are copied out at once
            // with the column in front, as the next call empties the shared list.
            Effect EffectCell(ColumnNames column)
            {
                problems.Clear();
                var effect = StoryEffectCell.Parse(cells[(int)column], problems);
                foreach (var p in problems) Error(column, p);
                return effect;
            }

            int NumberCell(ColumnNames column, int empty)
            {
                var cell = cells[(int)column].Trim();
                if (cell.Length == 0) return empty;
                if (int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
                Error(column, $"\"{cell}\" is not a whole number");
                return empty;
            }
        }
        return rows;
    }

    /// <summary>Cross-references, once every line is known; plus warnings about lines that cannot work as written.</summary>
    private static void CheckReferences(ConversationManager manager, List<Row> rows, HashSet<string> lines, List<ContentError> errors)
    {
        var referenced = new HashSet<string>(StringComparer.Ordinal);

        foreach (var (line, fileLine) in rows)
        {
            void Error(ColumnNames column, string message) => errors.Add(new ContentError(STORY_FILE, fileLine, $"{column}: {message}"));
            void Warn(ColumnNames column, string message) =>
                errors.Add(new ContentError(STORY_FILE, fileLine, $"{column}: {message}") { IsWarning = true });

            CheckEffect(ColumnNames.Effect_Yes, line.effectYes);
            CheckEffect(ColumnNames.Effect_No, line.effectNo);
            CheckCounterLine(ColumnNames.Counter_reached, line.counterReached);
            CheckCounterLine(ColumnNames.Counter_not_reached, line.counterNotReached);

            if (line.counterTarget == -1)
            {
                if (line.counterReached.Length > 0 || line.counterNotReached.Length > 0)
                    Warn(ColumnNames.Counter_target, "is -1 (no counter), so the counter lines never come");
                if (line.effectYes.increaseCounter || line.effectNo.increaseCounter)
                    Warn(ColumnNames.Counter_target, "is -1 (no counter), so \"count\" does nothing");
            }
            if (line.IsModal)
            {
                if (!line.effectNo.IsEmpty) Warn(ColumnNames.Effect_No, "an announcement is always confirmed as yes, so this effect never applies");
                if (!line.IsStatement) Warn(ColumnNames.Line_Yes, "an announcement shows no reply, so Line_Yes and Line_No are never shown");
            }
            else
            {
                // Only lines that IsModal has turned down get here, so a capital M points to a
                // mistyped marker; the search is case-sensitive to match just that spelling.
                if (line.lineID.Contains("Modal", StringComparison.Ordinal))
                    Warn(ColumnNames.Line_id, $"\"{line.lineID}\" contains \"Modal\", but only the lowercase \"modal\" marks an announcement");
                if (line.IsStatement && !line.effectYes.SameAs(line.effectNo))
                    Warn(ColumnNames.Effect_No, "a statement has no answer, so which effect applies depends on the previous answer; give both the same effect");
            }

            void CheckEffect(ColumnNames column, Effect effect)
            {
                for (int i = 0; i < effect.lineID.Count; i++)
                {
                    referenced.Add(effect.lineID[i]);
                    if (!lines.Contains(effect.lineID[i])) Error(column, $"follow-up \"{effect.lineID[i]}\" names no line");
                }
                // The lists are read as pairs by index. StoryEffectCell.Parse adds to both at
                // once, and this check holds the rule for whoever uses the story afterwards.
                if (effect.waitForDays.Count != effect.lineID.Count)
                    Error(column, $"{effect.lineID.Count} follow-ups but {effect.waitForDays.Count} waiting days");
                if (effect.clearCharacterLines.Length > 0 && manager.GetCharacter(effect.clearCharacterLines) == null)
                    Error(column, $"clear \"{effect.clearCharacterLines}\" names no character");
            }

            void CheckCounterLine(ColumnNames column, string id)
            {
                if (id.Length == 0) return;
                referenced.Add(id);
                if (!lines.Contains(id)) Error(column, $"\"{id}\" names no line");
            }
        }

        // The first day is made of the petitions that start on it; without one, every day is empty.
        // Checked only once the rows themselves are sound: broken rows say more than this would.
        if (!errors.Any(e => !e.IsWarning && e.File == STORY_FILE) && !rows.Any(r => !r.Line.IsModal && r.Line.startOnDayInitial == 1))
            errors.Add(new ContentError(STORY_FILE, 0, "no petition can be heard on day 1: give at least one line that is not an announcement Start_on_day 1"));

        // Needs a pass of its own: a line may be led to from a row further down, so referenced is
        // complete only after the loop above. A day of 0 or less means the line has no day of its
        // own and depends on a reference; an empty cell has become 0 in ReadLines.
        foreach (var (line, fileLine) in rows)
        {
            if (line.startOnDayInitial <= 0 && !referenced.Contains(line.lineID))
                errors.Add(new ContentError(STORY_FILE, fileLine, $"Start_on_day: \"{line.lineID}\" has no day and no line leads to it, so it never comes") { IsWarning = true });
        }
    }

    /// <summary>
    /// Shared by both tables. A character's identifier may hold spaces, as "Captain Brannoc" does,
    /// but a line's may not, because the effect cell splits follow-ups into words. False means an
    /// error has been added and the row must not be registered under this name.
    /// </summary>
    private static bool CheckIdentifier(string file, int fileLine, string column, string id, bool allowSpaces, List<ContentError> errors)
    {
        if (id.Trim().Length == 0)
        {
            errors.Add(new ContentError(file, fileLine, $"{column}: is empty"));
            return false;
        }
        if (id != id.Trim() || id.AsSpan().IndexOfAny(allowSpaces ? NameBreakers : IdentifierBreakers) >= 0)
        {
            var allowed = allowSpaces ? "no ';' or ',' and no space at either end" : "no spaces, ';' or ','";
            errors.Add(new ContentError(file, fileLine, $"{column}: \"{id}\" is not a usable identifier ({allowed})"));
            return false;
        }
        return true;
    }

    /// <summary>
    /// In an effect cell ';' ends a clause, ',' ends a follow-up, and a space or tab ends a word,
    /// so a line identifier holding one of these would be cut apart there.
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> NameBreakers = System.Buffers.SearchValues.Create(";,\t\n\r");
    private static readonly System.Buffers.SearchValues<char> IdentifierBreakers = System.Buffers.SearchValues.Create(";, \t\n\r");

    /// <summary>
    /// Enum.TryParse also accepts numbers as text, so "2" would give Helmet as headwear; the last
    /// test refuses that. Case matters: "crown" is unknown.
    /// </summary>
    private static bool TryParseEnum<T>(string cell, out T value) where T : struct, Enum =>
        Enum.TryParse(cell.Trim(), ignoreCase: false, out value) && Enum.IsDefined(value) && !int.TryParse(cell.Trim(), out _);

    /// <summary>
    /// The data records of a table after its header has been checked, each with the physical line
    /// it starts on. Blank lines are skipped; a record with too few or too many cells is reported
    /// and skipped.
    /// </summary>
    private static IEnumerable<(string[] Cells, int FileLine)> Records(TextReader reader, string file, string[] columns, List<ContentError> errors)
    {
        // Filled by the parser's callback while a record is handled, then drained for that record,
        // so a quote problem stays with the row it belongs to.
        var badData = new List<(int Line, string Raw)>();
        var config = new CsvConfiguration(CultureInfo.InvariantCulture)
        {
            DetectDelimiter = false,
            BufferSize = 1 << 16,
            IgnoreBlankLines = false, // blank lines arrive as empty records, so the line count stays right
            BadDataFound = args => badData.Add((args.Context.Parser!.RawRow, args.RawRecord)),
        };
        // This method is an iterator, so rows are parsed and errors added only while the caller
        // loops over it; leaving the loop disposes the parser but not the reader.
        using var parser = new CsvParser(reader, config, leaveOpen: true);
        bool header = true;
        int previousEnd = 0;
        while (true)
        {
            bool more;
            try
            {
                more = parser.Read();
            }
            catch (CsvHelperException e)
            {
                // After a parser failure no more rows are taken, and only the first line of its
                // message is kept.
                errors.Add(new ContentError(file, parser.RawRow, "the table does not parse: " + e.Message.Split('\n')[0].Trim()));
                yield break;
            }
            if (!more) break;
            var cells = parser.Record ?? Array.Empty<string>();
            int fileLine = previousEnd + 1; // a record starts on the line after the previous one ended
            previousEnd = parser.RawRow;
            foreach (var (_, raw) in badData)
                errors.Add(new ContentError(file, fileLine, $"a quote inside an unquoted cell; put the whole cell in quotes and double the quote: {raw.TrimEnd('\r', '\n')}"));
            bool bad = badData.Count > 0;
            badData.Clear();
            // Tested after previousEnd has moved on, so blank lines still count, and before the
            // header, so blank lines above it are allowed. A row of nothing but commas is blank
            // too.
            if (IsBlank(cells)) continue;
            if (header)
            {
                header = false;
                // Cells are read by position, so under a wrong header values could land in the
                // wrong fields; the table is given up at once.
                if (!CheckHeader(file, cells, columns, errors)) yield break;
                continue;
            }
            if (cells.Length < columns.Length)
            {
                errors.Add(new ContentError(file, fileLine,
                    $"{cells.Length} cells, but the table has {columns.Length} columns (missing {string.Join(", ", columns.Skip(cells.Length))})"));
                continue;
            }
            if (cells.Length > columns.Length)
            {
                errors.Add(new ContentError(file, fileLine,
                    $"{cells.Length} cells, but the table has {columns.Length} columns (extra cell \"{cells[columns.Length]}\" after {columns[^1]})"));
                continue;
            }
            // Comes after the length checks, so a row with a stray quote can also report its wrong
            // cell count; it is withheld from the caller either way.
            if (bad) continue;
            yield return (cells, fileLine);
        }
        if (header) errors.Add(new ContentError(file, 1, $"has no header; expected {string.Join(",", columns)}"));
    }

    private static bool IsBlank(string[] cells)
    {
        foreach (var c in cells) if (!string.IsNullOrWhiteSpace(c)) return false;
        return true;
    }

    /// <summary>
    /// Wants the exact names in exact order, case included, though outer spaces are forgiven. False
    /// tells Records to stop.
    /// </summary>
    private static bool CheckHeader(string file, string[] cells, string[] columns, List<ContentError> errors)
    {
        var names = cells.Select(c => c.Trim()).ToArray();
        if (names.SequenceEqual(columns, StringComparer.Ordinal)) return true;
        var missing = columns.Where(c => !names.Contains(c, StringComparer.Ordinal)).ToList();
        var extra = names.Where(n => !columns.Contains(n, StringComparer.Ordinal)).ToList();
        foreach (var m in missing) errors.Add(new ContentError(file, 1, $"missing column {m}"));
        foreach (var x in extra) errors.Add(new ContentError(file, 1, $"extra column \"{x}\""));
        // The names are right but their sequence is not; a column given twice also ends up here,
        // as it is neither missing nor extra.
        if (missing.Count == 0 && extra.Count == 0)
            errors.Add(new ContentError(file, 1, $"columns out of order; expected {string.Join(",", columns)}"));
        return false;
    }
}
