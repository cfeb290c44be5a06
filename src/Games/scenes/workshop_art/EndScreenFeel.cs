using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Tweening;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Workshop;
using static Tarvelock.Engine.UI.UiBuilder;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The end screen's show, watching the screen rather than changing its rules: when the screen comes
/// up, a handful of coins fly from the total into the coin counter, which counts up and bumps as
/// each lands, and confetti bursts over the board. Continue lands any coin still in the air and
/// drops the board out of sight, so the player watches the customer take the toy and leave. The
/// coins and confetti pieces are made once at build and reused; nothing is allocated per frame.
/// </summary>
internal sealed class EndScreenFeel : Component
{
    public const int COINS = 8;
    public const int CONFETTI = 48;
    private const float FIRST_COIN = 0.6f;
    private const float COIN_GAP = 0.09f;
    private const float FLIGHT = 0.55f;
    private const float CONFETTI_LIFE = 2.4f;
    private const float GRAVITY = -1500f;
    private const float BOARD_DROP = 1600f;
    private const float BOARD_DROP_TIME = 0.45f;

    private RectTransform layer = null!;
    private RectTransform source = null!;
    private RectTransform target = null!;
    private Transform counterGroup = null!;
    private Label counter = null!;
    private GameObject leaveWatch = null!;
    private RectTransform? board;
    private bool boardAway;
    private readonly Coin[] coins = new Coin[COINS];
    private readonly Tween[] flights = new Tween[COINS];
    private readonly Piece[] pieces = new Piece[CONFETTI];
    private Tween bump;
    private Action land = null!;
    private bool armed;
    private int landed;
    private int startCoins;
    private int total;
    private float confettiAge = -1f;
    private float seed = 1f;

    /// <summary>True while a coin flies or the counter bumps.</summary>
    internal bool CoinsRunning
    {
        get
        {
            if (bump.IsActive) return true;
            foreach (var f in flights) if (f.IsActive) return true;
            return false;
        }
    }

    /// <summary>True while confetti falls.</summary>
    internal bool ConfettiFalling => confettiAge >= 0f;

    /// <summary>How many coin and confetti images are showing.</summary>
    internal int ShowingImages
    {
        get
        {
            int n = 0;
            foreach (var c in coins) if (c.Rt.GameObject.ActiveSelf) n++;
            foreach (var p in pieces) if (p.Rt.GameObject.ActiveSelf) n++;
            return n;
        }
    }

    private static readonly Color[] ConfettiColours =
        [WorkshopPalette.Coin, WorkshopPalette.Play, WorkshopPalette.Video, WorkshopPalette.Upgrade, WorkshopPalette.Fail, WorkshopPalette.Cream];

    /// <summary>Builds the layer over <paramref name="panel"/>: coins fly from <paramref name="from"/> to <paramref name="to"/>, whose counter is <paramref name="label"/>.</summary>
    public static EndScreenFeel Build(GameObject panel, RectTransform from, RectTransform to, Label label, GameObject bottomButtons)
    {
        var layerObject = Stretched("EndScreenFeel", panel.Transform);
        var feel = panel.AddComponent<EndScreenFeel>();
        feel.layer = layerObject.RectTransform!;
        feel.source = from;
        feel.target = to;
        feel.counter = label;
        feel.counterGroup = to.Parent!;
        feel.leaveWatch = bottomButtons;
        feel.board = panel.Transform.Find("Board") as RectTransform;
        feel.land = feel.Land;

        var coinSprite = WorkshopSprites.Coin();
        for (int i = 0; i < COINS; i++)
        {
            var go = Element(KeptNames.Numbered("FlyingCoin", i), layerObject.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
            AddImage(go, coinSprite, Color.White, raycastTarget: false);
            go.SetActive(false);
            feel.coins[i] = new Coin { Rt = go.RectTransform! };
        }
        var bit = WorkshopSprites.Confetti();
        var colours = ConfettiColours;
        for (int i = 0; i < CONFETTI; i++)
        {
            var go = Element(KeptNames.Numbered("Confetti", i), layerObject.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero,
                i % 3 == 0 ? new Vector2(22f, 22f) : new Vector2(16f, 34f));
            var image = AddImage(go, bit, colours[i % colours.Length], raycastTarget: false);
            go.SetActive(false);
            feel.pieces[i] = new Piece { Rt = go.RectTransform!, Image = image };
        }
        return feel;
    }

    protected override void OnEnable() => armed = true;

    protected override void Update()
    {
        // The screen is filled and the reward paid in the frame it is switched on; start the frame after.
        if (armed && GameManager.instance is { } manager)
        {
            armed = false;
            Play(manager.coinsReward + manager.tipReward);
        }
        if (!leaveWatch.ActiveSelf)
        {
            LandAll();
            if (!boardAway) SendBoardAway();
        }
        if (confettiAge >= 0f) Fall(Time.DeltaTime);
    }

    private void Play(int paid)
    {
        total = paid;
        startCoins = LevelManager.GetCoins() - paid;
        landed = 0;
        var from = LocalOf(source);
        var to = LocalOf(target);
        for (int i = 0; i < COINS; i++)
        {
            var c = coins[i];
            c.From = from + new Vector2((i - COINS * 0.5f) * 14f, 0f);
            c.To = to;
            // Each coin bows out to its own side before heading for the counter.
            c.Control = Vector2.Lerp(c.From, c.To, 0.35f) + new Vector2(260f + (i % 3) * 90f, -120f + (i % 4) * 60f);
            c.Place(0f);
            c.Rt.GameObject.SetActive(false);
            flights[i] = Tween.To(c, k => k.T, (k, v) => k.Place(v), 1f, FLIGHT, this)
                .SetDelay(FIRST_COIN + i * COIN_GAP).SetEase(Ease.InOutSine).OnComplete(land);
        }
        Burst();
    }

    private static float Next(ref float s)
    {
        s = (s * 9301f + 49297f) % 233280f;
        return s / 233280f;
    }

    private void Burst()
    {
        var origin = LocalOf(source) + new Vector2(0f, 420f);
        for (int i = 0; i < CONFETTI; i++)
        {
            ref var p = ref pieces[i];
            float angle = MathF.PI * (0.15f + 0.7f * Next(ref seed));
            float speed = 700f + 900f * Next(ref seed);
            p.Position = origin + new Vector2((Next(ref seed) - 0.5f) * 200f, 0f);
            p.Velocity = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
            p.Spin = (Next(ref seed) - 0.5f) * 900f;
            p.Angle = Next(ref seed) * 360f;
            p.Delay = Next(ref seed) * 0.25f;
            p.Rt.AnchoredPosition = new Vector3(p.Position, 0f);
            p.Rt.GameObject.SetActive(false);
        }
        confettiAge = 0f;
    }

    private void Fall(float dt)
    {
        confettiAge += dt;
        bool alive = confettiAge < CONFETTI_LIFE;
        float fade = Mathx.Clamp01((CONFETTI_LIFE - confettiAge) / 0.5f);
        for (int i = 0; i < CONFETTI; i++)
        {
            ref var p = ref pieces[i];
            var go = p.Rt.GameObject;
            if (!alive || confettiAge < p.Delay)
            {
                if (go.ActiveSelf) go.SetActive(false);
                continue;
            }
            if (!go.ActiveSelf) go.SetActive(true);
            p.Velocity.Y += GRAVITY * dt;
            p.Velocity *= 1f - 1.6f * dt; // air holds the paper back
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            p.Rt.AnchoredPosition = new Vector3(p.Position, 0f);
            p.Rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Angle * (MathF.PI / 180f));
            p.Image.Alpha = fade;
        }
        if (!alive) confettiAge = -1f;
    }

    private void Land()
    {
        landed++;
        int shown = startCoins + total * landed / COINS;
        counter.Text = NumberTexts.Of(shown);
        bump.Kill();
        counterGroup.LocalScale = new Vector3(1.18f, 1.18f, 1f);
        bump = Tween.Scale(counterGroup, Vector3.One, 0.18f, this).SetEase(Ease.OutBack);
    }

    /// <summary>Continue: the board sinks below the screen, leaving the shop in view for the customer's exit.</summary>
    private void SendBoardAway()
    {
        boardAway = true;
        if (board is null) return;
        Tween.MoveAnchoredY(board, board.AnchoredPosition.Y - BOARD_DROP, BOARD_DROP_TIME, this).SetEase(Ease.InBack);
    }

    /// <summary>Continue: every coin still in the air lands now.</summary>
    private void LandAll()
    {
        for (int i = 0; i < COINS; i++)
            if (flights[i].IsActive) flights[i].Complete();
    }

    private Vector2 LocalOf(RectTransform rt) =>
        UiSystem.ScreenToLocalPoint(layer, UiSystem.ScreenCenter(rt), out var local) ? local : Vector2.Zero;

    private sealed class Coin
    {
        public RectTransform Rt = null!;
        public Vector2 From, Control, To;
        public float T;

        /// <summary>Along the curve at <paramref name="t"/>; shown once it leaves, shrinking into the counter.</summary>
        public void Place(float t)
        {
            T = t;
            float u = 1f - t;
            var p = u * u * From + 2f * u * t * Control + t * t * To;
            Rt.AnchoredPosition = new Vector3(p, 0f);
            float s = t < 0.15f ? 0.6f + t / 0.15f * 0.5f : 1.1f - 0.4f * t;
            Rt.LocalScale = new Vector3(s, s, 1f);
            bool show = t > 0f && t < 1f;
            if (Rt.GameObject.ActiveSelf != show) Rt.GameObject.SetActive(show);
        }
    }

    private struct Piece
    {
        public RectTransform Rt;
        public Image Image;
        public Vector2 Position, Velocity;
        public float Angle, Spin, Delay;
    }
}
