using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Games.Court;
using Tarvelock.Games.CourtUI;
using Tarvelock.Games.Scenes.CourtArt;

namespace Tarvelock.Games.Scenes;

/// <summary>
/// The court scene: the throne room (<see cref="ThroneRoom"/>: its light, torches, chandeliers and
/// window rays, the queen on her throne, the entrance and the spot before the throne), the court
/// controller with its configured fields, and the screens (<c>CourtScene.Ui.cs</c>). Petitioners'
/// figure templates are made from the story's characters (<c>CourtScene.Figures.cs</c>).
/// </summary>
public static partial class CourtScene
{
    public const string Name = "Court";

    /// <summary>Audiences per court day.</summary>
    public const int EVENTS_PER_DAY = 4;

    /// <summary>Pause after an ordinary letter: about 33 letters a second, so a petition reads at speaking pace.</summary>
    public const float TEXT_SPEED = 0.03f;

    public const float LIGHT_CHANGE_DURATION = 4f;

    /// <summary>The light's colour by time of day: morning, afternoon, evening, night.</summary>
    /// <remarks>
    /// The light ignores alpha; the window rays, which take these colours as their start colour,
    /// draw their drifting motes with it.
    /// </remarks>
    public static readonly Color[] TimeOfDayColors = CourtPalette.TimeOfDay.Select(c => c.WithAlpha(RayAlpha)).ToArray();

    private const float RayAlpha = 0.6f;

    public static void Build(Scene scene)
    {
        var story = ConversationManager.GetManager();
        GiveFiguresTo(story);

        var room = ThroneRoom.Build();
        room.AmbientLight.Color = TimeOfDayColors[0];

        var controllerObject = new GameObject("GameController");
        var court = controllerObject.AddComponent<GameController>();
        court.numberOfEventsPerDay = EVENTS_PER_DAY;
        court.speedOfShowingText = TEXT_SPEED;
        court.durationForLightChange = LIGHT_CHANGE_DURATION;
        court.ambientLight = room.AmbientLight;
        court.timeOfDayColors = new List<Color>(TimeOfDayColors);
        court.placeForCharactersToCome = room.PlaceForCharactersToCome;
        court.placeForCharactersToGo = room.PlaceForCharactersToGo;
        court.torches = room.Torches;
        court.chandeliers = room.Chandeliers;
        court.rays = room.Rays;
        court.queenModel = room.Queen;
        court.portraitCamera = room.Camera;
        court.defaultCamera = room.Camera;
        court.statsChangePrefabPortrait = StatsPopUpTemplate();

        BuildScreens(court);
        new GameObject("CourtSounds").AddComponent<CourtSounds>();
    }

    /// <summary>The run's account for --stats: where the court stands and what the run has seen.</summary>
    public static string Summary(GameHost host)
    {
        var record = CourtRunRecord.Of(host);
        var court = GameController.instance;
        string state = court == null
            ? "no court"
            : $"day {court.day}, population {court.population}, happiness {court.happiness}, gold {court.gold}";
        return $"court: {state}, audiences {record.audiences}, game overs {record.gameOvers}";
    }
}
