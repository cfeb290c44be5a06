using Tarvelock.Engine.Audio;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Storage;

namespace Tarvelock.App;

/// <summary>What the command line asked for, checked.</summary>
internal sealed record AppOptions
{
    /// <summary>The game in scene 1; none opens the title screen, where the player picks it.</summary>
    public string? Game { get; init; }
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

    /// <summary>Headless games played one after another in this process (seeds counting up, a data folder each).</summary>
    public int Games { get; init; } = 1;

    /// <summary>End the run after the frame in which the game is first lost.</summary>
    public bool UntilGameOver { get; init; }
    public string? Screenshot { get; init; }
    public bool ValidateContent { get; init; }
    public IReadOnlyList<string>? AddText { get; init; }

    /// <summary>How the store is opened in the data folder; tests give one whose disk fills up.</summary>
    internal Func<string, PersistentStore> OpenStore { get; init; } = PersistentStore.Open;

    /// <summary>How the window's sound opens, given the sounds being made; tests give a machine without a sound device.</summary>
    internal Func<Task<SoundBank>, IAudioOutput> OpenAudio { get; init; } = RaylibAudio.Open;

    /// <summary>Print the moments of the first frames and exit (start-up measurement).</summary>
    public bool StartupProbe { get; init; }
}
