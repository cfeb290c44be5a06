/*
 * Checks the small language of effect cells in both directions: Parse turns text into an Effect
 * and collects problems in a list the caller passes in, and Format turns an Effect back into text.
 * Valid cells must leave that list empty and survive a trip through Format and Parse, while
 * malformed ones must yield one exact message.
 */
using Tarvelock.Games.Court;

namespace Tarvelock.Games.Tests.Court;

public class StoryEffectCellTests
{
    /// <summary>
    /// The follow-ups column pairs each id with its wait, so "then a, b in 2" reads as [a:0 b:2]:
    /// no "in" means a wait of 0 days.
    /// </summary>
    public static TheoryData<string, string> Cells => new()
    {
        // cell → population, happiness, gold, count, follow-ups (id:days), cleared character
        { "", "0 0 0 False [] " },
        { "P+5 H-3 G-20", "5 -3 -20 False [] " },
        { "g-20   p5", "5 0 -20 False [] " },
        { "count", "0 0 0 True [] " },
        { "then a, b in 2, c in -1 days, d in 1 day", "0 0 0 False [a:0 b:2 c:-1 d:1] " },
        { " clear Captain Brannoc ; H+1 ", "0 1 0 False [] Captain Brannoc" },
        { "P+1 H+2 G+3; count; then x in 3; clear Quick Fennick", "1 2 3 True [x:3] Quick Fennick" },
        { ";;H+1;", "0 1 0 False [] " },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void CellReadsIntoAnEffectAndBack(string cell, string expected)
    {
        var problems = new List<string>();
        var e = StoryEffectCell.Parse(cell, problems);

        Assert.Empty(problems);
        Assert.Equal(expected, $"{e.population} {e.happiness} {e.gold} {e.increaseCounter} [{string.Join(" ", e.lineID.Zip(e.waitForDays, (id, w) => id + ":" + w))}] {e.clearCharacterLines}");
        // The text may change on the way, since "g-20   p5" has odd case, spacing and order, so
        // the effects are compared and not the strings.
        var again = StoryEffectCell.Parse(StoryEffectCell.Format(e), problems);
        Assert.Empty(problems);
        Assert.True(e.SameAs(again), $"\"{StoryEffectCell.Format(e)}\" does not read back to the same effect");
    }

    [Theory]
    [InlineData("H+1; H+2", "\"statistics\" is given twice")]
    [InlineData("H+1 H+2", "\"H\" is given twice")]
    [InlineData("count; count", "\"count\" is given twice")]
    [InlineData("count 3", "\"count\" takes nothing after it, found \"3\"")]
    [InlineData("then", "\"then\" names no line")]
    [InlineData("then a,, b", "\"then\" has an empty entry between commas")]
    [InlineData("then a after 2", "follow-up \"a after 2\" should read \"line_id\" or \"line_id in N\"")]
    [InlineData("clear", "\"clear\" names no character")]
    [InlineData("X+4", "\"X+4\" is neither a statistic (P, H, G) nor count, then or clear")]
    public void MalformedCellIsExplained(string cell, string expected)
    {
        var problems = new List<string>();
        StoryEffectCell.Parse(cell, problems);

        // Comparing the whole list also proves that one mistake does not set off further messages.
        Assert.Equal(new[] { expected }, problems);
    }

    [Fact]
    public void FormatWritesOnlyWhatAnEffectHas()
    {
        // Population stays 0 and so must not appear in the text; the wait of 0 is left out too,
        // giving "a" but "b in 2".
        var e = new Effect { happiness = 4, gold = -10, clearCharacterLines = "Quick Fennick" };
        e.lineID.AddRange(new[] { "a", "b" });
        e.waitForDays.AddRange(new[] { 0, 2 });

        Assert.Equal("H+4 G-10; then a, b in 2; clear Quick Fennick", StoryEffectCell.Format(e));
        Assert.Equal("", StoryEffectCell.Format(new Effect()));
    }
}
