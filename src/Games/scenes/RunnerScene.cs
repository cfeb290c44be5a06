using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Physics;
using Tarvelock.Engine.Rendering;
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Runner;
using Tarvelock.Games.Scenes.RunnerArt;

namespace Tarvelock.Games.Scenes;

/// <summary>
/// The runner scene: the level generator with the track pieces of the track file
/// (<see cref="TrackArt"/>), the runner and its figure, the following camera over a sunny sea, the
/// finish arch, the score manager, the unlockables and the screen (<c>RunnerScene.Ui.cs</c>).
/// </summary>
public static partial class RunnerScene
{
    public const string Name = "Runner";

    public static readonly Vector3 PlayerStart = new(0f, 0f, 4f);
    public static readonly Vector3 CameraOffset = new(0f, 7.2f, -8.2f);

    /// <summary>Where the camera looks, ahead of the runner.</summary>
    public static readonly Vector3 CameraLookAhead = new(0f, 0f, 7f);

    public static void Build(Scene scene)
    {
        var content = RunnerContent.Get();

        var camera = BuildWorld();

        var generatorObject = new GameObject("LevelGenerator");
        generatorObject.Transform.Position = new Vector3(0f, 2f, 0f);
        var generator = generatorObject.AddComponent<LevelGenerator>();
        var kit = Kit.For(content);
        generator.phase1LevelLengthCurve = content.LengthCurve;
        generator.startLevelSegmentPrefabs = kit.Starts;
        generator.endLevelSegmentPrefabs = kit.Ends;
        generator.levelSegments = kit.Regulars;
        generator.finishGO = RunnerEffects.FinishArch("Finish");

        var playerObject = new GameObject("Player");
        playerObject.Transform.Position = PlayerStart;
        var player = playerObject.AddComponent<Player>();
        var body = playerObject.AddComponent<CapsuleCollider>();
        body.Radius = 0.32f;
        body.Height = 1.7f;
        body.Center = new Vector3(0f, 0.85f, 0f);
        playerObject.AddComponent<Rigidbody>().IsKinematic = true;
        player.trackHalfWidth = RunnerContent.TrackHalfWidth - 0.3f;
        RunnerFigure.Build(playerObject.Transform);

        camera.Transform.Position = PlayerStart + CameraOffset;
        camera.Transform.Rotation = Rotations.LookRotation(CameraLookAhead - CameraOffset);
        var follow = camera.GameObject.AddComponent<CameraMovement>();
        follow.cameraSpeed = 30f;
        follow.cameraMovementMaxDistance = 6f;
        follow.cameraSpeedCurve = Curves.Linear01;

        var sign = new GameObject("LevelName");
        // Painted on the track just ahead of the start.
        sign.Transform.Position = new Vector3(0f, 0.03f, PlayerStart.Z + 5.5f);
        sign.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        var text = sign.AddComponent<TextMesh>();
        text.Size = 3.2f;
        text.FacesCamera = false;
        text.Color = RunnerPalette.Trim;
        sign.AddComponent<LevelName>();

        new GameObject("ScoreManager").AddComponent<ScoreManager>();
        new GameObject("RunnerSounds").AddComponent<RunnerSounds>();
        var unlockables = new GameObject("UnlockablesManager").AddComponent<UnlockablesManager>();
        unlockables.unlockableItems = kit.Unlocks;

        BuildScreen();
    }

    /// <summary>
    /// What every run's scene makes the same from the content: the track pieces' templates, the
    /// generator's tables and the unlockables. Kept by the host for its content and shared by each
    /// run's scene (none of them is changed by a run), so a retry does not make them again.
    /// </summary>
    private sealed class Kit
    {
        public readonly RunnerContentData Content;
        public readonly Template[] Starts;
        public readonly Template[] Ends;
        public readonly LevelGenerator.LevelSegmentData[] Regulars;
        public readonly UnlockablesManager.UnlockableItem[] Unlocks;

        private Kit(RunnerContentData content)
        {
            Content = content;
            Starts = content.OfRole(SegmentRole.Start).Select(TrackArt.SegmentTemplate).ToArray();
            Ends = content.OfRole(SegmentRole.End).Select(TrackArt.SegmentTemplate).ToArray();
            Regulars = content.OfRole(SegmentRole.Regular).Select(s => new LevelGenerator.LevelSegmentData
            {
                prefab = TrackArt.SegmentTemplate(s),
                frequency = s.Weight,
                startFromLevelNumber = s.From,
            }).ToArray();
            Unlocks = content.Unlocks.Select(u => new UnlockablesManager.UnlockableItem
            {
                description = u.Description,
                unlockableItemType = u.Type,
                levelNumber = u.Level,
                unlockedItemIndex = u.Index,
                iconSprite = RunnerSprites.Icon(u.Icon),
            }).ToArray();
        }

        /// <summary>The host's kit for <paramref name="content"/>, made anew when the content is another.</summary>
        public static Kit For(RunnerContentData content)
        {
            var kit = HostLocal<Kit>.Value;
            if (kit == null || !ReferenceEquals(kit.Content, content)) HostLocal<Kit>.Value = kit = new Kit(content);
            return kit;
        }
    }

    // The sea looks the same in every run: made once and shared by every run's scene.
    private static readonly Lazy<Mesh> seaMesh = new(() => MeshFactory.Plane(260f, 260f, 1));
    private static readonly Material seaMaterial = new(RunnerPalette.Sea) { Lit = false };

    private static Camera BuildWorld()
    {
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.NearClip = 0.5f;
        camera.FarClip = 90f;
        camera.IsMain = true;
        camera.ClearColor = RunnerPalette.Sky;

        var ambient = new GameObject("Ambient Light").AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Color = new Color(0.78f, 0.84f, 0.95f);
        ambient.Intensity = 0.75f;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(-0.4f, -1f, 0.55f));
        var key = sun.AddComponent<Light>();
        key.Kind = LightKind.Directional;
        key.Color = new Color(1f, 0.95f, 0.85f);
        key.Intensity = 0.75f;

        var sea = new GameObject("Sea");
        sea.Transform.Position = new Vector3(0f, -3.6f, 40f);
        var seaRenderer = sea.AddComponent<MeshRenderer>();
        seaRenderer.Mesh = seaMesh.Value;
        seaRenderer.SharedMaterial = seaMaterial;
        sea.AddComponent<FollowRunner>().Offset = new Vector3(0f, -3.6f, 60f);
        return camera;
    }

    /// <summary>The run's account for --stats.</summary>
    public static string Summary(GameHost host)
    {
        var record = RunnerRunRecord.Of(host);
        int level = LevelManager.GetCurrentLevelNumber();
        int best = PersistentStore.Current.GetInt(LevelManager.PREFS_BEST_SCORE, 0);
        return $"runner: runs {record.runs}, finished {record.finished}, deaths {record.deaths}, level {level}, best score {best}";
    }
}

/// <summary>Keeps the sea under the runner, so it never runs off its edge.</summary>
internal sealed class FollowRunner : Component
{
    public Vector3 Offset;

    protected override void LateUpdate()
    {
        if (Player.player != null) Transform.Position = new Vector3(0f, 0f, Player.player.Transform.Position.Z) + Offset;
    }
}
