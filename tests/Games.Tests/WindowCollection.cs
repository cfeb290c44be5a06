using Tarvelock.Testing;

namespace Tarvelock.Games.Tests;

/// <summary>
/// Raylib opens one window per process: every test class that opens it belongs here, so its tests
/// run one at a time, side by side with the headless tests of the other collections, and never
/// while the engine's window tests have the screen (<see cref="DisplayLock"/>).
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayLock>
{
    public const string Name = "Window";
}
