namespace Tarvelock.Games.Tests;

/// <summary>
/// Raylib opens one window per process: every test class that opens it belongs here, so its tests
/// run one at a time, side by side with the headless tests of the other collections.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
