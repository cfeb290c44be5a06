using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Workshop;

/// <summary>
/// The customer in the shop view: turns and steps forward half a second after the load (then the
/// wish cloud shows), and after Continue grabs the toy, turns away and walks off. Its animator's
/// clips call the five event operations; the moves are made here.
/// </summary>
public sealed class Customer : Component
{
    public static Customer? customer { get => HostLocal<Customer>.Value; set => HostLocal<Customer>.Value = value; }

    private Animator? myAnimator;
    private bool isTurningRight;
    private bool isGrabTurningLeft;
    private bool isGrabWalking;
    private Vector3 startPos;
    public Transform handMiddle = null!;

    private static readonly Quaternion FacingFront = Rotations.Euler(0f, 180f, 0f);
    private static readonly Quaternion FacingAway = Rotations.Euler(0f, 90f, 0f);

    public bool IsTurningRight => isTurningRight;
    public bool IsGrabTurningLeft => isGrabTurningLeft;
    public bool IsGrabWalking => isGrabWalking;
    public Vector3 StartPos => startPos;

    protected override void Awake() => customer = this;

    protected override void OnDestroy()
    {
        if (customer == this) customer = null;
    }

    protected override void Start()
    {
        myAnimator = GetComponent<Animator>();
        startPos = Transform.Position;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (isTurningRight)
        {
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, FacingFront, 90f * dt);
            Transform.Position = Mathx.MoveTowards(Transform.Position, startPos + new Vector3(1f, 0f, -1f), 1.5f * dt);
        }
        if (isGrabTurningLeft) Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, FacingAway, 90f * dt);
        if (isGrabWalking) Transform.Position = Mathx.MoveTowards(Transform.Position, startPos + new Vector3(10f, 0f, -1f), 1.5f * dt);
    }

    public void TurnRight() => myAnimator?.SetTrigger(WorkshopAnimator.TURN_RIGHT);

    public void Grab() => myAnimator?.SetTrigger(WorkshopAnimator.GRAB);

    // Animation events of the customer's clips.

    public void TurnRightStart() => isTurningRight = true;

    public void TurnRightEnd() => GameManager.instance?.TurnRightEnd();

    /// <summary>Takes the shop toy in hand, where it stays in the world; a shop balloon follows the hand by its string.</summary>
    public void OnGrab()
    {
        ToyShop.instance?.Transform.SetParent(handMiddle, true);
        if (BalloonShop.instance is { } balloon) balloon.isFollowing = true;
    }

    public void GrabTurnLeftStart()
    {
        isTurningRight = false;
        isGrabTurningLeft = true;
    }

    public void GrabWalkStart()
    {
        isGrabTurningLeft = false;
        isGrabWalking = true;
    }
}
