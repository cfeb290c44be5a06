/*
 * Turns the effect cells of the story table into Effect objects and back. Parse cuts a cell at
 * ';', lets SplitKeyword sort each clause by its first word and hands statistics to ParseNumbers
 * and follow-ups to ParseFollowUps, which fill the same Effect. Bad text is not thrown as an
 * exception: the problem goes into the caller's list and parsing goes on, so an Effect returned
 * with problems may be only partly filled and the caller must look at the list. Format writes the
 * clauses in one fixed order and leaves out zeros, so a cell that is read and written again can
 * look different.
 */
using System.Globalization;
using System.Text;

namespace Tarvelock.Games.Court;

/// <summary>
/// The hand-written encoding of an effect cell in the story table, e.g.
/// <c>P+5 H-3 G-20; count; then guard_2, guard_3 in 2; clear Captain Brannoc</c>.
/// Clauses are separated by ';', each at most once, in any order: the statistic changes
/// (P population, H happiness, G gold; a missing one is 0), <c>count</c>, <c>then</c> with the
/// follow-ups (each queued at once unless <c>in N</c> days is given) and <c>clear</c> with a
/// character identifier. An empty cell changes nothing.
/// </summary>
public static class StoryEffectCell
{
    /// <summary>The largest change of one statistic an effect may make: far beyond any story, far below the 32-bit limits.</summary>
    public const int MAX_CHANGE = 1_000_000;

    /// <summary>The longest wait of a follow-up, in days: about 27 years of daily play.</summary>
    public const int MAX_WAIT_DAYS = 10_000;

    /// <summary>Parses <paramref name="cell"/>; every problem found is added to <paramref name="problems"/>.</summary>
    public static Effect Parse(string cell, List<string> problems)
    {
        var effect = new Effect();
        bool numbersSeen = false, countSeen = false, thenSeen = false, clearSeen = false;
        var text = cell.AsSpan();
        foreach (var range in text.Split(';'))
        {
            var clause = text[range].Trim();
            // Empty clauses are skipped without a problem, so a trailing ';' or a wholly empty
            // cell is accepted.
            if (clause.IsEmpty) continue;
            var keyword = SplitKeyword(clause, out var rest);
            switch (keyword)
            {
                case "count":
                    if (!rest.IsEmpty) problems.Add($"\"count\" takes nothing after it, found \"{rest}\"");
                    // This continue belongs to the foreach, not the switch: a repeated clause is
                    // reported and dropped, and the first one stands.
                    if (Repeated(ref countSeen, "count", problems)) continue;
                    effect.increaseCounter = true;
                    break;
                case "then":
                    if (Repeated(ref thenSeen, "then", problems)) continue;
                    ParseFollowUps(rest, effect, problems);
                    break;
                case "clear":
                    if (Repeated(ref clearSeen, "clear", problems)) continue;
                    if (rest.IsEmpty) problems.Add("\"clear\" names no character");
                    // The rest is kept whole, inner spaces included, so "clear Captain Brannoc"
                    // yields "Captain Brannoc"; whether such a character exists is checked in
                    // StoryImporter.CheckReferences.
                    effect.clearCharacterLines = rest.ToString();
                    break;
                default:
                    var first = FirstWord(clause);
                    // Only the first word decides that this is a statistics clause; ParseNumbers
                    // then judges each word. "gold+5" is refused here, because 'o' is neither a
                    // sign nor a digit, while "P+5 X+1" gets through and has only X+1 reported.
                    if (!LooksLikeStatistic(first))
                    {
                        problems.Add($"\"{first}\" is neither a statistic (P, H, G) nor count, then or clear");
                        continue;
                    }
                    if (Repeated(ref numbersSeen, "statistics", problems)) continue;
                    ParseNumbers(clause, effect, problems);
                    break;
            }
        }
        return effect;
    }

    /// <summary>The cell text of <paramref name="effect"/>; <see cref="Parse"/> reads it back to the same effect.</summary>
    public static string Format(Effect effect)
    {
        if (effect.IsEmpty) return "";
        var sb = new StringBuilder();
        AppendNumber(sb, 'P', effect.population);
        AppendNumber(sb, 'H', effect.happiness);
        AppendNumber(sb, 'G', effect.gold);
        if (effect.increaseCounter) Clause(sb).Append("count");
        if (effect.lineID.Count > 0)
        {
            Clause(sb).Append("then ");
            for (int i = 0; i < effect.lineID.Count; i++)
            {
                if (i > 0) sb.Append(", ");
                sb.Append(effect.lineID[i]);
                // A missing wait counts as 0, and a 0 is not written, since ParseFollowUps gives 0
                // to an entry without "in".
                int wait = i < effect.waitForDays.Count ? effect.waitForDays[i] : 0;
                if (wait != 0) sb.Append(" in ").Append(wait.ToString(CultureInfo.InvariantCulture));
            }
        }
        if (effect.clearCharacterLines.Length > 0) Clause(sb).Append("clear ").Append(effect.clearCharacterLines);
        return sb.ToString();
    }

    private static StringBuilder Clause(StringBuilder sb) => sb.Length > 0 ? sb.Append("; ") : sb;

    /// <summary>
    /// Has to run before any other clause is appended, because it separates by a space only. The
    /// plus sign is added by hand, as ToString writes only the minus: 5 gives "P+5", -3 gives
    /// "H-3".
    /// </summary>
    private static void AppendNumber(StringBuilder sb, char letter, int value)
    {
        if (value == 0) return;
        if (sb.Length > 0) sb.Append(' ');
        sb.Append(letter).Append(value > 0 ? "+" : "").Append(value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The clause's keyword ("count", "then", "clear") and what follows it; "" for a statistics clause.</summary>
    private static string SplitKeyword(ReadOnlySpan<char> clause, out ReadOnlySpan<char> rest)
    {
        // The whole first word must match, case included: "counter" or "Count" is no keyword and
        // falls to the default branch of Parse, which reports it.
        var first = FirstWord(clause);
        rest = clause[first.Length..].Trim();
        if (first.SequenceEqual("count")) return "count";
        if (first.SequenceEqual("then")) return "then";
        if (first.SequenceEqual("clear")) return "clear";
        rest = clause;
        return "";
    }

    private static ReadOnlySpan<char> FirstWord(ReadOnlySpan<char> text)
    {
        int end = text.IndexOfAny(' ', '\t');
        return end < 0 ? text : text[..end];
    }

    /// <summary>
    /// Takes the letter in either case and wants a sign or digit right after it, so "p5" passes and
    /// a lone "P", as in "P + 5", does not.
    /// </summary>
    private static bool LooksLikeStatistic(ReadOnlySpan<char> token) =>
        token.Length >= 2 && char.ToUpperInvariant(token[0]) is 'P' or 'H' or 'G' && (token[1] is '+' or '-' || char.IsAsciiDigit(token[1]));

    private static bool Repeated(ref bool seen, string what, List<string> problems)
    {
        if (seen)
        {
            problems.Add($"\"{what}\" is given twice");
            return true;
        }
        seen = true;
        return false;
    }

    private static void ParseNumbers(ReadOnlySpan<char> clause, Effect effect, List<string> problems)
    {
        bool p = false, h = false, g = false;
        foreach (var range in clause.SplitAny(' ', '\t'))
        {
            var token = clause[range];
            if (token.IsEmpty) continue;
            char letter = char.ToUpperInvariant(token[0]);
            if (letter is not ('P' or 'H' or 'G'))
            {
                problems.Add($"\"{token}\" is neither a statistic (P, H, G) nor count, then or clear");
                continue;
            }
            var digits = token[1..];
            // AllowLeadingSign permits a sign but no spaces or separators; a number too large for
            // int also fails here, before the range check below.
            if (!int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                problems.Add($"\"{token}\": \"{digits}\" is not a whole number");
                continue;
            }
            if (value is > MAX_CHANGE or < -MAX_CHANGE)
            {
                problems.Add($"\"{token}\": a change of {value} is beyond the limit of {MAX_CHANGE} either way");
                continue;
            }
            // Binds to the flag of this letter, so the test and the assignment below work on p, h
            // or g itself. The flag is set only after the number has passed, so in "P+x P+5" the
            // second word still counts; in "P+5 P+2" the 5 stays and the second is reported.
            ref bool seen = ref letter == 'P' ? ref p : ref letter == 'H' ? ref h : ref g;
            if (seen)
            {
                problems.Add($"\"{letter}\" is given twice");
                continue;
            }
            seen = true;
            if (letter == 'P') effect.population = value;
            else if (letter == 'H') effect.happiness = value;
            else effect.gold = value;
        }
    }

    private static void ParseFollowUps(ReadOnlySpan<char> list, Effect effect, List<string> problems)
    {
        if (list.IsEmpty)
        {
            problems.Add("\"then\" names no line");
            return;
        }
        // Four words are the longest valid entry, as in "guard_3 in 2 days". The fifth slot lets a
        // longer one show up as count 5, with the remainder in the last range, and fail the test
        // below.
        Span<Range> words = stackalloc Range[5];
        foreach (var range in list.Split(','))
        {
            var item = list[range].Trim();
            int count = item.SplitAny(words, " \t", StringSplitOptions.RemoveEmptyEntries);
            if (count == 0)
            {
                problems.Add("\"then\" has an empty entry between commas");
                continue;
            }
            int wait = 0;
            if (count > 1)
            {
                bool wellFormed = count is 3 or 4 && item[words[1]].SequenceEqual("in") &&
                    (count == 3 || item[words[3]].SequenceEqual("day") || item[words[3]].SequenceEqual("days"));
                if (!wellFormed)
                {
                    problems.Add($"follow-up \"{item}\" should read \"line_id\" or \"line_id in N\"");
                    continue;
                }
                if (!int.TryParse(item[words[2]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out wait))
                {
                    problems.Add($"follow-up \"{item[words[0]]}\": \"{item[words[2]]}\" is not a whole number of days");
                    continue;
                }
                if (wait > MAX_WAIT_DAYS)
                {
                    problems.Add($"follow-up \"{item[words[0]]}\": a wait of {wait} days is beyond the limit of {MAX_WAIT_DAYS}");
                    continue;
                }
            }
            // The two lists are parallel: entry i of waitForDays belongs to entry i of lineID. A
            // refused item has left the loop body by now, so both grow together.
            effect.lineID.Add(item[words[0]].ToString());
            effect.waitForDays.Add(wait);
        }
    }
}
