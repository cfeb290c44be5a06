/*
 * Checks the reading of the workshop's CSV tables on real files, both the shipped ones and copies
 * broken in one place. Folder copies the shipped tables to a new temporary directory and changes
 * or deletes one; Broken pairs each change with the exact message expected. The theory reads every
 * such folder through WorkshopContent.Read and again through ContentLibrary.ValidateAll. Many
 * cases replace a row by its line number, so they depend on the order of the rows in the shipped
 * tables.
 */
using Tarvelock.Engine.Content;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.Workshop;

/// <summary>The workshop's tables: the shipped ones load, and each kind of broken table is named by file and line.</summary>
public class WorkshopContentTests
{
    /// <summary>
    /// Points at the workshop's own folder, whereas Read takes the folder above it; that is why the
    /// last test passes the parent directory.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content", WorkshopContent.FOLDER);

    /// <summary>A content folder holding the shipped workshop tables, one of them replaced or removed.</summary>
    private static string Folder(string file, Func<string[], string[]?> change)
    {
        // A new GUID per call gives each case its own directory, so cases cannot see each other's
        // changes.
        var root = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        var dir = Path.Combine(root, WorkshopContent.FOLDER);
        Directory.CreateDirectory(dir);
        foreach (var path in Directory.GetFiles(Shipped, "*.csv")) File.Copy(path, Path.Combine(dir, Path.GetFileName(path)));
        var target = Path.Combine(dir, file);
        // The change gets the lines of the table and returns the new ones; null means the file is
        // to be deleted.
        var changed = change(File.ReadAllLines(target));
        if (changed == null) File.Delete(target);
        else File.WriteAllLines(target, changed);
        return root;
    }

    private static string[] Replace(string[] lines, int line, string text)
    {
        lines[line - 1] = text;
        return lines;
    }

    public static TheoryData<string, Func<string[], string[]?>, string> Broken => new()
    {
        { "toys.csv", l => Replace(l, 3, "balloon,Party Balloon,Blimp,Round,#E8434F,#FFFFFF,2,#F3F0E6,Slide"), "workshop/toys.csv:3: Kind: \"Blimp\" is not one of Plush, Balloon" },
        { "toys.csv", l => Replace(l, 2, "bear,Teddy Bear,Plush,Bear,#B9804F,#F1D2AE,1,#D8423F,PressAndHold"), "workshop/toys.csv:2: Eyes: \"1\" is not a whole number from 2 to 6" },
        { "toys.csv", l => Replace(l, 2, "bear,Teddy Bear,Plush,Bear,#B9804F,#F1D2AE,2,#D8423F,Pedal"), "workshop/toys.csv:2: Pump: \"Pedal\" is not one of PressAndHold, Slide, Valve" },
        { "toys.csv", l => Replace(l, 4, "bunny,Snow Bunny,Plush,Bunny,white,#F6B3C4,2,#3F8FD8,Valve"), "workshop/toys.csv:4: Body: \"white\" is not a colour like #A0B1C2" },
        { "toys.csv", l => Replace(l, 4, "bunny,Snow Bunny,Plush,Dog,#F2ECE4,#F6B3C4,2,#3F8FD8,Valve"), "workshop/toys.csv:4: Shape: a plush toy is Bear, Bunny, Cat or Frog, not Dog" },
        { "toys.csv", l => Replace(l, 5, "puppy,Balloon Puppy,Balloon,Dog,#3FA8E0,#FFFFFF,2"), "workshop/toys.csv:5: 7 cells, but the table has 9 columns (Toy_id,Name,Kind,Shape,Body,Accent,Eyes,Scarf,Pump)" },
        { "toys.csv", l => Replace(l, 6, "bear,Ginger Kitty,Plush,Cat,#EE9A45,#FFE2B8,2,#6C4BC2,Slide"), "workshop/toys.csv:6: the toy \"bear\" is given twice" },
        { "toys.csv", l => l.Where(x => !x.Contains(",Balloon,")).ToArray(), "workshop/toys.csv:1: needs at least one balloon" },
        { "toys.csv", l => Replace(l, 1, "Toy_id,Name,Kind,Shape,Body,Accent,Eyes,Scarf"), "workshop/toys.csv:1: the header must be Toy_id,Name,Kind,Shape,Body,Accent,Eyes,Scarf,Pump" },
        { "customers.csv", l => l.Take(3).ToArray(), "workshop/customers.csv:1: needs at least three customers, has 2" },
        { "customers.csv", l => Replace(l, 2, "mira,Mira,#E0607E,#F2C29B,#5A3322,Crown,0.92"), "workshop/customers.csv:2: Hat: \"Crown\" is not one of None, Cap, Bow, Beanie" },
        { "customers.csv", _ => null, "workshop/customers.csv: is missing" },
        { "upgrades.csv", l => l.Take(6).ToArray(), "workshop/upgrades.csv:1: needs at least six upgrades, has 5" },
        { "upgrades.csv", l => Replace(l, 3, "lamp,Star lamp,Lamp,#F6D36B,two,0,1.5"), "workshop/upgrades.csv:3: X: \"two\" is not a number from -4 to 4" },
        { "hints.csv", l => l.Where(x => !x.StartsWith("tie,")).ToArray(), "workshop/hints.csv:7: the hint \"tie\" is missing" },
        { "hints.csv", l => Replace(l, 4, "pump,Pump\0it"), "workshop/hints.csv:4: holds a NUL byte; content files are plain UTF-8 text" },
        { "hints.csv", l => Replace(l, 3, "topump,\"Drag the toy\""), "workshop/hints.csv:3: Hint: unknown hint \"topump\"; the hints are vacuum, toPump, pump, eyes, scarf, tie, balloon" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenTableIsReportedWithItsFileAndLine(string file, Func<string[], string[]?> change, string error)
    {
        var root = Folder(file, change);
        try
        {
            var (catalog, errors) = WorkshopContent.Read(root);
            // One error is enough to give no catalog at all, rather than one without the bad row.
            Assert.Null(catalog);
            // Contains leaves room for further errors caused by the same change.
            Assert.Contains(error, errors.Select(e => e.ToString()));
            // Registered before ValidateAll, so that the library's check covers the workshop's
            // tables. This runs again for each case.
            WorkshopContent.Register();
            Assert.Contains(error, ContentLibrary.ValidateAll(root).Select(e => e.ToString()));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder stays behind.
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheShippedTablesHoldEveryKindTheGameNeeds()
    {
        var (catalog, errors) = WorkshopContent.Read(Path.GetDirectoryName(Shipped)!);
        Assert.Empty(errors);
        Assert.NotNull(catalog);
        Assert.True(catalog.Toys.Count >= 4);
        // A player meets all three pump types within the first three levels.
        Assert.Equal(3, catalog.Toys.Take(3).Select(t => t.Pump).Distinct().Count());
        // Two is also the lowest eye count the loader accepts, as the "2 to 6" message above
        // shows.
        Assert.All(catalog.Toys, t => Assert.True(t.Eyes >= 2));
    }
}
