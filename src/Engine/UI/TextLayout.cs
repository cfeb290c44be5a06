namespace Tarvelock.Engine.UI;

/// <summary>One line of a laid-out text: a range of the original string.</summary>
public readonly record struct TextLine(int Start, int Length)
{
    public ReadOnlySpan<char> Of(string text) => text.AsSpan(Start, Length);
}

/// <summary>
/// Breaks a label's text into lines: at every '\n' ("\r\n" too), and, when wrapping, before the
/// last word that still fits the width. Spaces at a break are dropped; a word wider than the
/// width alone is broken between letters (never inside a surrogate pair). Used by the backend
/// when it draws a label and by tests. The range form allocates nothing.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Fills <paramref name="lines"/> (cleared first) with the lines of <paramref name="text"/> at
    /// <paramref name="fontSize"/> pixels for a box <paramref name="maxWidth"/> pixels wide; a
    /// width of 0 or less, or <paramref name="wrap"/> false, breaks only at new lines. An empty text
    /// has no lines.
    /// </summary>
    public static void Wrap(string text, float fontSize, float maxWidth, ITextMeasurer measurer, List<TextLine> lines,
        bool wrap = true, string fontName = Label.DefaultFont, bool bold = false)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return;
        bool doWrap = wrap && maxWidth > 0f && !float.IsNaN(maxWidth) && !float.IsPositiveInfinity(maxWidth);
        var m = new Measure(text, fontSize, fontName, bold, measurer);
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            if (end > start && text[end - 1] == '\r') end--;
            if (doWrap) WrapParagraph(text, start, end, maxWidth, m, lines);
            else lines.Add(new TextLine(start, end - start));
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    /// <summary>As the range form, but as strings.</summary>
    public static void Wrap(string text, float fontSize, float maxWidth, ITextMeasurer measurer, List<string> lines,
        bool wrap = true, string fontName = Label.DefaultFont, bool bold = false)
    {
        var ranges = new List<TextLine>();
        Wrap(text, fontSize, maxWidth, measurer, ranges, wrap, fontName, bold);
        lines.Clear();
        foreach (var r in ranges) lines.Add(text.Substring(r.Start, r.Length));
    }

    /// <summary>
    /// Where line <paramref name="index"/> of <paramref name="count"/>, <paramref name="lineWidth"/>
    /// pixels wide, starts in a label command: the top-left of its line box in the command's
    /// pixels (top-left origin, before rotation). Lines are <see cref="UiDrawCommand.FontSize"/> ×
    /// <see cref="UiDrawCommand.LineSpacing"/> apart; the block of lines is aligned in the rect.
    /// </summary>
    public static System.Numerics.Vector2 LineOrigin(in UiDrawCommand label, int index, int count, float lineWidth)
    {
        float step = label.FontSize * label.LineSpacing;
        float blockHeight = label.FontSize + System.Math.Max(0, count - 1) * step;
        var r = label.Rect;
        float top = r.Y + (r.Height - blockHeight) * label.Alignment.Vertical();
        return new System.Numerics.Vector2(r.X + (r.Width - lineWidth) * label.Alignment.Horizontal(), top + index * step);
    }

    /// <summary>Width in pixels of the widest line.</summary>
    public static float MaxLineWidth(string text, List<TextLine> lines, float fontSize, ITextMeasurer measurer,
        string fontName = Label.DefaultFont, bool bold = false)
    {
        float max = 0f;
        foreach (var l in lines) max = MathF.Max(max, measurer.MeasureWidth(l.Of(text), fontSize, fontName, bold));
        return max;
    }

    private readonly struct Measure(string text, float fontSize, string fontName, bool bold, ITextMeasurer measurer)
    {
        public float Width(int start, int end) => measurer.MeasureWidth(text.AsSpan(start, end - start), fontSize, fontName, bold);
    }

    private static void WrapParagraph(string text, int start, int end, float maxWidth, Measure m, List<TextLine> lines)
    {
        if (start == end)
        {
            lines.Add(new TextLine(start, 0));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            if (m.Width(lineStart, end) <= maxWidth)
            {
                lines.Add(new TextLine(lineStart, end - lineStart));
                return;
            }
            // The last space before which the line still fits.
            int breakAt = -1, lineEnd = -1;
            for (int s = lineStart + 1; s < end; s++)
            {
                if (text[s] != ' ' || text[s - 1] == ' ') continue;
                int e = s;
                while (e > lineStart && text[e - 1] == ' ') e--;
                if (e == lineStart) continue;
                if (m.Width(lineStart, e) > maxWidth) break;
                breakAt = s;
                lineEnd = e;
            }
            int next;
            if (breakAt >= 0)
            {
                lines.Add(new TextLine(lineStart, lineEnd - lineStart));
                next = breakAt;
            }
            else
            {
                // The first word alone is too wide: as many letters as fit, at least one.
                int k = NextLetter(text, lineStart, end);
                while (k < end && text[k] != ' ')
                {
                    int after = NextLetter(text, k, end);
                    if (m.Width(lineStart, after) > maxWidth) break;
                    k = after;
                }
                lines.Add(new TextLine(lineStart, k - lineStart));
                next = k;
            }
            while (next < end && text[next] == ' ') next++;
            lineStart = next;
        }
    }

    /// <summary>The index after the letter at <paramref name="i"/>, keeping surrogate pairs whole.</summary>
    private static int NextLetter(string text, int i, int end) =>
        i + 1 < end && char.IsHighSurrogate(text[i]) && char.IsLowSurrogate(text[i + 1]) ? i + 2 : i + 1;
}
