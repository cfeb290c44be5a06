/*
 * Checks how StoryImporter turns the story and character tables into a ConversationManager and
 * writes them back. Most tests pass text from StoryFixtures through Parse in memory; those that
 * need files use a temporary folder with a fresh name and delete it in a finally block. A fatal
 * error must leave the manager null, while a warning comes beside a loaded story, and both are
 * compared as text, so the wording and order of messages are part of what is tested. Round trips
 * compare two managers through Describe, which StoryContentTests uses as well.
 */
using Tarvelock.Engine.Content;
using Tarvelock.Games.Court;
using static Tarvelock.Games.Tests.Court.StoryFixtures;

namespace Tarvelock.Games.Tests.Court;

public class StoryImporterTests
{
    /// <summary>
    /// A valid petition on day 1 that causes no error or warning of its own. Put beside a faulty
    /// row it meets the rule that day 1 needs a petition, and gives follow-ups a real target named
    /// "ok".
    /// </summary>
    private const string Ok = "ok,Captain Brannoc,Hello.,,Yes.,No.,,,-1,,,1";

    /// <summary>
    /// Reads one table that uses each column and checks the result field by field, so a swapped or
    /// forgotten column shows up here.
    /// </summary>
    [Fact]
    public void CompleteTableFillsEveryField()
    {
        var (manager, errors) = Parse(Complete);

        Assert.Empty(errors);
        Assert.NotNull(manager);
        // Lines keep the order of the table rows; the checks below pick them by index and depend
        // on it.
        Assert.Equal(new[] { "walls", "raid", "bargain", "report", "modal_theft", "modal_raid" }, manager.allLinesInGame.Select(l => l.lineID));
        var brannoc = manager.GetCharacter("Captain Brannoc")!;
        Assert.Equal(CharacterType.City_Guard, brannoc.characterType);
        Assert.Equal(StoryHeadwear.Helmet, brannoc.figure.Headwear);
        Assert.Equal(1.08f, brannoc.figure.Height);
        // A character's own list holds just that character's lines, again in table order, so
        // "bargain" and the announcements are missing here.
        Assert.Equal(new[] { "walls", "raid", "report" }, brannoc.lines.Select(l => l.lineID));

        var walls = manager.allLinesInGame[0];
        Assert.Same(brannoc, walls.character);
        Assert.Equal("Majesty, the walls are thin.", walls.line1);
        Assert.Equal("Shall we mend them?", walls.line2);
        // Inside a quoted cell a doubled quote stands for one quote character, and a comma does
        // not end the cell.
        Assert.Equal("Good, \"very\" good.", walls.lineYes);
        Assert.Equal((1, 2, -30), (walls.effectYes.population, walls.effectYes.happiness, walls.effectYes.gold));
        Assert.Equal(new[] { "raid" }, walls.effectYes.lineID);
        // The cell says "then raid in 2", hence a wait of 2; the No answer says "then modal_theft"
        // with no number, hence 0 below. The two lists run in parallel, one wait for each id.
        Assert.Equal(new[] { 2 }, walls.effectYes.waitForDays);
        Assert.Equal(new[] { 0 }, walls.effectNo.waitForDays);
        // The single Start_on_day cell fills both startOnDayInitial and startOnDay, so they are
        // equal right after import.
        Assert.Equal((-1, 1, 1), (walls.counterTarget, walls.startOnDayInitial, walls.startOnDay));

        var raid = manager.allLinesInGame[1];
        // A line break inside quotes belongs to the text and must not start a new row.
        Assert.Equal("As you say,\nMajesty.", raid.lineNo);
        Assert.Equal("Quick Fennick", raid.effectYes.clearCharacterLines);

        var bargain = manager.allLinesInGame[2];
        Assert.True(bargain.effectYes.increaseCounter);
        Assert.False(bargain.effectNo.increaseCounter);
        Assert.Equal((3, "modal_theft", "bargain"), (bargain.counterTarget, bargain.counterReached, bargain.counterNotReached));

        // The "report" row leaves both Line_Yes and Line_No empty, which makes it a statement.
        Assert.True(manager.allLinesInGame[3].IsStatement);
        var modalRaid = manager.allLinesInGame[5];
        Assert.True(modalRaid.IsModal);
        Assert.Equal((-1, 0), (modalRaid.counterTarget, modalRaid.startOnDayInitial)); // empty cells: no counter, follow-up only
    }

    /// <summary>
    /// This message concerns the table as a whole, so it names the file but no line.
    /// </summary>
    private const string NoDayOne = "story.csv: no petition can be heard on day 1: give at least one line that is not an announcement Start_on_day 1";

    public static TheoryData<string, string, string?> BrokenStories => new()
    {
        { "unknown character", Story(Ok, "b,Sir Nobody,Hello.,,,,,,-1,,,1"), "story.csv:3: Character_id: unknown character \"Sir Nobody\"" },
        { "duplicate line", Story(Ok, Ok), "story.csv:3: Line_id: duplicate identifier \"ok\" (first on line 2)" },
        { "follow-up to nowhere", Story(Ok, "b,Captain Brannoc,Hi.,,Y.,N.,H+1; then guard_9,,-1,,,1"), "story.csv:3: Effect_Yes: follow-up \"guard_9\" names no line" },
        { "delayed follow-up to nowhere", Story(Ok, "b,Captain Brannoc,Hi.,,Y.,N.,,\"then ok in 2, ghost in 1\",-1,,,1"), "story.csv:3: Effect_No: follow-up \"ghost\" names no line" },
        { "counter reached to nowhere", Story(Ok, "b,Captain Brannoc,Hi.,,Y.,N.,count,,2,ghost,,1"), "story.csv:3: Counter_reached: \"ghost\" names no line" },
        { "counter not reached to nowhere", Story(Ok, "b,Captain Brannoc,Hi.,,Y.,N.,count,,2,ok,ghost,1"), "story.csv:3: Counter_not_reached: \"ghost\" names no line" },
        { "clearing nobody", Story(Ok, "b,Captain Brannoc,Hi.,,Y.,N.,clear Sir Nobody,,-1,,,1"), "story.csv:3: Effect_Yes: clear \"Sir Nobody\" names no character" },
        { "statistic not a number", Story("b,Captain Brannoc,Hi.,,Y.,N.,P+1 G-1O,,-1,,,1"), "story.csv:2: Effect_Yes: \"G-1O\": \"-1O\" is not a whole number" },
        { "statistic too large", Story("b,Captain Brannoc,Hi.,,Y.,N.,,H+99999999999,-1,,,1"), "story.csv:2: Effect_No: \"H+99999999999\": \"+99999999999\" is not a whole number" },
        { "change beyond the limit", Story("b,Captain Brannoc,Hi.,,Y.,N.,G+1500000000,,-1,,,1"), "story.csv:2: Effect_Yes: \"G+1500000000\": a change of 1500000000 is beyond the limit of 1000000 either way" },
        { "wait beyond the limit", Story(Ok, "b,Captain Brannoc,Hi.,,Y.,N.,then ok in 2147483647,,-1,,,1"), "story.csv:3: Effect_Yes: follow-up \"ok\": a wait of 2147483647 days is beyond the limit of 10000" },
        { "header only", StoryHeader + "\n", NoDayOne },
        { "announcements only", Story("modal_news,Captain Brannoc,News.,,,,H+1,,-1,,,1"), NoDayOne },
        { "every line on day 0", Story("a,Captain Brannoc,Hi.,,Y.,N.,then b,,-1,,,0", "b,Captain Brannoc,Hi.,,Y.,N.,then a,,-1,,,0"), NoDayOne },
        { "unknown clause", Story("b,Captain Brannoc,Hi.,,Y.,N.,H+1; later ok,,-1,,,1"), "story.csv:2: Effect_Yes: \"later\" is neither a statistic (P, H, G) nor count, then or clear" },
        { "waiting days not a number", Story(Ok, "b,Captain Brannoc,Hi.,,Y.,N.,then ok in two,,-1,,,1"), "story.csv:3: Effect_Yes: follow-up \"ok\": \"two\" is not a whole number of days" },
        { "waiting days missing", Story(Ok, "b,Captain Brannoc,Hi.,,Y.,N.,then ok in,,-1,,,1"), "story.csv:3: Effect_Yes: follow-up \"ok in\" should read \"line_id\" or \"line_id in N\"" },
        { "day not a number", Story("b,Captain Brannoc,Hi.,,Y.,N.,,,-1,,,two"), "story.csv:2: Start_on_day: \"two\" is not a whole number" },
        { "target not a number", Story("b,Captain Brannoc,Hi.,,Y.,N.,,,three,,,1"), "story.csv:2: Counter_target: \"three\" is not a whole number" },
        { "target below -1", Story("b,Captain Brannoc,Hi.,,Y.,N.,,,-2,,,1"), "story.csv:2: Counter_target: -2 is below -1 (-1 means no counter)" },
        { "nothing to say", Story("b,Captain Brannoc,,,Y.,N.,,,-1,,,1"), "story.csv:2: Line_1: is empty: the line has nothing to say" },
        { "identifier with a space", Story("b c,Captain Brannoc,Hi.,,Y.,N.,,,-1,,,1"), "story.csv:2: Line_id: \"b c\" is not a usable identifier (no spaces, ';' or ',')" },
        { "row missing a cell", Story(Ok, "b,Captain Brannoc,Hi.,,Y.,N.,,,-1,,"), "story.csv:3: 11 cells, but the table has 12 columns (missing Start_on_day)" },
        { "row with an extra cell", Story(Ok, "b,Captain Brannoc,Hi.,,Y.,N.,,,-1,,,1,oops"), "story.csv:3: 13 cells, but the table has 12 columns (extra cell \"oops\" after Start_on_day)" },
        { "header missing a column", StoryHeader.Replace(",Line_2", "") + "\n" + Ok + "\n", "story.csv:1: missing column Line_2" },
        { "header with an extra column", StoryHeader + ",Notes\n" + Ok + ",x\n", "story.csv:1: extra column \"Notes\"" },
        { "header out of order", StoryHeader.Replace("Line_Yes,Line_No", "Line_No,Line_Yes") + "\n", "story.csv:1: columns out of order; expected " + StoryHeader },
        { "empty table", "", "story.csv:1: has no header; expected " + StoryHeader },
        { "stray quote", Story("b,Captain Brannoc,He said \"hi\",,Y.,N.,,,-1,,,1"), null },
        // a quoted cell with a line break makes the next row start two lines further down
        { "line numbers count physical lines", Story("a,Captain Brannoc,\"One\ntwo\nthree\",,Y.,N.,,,-1,,,1", "b,Nobody,Hi.,,Y.,N.,,,-1,,,1"), "story.csv:5: Character_id: unknown character \"Nobody\"" },
    };

    /// <summary>
    /// Runs each broken story and demands two things: no manager at all, and the expected message
    /// among the fatal errors.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenStories))]
    public void BrokenStoryIsRejectedWithFileAndLine(string what, string story, string? expected)
    {
        var (manager, errors) = Parse(story);

        Assert.True(manager == null, what + ": a broken story must not load");
        // Warnings are dropped first, so a story that only raised a warning would fail the
        // NotEmpty check below.
        var fatal = errors.Where(e => !e.IsWarning).Select(e => e.ToString()).ToList();
        Assert.NotEmpty(fatal);
        // Contains lets other errors stand beside the expected one. For the stray quote, all fatal
        // errors must instead begin with the same text, which also pins the line number to 2.
        if (expected != null) Assert.Contains(expected, fatal);
        else Assert.All(fatal, e => Assert.StartsWith("story.csv:2: a quote inside an unquoted cell", e));
    }

    public static TheoryData<string, string, string> BrokenCharacters => new()
    {
        { "unknown kind", CharactersHeader + "\nSir Nobody,Court_Jester,,,,,,\n", "characters.csv:2: Character_type: unknown kind \"Court_Jester\"" },
        { "kind as a number", CharactersHeader + "\nSir Nobody,3,,,,,,\n", "characters.csv:2: Character_type: unknown kind \"3\"" },
        { "duplicate character", Characters + "Quick Fennick,Sneaky_Thief,,,,,,\n", "characters.csv:5: Character_id: duplicate identifier \"Quick Fennick\" (first on line 4)" },
        { "bad colour", CharactersHeader + "\nSir Nobody,City_Guard,red,,,,,\n", "characters.csv:2: Robe: \"red\" is not a colour like #A0522D" },
        { "bad headwear", CharactersHeader + "\nSir Nobody,City_Guard,,,,Tiara,,\n", "characters.csv:2: Headwear: unknown value \"Tiara\" (one of None, Crown, Helmet, Hood, PointedHat, WideHat, Veil, Wreath, Cap, Turban)" },
        { "bad height", CharactersHeader + "\nSir Nobody,City_Guard,,,,,,tall\n", "characters.csv:2: Height: \"tall\" is not a number between 0.3 and 3" },
        { "missing column", CharactersHeader.Replace(",Height", "") + "\n", "characters.csv:1: missing column Height" },
    };

    [Theory]
    [MemberData(nameof(BrokenCharacters))]
    public void BrokenCharactersAreRejectedWithFileAndLine(string what, string characters, string expected)
    {
        // The story names Sir Nobody, whom most of these tables define. Where a table does not,
        // the story may cause an error of its own, so the expected message only has to be among
        // those returned.
        var (manager, errors) = Parse(Story("x,Sir Nobody,Hi.,,,,,,-1,,,1"), characters);

        Assert.True(manager == null, what);
        Assert.Contains(expected, errors.Select(e => e.ToString()));
    }

    /// <summary>
    /// Mixes several faults in one table to show that reading goes on after the first, and fixes
    /// the order of the messages.
    /// </summary>
    [Fact]
    public void EveryErrorIsReportedNotJustTheFirst()
    {
        var story = Story(
            "a,Captain Brannoc,Hi.,,Y.,N.,then ghost,,-1,,,1",
            "a,Captain Brannoc,Hi.,,Y.,N.,,,-1,,,1",
            "c,Sir Nobody,Hi.,,Y.,N.,,,-1,,,x",
            "d,Captain Brannoc,Hi.,,Y.,N.,clear Nobody,,2,,phantom,1");

        var (_, errors) = Parse(story);

        Assert.Equal(new[]
        {
            "story.csv:3: Line_id: duplicate identifier \"a\" (first on line 2)",
            "story.csv:4: Character_id: unknown character \"Sir Nobody\"",
            "story.csv:4: Start_on_day: \"x\" is not a whole number",
            "story.csv:2: Effect_Yes: follow-up \"ghost\" names no line",
            "story.csv:5: Effect_Yes: clear \"Nobody\" names no character",
            "story.csv:5: Counter_not_reached: \"phantom\" names no line",
        }, errors.Where(e => !e.IsWarning).Select(e => e.ToString()));
    }

    /// <summary>
    /// Line "a" names "b" three times: as a follow-up, as Counter_reached and as
    /// Counter_not_reached. The row of "b" is broken but its identifier still counts as known, so
    /// only the real cause is reported and not three more errors.
    /// </summary>
    [Fact]
    public void ABrokenRowIsReportedOnceNotAgainByTheLinesThatLeadToIt()
    {
        var (_, errors) = Parse(Story("a,Captain Brannoc,Hi.,,Y.,N.,then b,,2,b,b,1", "b,Sir Nobody,Hi.,,Y.,N.,,,-1,,,0"));

        Assert.Equal(new[] { "story.csv:3: Character_id: unknown character \"Sir Nobody\"" }, errors.Select(e => e.ToString()));
    }

    /// <summary>
    /// The table holds two faults, a duplicate identifier and an unknown character. Load throws an
    /// exception that carries both, while Read returns both to the caller without throwing.
    /// </summary>
    [Fact]
    public void LoadThrowsWithEveryErrorAndValidatorReportsThem()
    {
        var root = WriteFolder(Story(Ok, Ok, "c,Sir Nobody,Hi.,,,,,,-1,,,1"), Characters);
        try
        {
            var e = Assert.Throws<ContentException>(() => StoryImporter.Load(root));
            Assert.Equal(2, e.Errors.Count);
            Assert.Equal(2, StoryImporter.Read(root).Errors.Count);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void MissingFilesAreReportedByName()
    {
        // The path is only put together and the folder never created, so both files are missing.
        var root = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));

        var (manager, errors) = StoryImporter.Read(root);

        Assert.Null(manager);
        // One missing file does not hide the other. There is no row to point at, so the messages
        // carry no line number.
        Assert.Equal(new[] { "characters.csv: is missing", "story.csv: is missing" }, errors.Select(e => e.ToString()));
    }

    /// <summary>
    /// Each row is readable but probably not what a writer of the story wants. For instance, a
    /// statement with H+1 and H-1 raises a warning, while "report" in the complete story has H+1 on
    /// both sides and raises none.
    /// </summary>
    public static TheoryData<string, string> Warnings => new()
    {
        { "s,Captain Brannoc,Quiet night.,,,,H+1,H-1,-1,,,1", "story.csv:2: warning: Effect_No: a statement has no answer, so which effect applies depends on the previous answer; give both the same effect" },
        { "Modal_news,Captain Brannoc,News.,,Y.,N.,,,-1,,,1", "story.csv:2: warning: Line_id: \"Modal_news\" contains \"Modal\", but only the lowercase \"modal\" marks an announcement" },
        { "modal_news,The Night Watch,News.,,,,H+1,G-5,-1,,,1", "story.csv:2: warning: Effect_No: an announcement is always confirmed as yes, so this effect never applies" },
        { "lost,Captain Brannoc,Hi.,,Y.,N.,,,-1,,,0", "story.csv:2: warning: Start_on_day: \"lost\" has no day and no line leads to it, so it never comes" },
        { "c,Captain Brannoc,Hi.,,Y.,N.,count,,-1,,,1", "story.csv:2: warning: Counter_target: is -1 (no counter), so \"count\" does nothing" },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void DoubtfulContentLoadsWithAWarning(string row, string expected)
    {
        var (manager, errors) = Parse(Story(row, Ok));

        Assert.NotNull(manager);
        // The list must match exactly, so neither Ok nor a second check may add a message.
        Assert.Equal(new[] { expected }, errors.Select(e => e.ToString()));
    }

    /// <summary>
    /// Writes an imported story as text and imports that text again; quotes, commas and line breaks
    /// in the cells have to survive.
    /// </summary>
    [Fact]
    public void WrittenTableReadsBackToTheSameStory()
    {
        var (first, _) = Parse(Complete);
        var text = new StringWriter();
        StoryImporter.Write(first!, text);
        var characters = new StringWriter();
        StoryImporter.WriteCharacters(first!, characters);

        var (second, errors) = Parse(text.ToString(), characters.ToString());

        Assert.Empty(errors);
        Assert.Equal(Describe(first!), Describe(second!));
        // Writing the second story must give the same text as the first time, so repeated loading
        // and saving does not keep changing the table.
        var again = new StringWriter();
        StoryImporter.Write(second!, again);
        Assert.Equal(text.ToString(), again.ToString());
    }

    [Fact]
    public void WriterRefusesFollowUpsWithoutTheirWaitingDays()
    {
        var (manager, _) = Parse(Complete);
        // Leaves the follow-up "raid" in lineID with no matching entry in waitForDays. The writer
        // must throw rather than invent a wait, and name the line so it can be found.
        manager!.allLinesInGame[0].effectYes.waitForDays.Clear();

        var e = Assert.Throws<InvalidOperationException>(() => StoryImporter.Write(manager, new StringWriter()));
        Assert.Contains("\"walls\"", e.Message);
    }

    [Fact]
    public void FilesWrittenToAFolderLoadAgain()
    {
        var (manager, _) = Parse(Complete);
        var root = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // WriteFiles takes the story folder itself, but Load takes the content root and looks
            // for FOLDER beneath it. Neither folder exists yet, so WriteFiles has to create them.
            StoryImporter.WriteFiles(manager!, Path.Combine(root, StoryImporter.FOLDER));
            Assert.Equal(Describe(manager!), Describe(StoryImporter.Load(root)));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Builds 3000 lines, writes them to disk and loads them, to cover the path for large tables
    /// and the state of the garbage collector afterwards.
    /// </summary>
    [Fact]
    public void LargeStoryLoadsAndLeavesCollectionsRunning()
    {
        var (small, _) = Parse(Complete);
        var big = new ConversationManager { characters = small!.characters };
        // The characters are shared with the small story, so their lists still hold its lines and
        // must be emptied before new ones are added. The small story's allLinesInGame is a
        // separate list and still supplies the templates below.
        big.DeleteConversations();
        for (int i = 0; i < 3000; i++)
        {
            var template = small.allLinesInGame[i % 4]; // audience lines only
            // Ten lines share a day: i = 0 to 9 start on day 1 and i = 2999 on day 300. The minus
            // applies before the remainder, so gold runs from 0 down to -39; i = 45 gives -5.
            var line = new Line
            {
                lineID = "line_" + i, character = template.character, line1 = template.line1 + " Number " + i + ", and a little longer to make it a real petition.",
                line2 = template.line2, lineYes = "Yes.", lineNo = "No.", startOnDayInitial = 1 + i / 10,
                effectYes = new Effect { gold = -i % 40, happiness = 2 },
            };
            // A No leads back to the line before, so i = 5 queues "line_4" with a wait of 2. The
            // first line has none before it and gets no follow-up. Both lists must grow together
            // or the writer throws.
            if (i > 0) { line.effectNo.lineID.Add("line_" + (i - 1)); line.effectNo.waitForDays.Add(i % 3); }
            // A line has to be entered twice, with its character and in allLinesInGame, since
            // Describe reads both lists.
            big.AddLineToCharacter(line, line.character);
            big.allLinesInGame.Add(line);
        }
        var root = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        try
        {
            StoryImporter.WriteFiles(big, Path.Combine(root, StoryImporter.FOLDER));
            // The limit is 262144 bytes, or about 88 bytes a line over 3000 lines. Shorter texts
            // or fewer lines could fall below it, and the large case would no longer be tested.
            Assert.True(new FileInfo(Path.Combine(root, StoryImporter.FOLDER, StoryImporter.STORY_FILE)).Length > 256 * 1024, "the table should be large enough to import without collections");

            var loaded = StoryImporter.Load(root);

            Assert.Equal(Describe(big), Describe(loaded));
            // The latency mode belongs to the whole process. A load that suspends collections has
            // to end that state before it returns, or it would carry over into whatever runs next.
            Assert.NotEqual(System.Runtime.GCLatencyMode.NoGCRegion, System.Runtime.GCSettings.LatencyMode);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Writes both tables where StoryImporter looks for them and returns the content root, not the
    /// story folder. The caller owns the root and has to delete it.
    /// </summary>
    internal static string WriteFolder(string story, string characters)
    {
        // A new Guid gives each call its own folder, so tests running side by side do not touch
        // each other's files.
        var root = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(root, StoryImporter.FOLDER);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, StoryImporter.STORY_FILE), story);
        File.WriteAllText(Path.Combine(folder, StoryImporter.CHARACTERS_FILE), characters);
        return root;
    }

    /// <summary>Every authored field of the story, as text, for comparing two imports.</summary>
    internal static string Describe(ConversationManager m) => string.Join("\n",
        m.characters.Select(c => $"{c.characterID}|{c.characterType}|{c.figure}|{string.Join(",", c.lines.Select(l => l.lineID))}").Concat(
        m.allLinesInGame.Select(l => string.Join("|", l.lineID, l.character.characterID, l.line1, l.line2, l.lineYes, l.lineNo,
            Effect(l.effectYes), Effect(l.effectNo), l.counterTarget, l.counterReached, l.counterNotReached, l.startOnDayInitial))));

    /// <summary>
    /// Prints ids and waits as two separate lists, so a missing wait shows up as a difference;
    /// pairing them would hide it.
    /// </summary>
    private static string Effect(Effect e) =>
        $"{e.population},{e.happiness},{e.gold},{e.increaseCounter},[{string.Join(",", e.lineID)}],[{string.Join(",", e.waitForDays)}],{e.clearCharacterLines}";
}
