using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Content;

/// <summary>A problem found in a content file, reported as <c>file:line: message</c>.</summary>
public readonly record struct ContentError(string File, int Line, string Message)
{
    /// <summary>True for a warning: reported, but the content still loads.</summary>
    public bool IsWarning { get; init; }

    public override string ToString() =>
        Line > 0 ? $"{File}:{Line}: {(IsWarning ? "warning: " : "")}{Message}" : $"{File}: {(IsWarning ? "warning: " : "")}{Message}";
}

/// <summary>Thrown when a content asset cannot be loaded; carries every error found, not just the first.</summary>
public sealed class ContentException(IReadOnlyList<ContentError> errors)
    : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<ContentError> Errors { get; } = errors;
}

/// <summary>
/// Content assets by name. Each game registers a loader for its assets ("ConversationManager",
/// "LocalizationManager") and, for <c>--validate-content</c>, a validator, once at start; the
/// registrations are code and the same for every host. Files are read below <see cref="Root"/>,
/// the current host's content folder.
/// </summary>
public static class ContentLibrary
{
    private static readonly Dictionary<string, Func<string, object>> loaders = new();
    private static readonly Dictionary<string, Func<string, IReadOnlyList<ContentError>>> validators = new();

    /// <summary><c>content/</c> beside the executable: the content folder when none is given.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The current host's content folder (<see cref="HostOptions.ContentRoot"/>), or <see cref="DefaultRoot"/> with no host.</summary>
    public static string Root => GameHost.CurrentOrNull?.ContentRoot ?? DefaultRoot;

    /// <summary>Registers how the asset named <paramref name="name"/> is read from the content folder.</summary>
    public static void RegisterLoader(string name, Func<string, object> loader)
    {
        lock (loaders) loaders[name] = loader;
    }

    /// <summary>Registers a check of some content files for <c>--validate-content</c>.</summary>
    public static void RegisterValidator(string name, Func<string, IReadOnlyList<ContentError>> validator)
    {
        lock (validators) validators[name] = validator;
    }

    /// <summary>
    /// Loads the asset named <paramref name="name"/>; throws <see cref="ContentException"/> on broken
    /// content, and on files that cannot be read.
    /// </summary>
    public static T Load<T>(string name) where T : class
    {
        Func<string, object>? loader;
        lock (loaders) loaders.TryGetValue(name, out loader);
        if (loader == null) throw new ContentException(new[] { new ContentError(name, 0, "no loader knows this asset") });
        object asset;
        try
        {
            asset = loader(Root);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            throw new ContentException(new[] { Unreadable(name, e) });
        }
        return asset as T ?? throw new ContentException(new[] { new ContentError(name, 0, $"is not a {typeof(T).Name}") });
    }

    /// <summary>Runs every registered validator over <paramref name="contentRoot"/>; a file that cannot be read is reported as an error.</summary>
    public static IReadOnlyList<ContentError> ValidateAll(string contentRoot)
    {
        KeyValuePair<string, Func<string, IReadOnlyList<ContentError>>>[] all;
        lock (validators) all = validators.OrderBy(v => v.Key, StringComparer.Ordinal).ToArray();
        var errors = new List<ContentError>();
        foreach (var (name, v) in all)
        {
            // A file the disk refuses to give is one more problem; the other checks still run.
            try { errors.AddRange(v(contentRoot)); }
            catch (Exception e) when (IsUnreadable(e)) { errors.Add(Unreadable(name, e)); }
        }
        return errors;
    }

    private static bool IsUnreadable(Exception e) => e is IOException or UnauthorizedAccessException;

    private static ContentError Unreadable(string name, Exception e) => new(name, 0, "cannot be read: " + e.Message);
}
