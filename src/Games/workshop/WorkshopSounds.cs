using Tarvelock.Engine.Audio;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Stations;

namespace Tarvelock.Games.Workshop;

/// <summary>
/// The workshop's sounds, made by watching the stations rather than by changing their rules: the
/// hose's suction while the finger steers it, a pop for each ball sucked in, the pump's stroke, the
/// toy swelling as it fills, its burst, an eye popping on, the coins when they are paid, and the
/// workshop's quiet music. Button clicks sound through the player's click sound. It looks after
/// every frame's work (late), so it hears each change the frame it shows.
/// </summary>
public sealed class WorkshopSounds : Component
{
    /// <summary>Seconds between two suction sounds while the hose is steered (the sound's own length).</summary>
    public const float SUCTION_REPEAT = 0.75f;

    /// <summary>Seconds between two pump strokes' sounds: a steady slide or turn would otherwise buzz.</summary>
    public const float PUMP_REPEAT = 0.3f;

    /// <summary>How much the fill grows between two swelling sounds.</summary>
    public const float SWELL_STEP = 0.12f;

    private int lastBalls = -1;
    private float nextSuction;
    private float nextPump;
    private bool wasPumping;
    private float lastSwellAt;
    private bool burstHeard;
    private int lastEyes;
    private int lastCoins;

    protected override void Awake()
    {
        var player = AudioPlayer.Current;
        player.ClickSound ??= Sounds.Button;
    }

    protected override void Start()
    {
        Audio.PlayMusic(Sounds.MusicWorkshop);
        lastCoins = LevelManager.GetCoins();
    }

    protected override void LateUpdate()
    {
        var manager = GameManager.instance;
        if (manager == null) return;
        float now = Time.GameTime;
        HearHose(manager, now);
        HearPump(now);
        var toyObject = manager.toyIndex < manager.balloons.Length ? manager.balloons[manager.toyIndex] : null;
        HearFill(toyObject);
        HearBurst(manager);
        HearEyes(toyObject);
        HearCoins();
    }

    private void HearHose(GameManager manager, float now)
    {
        int balls = CottonBall.ballCounter;
        if (lastBalls >= 0 && balls < lastBalls) Audio.PlayVaried(Sounds.BallSucked, 0.7f, 0.15f);
        lastBalls = balls;

        var sucker = Sucker.instance;
        bool steering = sucker != null && !sucker.isDone && manager.ballonGameStarted && Pointer.Held;
        if (!steering)
        {
            nextSuction = 0f;
            return;
        }
        if (now < nextSuction) return;
        Audio.Play(Sounds.HoseSuction, 0.55f);
        nextSuction = now + SUCTION_REPEAT;
    }

    // A stroke is the pump starting to move after standing still.
    private void HearPump(float now)
    {
        var pump = Pump.instance;
        bool pumping = pump != null && pump.isActive && pump.pumpOffset > 0f;
        if (pumping && !wasPumping && now >= nextPump)
        {
            Audio.PlayVaried(Sounds.Pump, 0.8f, 0.08f);
            nextPump = now + PUMP_REPEAT;
        }
        wasPumping = pumping;
    }

    private void HearFill(GameObject? toyObject)
    {
        float fill = FillOf(toyObject);
        if (fill < lastSwellAt) lastSwellAt = fill; // it let out air: swell again from here
        if (fill - lastSwellAt < SWELL_STEP) return;
        lastSwellAt = fill;
        Audio.PlayVaried(Sounds.ToySwell, 0.6f, 0.05f);
    }

    private static float FillOf(GameObject? toyObject)
    {
        if (toyObject == null) return 0f;
        if (toyObject.GetComponent<Toy>() is { } toy) return toy.blowParam;
        if (toyObject.GetComponent<Balloon>() is { } balloon) return balloon.blowParam;
        return 0f;
    }

    private void HearBurst(GameManager manager)
    {
        bool burst = manager.failStuffingGO != null && manager.failStuffingGO.ActiveSelf;
        if (burst && !burstHeard) Audio.Play(Sounds.ToyBurst);
        burstHeard = burst;
    }

    private void HearEyes(GameObject? toyObject)
    {
        int eyes = 0;
        // The eyes go on only after a good pumping; before the toy's first run they stand as built.
        if (toyObject?.GetComponent<Toy>() is { isPumpedWell: true } toy)
            foreach (var eye in toy.eyes)
                if (eye.ActiveSelf) eyes++;
        if (eyes > lastEyes) Audio.PlayVaried(Sounds.EyePop, 0.8f, 0.1f);
        lastEyes = eyes;
    }

    private void HearCoins()
    {
        int coins = LevelManager.GetCoins();
        if (coins > lastCoins) Audio.Play(Sounds.Coins);
        lastCoins = coins;
    }
}
