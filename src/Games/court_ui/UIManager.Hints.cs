using Tarvelock.Engine.Core;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Court;

namespace Tarvelock.Games.CourtUI;

/// <summary>
/// Says what the screen waits for: "Tap to continue" pulses at the foot of the character panel
/// exactly while the court waits for its confirming tap, and the next button is dimmed and takes
/// no press while a text is still being written. Both follow the court's state after every
/// frame's updates, so the hint is gone in the very frame of the tap.
/// </summary>
public sealed partial class UIManager
{
    /// <summary>Fades the next button while it cannot be pressed.</summary>
    public CanvasGroup? nextButtonGroup;

    private const float HintPulsePeriod = 1.2f;
    private const float HintLowAlpha = 0.3f;
    private const float DimmedNextAlpha = 0.45f;

    private float hintAlpha = 1f;
    private float hintClock;

    /// <summary>True while the court waits for the tap that sends the petitioner out.</summary>
    public static bool WaitsForConfirmingTap(GameController court) =>
        court.gameState == GameState.WaitForConfirm && !court.waitforConfirmRunOnce;

    protected override void LateUpdate()
    {
        var court = GameController.instance;
        if (court == null) return;
        ShowTapHint(WaitsForConfirmingTap(court));
        DimNextButton(!court.isAllTextWritten);
        PulseRecord();
    }

    private void ShowTapHint(bool waiting)
    {
        var tip = pressSpaceTip;
        if (tip == null) return;
        if (!waiting)
        {
            tip.Enabled = false;
            hintClock = 0f;
            return;
        }
        if (!tip.Enabled)
        {
            hintAlpha = tip.Color.A > 0f ? tip.Color.A : hintAlpha;
            tip.Enabled = true;
        }
        hintClock += Time.DeltaTime;
        // Full at once, then a slow breath between faint and full.
        float wave = 0.5f + 0.5f * MathF.Cos(hintClock * MathF.Tau / HintPulsePeriod);
        tip.Color = tip.Color with { A = hintAlpha * (HintLowAlpha + (1f - HintLowAlpha) * wave) };
    }

    private void DimNextButton(bool writing)
    {
        var next = answerContinueButton;
        if (next == null) return;
        next.Interactable = !writing;
        if (nextButtonGroup != null) nextButtonGroup.Alpha = writing ? DimmedNextAlpha : 1f;
    }
}
