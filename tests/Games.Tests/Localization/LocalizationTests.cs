/*
 * Checks the text tables at two levels. LocalizationManagerTests builds managers in memory to
 * settle lookup and numbering rules, while LocalizationContentTests works on files: reading them,
 * reporting broken lines, and adding texts with LocalizationTool. The file tests run on a private
 * copy of the shipped tables, because the tool rewrites the CSV and localization.json in place.
 * Throughout, maxID is one past the highest identifier given out, and a new identifier is taken
 * from it.
 */
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.Tests.Localization;

public class LocalizationManagerTests
{
    /// <summary>
    /// The order of the tables is their index in the lookups: the first is language 0.
    /// </summary>
    private static LocalizationManager Manager(params LocalizationLanguageData[] tables) => new() { localizationData = tables };

    /// <summary>
    /// Leaves maxID at its default of 0 whatever the texts hold, which the numbering tests count
    /// on.
    /// </summary>
    private static LocalizationLanguageData Table(LocalizationLanguage language, params (int Id, LocalizationTextType Kind, string Text)[] texts) => new()
    {
        language = language,
        textList = texts.Select(t => new LocalizationText(t.Id, t.Kind, t.Text)).ToList(),
    };

    [Fact]
    public void IdentifierOnlyInSecondLanguageHasItsKindButNoTextInTheFirst()
    {
        var m = Manager(Table(LocalizationLanguage.English), Table(LocalizationLanguage.Spanish, (5, LocalizationTextType.Subtitle, "Hola")));
        // The kind is searched for across the tables, but a text only in the language asked for.
        // So 5 has a kind although English lacks it, and 6, which is in neither table, gives
        // Unknown.
        Assert.Equal(LocalizationTextType.Subtitle, m.GetLocalizationTextType(5));
        // GetLocalizedString answers a missing text with a marker string, whereas
        // GetLocalizationText gives null.
        Assert.Equal("LocalizedTextNotFound", m.GetLocalizedString(5));
        Assert.Null(m.GetLocalizationText(5, 0));
        Assert.Equal("Hola", m.GetLocalizationText(5, 1)!.localizedText);
        Assert.Equal(LocalizationTextType.Unknown, m.GetLocalizationTextType(6));
    }

    [Fact]
    public void AddingRaisesMaxIdOnlyForHigherIdentifiers()
    {
        var m = Manager(Table(LocalizationLanguage.English), Table(LocalizationLanguage.Spanish));
        m.AddLocalizationText(new LocalizationText(7, LocalizationTextType.Menu, "Seven"), 0);
        // Adding 7 sets maxID to 8, the next free number. Adding 3 afterwards leaves it there,
        // since 3 is already below it.
        Assert.Equal(8, m.localizationData[0].maxID);
        m.AddLocalizationText(new LocalizationText(3, LocalizationTextType.Menu, "Three"), 0);
        Assert.Equal(8, m.localizationData[0].maxID);
        // With 8 in one table and 0 in the other, the new identifier is the larger, so it cannot
        // clash in either language.
        Assert.Equal(8, m.GetNewID());
        Assert.Equal(0, m.localizationData[1].maxID);
    }

    [Fact]
    public void AddingAPresentIdentifierUpdatesTheEarlierEntryInPlace()
    {
        // The same identifier stands twice, so the test can tell which entry an update reaches:
        // the first, which is also the one lookups return.
        var m = Manager(Table(LocalizationLanguage.English, (1, LocalizationTextType.Menu, "Old"), (1, LocalizationTextType.Menu, "Shadowed")));
        var added = new LocalizationText(1, LocalizationTextType.Ingame, "New");
        m.AddLocalizationText(added, 0);
        var list = m.localizationData[0].textList;
        Assert.Equal(2, list.Count);
        Assert.Equal(("New", LocalizationTextType.Ingame), (list[0].localizedText, list[0].textType));
        // The new object's values are copied into the existing entry and the object itself is not
        // kept, so changing it later would not change the table.
        Assert.DoesNotContain(added, list);
        Assert.Equal("New", m.GetLocalizedString(1));
        // An update gives out no new identifier, so maxID does not move.
        Assert.Equal(0, m.localizationData[0].maxID);
    }

    /// <summary>
    /// An empty set of tables must give a number too, and not fail on a maximum over nothing.
    /// </summary>
    [Fact]
    public void NoLanguagesGiveNewIdZero() => Assert.Equal(0, Manager().GetNewID());
}

/// <summary>
/// xUnit makes a new instance for each test, so the constructor gives every case its own copy of
/// the tables and Dispose removes it. Tests may therefore damage files freely, as long as they
/// write under root and not under ShippedRoot.
/// </summary>
public class LocalizationContentTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tarvelock-loc-" + Guid.NewGuid().ToString("N"));
    private static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public LocalizationContentTests()
    {
        var from = Path.Combine(ShippedRoot, LocalizationContent.FOLDER);
        var to = Path.Combine(root, LocalizationContent.FOLDER);
        Directory.CreateDirectory(to);
        // Copies the files of the one folder only; a table kept in a subfolder would not come
        // along.
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    public void Dispose() => Directory.Delete(root, true);

    private string TablePath(string name) => Path.Combine(root, LocalizationContent.FOLDER, name);

    // New identifiers in these tests lie above every identifier the shipped tables have given out.
    private int ShippedMaxId() => LocalizationContent.Read(root).Manager!.localizationData.Max(d => d.maxID);

    [Fact]
    public void ShippedTablesLoadCleanWithTheSameIdentifiers()
    {
        var (manager, errors) = LocalizationContent.Read(ShippedRoot);
        Assert.Empty(errors);
        Assert.NotNull(manager);
        Assert.Equal(new[] { LocalizationLanguage.English, LocalizationLanguage.Spanish }, manager!.localizationData.Select(d => d.language));
        var english = manager.localizationData[0].textList.Select(t => t.textID).ToArray();
        // Compares order as well as content: both tables must list the same identifiers in the
        // same sequence.
        Assert.Equal(english, manager.localizationData[1].textList.Select(t => t.textID));
        Assert.Equal("Continue", manager.GetLocalizedString(3));
        // The trailing space and line break belong to the text, so reading must not trim fields.
        Assert.Equal("Unlocked in \n", manager.GetLocalizedString(35));
        // The stored maxID has to match the texts exactly: a table ending at 40 must give 41 as
        // the next identifier.
        Assert.Equal(manager.GetNewID(), english.Max() + 1);
    }

    [Fact]
    public void GetManagerLoadsByNameAndRetriesAfterAFailedLoad()
    {
        LocalizationContent.Register();
        using var t = new TestHost(contentRoot: root);
        var tables = Path.Combine(root, LocalizationContent.FOLDER);
        // Moving the folder away makes the first load fail. The null must not be remembered, so
        // that the call after the folder returns succeeds; from then on the same manager is handed
        // out.
        Directory.Move(tables, tables + "-away");
        Assert.Null(LocalizationManager.GetManager());
        Directory.Move(tables + "-away", tables);
        var m = LocalizationManager.GetManager();
        Assert.NotNull(m);
        Assert.Same(m, LocalizationManager.GetManager());
    }

    [Theory]
    [InlineData("id,kind,text\n0,Menu,Yes\nx,Menu,No\n", "english.csv:3: id: \"x\" is not a whole number of 0 or more", false)]
    [InlineData("id,kind,text\n0,Menu,Yes\n1,Button,No\n", "english.csv:3: kind: unknown text kind \"Button\"", false)]
    [InlineData("id,kind,text\n0,Menu,Yes,extra\n", "english.csv:2: has 4 columns; expected 3", false)]
    [InlineData("id,type,text\n0,Menu,Yes\n", "english.csv:1: header is \"id,type,text\"", false)]
    [InlineData("id,kind,text\n0,Menu,\"Yes\n1,Menu,No\n", "english.csv:2: bad quoting", false)]
    [InlineData("id,kind,text\n0,Menu,Yes\n0,Menu,Again\n", "english.csv:3: warning: text 0 is given again (first on line 2)", true)]
    public void BrokenTableLinesAreReportedWithFileAndLine(string english, string expected, bool warning)
    {
        File.WriteAllText(TablePath("english.csv"), english);
        var (_, errors) = LocalizationContent.Read(root);
        // Only the start of the message is compared, so its ending may be reworded. If nothing
        // matches, the result is the default value, and the assertion then lists what was
        // reported.
        var hit = errors.FirstOrDefault(e => e.ToString().StartsWith(expected, StringComparison.Ordinal));
        Assert.True(hit != default, $"expected \"{expected}\" among:\n{string.Join("\n", errors)}");
        Assert.Equal(warning, hit.IsWarning);
    }

    [Fact]
    public void UnknownLanguageAndMissingTranslationsAreReported()
    {
        var json = File.ReadAllText(TablePath("localization.json")).Replace("\"Spanish\"", "\"Klingon\"");
        File.WriteAllText(TablePath("localization.json"), json);
        var errors = LocalizationContent.Read(root).Errors.Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.StartsWith("localization.json:", StringComparison.Ordinal) && e.Contains("unknown language \"Klingon\""));

        // The valid language name is put back first, so that the second half tests a missing
        // translation alone.
        File.WriteAllText(TablePath("localization.json"), json.Replace("\"Klingon\"", "\"Spanish\""));
        int line = File.ReadAllText(TablePath("english.csv")).Count(c => c == '\n') + 1;
        File.AppendAllText(TablePath("english.csv"), "999,Menu,Only here\n");
        errors = LocalizationContent.Read(root).Errors.Select(e => e.ToString()).ToList();
        Assert.Contains($"english.csv:{line}: warning: text 999 has no entry in spanish.csv", errors);
    }

    [Fact]
    public void AddTextRewritesOnlyItsOwnLineAndReadsBack()
    {
        var before = File.ReadAllLines(TablePath("spanish.csv"));
        var output = new StringWriter();
        // Identifier 3 already exists, so its row is replaced and the line count stays the same.
        // The comma in the text must bring quotes with it.
        Assert.Equal(0, LocalizationTool.AddText(root, "Spanish", "3", "Menu", "Seguir, por favor", output, TextWriter.Null));
        var after = File.ReadAllLines(TablePath("spanish.csv"));
        Assert.Equal(before.Length, after.Length);
        // Index 4 is the row of identifier 3, as the header takes index 0 and identifiers start at
        // 0.
        Assert.Equal("3,Menu,\"Seguir, por favor\"", after[4]);
        Assert.Equal(before.Where((_, i) => i != 4), after.Where((_, i) => i != 4));

        var json = File.ReadAllText(TablePath("localization.json"));
        // Leaves a gap above the numbers in use, to show that maxID follows the identifier and
        // does not just go up by one: with 100 stored, adding 113 gives 114.
        int shipped = ShippedMaxId(), id = shipped + 13;
        Assert.Equal(0, LocalizationTool.AddText(root, "spanish", id.ToString(), "Subtitle", "Nuevo \"texto\"", output, TextWriter.Null));
        Assert.Contains($"\"maxID\": {id + 1}", File.ReadAllText(TablePath("localization.json")));
        // The pattern includes the bracket that closes the list, so it matches the last table
        // only. The rest of the JSON, layout included, must come back unchanged, and the English
        // maxID must stay as it was.
        Assert.Equal(json.Replace($"\"maxID\": {shipped}\n    }}\n  ]", $"\"maxID\": {id + 1}\n    }}\n  ]"), File.ReadAllText(TablePath("localization.json")));

        var (manager, _) = LocalizationContent.Read(root);
        Assert.Equal("Seguir, por favor", manager!.GetLocalizationText(3, 1)!.localizedText);
        Assert.Equal("Nuevo \"texto\"", manager.GetLocalizationText(id, 1)!.localizedText);
        Assert.Equal(LocalizationTextType.Subtitle, manager.GetLocalizationTextType(id));
        Assert.Equal(id + 1, manager.GetNewID());
        // The .new file is a step on the way to the rewritten table and must not outlive the call.
        Assert.False(File.Exists(TablePath("spanish.csv.new")));
    }

    [Fact]
    public void ConcurrentAddTextRunsEachKeepTheirText()
    {
        const int runs = 20;
        // Identifiers run from here to 19 above, all of them unused, so each run has to add a row
        // and none replaces another's.
        int first = ShippedMaxId() + 16;
        var outputs = new string[runs];
        var codes = new int[runs];
        // The barrier holds the threads until all 20 are ready, so that their read and rewrite of
        // the same files overlap. Without it, early threads could finish before late ones start
        // and the test would prove little.
        using var start = new Barrier(runs);
        var threads = Enumerable.Range(0, runs).Select(i => new Thread(() =>
        {
            var output = new StringWriter();
            start.SignalAndWait();
            // Output and errors go to one writer, so a failed run can show its message below. Each
            // thread writes only its own array slot, so the arrays need no lock.
            codes[i] = LocalizationTool.AddText(root, "English", (first + i).ToString(), "Ingame", "Text " + i, output, output);
            outputs[i] = output.ToString();
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(Enumerable.Range(0, runs), i => Assert.True(codes[i] == 0 && outputs[i].Contains("added"), outputs[i]));
        var (manager, errors) = LocalizationContent.Read(root);
        Assert.All(Enumerable.Range(0, runs), i => Assert.Equal("Text " + i, manager!.GetLocalizationText(first + i, 0)?.localizedText));
        // The highest identifier is first + 19, so maxID must be first + 20 in whatever order the
        // runs finish. A lower value would mean that one run overwrote another's update.
        Assert.Equal(first + runs, manager!.localizationData[0].maxID);
        Assert.Empty(Directory.GetFiles(Path.Combine(root, LocalizationContent.FOLDER), "*.new"));
    }

    [Fact]
    public void AddTextKeepsTheByteOrderMarksOfTheFilesItRewrites()
    {
        var bom = System.Text.Encoding.UTF8.Preamble.ToArray();
        // The mark is put in front of both files because adding a text rewrites both, the table
        // for its row and the JSON for maxID.
        foreach (var name in new[] { "localization.json", "english.csv" })
            File.WriteAllBytes(TablePath(name), [.. bom, .. File.ReadAllBytes(TablePath(name))]);

        // This reads the tables after the marks were added, so reading has to cope with them too.
        int id = ShippedMaxId() + 26;
        Assert.Equal(0, LocalizationTool.AddText(root, "English", id.ToString(), "Menu", "New", TextWriter.Null, TextWriter.Null));

        // Checked on raw bytes, because ReadAllText strips the mark and would hide its loss.
        foreach (var name in new[] { "localization.json", "english.csv" })
            Assert.True(File.ReadAllBytes(TablePath(name)).AsSpan().StartsWith(bom), name + " lost its byte-order mark");
        Assert.Contains($"\"maxID\": {id + 1}", File.ReadAllText(TablePath("localization.json")));
    }

    /// <summary>
    /// The largest int is refused like a negative number: maxID must be one past the identifier,
    /// and 2147483648 does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData("Klingon", "1", "Menu", "No table holds the language")]
    [InlineData("English", "-1", "Menu", "is not a text identifier")]
    [InlineData("English", "2147483647", "Menu", "is not a text identifier")]
    [InlineData("English", "1", "Button", "is not a text kind")]
    public void AddTextRefusesBadArguments(string language, string id, string kind, string message)
    {
        var before = File.ReadAllText(TablePath("english.csv"));
        var errors = new StringWriter();
        // A refusal returns 1 and explains itself on the error writer.
        Assert.Equal(1, LocalizationTool.AddText(root, language, id, kind, "x", TextWriter.Null, errors));
        Assert.Contains(message, errors.ToString());
        // Arguments have to be checked before anything is written, so the table must read exactly
        // as before.
        Assert.Equal(before, File.ReadAllText(TablePath("english.csv")));
    }
}
