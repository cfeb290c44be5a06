/*
 * Runs each game's content registration a single time per process, even when several threads ask
 * at once.
 */
using Tarvelock.Engine.Services;
using Tarvelock.Games.Court;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games;

/// <summary>Registers every content loader and validator of the games, for play and for <c>--validate-content</c>.</summary>
public static class GameContent
{
    private static volatile bool registered;
    private static readonly object gate = new();

    public static void RegisterAll()
    {
        if (registered) return;
        lock (gate)
        {
            // A thread that waited at the lock finds the work done here.
            if (registered) return;
            Register();
            // Set last, so the lock-free check never passes early and a throwing registration is
            // retried from the start.
            registered = true;
        }
    }

    private static void Register()
    {
        ServiceSettings.Register();
        LocalizationContent.Register();
        StoryContent.Register();
        StoryTranslations.Register();
        WorkshopContent.Register();
        Runner.RunnerContent.Register();
    }
}
