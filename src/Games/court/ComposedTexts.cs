using Tarvelock.Engine.Core;

namespace Tarvelock.Games.Court;

/// <summary>
/// Texts the court composes from a caption and a number ("Day 3", "Population +2"), kept per host
/// by their pieces: a summary, a banner or a record shown again with the same pieces (and, after a
/// language switch, shown in the new language) takes the text made the first time instead of
/// writing it anew. The pieces are the kept captions of the chosen language and the kept numbers.
/// </summary>
internal sealed class ComposedTexts
{
    // A long reign adds a few texts a day; past this many the oldest days' texts are let go.
    private const int MostKept = 512;

    private readonly Dictionary<(string, string, string), string> texts = new(64);

    /// <summary><paramref name="a"/>, <paramref name="b"/> and <paramref name="c"/> written one after another.</summary>
    public static string Join(string a, string b, string c = "")
    {
        var kept = HostLocal<ComposedTexts>.Value;
        if (kept == null)
        {
            if (!GameHost.HasCurrent) return string.Concat(a, b, c);
            HostLocal<ComposedTexts>.Value = kept = new ComposedTexts();
        }
        if (kept.texts.TryGetValue((a, b, c), out var text)) return text;
        if (kept.texts.Count >= MostKept) kept.texts.Clear();
        text = string.Concat(a, b, c);
        kept.texts[(a, b, c)] = text;
        return text;
    }
}
