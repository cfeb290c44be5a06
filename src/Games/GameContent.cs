using Tarvelock.Engine.Services;
using Tarvelock.Games.Court;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games;

/// <summary>Registers every content loader and validator of the games, for play and for <c>--validate-content</c>.</summary>
public static class GameContent
{
    private static readonly Lock gate = new();
    private static bool registered;

    public static void RegisterAll()
    {
        // Tests start apps and hosts side by side: none may go on before every loader is in.
        lock (gate)
        {
            if (registered) return;
            ServiceSettings.Register();
            LocalizationContent.Register();
            StoryContent.Register();
            WorkshopContent.Register();
            registered = true;
        }
    }
}
