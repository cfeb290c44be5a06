using System.Collections;
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Physics;
using Tarvelock.Engine.Routines;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;

namespace Tarvelock.Games.Runner;

/// <summary>How a run ended in death.</summary>
public enum DeathCause { None, Hit, Fell }

/// <summary>
/// The runner: waits for the start, runs along +z, steers sideways while the finger drags, and ends
/// the run once, by passing the level's end (finished) or by dying: touching a hazard or running
/// off the track. The end is handed to the score manager and the menu after a pause.
/// </summary>
public sealed class Player : Component, ITriggerReceiver
{
    public static Player? player { get => HostLocal<Player>.Value; set => HostLocal<Player>.Value = value; }

    public bool endGame;
    public bool isLevelFinished;
    public bool isLevelStarted;
    public float playerSpeed = 10f;

    /// <summary>How far the player may stand from the track's middle line.</summary>
    public float trackHalfWidth = 2.7f;

    /// <summary>Sideways units per screen width of drag.</summary>
    public float steerSensitivity = 7f;

    /// <summary>Radius of the probe under the feet that looks for track.</summary>
    public float footRadius = 0.12f;

    private readonly List<Collider> underFoot = new(8);
    private bool steering;
    private float steerFromPointerX;
    private float steerFromX;

    /// <summary>How the run ended, when it ended in death.</summary>
    public DeathCause deathCause { get; private set; }

    /// <summary>The hazard that ended the run, when one did.</summary>
    public GameObject? killedBy { get; private set; }

    /// <summary>Sideways speed of the last frame in units per second (the figure leans into it).</summary>
    public float SteerVelocity { get; private set; }

    /// <summary>Game time at which the run ended (finished or dead).</summary>
    public float EndTime { get; private set; }

    protected override void Awake() => player = this;

    protected override void Update()
    {
        // A press on a button of the screen (the pause gear) is the button's, not a tap on the track.
        bool onButton = GameHost.Current.FindSystem<UiSystem>()?.PressedButton != null;
        if (!isLevelStarted && Pointer.PressedThisFrame && !onButton)
        {
            isLevelStarted = true;
            CanvasMenu.canvasMenu?.TutorialToggle(false);
        }
        var end = LevelGenerator.levelGenerator?.levelEndWorldPosition ?? Vector3.Zero;
        if (Transform.Position.Z >= end.Z + 5f) OnLevelFinished();
        if (!endGame && isLevelStarted)
        {
            var p = Transform.Position;
            p.Z += playerSpeed * Time.DeltaTime;
            p.X = Steer(p.X, onButton);
            Transform.Position = p;
            if (!OnTrack()) Die(DeathCause.Fell);
        }
        else SteerVelocity = 0f;
    }

    /// <summary>While the finger is held, the player follows its horizontal drag from where it was pressed.</summary>
    private float Steer(float x, bool onButton)
    {
        float before = x;
        if (Pointer.Held && !onButton)
        {
            if (!steering || Pointer.PressedThisFrame)
            {
                steering = true;
                steerFromPointerX = Pointer.Position.X;
                steerFromX = x;
            }
            float width = System.Math.Max(1, Screen.Width);
            x = steerFromX + (Pointer.Position.X - steerFromPointerX) / width * steerSensitivity;
            float clamped = System.Math.Clamp(x, -trackHalfWidth, trackHalfWidth);
            if (clamped != x)
            {
                // Pushing past the edge moves the anchor, so dragging back moves at once.
                steerFromX += clamped - x;
                x = clamped;
            }
        }
        else steering = false;
        float dt = Time.DeltaTime;
        SteerVelocity = dt > 0f ? (x - before) / dt : 0f;
        return x;
    }

    /// <summary>Whether any track lies under the feet (the track is solid, so the triggers are left out of the query).</summary>
    private bool OnTrack()
    {
        Engine.Physics.Physics.OverlapSphere(Transform.Position, footRadius, underFoot, includeTriggers: false);
        for (int i = 0; i < underFoot.Count; i++)
        {
            if (underFoot[i].GetComponent<TrackGround>() != null) return true;
        }
        return false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (endGame) return;
        if (other.GetComponent<Hazard>() != null)
        {
            killedBy = other.GameObject;
            Die(DeathCause.Hit);
        }
        else other.GetComponent<Collectible>()?.Collect();
    }

    private void Die(DeathCause cause)
    {
        if (endGame) return;
        deathCause = cause;
        OnDeath();
    }

    public void OnLevelFinished()
    {
        if (endGame) return;
        endGame = true;
        isLevelFinished = true;
        EndTime = Time.GameTime;
        var record = RunnerRunRecord.Of(GameHost.Current);
        record.runs++;
        record.finished++;
        Analytics.LevelComplete();
        StartRoutine(LevelFinishedIE());
    }

    public void OnDeath()
    {
        if (endGame) return;
        endGame = true;
        EndTime = Time.GameTime;
        if (deathCause == DeathCause.None) deathCause = DeathCause.Hit;
        var record = RunnerRunRecord.Of(GameHost.Current);
        record.runs++;
        record.deaths++;
        StartRoutine(DeathIE());
    }

    private static IEnumerator LevelFinishedIE() => EndRoutine.Take(finished: true);

    private static IEnumerator DeathIE() => EndRoutine.Take(finished: false);

    /// <summary>
    /// The end of a run as a waiting routine. Finished: wait 2 s, the score manager's end, the
    /// menu's finish. Death: wait 1 s, the score manager's end, wait 1 s, the menu's end. Written
    /// out by hand so that one run to its end serves the next run: the host keeps them.
    /// </summary>
    private sealed class EndRoutine : IEnumerator
    {
        private readonly WaitSeconds oneSecond = new(1f);
        private readonly WaitSeconds twoSeconds = new(2f);
        private bool finished;
        private int step;

        private sealed class Spares : Stack<EndRoutine>;

        public static EndRoutine Take(bool finished)
        {
            var spares = HostLocal<Spares>.Value;
            var routine = spares != null && spares.Count > 0 ? spares.Pop() : new EndRoutine();
            routine.finished = finished;
            routine.step = 0;
            routine.Current = null;
            return routine;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = finished ? twoSeconds : oneSecond;
                    return true;
                case 1:
                    ScoreManager.scoreManager?.OnEndGame();
                    if (!finished)
                    {
                        Current = oneSecond;
                        return true;
                    }
                    CanvasMenu.canvasMenu?.OnLevelFinished();
                    break;
                case 2:
                    CanvasMenu.canvasMenu?.OnEndGame();
                    break;
            }
            GiveBack();
            return false;
        }

        private void GiveBack()
        {
            Current = null;
            var spares = HostLocal<Spares>.Value ??= new Spares();
            spares.Push(this);
        }

        public void Reset() => throw new NotSupportedException();
    }
}
