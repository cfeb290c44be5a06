using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.UI;

namespace Tarvelock.Games.Court;

/// <summary>
/// Keys stand in for the finger: Space or Enter press NEXT, the confirming tap, the proclamation's
/// button and Continue; Y or the right arrow press yes, N or the left arrow no. A key presses a
/// button only in the state that listens for it and only when a finger could press the button
/// there (it is up on the screen, usable and not covered), and then through the button's own click,
/// so every rule of the button holds for its key.
/// </summary>
public sealed partial class GameController
{
    /// <summary>Space or Enter went down this frame while the court waited for its confirming tap.</summary>
    private bool confirmKeyPressed;

    /// <summary>Acts on this frame's keys; called every frame before the state's work.</summary>
    private void ReadKeys()
    {
        var keys = GameHost.Current.Keys;
        bool confirm = keys.WasPressed(Key.Space) || keys.WasPressed(Key.Enter);
        bool yes = keys.WasPressed(Key.Y) || keys.WasPressed(Key.Right);
        bool no = keys.WasPressed(Key.N) || keys.WasPressed(Key.Left);
        confirmKeyPressed = false;
        if (!confirm && !yes && !no) return;

        var ui = UI;
        if (ui.IsHowToPlayOpen)
        {
            if (confirm) PressByKey(ui.howToPlayButton);
            return;
        }
        if (confirm)
        {
            switch (gameState)
            {
                case GameState.WaitingForCharacter: PressByKey(ui.answerContinueButton); break;
                case GameState.WaitForConfirm: confirmKeyPressed = true; break;
                case GameState.ShowModals: PressByKey(ui.eventModalButton); break;
                case GameState.WaitingForAnotherDay: PressByKey(ui.dayEndContinueButton); break;
            }
        }
        // Both at once is no answer.
        if (gameState == GameState.WaitingForAnswer && yes != no)
            PressByKey((yes ? ui.answerYes : ui.answerNo)?.GetComponent<Button>());
    }

    /// <summary>Clicks <paramref name="button"/> when a finger on its centre would reach it now.</summary>
    private static bool PressByKey(Button? button)
    {
        if (!CanBePressed(button)) return false;
        button!.OnClick.Invoke();
        return true;
    }

    /// <summary>True when a press on the centre of <paramref name="button"/> would reach it now.</summary>
    internal static bool CanBePressed(Button? button)
    {
        if (button == null || button.IsDestroyed || !button.IsActiveAndEnabled || !button.Interactable) return false;
        var rt = button.GameObject.RectTransform;
        if (rt == null) return false;
        var ui = GameHost.Current.GetSystem<UiSystem>();
        return ui.ButtonAt(UiSystem.ScreenCenter(rt)) == button;
    }
}
