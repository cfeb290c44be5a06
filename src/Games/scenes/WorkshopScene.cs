using System.Numerics;
using Tarvelock.Engine.Content;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Scenes.WorkshopArt;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes;

/// <summary>
/// The toy workshop scene: the controller with its configured fields, the shop (room, counter,
/// customers, shop toys, upgrades; <see cref="ShopRoom"/>), the workbench (pump, hose over the
/// cotton tray, the toys and balloons on the pump; <see cref="Workbench"/>, <see cref="ToyModels"/>),
/// the two cameras and the five workbench poses, the effects, and the screens
/// (<c>WorkshopScene.Ui.cs</c>). The toy kinds, customers, upgrades and hints come from
/// <c>content/workshop/</c>.
/// </summary>
public static partial class WorkshopScene
{
    public const string Name = "Workshop";

    /// <summary>The five workbench poses (position, point looked at): stuffing, toy to the pump, pumping, eyes or knot, scarf.</summary>
    internal static readonly (Vector3 Position, Vector3 Target)[] CameraPoses =
    [
        (new Vector3(0.75f, 2.6f, -2.2f), new Vector3(0.75f, 1.0f, 0.95f)),
        (new Vector3(0.25f, 2.0f, -2.3f), new Vector3(0.25f, 1.2f, 0.2f)),
        (new Vector3(0.2f, 1.85f, -2.4f), new Vector3(0.15f, 1.25f, 0f)),
        (new Vector3(0.05f, 1.65f, -1.55f), new Vector3(0f, 1.35f, 0f)),
        (new Vector3(-0.05f, 1.55f, -1.4f), new Vector3(0f, 1.35f, 0f)),
    ];

    /// <summary>A balloon level's first pose: the pump, with the balloon hanging upside down above it.</summary>
    internal static readonly (Vector3 Position, Vector3 Target) BalloonStartPose = (new Vector3(0.1f, 2.2f, -3.3f), new Vector3(0.05f, 1.9f, 0f));

    public const float CameraFieldOfView = 58f;

    public static void Build(Scene scene) => Build(scene, Workbench.BallCount);

    /// <summary>Builds the scene with <paramref name="cottonBalls"/> balls in the tray.</summary>
    internal static void Build(Scene scene, int cottonBalls)
    {
        var content = WorkshopContent.Current;
        var world = new GameObject("Workshop").Transform;

        // The controller first: its first run picks the toy and the pump type before the pump first runs.
        var managerObject = new GameObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        manager.gameTipsDuration = 20;

        var light = new GameObject("Ambient", world).AddComponent<Light>();
        light.Kind = LightKind.Ambient;
        light.Color = new Color(0.62f, 0.58f, 0.56f);
        var sun = new GameObject("Key Light", world);
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        var key = sun.AddComponent<Light>();
        key.Kind = LightKind.Directional;
        key.Color = new Color(1f, 0.94f, 0.84f);
        key.Intensity = 0.8f;

        // Cameras and poses.
        manager.shopCamera = MakeCamera("Shop Camera", world, ShopRoom.CameraPosition, ShopRoom.CameraTarget, 52f);
        manager.gameCamera = MakeCamera("Game Camera", world, CameraPoses[0].Position, CameraPoses[0].Target, CameraFieldOfView);
        var poses = new GameObject[CameraPoses.Length];
        for (int i = 0; i < poses.Length; i++)
        {
            poses[i] = new GameObject(KeptNames.Numbered("Game Camera Pos ", i + 1), world);
            poses[i].Transform.Position = CameraPoses[i].Position;
            poses[i].Transform.Rotation = Rotations.LookRotation(CameraPoses[i].Target - CameraPoses[i].Position);
        }
        manager.balloonCameraPos1 = new GameObject("Game Camera Balloon Pos 1", world);
        manager.balloonCameraPos1.Transform.Position = BalloonStartPose.Position;
        manager.balloonCameraPos1.Transform.Rotation = Rotations.LookRotation(BalloonStartPose.Target - BalloonStartPose.Position);
        (manager.gameCameraPos1, manager.gameCameraPos2, manager.gameCameraPos3, manager.gameCameraPos4, manager.gameCameraPos5) =
            (poses[0], poses[1], poses[2], poses[3], poses[4]);

        // The workbench.
        Workbench.BuildTable(world);
        var pump = Workbench.BuildPump(world);
        var insideCenter = new GameObject("Inside Toy", world);
        insideCenter.Transform.Position = Workbench.Nozzle + new Vector3(0.4f, 0.18f, 0f);
        var stuffing = new GameObject("Stuffing Station", world);
        Workbench.BuildHose(stuffing.Transform, insideCenter.Transform, 0.05f);
        Workbench.BuildTray(stuffing.Transform, cottonBalls);
        manager.stuffingStation = stuffing;

        var toyMaterial = new Material(Color.White);
        var balloons = new List<GameObject>();
        var scarfs = new List<GameObject>();
        var shopToys = new List<GameObject>();
        var pumpTypes = new List<Pump.PumpType>();
        var toys = new GameObject("Toys", world).Transform;
        var shop = new GameObject("Shop", world).Transform;
        foreach (var kind in content.Toys)
        {
            if (kind.Kind == ToyKind.Plush)
            {
                var (toy, scarf) = ToyModels.BuildPlush(kind, toys, Workbench.Nozzle, toyMaterial.Clone());
                balloons.Add(toy);
                scarfs.Add(scarf);
            }
            else
            {
                var balloon = ToyModels.BuildBalloon(kind, toys, Workbench.Nozzle, toyMaterial.Clone());
                balloons.Add(balloon);
                // A balloon has no scarf (its rope is tied instead): its entry is an empty object that is never shown.
                var noScarf = new GameObject("No Scarf", balloon.Transform);
                noScarf.SetActive(false);
                scarfs.Add(noScarf);
            }
            shopToys.Add(ToyModels.BuildShopToy(kind, shop, ShopRoom.CounterSpot));
            pumpTypes.Add(kind.Pump);
        }
        manager.balloons = [.. balloons];
        manager.scarfs = [.. scarfs];
        manager.shopBalloons = [.. shopToys];
        manager.toyPumpTypes = [.. pumpTypes];

        // The shop.
        ShopRoom.Build(shop);
        manager.customers = content.Customers.Select(c => ShopRoom.BuildCustomer(c, shop)).ToArray();
        manager.upgrades = content.Upgrades.Select(u => ShopRoom.BuildUpgrade(u, shop)).ToArray();
        var sign = new GameObject("Price Tag", shop);
        sign.Transform.Position = ShopRoom.CounterSpot + new Vector3(0.95f, 0.12f, -0.1f);
        sign.AddComponent<LookAtCamera>();
        var tag = new GameObject("Tag", sign.Transform);
        var tagRenderer = tag.AddComponent<MeshRenderer>();
        tagRenderer.Mesh = KeptMeshes.Once("workshop/Price tag", static () => new MeshKit()
            .Box(Vector3.Zero, new Vector3(0.16f, 0.1f, 0.02f), WorkshopPalette.PumpButton)
            .Box(new Vector3(0f, 0f, 0.012f), new Vector3(0.12f, 0.065f, 0.01f), WorkshopPalette.Cream)
            .Build("Price tag"));
        tagRenderer.SharedMaterial = ToyModels.Solid;

        // Effects.
        manager.particleSparkle = WorkshopEffects.Sparkle(shop, ShopRoom.CounterSpot + new Vector3(0f, 0.4f, 0f));
        manager.particleCash = WorkshopEffects.Cash(shop, ShopRoom.CounterSpot + new Vector3(-0.6f, 0.6f, 0f));
        manager.failStuffingGO = WorkshopEffects.Stuffing(world, Workbench.Nozzle + new Vector3(0f, 0.35f, 0f));

        BuildScreens(manager, content, pump);
    }

    private static GameObject MakeCamera(string name, Transform parent, Vector3 position, Vector3 target, float fov)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.Transform.Rotation = Rotations.LookRotation(target - position);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.NearClip = 0.1f;
        camera.FarClip = 80f;
        camera.ClearColor = WorkshopPalette.Sky;
        return go;
    }

    /// <summary>The run's account for --stats: levels played, won and burst, the coins and the shop level.</summary>
    public static string Summary(GameHost host)
    {
        var record = WorkshopRunRecord.Of(host);
        var store = Engine.Storage.PersistentStore.Current;
        return $"workshop: levels {record.levels}, won {record.won}, burst {record.burst}, " +
               $"coins {store.GetInt(Boot.LevelManager.PREFS_COINS, 0)}, shop level {store.GetInt(Boot.LevelManager.PREFS_SHOP_LEVEL, 0)}";
    }
}
