using System.Collections;
using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Routines;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Stations;

/// <summary>
/// The vacuum hose of the stuffing station: once play has started the finger swings it (horizontal
/// drag) and bends it (vertical drag); when fewer than a tenth of the cotton balls are left it
/// reports the cotton sucked.
/// </summary>
public sealed class Sucker : Component
{
    public static Sucker? instance { get => HostLocal<Sucker>.Value; set => HostLocal<Sucker>.Value = value; }

    public bool isDone;
    public Vector3 lastMousePos;
    public Animator? myAnimator;
    public float animParam;
    public float rotParam;
    public Transform hoseRoot = null!;
    public Transform hoseEnd = null!;
    public Transform insideCenter = null!;
    public float insideCenterRadius = 1f;

    private static readonly Quaternion SwingLeft = Rotations.Euler(-90f, 0f, 25f);
    private static readonly Quaternion SwingRight = Rotations.Euler(-90f, 0f, -25f);

    private readonly WaitSeconds wobbleWait = new(0.05f);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        animParam = 1f;
        rotParam = 0.5f;
        myAnimator = GetComponent<Animator>();
        myAnimator?.SetFloat(WorkshopAnimator.PARAM, 1f);
        StartRoutine(HoseRootAnimIE());
    }

    protected override void Update()
    {
        if (isDone) return;
        if (CottonBall.maxBallCounter * 0.1f > CottonBall.ballCounter)
        {
            isDone = true;
            GameManager.instance?.OnCottonSucked();
            return;
        }
        var manager = GameManager.instance;
        if (manager == null || !manager.ballonGameStarted) return;

        var pointer = new Vector3(Pointer.Position, 0f);
        if (Pointer.PressedThisFrame) lastMousePos = pointer;
        if (Pointer.Held)
        {
            var d = 2f * (pointer - lastMousePos) / Screen.Width;
            animParam = System.Math.Clamp(animParam + d.Y, 0f, 1f);
            rotParam = System.Math.Clamp(rotParam + d.X, 0f, 1f);
            lastMousePos = pointer;
        }
        myAnimator?.SetFloat(WorkshopAnimator.PARAM, animParam);
        hoseRoot.LocalRotation = Rotations.Nlerp(SwingLeft, SwingRight, rotParam);
    }

    /// <summary>The suction wobble: the hose's pivot trembles for as long as the hose exists.</summary>
    private IEnumerator HoseRootAnimIE()
    {
        while (true)
        {
            hoseRoot.LocalScale = new Vector3(Rng.Range(0.98f, 1.02f), 1f, 1f);
            wobbleWait.Seconds = Rng.Range(0.05f, 0.1f);
            yield return wobbleWait;
        }
    }
}
