/*
 * Drives the knot animation from one progress value, animParam, which Update raises and passes to
 * the animator. Nothing moves until OnBalloonPumped is called; then time alone carries it to 0.5,
 * and circling adds to it as well. Reaching 1 reports the toy done to GameManager.
 */
using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Stations;

/// <summary>
/// The balloon's rope: once told that the balloon is pumped it winds its first half by itself,
/// and the finger finishes the knot by circling counterclockwise.
/// </summary>
public sealed class BalloonRope : Component
{
    public static BalloonRope? instance { get => HostLocal<BalloonRope>.Value; set => HostLocal<BalloonRope>.Value = value; }

    public Animator? myAnimator;
    public bool balloonPumped;
    public bool hintChanged;
    public bool isDone;
    public float animParam;
    public Vector3 lastMousePos;
    public Vector3 startMousePos;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer rope may already have replaced this one in Awake, so only its own registration
        // is cleared.
        if (instance == this) instance = null;
    }

    protected override void Start() => myAnimator = GetComponent<Animator>();

    /// <summary>The balloon is pumped: from now on the rope winds and takes circling.</summary>
    public void OnBalloonPumped() => balloonPumped = true;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var canvas = GameCanvas.instance;
        if (!hintChanged && animParam >= 0.5f)
        {
            hintChanged = true;
            if (canvas != null) canvas.hintText.Text = canvas.hintAddEyes;
        }
        if (balloonPumped && animParam < 0.5f)
        {
            animParam += dt;
            myAnimator?.SetFloat(WorkshopAnimator.PARAM, animParam);
        }
        // The damped SetFloat closes in on 1 over several frames, so it must be repeated after the
        // knot is done.
        if (isDone)
        {
            myAnimator?.SetFloat(WorkshopAnimator.PARAM, 1f, 0.2f, dt);
            return;
        }
        // Circling past 1 is noticed on the next Update; setting isDone first keeps OnToyDone to a
        // single call.
        if (animParam >= 1f)
        {
            isDone = true;
            GameManager.instance?.OnToyDone();
            myAnimator?.SetFloat(WorkshopAnimator.PARAM, 1f, 0.2f, dt);
            return;
        }
        if (!balloonPumped) return;
        var pointer = new Vector3(Pointer.Position, 0f);
        if (Pointer.PressedThisFrame)
        {
            lastMousePos = pointer;
            startMousePos = pointer;
        }
        if (Pointer.Held)
        {
            // Either vector being zero would leave no angle to measure, as on the press frame.
            if (lastMousePos != startMousePos && pointer != startMousePos)
            {
                float w = Pump.ScreenSignedAngle(pointer - startMousePos, lastMousePos - startMousePos);
                // Counterclockwise gives a negative w: -50 adds 1.0 per second, while clockwise
                // clamps to 0 and never unwinds.
                animParam += System.Math.Clamp(w * -0.02f, 0f, 5f) * dt;
                myAnimator?.SetFloat(WorkshopAnimator.PARAM, animParam, 0.2f, dt);
            }
            lastMousePos = pointer;
        }
    }
}
