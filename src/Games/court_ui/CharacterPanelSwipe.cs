using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Tweening;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Court;

namespace Tarvelock.Games.CourtUI;

/// <summary>
/// Sits on the character panel: while the court waits for an answer, the panel can be dragged
/// sideways. It follows the finger and tilts; let go beyond a quarter of the screen's width, it
/// answers yes to the right and no to the left by clicking that answer button, so only an answer
/// the buttons would take counts; let go short, it springs back.
/// </summary>
public sealed class CharacterPanelSwipe : Component
{
    /// <summary>Share of the screen's width a drag must pass to answer.</summary>
    public float answerShare = 0.25f;
    /// <summary>Tilt in degrees at the answering distance.</summary>
    public float tiltAtAnswer = 9f;

    private const float SpringTime = 0.3f;

    private RectTransform? rect;
    private bool dragging;
    private float startX;
    private float restX;

    /// <summary>A drag of the panel is under way.</summary>
    public bool IsDragging => dragging;

    protected override void Awake() => rect = GameObject.RectTransform;

    protected override void Update()
    {
        var court = GameController.instance;
        var ui = UIManager.instance;
        if (rect == null || court == null || ui == null) return;
        bool answering = court.gameState == GameState.WaitingForAnswer && !court.isAnswered && !ui.IsHowToPlayOpen;

        if (!dragging)
        {
            if (answering && Pointer.PressedThisFrame && IsOnPanel(Pointer.Position)) BeginDrag();
            return;
        }
        if (!answering)
        {
            // Answered by a button or a key meanwhile, or the reign fell: let go of the panel.
            EndDrag(court.gameState is GameState.WaitingForAnswer or GameState.AfterAnswer or GameState.WaitForConfirm);
            return;
        }

        float dx = Pointer.Position.X - startX;
        if (Pointer.Held)
        {
            Follow(dx);
            return;
        }
        float threshold = answerShare * Screen.Width;
        if (MathF.Abs(dx) > threshold)
        {
            var answer = (dx > 0f ? ui.answerYes : ui.answerNo)?.GetComponent<Button>();
            if (GameController.CanBePressed(answer)) answer!.OnClick.Invoke();
        }
        EndDrag(springBack: true);
    }

    private void BeginDrag()
    {
        dragging = true;
        startX = Pointer.Position.X;
        restX = rect!.AnchoredPosition.X;
    }

    private void Follow(float dxPixels)
    {
        float dxCanvas = UiSystem.ScreenToCanvas(rect!, new Vector2(dxPixels, 0f)).X;
        var p = rect!.AnchoredPosition;
        rect.AnchoredPosition = p with { X = restX + dxCanvas };
        float share = dxPixels / System.Math.Max(1f, answerShare * Screen.Width);
        float tilt = -tiltAtAnswer * System.Math.Clamp(share, -1.5f, 1.5f);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, tilt);
    }

    private void EndDrag(bool springBack)
    {
        dragging = false;
        Tween.RotateLocal(Transform, Vector3.Zero, SpringTime).SetEase(Ease.OutBack);
        // Only a panel that stays on screen springs home; one already leaving keeps its way.
        if (springBack) Tween.MoveAnchoredX(rect!, restX, SpringTime).SetEase(Ease.OutBack);
    }

    private bool IsOnPanel(Vector2 screenPoint)
    {
        var hit = GameHost.Current.GetSystem<UiSystem>().RaycastTop(screenPoint);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t == Transform) return true;
        }
        return false;
    }
}
