using Tarvelock.Engine.Services;
using Tarvelock.Games.Court;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games;

/// <summary>Registers every content loader and validator of the games, for play and for <c>--validate-content</c>.</summary>
public static class GameContent
{
    private static bool registered;

    public static void RegisterAll()
    {
        if (registered) return;
        registered = true;
        ServiceSettings.Register();
        LocalizationContent.Register();
        StoryContent.Register();
        WorkshopContent.Register();
    }
}
