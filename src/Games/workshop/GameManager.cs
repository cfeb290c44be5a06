using System.Collections;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Engine.Routines;
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Stations;

namespace Tarvelock.Games.Workshop;

/// <summary>
/// The workshop controller: one level (one customer, one toy) per load of the workshop scene. It
/// picks the toy kind in turn, opens on the shop view, starts the workbench on Play, follows the
/// stations' steps with the camera and the hints, and pays the reward or shows the burst.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? instance { get => HostLocal<GameManager>.Value; set => HostLocal<GameManager>.Value = value; }

    public GameObject shopCamera = null!;
    public GameObject gameCamera = null!;
    public GameObject gameCameraPos1 = null!;
    public GameObject gameCameraPos2 = null!;
    public GameObject gameCameraPos3 = null!;
    public GameObject gameCameraPos4 = null!;
    public GameObject gameCameraPos5 = null!;
    public int gameTipsDuration = 20;
    public GameObject[] balloons = [];
    public GameObject[] scarfs = [];
    public GameObject[] shopBalloons = [];
    public GameObject[] customers = [];
    public GameObject[] upgrades = [];
    public GameObject particleSparkle = null!;
    public GameObject particleCash = null!;
    public GameObject failStuffingGO = null!;

    /// <summary>The pump type each toy kind is worked with, parallel to <see cref="balloons"/>; the level's pump takes it.</summary>
    public Pump.PumpType[] toyPumpTypes = [];

    /// <summary>The hose and its cotton: put away in a balloon level, which has no stuffing.</summary>
    public GameObject? stuffingStation;

    /// <summary>The first workbench pose of a balloon level: the pump with the balloon above it, instead of the cotton tray.</summary>
    public GameObject? balloonCameraPos1;

    private bool gameStarted;
    private bool timeStarted;
    private bool isToyConnected;
    private bool isToyPumped;
    private bool isEyesDone;
    private int currentHintIndex;
    private float cameraSwitchTime;
    private Transform? currentGameCameraTarget;
    private Transform? lastGameCameraTarget;

    public int toyIndex;
    public bool ballonGameStarted;
    public bool ballonGameDone;
    public float ballonGameDuration;
    public int coinsReward;
    public int tipReward;
    public bool isCottonSucked;
    public bool doTie;

    public const string HINT_PERFECT = "Perfect! \n Wait...";
    public const string HINT_ABOUT_TO_EXPLODE = "Toy is about to explode!";
    public const string HINT_BOOM = "Boom! :(";

    /// <summary>The customer of this level, the one made active at first run.</summary>
    public GameObject? CurrentCustomer { get; private set; }

    public bool IsToyConnected => isToyConnected;
    public bool IsToyPumped => isToyPumped;
    public bool IsEyesDone => isEyesDone;
    public bool TimeStarted => timeStarted;
    public int CurrentHintIndex => currentHintIndex;

    /// <summary>True when this level's toy is a balloon (tied by its rope, not stuffed).</summary>
    public bool IsBalloonLevel => balloons[toyIndex].GetComponent<Balloon>() != null;

    private static PersistentStore Store => PersistentStore.Current;
    private static GameCanvas Canvas => GameCanvas.instance ?? throw new InvalidOperationException("The workshop scene has no GameCanvas.");

    protected override void Awake()
    {
        instance = this;
        CottonBall.ballCounter = 0;
        CottonBall.maxBallCounter = 0;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        // The hints' and the steps' waiting routines are made with the level, not in its play.
        KeptRoutines.Ready<HintAfter>(2);
        KeptRoutines.Ready<WaitThen<GameManager>>(2);
        toyIndex = Store.GetInt(LevelManager.PREFS_NEXT_TOY, 0) % balloons.Length;
        if (toyIndex < 0) toyIndex += balloons.Length; // a damaged store never picks a toy that is not there
        balloons[toyIndex].SetActive(true);
        if (toyIndex < toyPumpTypes.Length) Pump.instance?.SetPumpType(toyPumpTypes[toyIndex]);
        if (IsBalloonLevel)
        {
            stuffingStation?.SetActive(false);
            if (balloonCameraPos1 != null) gameCameraPos1 = balloonCameraPos1;
            if (Canvas.hintDragBalloon.Length > 0) Canvas.hintVacuumTheCotton = Canvas.hintDragBalloon;
            // The balloon's knot is tied where a plush toy gets its eyes: that step's hint tells how.
            if (Canvas.hintTieKnot.Length > 0) Canvas.hintAddEyes = Canvas.hintTieKnot;
        }
        WorkshopRunRecord.Of(GameHost.Current).levels++;

        CurrentCustomer = customers[Rng.Range(0, customers.Length)];
        CurrentCustomer.SetActive(true);
        OnUpgrade();
        failStuffingGO.SetActive(false);

        currentGameCameraTarget = gameCameraPos1.Transform;
        lastGameCameraTarget = gameCameraPos1.Transform;
        cameraSwitchTime = Time.GameTime;
        gameCamera.Transform.Position = gameCameraPos1.Transform.Position;
        gameCamera.Transform.Rotation = gameCameraPos1.Transform.Rotation;

        Store.SetInt(LevelManager.PREFS_NEXT_TOY, (toyIndex + 1) % balloons.Length);
        Store.Save();

        shopCamera.SetActive(true);
        gameCamera.SetActive(false);
    }

    /// <summary>Shows as many upgrade objects as shop upgrades were bought.</summary>
    public void OnUpgrade()
    {
        int level = Store.GetInt(LevelManager.PREFS_SHOP_LEVEL, 0);
        for (int i = 0; i < upgrades.Length; i++) upgrades[i].SetActive(i < level);
    }

    protected override void Update()
    {
        if (!gameStarted && Time.TimeSinceSceneLoad > 0.5f)
        {
            Customer.customer?.TurnRight();
            gameStarted = true;
        }
        if (ballonGameStarted && !ballonGameDone)
        {
            if (!timeStarted && Pointer.PressedThisFrame) timeStarted = true;
            if (timeStarted) ballonGameDuration += Time.DeltaTime;
        }
        MoveCamera();
    }

    private void MoveCamera()
    {
        var target = isEyesDone ? gameCameraPos5
            : isToyPumped ? gameCameraPos4
            : isToyConnected ? gameCameraPos3
            : isCottonSucked ? gameCameraPos2
            : gameCameraPos1;
        if (target.Transform != currentGameCameraTarget)
        {
            lastGameCameraTarget = currentGameCameraTarget;
            currentGameCameraTarget = target.Transform;
            cameraSwitchTime = Time.GameTime;
        }
        float t = Mathx.Clamp01(Time.GameTime - cameraSwitchTime);
        float s = t * t * (3f - 2f * t);
        var from = lastGameCameraTarget!;
        var to = currentGameCameraTarget!;
        gameCamera.Transform.Position = Mathx.Lerp(from.Position, to.Position, s);
        gameCamera.Transform.Rotation = Rotations.Nlerp(from.Rotation, to.Rotation, s);
    }

    public void OnPlayButtonClick()
    {
        ballonGameStarted = true;
        ShowGameCamera();
    }

    private void ShowGameCamera()
    {
        gameCamera.SetActive(true);
        shopCamera.SetActive(false);
        Canvas.shopPanel.SetActive(false);
        Canvas.gamePanel.SetActive(true);
        SetCanvasCamera(gameCamera);
    }

    private void SetCanvasCamera(GameObject cameraObject)
    {
        var canvas = Canvas.GetComponent<Engine.UI.Canvas>();
        if (canvas != null) canvas.WorldCamera = cameraObject.GetComponent<Camera>();
    }

    /// <summary>Shows the pumping hint for the fill: 0 below the perfect zone, 1 inside it, 2 above it.</summary>
    public void SetHintIndex(int hintType)
    {
        if (hintType == currentHintIndex || ballonGameDone || isToyPumped) return;
        currentHintIndex = hintType;
        switch (hintType)
        {
            case 0: Canvas.hintText.Text = Canvas.hintPump; break;
            case 1: Canvas.hintText.Text = HINT_PERFECT; break;
            case 2: Canvas.hintText.Text = HINT_ABOUT_TO_EXPLODE; break;
        }
    }

    public void OnCottonSucked()
    {
        isCottonSucked = true;
        Canvas.hintText.Text = "";
        StartRoutine(ShowHintAfter(1f, () => Canvas.hintPutTheToyOnPump));
    }

    public void OnToyConnected()
    {
        isToyConnected = true;
        Canvas.hintText.Text = "";
        StartRoutine(ShowHintAfter(0.6f, () => Canvas.hintPump));
    }

    public void OnToyPumped()
    {
        isToyPumped = true;
        Pump.instance?.OnBalloonPumped();
        // The rope of a balloon level can only be tied once it knows the balloon is pumped.
        balloons[toyIndex].GetComponentInChildren<BalloonRope>()?.OnBalloonPumped();
        Canvas.hintText.Text = "";
        StartRoutine(ShowHintAfter(1f, () => Canvas.hintAddEyes));
    }

    public void OnEyesDone()
    {
        isEyesDone = true;
        Canvas.hintText.Text = "";
        scarfs[toyIndex].SetActive(true);
        StartRoutine(TieScarfAfter(1f));
    }

    private IEnumerator ShowHintAfter(float seconds, Func<string> hint)
    {
        var routine = KeptRoutines.Take<HintAfter>();
        routine.Begin(this, seconds, hint);
        return routine;
    }

    /// <summary>Waits, then shows a hint on the screens: the steps of <see cref="ShowHintAfter"/>.</summary>
    private sealed class HintAfter : KeptRoutine
    {
        private readonly WaitSeconds wait = new(0f);
        private Func<string> hint = null!;
        private bool waited;

        public void Begin(GameManager owner, float seconds, Func<string> text)
        {
            Begin(owner);
            wait.Seconds = seconds;
            hint = text;
            waited = false;
        }

        public override bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = wait;
                return true;
            }
            Canvas.hintText.Text = hint();
            hint = null!;
            return End();
        }
    }

    private IEnumerator TieScarfAfter(float seconds) => WaitThen<GameManager>.After(this, seconds, static m =>
    {
        Canvas.hintText.Text = Canvas.hintTieScarf;
        m.doTie = true;
    });

    /// <summary>The toy is finished: the level is reported and, 2 s later, rewarded.</summary>
    public void OnToyDone()
    {
        ballonGameDone = true;
        Canvas.hintText.Text = "";
        Canvas.tutDotRectTran.Parent!.GameObject.SetActive(false);
        Analytics.LevelComplete();
        WorkshopRunRecord.Of(GameHost.Current).won++;
        StartRoutine(ToyDoneIE());
    }

    // The shop toy shows at once, as the routine's first step; the end screen 2 s later.
    private IEnumerator ToyDoneIE()
    {
        shopBalloons[toyIndex].SetActive(true);
        return WaitThen<GameManager>.After(this, 2f, static m => m.ShowShopCamera());
    }

    /// <summary>
    /// The tip for speed: f = (1 − duration / tips duration) × 2 clamped to [0, 1], tip = f × price
    /// × 0.8 truncated, all in 32-bit floats in this order.
    /// </summary>
    public static int TipFor(float duration, int tipsDuration, int price)
    {
        float f = System.Math.Clamp((1f - duration / tipsDuration) * 2f, 0f, 1f);
        return (int)(f * price * 0.8f);
    }

    internal void ShowShopCamera()
    {
        coinsReward = Rng.Range(12, 17);
        tipReward = TipFor(ballonGameDuration, gameTipsDuration, coinsReward);
        gameCamera.SetActive(false);
        shopCamera.SetActive(true);
        Canvas.gamePanel.SetActive(false);
        Canvas.endlevelPanel.SetActive(true);
        Canvas.OnLevelEnd();
        particleSparkle.SetActive(true);
        SetCanvasCamera(shopCamera);
    }

    /// <summary>The toy burst: nothing is paid, the fail screen follows 2 s later.</summary>
    public void OnToyFail()
    {
        ballonGameDone = true;
        WorkshopRunRecord.Of(GameHost.Current).burst++;
        Canvas.hintText.Text = HINT_BOOM;
        Canvas.tutDotRectTran.Parent!.GameObject.SetActive(false);
        failStuffingGO.SetActive(true);
        var flash = Canvas.balloonBlowFlash;
        flash.Color = flash.Color with { A = 0.5f };
        StartRoutine(ToyFailIE());
    }

    private IEnumerator ToyFailIE() => WaitThen<GameManager>.After(this, 2f, static m => m.ShowShopCameraFail());

    private void ShowShopCameraFail()
    {
        gameCamera.SetActive(false);
        shopCamera.SetActive(true);
        Canvas.gamePanel.SetActive(false);
        Canvas.failPanel.SetActive(true);
        SetCanvasCamera(shopCamera);
    }

    /// <summary>The customer has turned: the wish cloud shows this level's toy.</summary>
    public void TurnRightEnd() => Canvas.SetupWishCloud(toyIndex);

    public void OnEndContinueClick() => particleCash.SetActive(true);

    /// <summary>A shop video was watched: half the upgrade cost in coins.</summary>
    public void OnShopVideoWatched()
    {
        var cash = Instantiate(particleCash);
        cash.SetActive(true);
        Destroy(cash, 2f);
        int cost = LevelManager.GetCurrentLevelUpgradeCost();
        int coins = LevelManager.GetCoins() + cost / 2;
        Store.SetInt(LevelManager.PREFS_COINS, coins);
        Store.Save();
        Canvas.ShowShop(coins, cost);
    }

    /// <summary>The end video was watched: the level pays once more and the end screen is left.</summary>
    public void OnEndVideoWatched()
    {
        Store.SetInt(LevelManager.PREFS_COINS, LevelManager.GetCoins() + coinsReward + tipReward);
        Store.Save();
        Canvas.OnEndContinueClick();
    }

    private static GameObject Instantiate(GameObject original) => GameObject.Instantiate(original, original.Transform.Parent);

    private static void Destroy(GameObject obj, float delay) => GameObject.Destroy(obj, delay);
}
