using Tarvelock.Engine.Storage;

namespace Tarvelock.App;

/// <summary>What the command line asked for, checked.</summary>
internal sealed record AppOptions
{
    public string Game { get; init; } = "court";
    public string? DataDirectory { get; init; }
    public string? ContentDirectory { get; init; }
    public int? Seed { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public double FixedDt { get; init; } = 1.0 / 60.0;
    public bool Autoplay { get; init; }
    public bool Stats { get; init; }
    public string? Screenshot { get; init; }
    public bool ValidateContent { get; init; }
    public IReadOnlyList<string>? AddText { get; init; }

    /// <summary>How the store is opened in the data folder; tests give one whose disk fills up.</summary>
    internal Func<string, PersistentStore> OpenStore { get; init; } = PersistentStore.Open;

    /// <summary>Print the moments of the first frames and exit (start-up measurement).</summary>
    public bool StartupProbe { get; init; }
}
