using Tarvelock.Engine.Audio;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Games.Runner;

/// <summary>Marks a collider as track the runner can stand on.</summary>
public sealed class TrackGround : Component
{
}

/// <summary>Marks a collider as deadly to the runner: a hammer, a wall, a bar, a cart.</summary>
public sealed class Hazard : Component
{
    /// <summary>The enemy kind (0 to 3) of the unlockables' list this hazard belongs to, or -1.</summary>
    public int enemyIndex = -1;
}

/// <summary>A coin or a gem along the track: taking it awards points with a floating "+N" where it was.</summary>
public sealed class Collectible : Component
{
    public int amount = 1;

    /// <summary>Turns about its own up axis, degrees per second.</summary>
    public float spinSpeed = 180f;

    public bool Taken { get; private set; }

    /// <summary>When it was taken (its pop plays from there).</summary>
    public float TakenAt { get; private set; }

    // The turn of the last frame's step: the frames of a run mostly share one step.
    private float turnDegrees = float.NaN;
    private System.Numerics.Quaternion turn;

    protected override void Update()
    {
        if (!Taken)
        {
            float degrees = spinSpeed * Time.DeltaTime;
            if (degrees != turnDegrees)
            {
                turnDegrees = degrees;
                turn = Rotations.Euler(new System.Numerics.Vector3(0f, degrees, 0f));
            }
            // As Transform.Rotate does, with the turn worked out once.
            Transform.LocalRotation = System.Numerics.Quaternion.Normalize(Transform.LocalRotation * turn);
            return;
        }
        // The pop: a quick swell and shrink, then it is gone.
        float t = (Time.GameTime - TakenAt) / 0.25f;
        float s = t < 0.4f ? 1f + t : Mathx.Lerp(1.4f, 0f, (t - 0.4f) / 0.6f);
        Transform.LocalScale = new System.Numerics.Vector3(s);
        if (t >= 1f) GameObject.SetActive(false);
    }

    public void Collect()
    {
        if (Taken) return;
        Taken = true;
        TakenAt = Time.GameTime;
        Audio.Play(Sounds.Collectible, 0.8f);
        ScoreManager.scoreManager?.IncreaseScore(amount, Transform.Position);
    }
}
