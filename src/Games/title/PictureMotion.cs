using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.UI;

namespace Tarvelock.Games.Title;

/// <summary>How a piece of a title card's picture moves.</summary>
public enum MotionKind
{
    /// <summary>Swings about its place along <see cref="PictureMotion.axis"/>.</summary>
    Bob,
    /// <summary>Grows and shrinks about its size.</summary>
    Pulse,
    /// <summary>Slides along <see cref="PictureMotion.axis"/> and starts again after <see cref="PictureMotion.amplitude"/> units.</summary>
    Scroll,
    /// <summary>Its image brightens and fades, unevenly, like a flame.</summary>
    Flicker,
}

/// <summary>
/// Keeps a piece of a title card's picture alive: a torch's flame, the queen's breath, the toy
/// swelling on the pump, the runner's steps and the track passing under them. Game time drives it,
/// so it stands still while the settings panel is open.
/// </summary>
public sealed class PictureMotion : Component
{
    public MotionKind kind;
    /// <summary>Canvas units for Bob and Scroll, a share of the size for Pulse, of the alpha for Flicker.</summary>
    public float amplitude = 10f;
    /// <summary>Seconds per swing, or per pass for Scroll.</summary>
    public float period = 1f;
    /// <summary>Where in its swing the piece starts, 0 to 1.</summary>
    public float phase;
    public Vector2 axis = Vector2.UnitY;

    private Vector3 home;
    private float baseAlpha = 1f;
    private Image? image;
    private float clock;

    protected override void Start()
    {
        home = GameObject.RectTransform!.AnchoredPosition;
        image = GameObject.GetComponent<Image>();
        if (image != null) baseAlpha = image.Color.A;
        clock = phase * period;
    }

    protected override void Update()
    {
        clock += Time.DeltaTime;
        float turn = clock / MathF.Max(0.01f, period);
        var rt = GameObject.RectTransform!;
        switch (kind)
        {
            case MotionKind.Bob:
                rt.AnchoredPosition = home + new Vector3(axis * (amplitude * MathF.Sin(turn * MathF.Tau)), 0f);
                break;
            case MotionKind.Pulse:
                float s = 1f + amplitude * MathF.Sin(turn * MathF.Tau);
                Transform.LocalScale = new Vector3(s, s, 1f);
                break;
            case MotionKind.Scroll:
                float along = amplitude * (turn - MathF.Floor(turn));
                rt.AnchoredPosition = home + new Vector3(axis * along, 0f);
                break;
            case MotionKind.Flicker:
                if (image == null) break;
                // Two waves out of step make the flame's beat uneven.
                float wave = 0.5f * (MathF.Sin(turn * MathF.Tau) + MathF.Sin(turn * MathF.Tau * 2.7f + 1.3f));
                image.Color = image.Color with { A = Math.Clamp(baseAlpha * (1f - amplitude * (0.5f - 0.5f * wave)), 0f, 1f) };
                float g = 1f + 0.08f * wave;
                Transform.LocalScale = new Vector3(g, g, 1f);
                break;
        }
    }

    /// <summary>Gives <paramref name="piece"/> a motion.</summary>
    public static PictureMotion Add(GameObject piece, MotionKind kind, float amplitude, float period, float phase = 0f, Vector2? axis = null)
    {
        var motion = piece.AddComponent<PictureMotion>();
        motion.kind = kind;
        motion.amplitude = amplitude;
        motion.period = period;
        motion.phase = phase;
        motion.axis = axis ?? Vector2.UnitY;
        return motion;
    }
}
