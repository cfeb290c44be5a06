/*
 * Checks how text is cut into lines and where those lines sit in a box. TextLayout.Wrap fills the
 * caller's list, either with strings or with TextLine ranges; LineOrigin places a line from its
 * index, the line count and its width. A measurer of fixed character width lets the expected
 * breaks be counted by hand.
 */
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tests.UI;

public class TextLayoutTests
{
    // Every character 10 px wide at size 10.
    private static readonly ITextMeasurer Mono = new ApproximateTextMeasurer { CharWidth = 1f };

    /// <summary>
    /// A width of 110 holds 11 characters, just the length of "hello world", so an exact fit stays
    /// on one line. At 60, "a bb" takes 40 and adding " ccc" would make 80, so the line breaks
    /// there.
    /// </summary>
    [Theory]
    [InlineData("hello world", 50, "hello|world")]
    [InlineData("hello world", 110, "hello world")]
    [InlineData("a bb ccc dddd", 60, "a bb|ccc|dddd")]
    [InlineData("one   two", 40, "one|two")]                  // spaces at a break are dropped
    [InlineData("  indented text", 110, "  indented|text")]     // leading spaces stay
    [InlineData("abcdefghij klm", 40, "abcd|efgh|ij|klm")]      // a word wider than the box is broken
    [InlineData("first\nsecond line", 70, "first|second|line")]
    [InlineData("a\r\n\nb", 100, "a||b")]
    [InlineData("no wrap here", 0, "no wrap here")]            // no width: only new lines break
    [InlineData("x", 5, "x")]                                   // at least one letter per line
    [InlineData("", 100, "")]
    public void WrapsOnSpacesAndNewLines(string text, float width, string expected)
    {
        var lines = new List<string>();
        TextLayout.Wrap(text, 10f, width, Mono, lines);
        Assert.Equal(expected, string.Join("|", lines));
        // Join gives an empty string both for no lines and for one empty line; this tells them
        // apart.
        if (text.Length == 0) Assert.Empty(lines);
    }

    [Fact]
    public void WithoutWrappingOnlyNewLinesBreak()
    {
        var lines = new List<string>();
        TextLayout.Wrap("a long line\nand more", 10f, 30f, Mono, lines, wrap: false);
        Assert.Equal(new[] { "a long line", "and more" }, lines);
    }

    [Fact]
    public void NeverSplitsASurrogatePair()
    {
        var lines = new List<TextLine>();
        string text = "\U0001F451\U0001F451";  // two crowns, two code units each
        TextLayout.Wrap(text, 10f, 10f, Mono, lines);
        // A TextLine holds start and length: the second crown starts at code unit 2 and is 2 long.
        Assert.Equal(new[] { new TextLine(0, 2), new TextLine(2, 2) }, lines);
    }

    [Fact]
    public void RangesPointIntoTheOriginalText()
    {
        var lines = new List<TextLine>();
        const string text = "The queen  listens.";
        TextLayout.Wrap(text, 10f, 100f, Mono, lines);
        // Neither range includes the two spaces at the break. The longer line has 9 characters,
        // hence the width of 90 below.
        Assert.Equal(new[] { "The queen", "listens." }, lines.Select(l => l.Of(text).ToString()));
        Assert.Equal(90f, TextLayout.MaxLineWidth(text, lines, 10f, Mono));
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 100f, 200f, 100f, 224f)]
    [InlineData(TextAlignment.MiddleCenter, 150f, 278f, 175f, 302f)]
    [InlineData(TextAlignment.BottomRight, 200f, 356f, 250f, 380f)]
    public void AlignsTheBlockOfLinesInTheRect(TextAlignment alignment, float x0, float y0, float x1, float y1)
    {
        // A 200 × 200 box at (100, 200); lines of 100 and 50 px at 20 px, 1.2 apart: a block 44 px high.
        var label = new UiDrawCommand
        {
            Kind = UiDrawKind.Label,
            Rect = new UiRect(100, 200, 200, 200),
            FontSize = 20,
            LineSpacing = 1.2f,
            Alignment = alignment,
        };
        var first = TextLayout.LineOrigin(label, 0, 2, 100);
        var second = TextLayout.LineOrigin(label, 1, 2, 50);
        // MiddleCenter starts at y = 200 + (200 - 44) / 2 = 278, with x = 100 + (200 - 100) / 2 =
        // 150 and 100 + (200 - 50) / 2 = 175. Each line is aligned by its own width, and y grows
        // downwards here.
        Assert.Equal((x0, y0, x1, y1), (first.X, first.Y, second.X, second.Y));
    }
}
