using System.Text.Json;
using Tarvelock.Engine.Content;

namespace Tarvelock.Engine.Services;

/// <summary>The rewarded-video service's settings: which game it serves and how the local provider behaves.</summary>
public sealed record RewardedVideoSettings
{
    /// <summary>The advertisement service's numeric game identifier.</summary>
    public required string GameId { get; init; }

    /// <summary>The service's test-mode flag.</summary>
    public bool TestMode { get; init; }

    /// <summary>The placements the provider serves.</summary>
    public IReadOnlyList<string> Placements { get; init; } = ["rewardedVideo"];

    /// <summary>Seconds of game time a video takes to load, at start and after every showing.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Seconds a video runs before it counts as watched to the end.</summary>
    public float VideoSeconds { get; init; } = 5f;
}

/// <summary>
/// The services' settings file, <c>services.json</c> in the content folder. Identifiers live here,
/// not in code, so a build for another account changes a file, not the program.
/// </summary>
public static class ServiceSettings
{
    public const string FileName = "services.json";

    private static readonly Dictionary<string, RewardedVideoSettings> cache = new();

    /// <summary>The rewarded-video settings below <paramref name="contentRoot"/>, read once per folder.</summary>
    /// <exception cref="ContentException">The file is missing or broken.</exception>
    public static RewardedVideoSettings RewardedVideo(string contentRoot)
    {
        var path = Path.GetFullPath(Path.Combine(contentRoot, FileName));
        lock (cache)
        {
            if (cache.TryGetValue(path, out var known)) return known;
        }
        var (settings, errors) = Read(contentRoot);
        if (errors.Any(e => !e.IsWarning) || settings == null) throw new ContentException(errors);
        lock (cache) cache[path] = settings;
        return settings;
    }

    /// <summary>Registers the check of the settings file for <c>--validate-content</c>.</summary>
    public static void Register() => ContentLibrary.RegisterValidator("services", root => Read(root).Errors);

    /// <summary>Reads and checks the file; the settings are null when an error was found.</summary>
    public static (RewardedVideoSettings? Settings, IReadOnlyList<ContentError> Errors) Read(string contentRoot)
    {
        // Problems name the file as the other content checks do: by its place in the content folder.
        string path = Path.Combine(contentRoot, FileName);
        const string file = FileName;
        var errors = new List<ContentError>();
        var text = ContentFiles.ReadText(path, file, errors);
        if (text == null) return (null, errors);

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            errors.Add(new ContentError(file, (int)(e.LineNumber ?? 0) + 1, "not valid JSON: " + FirstSentence(e.Message)));
            return (null, errors);
        }

        using (doc)
        {
            int LineOf(string key) => LineOfKey(text, key);
            void Error(string key, string message) => errors.Add(new ContentError(file, LineOf(key), message));

            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("rewardedVideo", out var rv) || rv.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new ContentError(file, 1, "expected an object with a \"rewardedVideo\" object"));
                return (null, errors);
            }

            string? gameId = null;
            if (!rv.TryGetProperty("gameId", out var id) || id.ValueKind != JsonValueKind.String)
                Error("rewardedVideo", "rewardedVideo.gameId must be a text");
            else if ((gameId = id.GetString()!).Length == 0 || !gameId.All(char.IsAsciiDigit))
                Error("gameId", $"rewardedVideo.gameId must be a numeric identifier, not \"{gameId}\"");

            bool testMode = false;
            if (rv.TryGetProperty("testMode", out var tm))
            {
                if (tm.ValueKind is JsonValueKind.True or JsonValueKind.False) testMode = tm.GetBoolean();
                else Error("testMode", "rewardedVideo.testMode must be true or false");
            }

            var placements = new List<string>();
            if (rv.TryGetProperty("placements", out var pl))
            {
                if (pl.ValueKind != JsonValueKind.Array) Error("placements", "rewardedVideo.placements must be a list of texts");
                else
                {
                    foreach (var p in pl.EnumerateArray())
                    {
                        if (p.ValueKind == JsonValueKind.String && p.GetString() is { Length: > 0 } s) placements.Add(s);
                        else Error("placements", "rewardedVideo.placements must hold non-empty texts");
                    }
                }
            }
            else placements.Add("rewardedVideo");

            float Seconds(string key, float fallback, float min)
            {
                if (!rv.TryGetProperty(key, out var v)) return fallback;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) && f >= min && f <= 600f) return f;
                Error(key, $"rewardedVideo.{key} must be a number of seconds from {min} to 600");
                return fallback;
            }
            float load = Seconds("loadSeconds", 1.5f, 0f);
            float video = Seconds("videoSeconds", 5f, 0.5f);

            if (errors.Count > 0) return (null, errors);
            return (new RewardedVideoSettings { GameId = gameId!, TestMode = testMode, Placements = placements, LoadSeconds = load, VideoSeconds = video }, errors);
        }
    }

    /// <summary>The 1-based line of the first <c>"key"</c> in the file, or 1.</summary>
    private static int LineOfKey(string text, string key)
    {
        int at = text.IndexOf('"' + key + '"', StringComparison.Ordinal);
        if (at < 0) return 1;
        int line = 1;
        for (int i = 0; i < at; i++) if (text[i] == '\n') line++;
        return line;
    }

    /// <summary>The parser's message without the position it appends; the line is given separately.</summary>
    private static string FirstSentence(string message)
    {
        foreach (var tail in new[] { " Path:", " LineNumber:" })
        {
            int cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
        }
        return message.TrimEnd();
    }
}
