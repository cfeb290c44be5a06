using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.Runner;

/// <summary>Slides a tutorial element sideways by moving its pivot along a curve, there and back every two seconds.</summary>
public sealed class TutorialMovement : Component
{
    public Curve movementCurve = Curves.EaseInOut01;
    private RectTransform? rectTransform;

    protected override void Start() => rectTransform = GameObject.RectTransform;

    protected override void Update()
    {
        if (rectTransform == null) return;
        rectTransform.Pivot = new Vector2(movementCurve.Evaluate(Mathx.PingPong(Time.GameTime, 1f)), 0.5f);
    }
}

/// <summary>Pulses a button between 105 % and 95 % of its size, a triangle wave of 0.8 s.</summary>
public sealed class UIButtonScaleAnim : Component
{
    private RectTransform? rectTransform;

    protected override void Awake() => rectTransform = GameObject.RectTransform;

    protected override void Update()
    {
        float q = Mathx.PingPong(5f * Time.GameTime, 2f);
        (rectTransform ?? Transform).LocalScale = Vector3.One * (1f + 0.05f * (1f - q));
    }
}

/// <summary>Writes the current level number into the scene's text mesh.</summary>
public sealed class LevelName : Component
{
    protected override void Start()
    {
        var text = GetComponent<TextMesh>();
        if (text != null) text.Text = NumberTexts.Of(LevelManager.GetCurrentLevelNumber());
    }
}
