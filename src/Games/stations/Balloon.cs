using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Stations;

/// <summary>
/// A balloon: it starts 2 units above its place on the pump, upside down; dragged down and turned
/// the right way it snaps onto the nozzle, is pumped into its perfect zone above full size and
/// left there for 2 s, or bursts past its limit.
/// </summary>
public sealed class Balloon : Component
{
    public SkinnedMesh? skinnedMeshRenderer;
    public bool isConnected;
    public bool isReleasedAfterConnected;
    public float blowParam;
    public bool isDone;
    public Vector3 lastMousePos;
    public Vector3 startPos;
    public Quaternion startRot;
    public float lastPumpTime;
    public const float minBlowParam = 1.0f;
    public const float warningBlowParam = 1.15f;
    public const float failBlowParam = 1.4f;

    protected override void Start()
    {
        skinnedMeshRenderer = GetComponentInChildren<SkinnedMesh>();
        startPos = Transform.Position;
        startRot = Transform.Rotation;
        Transform.Translate(2f * Vector3.UnitY);
        Transform.Rotate(new Vector3(180f, 0f, 0f));
    }

    protected override void Update()
    {
        var manager = GameManager.instance;
        float dt = Time.DeltaTime;
        float now = Time.GameTime;
        if (isConnected)
        {
            if (isReleasedAfterConnected && !isDone) Pumping(manager, dt, now);
        }
        else if (!isDone)
        {
            var pointer = new Vector3(Pointer.Position, 0f);
            if (Pointer.PressedThisFrame) lastMousePos = pointer;
            if (Pointer.Held)
            {
                var t = 2f * (pointer - lastMousePos) / Screen.Width;
                lastMousePos = pointer;
                // The turn is tuned at 60 frames a second, where a frame's drag stands for the drag's
                // speed; measured per 1/60 s it gives the same turn per distance dragged at any frame
                // time. The frame's drag is walked in short pieces, each moved, turned, clamped and
                // tested for the snap, so the balloon meets the nozzle at the angle it has there even
                // when a long frame or a fast drag would carry it past.
                float length = t.Length();
                float speed = dt > 0f ? length / dt * ReferenceFrame : length;
                int pieces = System.Math.Max(1, (int)MathF.Ceiling(length / MaxPiece));
                for (int i = 0; i < pieces && !isConnected; i++)
                {
                    Transform.Translate(t / pieces);
                    if (length > 0f)
                    {
                        var look = Rotations.LookRotation(t, Transform.Up);
                        float a = System.Math.Clamp(Rotations.Angle(Transform.Rotation, look), 5f, 90f);
                        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, look,
                            a / 90f * 10000f * System.Math.Clamp(speed, 0.0001f, 0.1f) * dt / pieces);
                    }
                    var p = Transform.Position;
                    Transform.Position = new Vector3(System.Math.Clamp(p.X, -1f, 1f), System.Math.Clamp(p.Y, 0f, 3f), p.Z);
                    TrySnap(manager);
                }
            }
            TrySnap(manager);
        }

        if (isConnected && !isReleasedAfterConnected && Pointer.ReleasedThisFrame)
        {
            isReleasedAfterConnected = true;
            if (Pump.instance != null) Pump.instance.isActive = true;
        }
    }

    /// <summary>The frame time the turn towards the drag is tuned at.</summary>
    private const float ReferenceFrame = 1f / 60f;

    /// <summary>The longest piece of a frame's drag moved and tested at once: well inside the snap distance.</summary>
    private const float MaxPiece = 0.02f;

    /// <summary>Snaps onto the nozzle when close enough and turned the right way.</summary>
    private void TrySnap(GameManager? manager)
    {
        if (isConnected) return;
        // The angles are compared as the engine reports them, in [0, 360), without wrapping.
        if (Vector3.Distance(startPos, Transform.Position) < 0.1f &&
            MathF.Abs(Transform.EulerAngles.X - Rotations.ToEuler(startRot).X) < 5f)
        {
            isConnected = true;
            isReleasedAfterConnected = false;
            Transform.Position = startPos;
            Transform.Rotation = startRot;
            manager?.OnToyConnected();
        }
    }

    private void Pumping(GameManager? manager, float dt, float now)
    {
        var pump = Pump.instance;
        float pumpOffset = pump?.pumpOffset ?? 0f;
        blowParam += pumpOffset * dt;
        if (pumpOffset == 0f && (blowParam <= minBlowParam || blowParam >= warningBlowParam))
        {
            blowParam -= 0.1f * dt;
            if (blowParam < 0f) blowParam = 0f;
        }
        if (pumpOffset != 0f || blowParam < minBlowParam || blowParam > warningBlowParam) lastPumpTime = now;
        if (skinnedMeshRenderer != null)
        {
            skinnedMeshRenderer.SetBlendShapeWeight(0, System.Math.Clamp((1f - blowParam) * 100f, 0f, 100f));
            skinnedMeshRenderer.SetBlendShapeWeight(1, System.Math.Clamp((blowParam - 1f) * 100f / (failBlowParam - 1f), 0f, 100f));
        }
        if (blowParam > failBlowParam)
        {
            isDone = true;
            if (pump != null) pump.isActive = false;
            manager?.OnToyFail();
        }
        bool inZone = minBlowParam < blowParam && blowParam < warningBlowParam;
        GameCanvas.instance?.ToggleSpiral(inZone);
        manager?.SetHintIndex(blowParam < minBlowParam ? 0 : blowParam > warningBlowParam ? 2 : 1);
        var target = blowParam > warningBlowParam
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rng.Range(-5f, 5f) * Rotations.Deg2Rad) * startRot
            : startRot;
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, target, 40f * dt);
        if (!isDone && inZone && now - lastPumpTime > 2f)
        {
            isDone = true;
            if (pump != null) pump.isActive = false;
            manager?.OnToyPumped();
            GameCanvas.instance?.ToggleSpiral(false);
        }
    }
}
