using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Court;

namespace Tarvelock.Games.Scenes;

/// <summary>
/// The court scene: the throne room (its light, torches, chandeliers and window rays, the queen on
/// her throne, the entrance and the spot before the throne), the court controller with its
/// configured fields, and the screens (<c>CourtScene.Ui.cs</c>). Petitioners' figure templates are
/// made from the story's characters (<c>CourtScene.Figures.cs</c>).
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
    /// draw them as faint shafts.
    /// </remarks>
    public static readonly Color[] TimeOfDayColors =
    {
        new(1.00f, 0.95f, 0.86f, RayAlpha),
        new(1.00f, 0.84f, 0.62f, RayAlpha),
        new(0.92f, 0.58f, 0.46f, RayAlpha),
        new(0.36f, 0.42f, 0.72f, RayAlpha),
    };

    private const float RayAlpha = 0.18f;

    public static void Build(Scene scene)
    {
        var story = ConversationManager.GetManager();
        GiveFiguresTo(story);

        var room = new GameObject("ThroneRoom");
        var camera = BuildCamera();
        var ambient = new GameObject("AmbientLight", room.Transform).AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Color = TimeOfDayColors[0];
        ambient.Intensity = 0.85f;
        var key = new GameObject("KeyLight", room.Transform);
        key.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        var keyLight = key.AddComponent<Light>();
        keyLight.Kind = LightKind.Directional;
        keyLight.Color = new Color(0.85f, 0.8f, 0.72f);

        BuildHall(room.Transform);
        var torches = BuildTorches(room.Transform);
        var chandeliers = BuildChandeliers(room.Transform);
        var rays = BuildRays(room.Transform);
        var queen = BuildQueen(room.Transform, new Vector3(-1.9f, 0f, 1.2f), 55f);

        var come = new GameObject("PlaceForCharactersToCome", room.Transform);
        come.Transform.LocalPosition = new Vector3(0.7f, 0f, 1.4f);
        var go = new GameObject("PlaceForCharactersToGo", room.Transform);
        go.Transform.LocalPosition = new Vector3(0.3f, 0f, 9.5f);
        // Petitioners come in facing the throne and the hall's front.
        go.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);

        var controllerObject = new GameObject("GameController");
        var court = controllerObject.AddComponent<GameController>();
        court.numberOfEventsPerDay = EVENTS_PER_DAY;
        court.speedOfShowingText = TEXT_SPEED;
        court.durationForLightChange = LIGHT_CHANGE_DURATION;
        court.ambientLight = ambient;
        court.timeOfDayColors = new List<Color>(TimeOfDayColors);
        court.placeForCharactersToCome = come;
        court.placeForCharactersToGo = go;
        court.torches = torches;
        court.chandeliers = chandeliers;
        court.rays = rays;
        court.queenModel = queen;
        court.portraitCamera = camera;
        court.defaultCamera = camera;
        court.statsChangePrefabPortrait = StatsPopUpTemplate();

        BuildScreens(court);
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

    /// <summary>Every speaker of the story gets a figure template made from its look, unless it has one.</summary>
    internal static void GiveFiguresTo(ConversationManager story)
    {
        foreach (var character in story.characters) character.characterPrefab ??= PetitionerTemplate(character);
        foreach (var line in story.allLinesInGame)
        {
            if (line.character != null) line.character.characterPrefab ??= PetitionerTemplate(line.character);
        }
    }

    private static Camera BuildCamera()
    {
        var go = new GameObject("PortraitCamera");
        go.Transform.Position = new Vector3(0.2f, 3.4f, -6.2f);
        go.Transform.LookAt(new Vector3(-0.1f, 1.3f, 3.2f));
        var camera = go.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 58f;
        camera.ClearColor = new Color(0.16f, 0.1f, 0.12f);
        return camera;
    }

    private static void BuildHall(Transform room)
    {
        var stone = new Color(0.62f, 0.57f, 0.55f);
        var darkStone = new Color(0.45f, 0.4f, 0.4f);
        var carpet = new Color(0.66f, 0.1f, 0.14f);
        var gold = new Color(0.95f, 0.76f, 0.25f);
        Part("Floor", room, MeshFactory.Plane(14f, 18f), stone, new Vector3(0f, 0f, 4f));
        for (int x = -3; x <= 3; x++)
        {
            for (int z = -1; z <= 6; z++)
            {
                if (((x + z) & 1) == 0) continue;
                Part("Tile", room, MeshFactory.Box(new Vector3(1.6f, 0.01f, 1.6f)), darkStone, new Vector3(x * 1.6f, 0.005f, z * 1.6f + 1f));
            }
        }
        Part("Carpet", room, MeshFactory.Box(new Vector3(1.6f, 0.03f, 10f)), carpet, new Vector3(0.4f, 0.015f, 5f));
        Part("CarpetHemL", room, MeshFactory.Box(new Vector3(0.08f, 0.035f, 10f)), gold, new Vector3(-0.4f, 0.017f, 5f));
        Part("CarpetHemR", room, MeshFactory.Box(new Vector3(0.08f, 0.035f, 10f)), gold, new Vector3(1.2f, 0.017f, 5f));
        Part("BackWall", room, MeshFactory.Box(new Vector3(14f, 8f, 0.4f)), new Color(0.55f, 0.48f, 0.46f), new Vector3(0f, 4f, 11f));
        Part("WallL", room, MeshFactory.Box(new Vector3(0.4f, 8f, 16f)), new Color(0.5f, 0.44f, 0.43f), new Vector3(-5.2f, 4f, 4f));
        Part("WallR", room, MeshFactory.Box(new Vector3(0.4f, 8f, 16f)), new Color(0.5f, 0.44f, 0.43f), new Vector3(5.2f, 4f, 4f));
        Part("Door", room, MeshFactory.Box(new Vector3(2.2f, 3.4f, 0.2f)), new Color(0.32f, 0.2f, 0.12f), new Vector3(0.3f, 1.7f, 10.75f));
        Part("DoorArch", room, MeshFactory.Cylinder(1.1f, 0.2f, 16), new Color(0.32f, 0.2f, 0.12f), new Vector3(0.3f, 3.4f, 10.75f))
            .Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        foreach (float z in new[] { 2.5f, 6.5f })
        {
            foreach (float x in new[] { -3.6f, 3.8f })
            {
                Part("Pillar", room, MeshFactory.Cylinder(0.45f, 7f, 12, flat: true), new Color(0.72f, 0.68f, 0.64f), new Vector3(x, 3.5f, z));
                Part("PillarBase", room, MeshFactory.Box(new Vector3(1.1f, 0.4f, 1.1f)), darkStone, new Vector3(x, 0.2f, z));
            }
        }
        foreach (float x in new[] { -2.6f, 3.2f })
        {
            Part("Banner", room, MeshFactory.Box(new Vector3(1.2f, 2.6f, 0.05f)), carpet, new Vector3(x, 4.4f, 10.75f));
            Part("BannerCrest", room, MeshFactory.Sphere(0.28f, 10, 8), gold, new Vector3(x, 4.7f, 10.7f));
        }
        foreach (float z in new[] { 1.5f, 5.5f, 9f })
        {
            Part("Window", room, MeshFactory.Box(new Vector3(0.1f, 2.4f, 1.2f)), new Color(0.75f, 0.85f, 1f), new Vector3(4.98f, 4.6f, z));
        }
    }

    private static ParticleSystem[] BuildTorches(Transform room)
    {
        var list = new List<ParticleSystem>();
        foreach (var at in new[] { new Vector3(-4.9f, 2.6f, 4.5f), new Vector3(4.9f, 2.6f, 4.5f), new Vector3(-1.6f, 2.8f, 10.7f), new Vector3(2.2f, 2.8f, 10.7f) })
        {
            Part("TorchHolder", room, MeshFactory.Cylinder(0.08f, 0.5f, 8), new Color(0.3f, 0.22f, 0.15f), at - new Vector3(0f, 0.25f, 0f));
            var fire = new GameObject("Torch", room);
            fire.Transform.LocalPosition = at;
            fire.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            list.Add(Flame(fire, new Color(1f, 0.55f, 0.15f), 28f, 0.22f));
        }
        return list.ToArray();
    }

    private static ParticleSystem[] BuildChandeliers(Transform room)
    {
        var list = new List<ParticleSystem>();
        foreach (var at in new[] { new Vector3(-0.4f, 5.2f, 3.2f), new Vector3(0.6f, 5.4f, 7.4f) })
        {
            Part("ChandelierChain", room, MeshFactory.Cylinder(0.03f, 2.6f, 6), new Color(0.3f, 0.27f, 0.22f), at + new Vector3(0f, 1.5f, 0f));
            Part("ChandelierRing", room, MeshFactory.Torus(0.7f, 0.06f, 20, 6), new Color(0.95f, 0.76f, 0.25f), at);
            var candles = new GameObject("Chandelier", room);
            candles.Transform.LocalPosition = at + new Vector3(0f, 0.15f, 0f);
            candles.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            var flame = Flame(candles, new Color(1f, 0.78f, 0.35f), 36f, 0.12f);
            flame.Shape = ParticleShape.Cone;
            flame.ShapeRadius = 0.7f;
            flame.ConeAngle = 4f;
            list.Add(flame);
        }
        return list.ToArray();
    }

    private static ParticleSystem Flame(GameObject at, Color color, float rate, float size)
    {
        var p = at.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = true;
        p.Rate = rate;
        p.Lifetime = 0.7f;
        p.LifetimeVariation = 0.2f;
        p.Speed = 0.8f;
        p.SpeedVariation = 0.3f;
        p.StartSize = size;
        p.StartSizeVariation = size * 0.3f;
        p.StartColor = color;
        p.StartColor2 = new Color(1f, 0.9f, 0.5f);
        p.Shape = ParticleShape.Cone;
        p.ShapeRadius = 0.06f;
        p.ConeAngle = 12f;
        p.Additive = true;
        p.SizeOverLife = t => 1f - 0.7f * t;
        p.MaxParticles = 64;
        return p;
    }

    private static ParticleSystem[] BuildRays(Transform room)
    {
        var list = new List<ParticleSystem>();
        foreach (float z in new[] { 1.5f, 5.5f, 9f })
        {
            var window = new GameObject("Ray", room);
            window.Transform.LocalPosition = new Vector3(4.8f, 4.6f, z);
            window.Transform.LookAt(new Vector3(1.2f, 0f, z - 0.5f));
            var p = window.AddComponent<ParticleSystem>();
            p.PlayOnAwake = false;
            p.Rate = 8f;
            p.Lifetime = 3.2f;
            p.Speed = 1.4f;
            p.StartSize = 0.45f;
            p.StartSizeVariation = 0.15f;
            p.StartColor = TimeOfDayColors[0];
            p.Shape = ParticleShape.Box;
            p.BoxSize = new Vector3(0.3f, 1.8f, 0.1f);
            p.Additive = true;
            p.MaxParticles = 96;
            list.Add(p);
        }
        return list.ToArray();
    }
}
