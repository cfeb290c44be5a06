using System.Collections;
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Physics;

namespace Tarvelock.Games.Stations;

/// <summary>
/// A loose cotton ball. Once the hose's mouth comes within reach it is sucked: it flies into the
/// mouth, down the hose, and tumbles inside the toy for the rest of the level.
/// </summary>
public sealed class CottonBall : Component, IEnumerator
{
    /// <summary>Balls present and not yet sucked; reset by the workshop controller when it is created.</summary>
    public static int ballCounter { get => Counts.present; set => Counts.present = value; }

    /// <summary>All balls present in the scene.</summary>
    public static int maxBallCounter { get => Counts.all; set => Counts.all = value; }

    /// <summary>The current host's counts: each host stuffs its own toy.</summary>
    private static BallCounts Counts => HostLocal<BallCounts>.Value ??= new BallCounts();

    private sealed class BallCounts
    {
        public int present;
        public int all;
    }

    /// <summary>Distance from the hose's mouth within which a ball is sucked.</summary>
    public const float suckRadius = 0.15f;

    public bool isDone;

    private Rigidbody? body;
    private Collider? ballCollider;

    protected override void Start()
    {
        ballCounter++;
        maxBallCounter++;
        body = GetComponent<Rigidbody>();
        ballCollider = GetComponent<Collider>();
    }

    protected override void Update()
    {
        if (isDone || Time.TimeSinceSceneLoad <= 0.5f) return;
        var sucker = Sucker.instance;
        if (sucker == null) return;
        if (Vector3.Distance(Transform.Position, sucker.hoseEnd.Position) >= suckRadius) return;
        isDone = true;
        ballCounter--;
        if (body != null) body.IsKinematic = true;
        if (ballCollider != null) ballCollider.Enabled = false;
        StartRoutine(MoveInHoseIE(sucker));
    }

    /// <summary>Where the ball's path is: the routine that moves it is the ball itself, so sucking a ball makes no garbage.</summary>
    private enum Ride { IntoMouth, DownHose, TumbleOut, TumbleBack }

    private Ride ride;
    private bool riding;
    private float progress;
    private Sucker rideSucker = null!;
    private Transform? oldParent;
    private Vector3 startLocalPos;
    private Transform inside = null!;
    private Vector3 randomDir;
    private Vector3 randomOffset;

    private static readonly Vector3 HoseBottom = new(-0.03f, -0.3f, 0f);

    /// <summary>The ball's path: into the mouth, down the hose, into the toy, then an endless tumble.</summary>
    private IEnumerator MoveInHoseIE(Sucker sucker)
    {
        rideSucker = sucker;
        riding = false;
        return this;
    }

    object? IEnumerator.Current => null;

    void IEnumerator.Reset() => throw new NotSupportedException();

    // One step of the path per frame, as a routine that waits a frame after each step.
    bool IEnumerator.MoveNext()
    {
        if (!riding)
        {
            riding = true;
            oldParent = Transform.Parent;
            Transform.SetParent(rideSucker.hoseEnd, true);
            startLocalPos = Transform.LocalPosition;
            progress = 0f;
            ride = Ride.IntoMouth;
        }
        while (true)
        {
            switch (ride)
            {
                case Ride.IntoMouth:
                    if (progress < 1f)
                    {
                        progress += Time.DeltaTime * 10f;
                        Transform.LocalPosition = Mathx.Lerp(startLocalPos, Vector3.Zero, progress);
                        return true;
                    }
                    progress = 0f;
                    ride = Ride.DownHose;
                    break;
                case Ride.DownHose:
                    if (progress < 1f)
                    {
                        progress += Time.DeltaTime * 10f;
                        Transform.LocalPosition = Mathx.Lerp(Vector3.Zero, HoseBottom, progress);
                        return true;
                    }
                    Transform.SetParent(oldParent, true);
                    // The tumble is measured from the inside of the toy as it is now, so the balls go with the
                    // toy when it is dragged to the pump.
                    inside = rideSucker.insideCenter;
                    randomDir = Rng.OnUnitSphere * rideSucker.insideCenterRadius;
                    randomOffset = 0.2f * Rng.InsideUnitSphere;
                    Transform.Position = inside.Position + randomDir;
                    progress = 0f;
                    ride = Ride.TumbleOut;
                    break;
                case Ride.TumbleOut:
                    if (progress < 1f)
                    {
                        progress += Time.DeltaTime * 5f;
                        Transform.Position = inside.Position + randomOffset + Vector3.Lerp(randomDir, -randomDir, Smooth(progress));
                        return true;
                    }
                    progress = 0f;
                    ride = Ride.TumbleBack;
                    break;
                default:
                    if (progress < 1f)
                    {
                        progress += Time.DeltaTime * 5f;
                        Transform.Position = inside.Position + randomOffset + Vector3.Lerp(-randomDir, randomDir, Smooth(progress));
                        return true;
                    }
                    progress = 0f;
                    ride = Ride.TumbleOut;
                    break;
            }
        }
    }

    private static float Smooth(float p)
    {
        p = Mathx.Clamp01(p);
        return p * p * (3f - 2f * p);
    }
}
