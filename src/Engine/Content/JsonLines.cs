using System.Text;
using System.Text.Json;

namespace Tarvelock.Engine.Content;

/// <summary>
/// Where each value of a JSON content file starts, so a check can name the line of what it
/// refuses: paths such as <c>languages[1].file</c> ("" for the root) map to 1-based lines.
/// </summary>
public static class JsonLines
{
    /// <summary>The line of every value and property in <paramref name="text"/>, which must parse with <paramref name="options"/>.</summary>
    public static Dictionary<string, int> Index(string text, JsonDocumentOptions options)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = options.CommentHandling,
            AllowTrailingCommas = options.AllowTrailingCommas,
            MaxDepth = options.MaxDepth,
        });
        // Per open container: its path, whether it is a list, and the next list index.
        var open = new List<(string Path, bool IsList, int Next)>();
        string? property = null;
        int line = 1;
        long counted = 0;
        while (reader.Read())
        {
            long at = reader.TokenStartIndex;
            line += bytes.AsSpan((int)counted, (int)(at - counted)).Count((byte)'\n');
            counted = at;
            if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                open.RemoveAt(open.Count - 1);
                continue;
            }
            string path;
            if (reader.TokenType == JsonTokenType.PropertyName)
            {
                string parent = open.Count > 0 ? open[^1].Path : "";
                property = (parent.Length > 0 ? parent + "." : "") + reader.GetString();
                lines.TryAdd(property, line);
                continue;
            }
            if (open.Count > 0 && open[^1].IsList)
            {
                var list = open[^1];
                path = $"{list.Path}[{list.Next}]";
                open[^1] = list with { Next = list.Next + 1 };
            }
            else path = property ?? "";
            property = null;
            lines.TryAdd(path, line);
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                open.Add((path, reader.TokenType == JsonTokenType.StartArray, 0));
        }
        return lines;
    }
}
