/*
 * Drives a winding value, animParam, that the animator shows as the scarf being tied. Each Update
 * adds the automatic winding, then checks for completion, then adds rubbing, so a rub that reaches
 * 1 is reported on the following frame. GameManager opens the work through doTie and hears
 * OnToyDone as isDone is set.
 */
using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Stations;

/// <summary>
/// A toy's scarf: once the controller allows tying it winds its first half by itself, and
/// rubbing the screen in any direction finishes it.
/// </summary>
public sealed class Scarf : Component
{
    public static Scarf? instance { get => HostLocal<Scarf>.Value; set => HostLocal<Scarf>.Value = value; }

    public Animator? myAnimator;
    public bool isDone;
    public float animParam;
    public Vector3 lastMousePos;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => myAnimator = GetComponent<Animator>();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        bool doTie = GameManager.instance?.doTie ?? false;
        // At 1 per second this half takes about 0.5 s, less if the player already rubs.
        if (doTie && animParam < 0.5f)
        {
            animParam += dt;
            myAnimator?.SetFloat(WorkshopAnimator.PARAM, animParam);
        }
        if (isDone)
        {
            myAnimator?.SetFloat(WorkshopAnimator.PARAM, 1f, 0.2f, dt);
            return;
        }
        if (animParam >= 1f)
        {
            isDone = true;
            GameManager.instance?.OnToyDone();
            myAnimator?.SetFloat(WorkshopAnimator.PARAM, 1f, 0.2f, dt);
            return;
        }
        if (doTie)
        {
            var pointer = new Vector3(Pointer.Position, 0f);
            // A new press restarts the measurement, so the jump from where the last touch ended
            // does not count as rubbing.
            if (Pointer.PressedThisFrame) lastMousePos = pointer;
            if (Pointer.Held)
            {
                if (pointer != lastMousePos)
                {
                    var d = (pointer - lastMousePos) / Screen.Width;
                    // Moving a quarter of the screen width in a 0.02 s frame adds 2 × 0.25 × 0.02
                    // = 0.01.
                    animParam += 2f * d.Length() * dt;
                }
                lastMousePos = pointer;
            }
        }
        myAnimator?.SetFloat(WorkshopAnimator.PARAM, animParam, 0.2f, dt);
    }
}
