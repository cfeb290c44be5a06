/*
 * Runs a plush toy through docking, pumping and eye placing, with the stage held in flags that
 * Update tests from the latest stage back to the earliest. Dragging sets isConnected, the next
 * release sets isReleasedAfterConnected and switches the pump on, and Pumping then turns the
 * pump's pumpOffset into blowParam until success or a burst sets isDonePumping. Success also sets
 * isPumpedWell, which lets presses reach PutOnEye; a burst starts the FlyAway routine instead.
 * GameManager is told of each outcome, and GameCanvas shows the spiral while the fill is in the
 * zone.
 */
using System.Collections;
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Stations;

/// <summary>
/// A plush toy: once stuffed it is dragged onto the pump, pumped into its perfect zone and left
/// there for 1.5 s (or overfilled until it bursts and flies away), then gets its eyes, one per press.
/// </summary>
public sealed class Toy : Component
{
    public SkinnedMesh? skinnedMeshRenderer;
    public bool isConnected;
    public bool isReleasedAfterConnected;
    public float blowParam;
    public bool isDonePumping;
    public bool isDoneEyes;
    public Vector3 lastMousePos;
    public Vector3 startPos;
    public Vector3 offsetPos;
    public Quaternion startRot;
    public Vector3 startScale;
    /// <summary>
    /// Last moment the pump was moving or the fill was outside the zone; the 1.5 s wait for success
    /// counts from it.
    /// </summary>
    public float lastPumpTime;
    public float posParam;
    public float randomPumpSpeed;
    public bool mouseReleased;
    public float lastEyeTime;
    public const float minBlowParam = 0.8f;
    public const float warningBlowParam = 0.95f;
    public const float failBlowParam = 1.0f;
    public GameObject[] eyes = [];

    /// <summary>The pumping ended in success (not in a burst): only then do presses put eyes on.</summary>
    public bool isPumpedWell;

    protected override void Start()
    {
        skinnedMeshRenderer = GetComponentInChildren<SkinnedMesh>();
        skinnedMeshRenderer?.SetBlendShapeWeight(0, 100f);
        // The placed pose is the docked one, so it is stored before the toy is moved aside;
        // offsetPos then holds the spot where dragging begins.
        startPos = Transform.Position;
        startScale = Transform.LocalScale;
        startRot = Transform.Rotation;
        Transform.Translate(0.4f * Vector3.UnitX + 0.1f * Vector3.UnitY);
        offsetPos = Transform.Position;
        // The sucked cotton tumbles inside the toy wherever the toy is dragged.
        if (Sucker.instance is { } sucker) sucker.insideCenter.SetParent(Transform, true);
        posParam = 1f;
        KeptRoutines.Ready<FlyAway>();
        randomPumpSpeed = Rng.Range(0.4f, 0.6f);
        foreach (var eye in eyes) eye.SetActive(false);
    }

    protected override void Update()
    {
        var manager = GameManager.instance;
        float dt = Time.DeltaTime;
        float now = Time.GameTime;
        if (isDonePumping)
        {
            Shake(now < lastEyeTime + 0.1f, dt);
            Transform.LocalScale = Mathx.MoveTowards(Transform.LocalScale, startScale, dt);
            if (isPumpedWell && !isDoneEyes && Pointer.PressedThisFrame) PutOnEye(manager, now);
        }
        else if (isConnected)
        {
            if (isReleasedAfterConnected) Pumping(manager, dt, now);
        }
        else if (manager != null && manager.isCottonSucked)
        {
            // A press still held from the cotton stage is ignored until a release is seen, so it
            // cannot drag the toy.
            if (Pointer.ReleasedThisFrame) mouseReleased = true;
            var pointer = new Vector3(Pointer.Position, 0f);
            if (Pointer.PressedThisFrame) lastMousePos = pointer;
            if (Pointer.Held && mouseReleased)
            {
                // The factor 2 makes a leftward drag of half the screen width carry posParam from
                // 1 to 0.
                var d = 2f * (pointer - lastMousePos) / Screen.Width;
                posParam = System.Math.Clamp(posParam + d.X, 0f, 1f);
                Transform.Position = Vector3.Lerp(startPos, offsetPos, posParam);
                lastMousePos = pointer;
            }
            if (posParam <= 0.01f)
            {
                isConnected = true;
                isReleasedAfterConnected = false;
                Transform.Position = startPos;
                Transform.Rotation = startRot;
                manager.OnToyConnected();
            }
        }

        // Checked after the stages, so a release in the very frame of docking counts too; Pumping
        // itself begins on the next Update.
        if (isConnected && !isReleasedAfterConnected && Pointer.ReleasedThisFrame)
        {
            isReleasedAfterConnected = true;
            if (Pump.instance != null) Pump.instance.isActive = true;
        }
        foreach (var eye in eyes) eye.Transform.LocalScale = Mathx.MoveTowards(eye.Transform.LocalScale, Vector3.One, 10f * dt);
    }

    private void Pumping(GameManager? manager, float dt, float now)
    {
        var pump = Pump.instance;
        float pumpOffset = pump?.pumpOffset ?? 0f;
        // Past the warning mark filling slows: with pumpOffset 1 and randomPumpSpeed 0.5,
        // blowParam gains 0.65 a second below 0.95 and 0.25 from there on.
        float k = blowParam >= warningBlowParam ? 0.5f : 1.3f;
        blowParam += dt * pumpOffset * randomPumpSpeed * k;
        // An idle pump leaks 0.1 a second outside the zone but holds the fill inside it, so the
        // wait for success can run its course.
        if (pumpOffset == 0f && (blowParam <= minBlowParam || blowParam >= warningBlowParam))
        {
            blowParam -= 0.1f * dt;
            if (blowParam < 0f) blowParam = 0f;
        }
        if (pumpOffset != 0f || blowParam < minBlowParam || blowParam > warningBlowParam) lastPumpTime = now;
        // The shape weight runs opposite to the fill: empty gives 100, 0.8 gives 20, full gives 0.
        skinnedMeshRenderer?.SetBlendShapeWeight(0, System.Math.Clamp((1f - blowParam) * 100f, 0f, 100f));
        // The method goes on after a burst: the hint and spiral are still updated, and
        // isDonePumping blocks the success check below.
        if (blowParam >= failBlowParam)
        {
            isDonePumping = true;
            if (pump != null) pump.isActive = false;
            manager?.OnToyFail();
            StartRoutine(OnToyFailIE());
        }
        bool inZone = minBlowParam < blowParam && blowParam < warningBlowParam;
        GameCanvas.instance?.ToggleSpiral(inZone);
        manager?.SetHintIndex(blowParam < minBlowParam ? 0 : blowParam > warningBlowParam ? 2 : 1);
        Shake(blowParam > warningBlowParam, dt);
        if (!isDonePumping && inZone && now - lastPumpTime > 1.5f)
        {
            isDonePumping = true;
            isPumpedWell = true;
            if (pump != null) pump.isActive = false;
            manager?.OnToyPumped();
            GameCanvas.instance?.ToggleSpiral(false);
        }
    }

    private void PutOnEye(GameManager? manager, float now)
    {
        for (int i = 0; i < eyes.Length; i++)
        {
            var eye = eyes[i];
            // Eyes go on in array order: the first inactive one is shown, and the return leaves
            // the rest for later presses.
            if (eye.ActiveInHierarchy) continue;
            eye.SetActive(true);
            eye.Transform.LocalScale = new Vector3(1.5f);
            lastEyeTime = now;
            Transform.LocalScale = startScale * 1.03f;
            if (i == eyes.Length - 1)
            {
                isDoneEyes = true;
                if (Rng.Range(0, 100) < 50) manager?.OnToyDone();
                else manager?.OnEyesDone();
            }
            return;
        }
    }

    /// <summary>Turns towards the rest pose, or towards a fresh random tilt of up to 5° about the world z axis.</summary>
    private void Shake(bool jitter, float dt)
    {
        var target = jitter
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rng.Range(-5f, 5f) * Rotations.Deg2Rad) * startRot
            : startRot;
        // The turn is limited to 40° a second, so in a 0.02 s frame the toy moves at most 0.8°
        // towards a jitter target that changes with each call.
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, target, 40f * dt);
    }

    /// <summary>The fly-away after a burst: 15 units a second along the world x axis for about a second.</summary>
    private IEnumerator OnToyFailIE()
    {
        var routine = KeptRoutines.Take<FlyAway>();
        routine.Begin(this);
        return routine;
    }

    /// <summary>The steps of <see cref="OnToyFailIE"/>, one frame each, until a second has passed.</summary>
    private sealed class FlyAway : KeptRoutine
    {
        private Toy toy = null!;
        private float progress;
        private bool started;

        public void Begin(Toy owner)
        {
            base.Begin(owner);
            toy = owner;
            progress = 0f;
            started = false;
        }

        public override bool MoveNext()
        {
            // The first step moves the toy but adds nothing to progress; time counts from the
            // second step on.
            if (started) progress += Time.DeltaTime;
            started = true;
            if (progress >= 1f)
            {
                // Lets go of the toy so that the finished routine object does not keep a reference
                // to it.
                toy = null!;
                return End();
            }
            toy.Transform.Translate(15f * Time.DeltaTime * Vector3.UnitX);
            return true;
        }
    }
}
