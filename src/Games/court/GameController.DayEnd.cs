using Tarvelock.Engine.Core;
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Boot;

namespace Tarvelock.Games.Court;

/// <summary>
/// The end of a day and of a game: the day's announcements confirmed one by one, the day-end
/// summary and the next day, and the restart after a game over.
/// </summary>
public sealed partial class GameController
{
    /// <summary>The game scene the restart loads (the one the boot scene loads too).</summary>
    internal const int GAME_SCENE = 1;

    private Action? continueWithModalsHandler;
    private Action? continueToNextDayHandler;

    /// <summary>
    /// Click handler of the event modal's confirm button. The button stays pressable while the modal
    /// leaves; a press then would be kept and confirm the next day's first announcement unread, so
    /// only presses during the announcements count.
    /// </summary>
    public void ContinueWithModals()
    {
        if (gameState == GameState.ShowModals) continueWithModals = true;
    }

    /// <summary>
    /// Click handler of the day-end summary's Continue button: morning light, summary away, the day
    /// start reported once. The button stays pressable while the summary leaves; a press then would
    /// report the day start again and leave the flag set, so that the next summary passed at once
    /// and stayed on screen. Only presses on the summary count.
    /// </summary>
    public void ContinueToNextDay()
    {
        if (gameState != GameState.WaitingForAnotherDay) return;
        if (ambientLight != null) ambientLight.Color = MorningColor;
        continueToNextDay = true;
        UI.EndDayScreenOff();
        if (!levelStartCalled)
        {
            Analytics.LevelStart();
            levelStartCalled = true;
            OnDayStarted();
        }
    }

    /// <summary>Click handler of the game-over screen's restart button.</summary>
    public void RestartGame() => restartGame = true;

    /// <summary>ShowModals: opens the event modal once, then advances one step per press of its button.</summary>
    private void WaitForConfirmModalLine()
    {
        var ui = UI;
        if (!modalsRunOnce)
        {
            modalsRunOnce = true;
            ui.ModalPanelOn();
            ui.eventModalButton!.GameObject.SetActive(true);
            Connect(ui.eventModalButton.OnClick, continueWithModalsHandler ??= ContinueWithModals);
        }
        while (true)
        {
            int m = modalLinesCounter;
            if (m >= modalLinesForThisDay.Count)
            {
                gameState = GameState.WaitingForAnotherDay;
                modalLinesForThisDay.Clear();
                ui.ModalPanelOff();
                answer = false;
                return;
            }
            if (!WaitForRead(m)) return;
        }
    }

    /// <summary>
    /// One frame of showing modal line <paramref name="i"/>: its first part (and after a press its
    /// second), then its confirmation. True when the line was confirmed in this frame.
    /// </summary>
    private bool WaitForRead(int i)
    {
        var ui = UI;
        var line = modalLinesForThisDay[i];
        if (line.line2.Length > 0 && !allLinesShown)
        {
            ui.eventModalText!.Text = line.line1;
            ui.eventModalButton!.GameObject.SetActive(true);
            if (!continueWithModals) return false;
            continueWithModals = false;
            ui.eventModalText.Text = line.line2;
            allLinesShown = true;
            continueWithModalsRunOnce = false;
        }
        else if (line.line2.Length == 0 && !allLinesShown)
        {
            ui.eventModalText!.Text = line.line1;
            allLinesShown = true;
            continueWithModalsRunOnce = false;
        }

        ui.eventModalButton!.GameObject.SetActive(true);
        if (!continueWithModals || continueWithModalsRunOnce) return false;
        continueWithModalsRunOnce = true;
        answer = true;
        RemoveAllPopUps();
        IncreaseCounter(line);
        TriggerCounterAndAnswerLines(line);
        ShowAndCalculateStatsChange(true);
        allLinesShown = false;
        continueWithModals = false;
        modalLinesCounter = i + 1;
        return true;
    }

    /// <summary>WaitingForAnotherDay: once per day the summary, the next day, its petitions and the save; then Continue.</summary>
    private void WaitForContinuePressOnDayEnd()
    {
        if (!endDayRunOnce)
        {
            ShowEndGameInfo();
            endDayRunOnce = true;
            day += 1;
            FindLinesForQueue(conversationManager.allLinesInGame, day);
            Connect(UI.dayEndContinueButton!.OnClick, continueToNextDayHandler ??= ContinueToNextDay);
            ResetDaySum();
            SaveDataAndLines();
            // The reign's days are counted with the save, so the day start writes nothing more.
            ReignHistory.DayStarted(PersistentStore.Current, day);
        }
        if (continueToNextDay) gameState = GameState.NewEvent;
    }

    /// <summary>GameOver: the loss is reported once; a restart erases the court's progress and reloads the game scene.</summary>
    private void WaitForRestart()
    {
        if (!gameOverTriggered)
        {
            gameOverTriggered = true;
            Analytics.LevelFail();
        }
        if (!restartGame) return;
        restartGame = false;
        ResetBools();
        ResetDaySum();
        var store = PersistentStore.Current;
        // The store also holds the workshop's and the runner's progress: only the court's keys go.
        DeleteCourtKeys(store);
        LoadDataAndLines();
        SaveDataAndLines();
        UI.GameOverPanelOff();
        SceneManager.LoadScene(GAME_SCENE);
    }

    /// <summary>Connects a handler to a click once, however often the connection is made.</summary>
    private static void Connect(Engine.UI.UiEvent click, Action handler)
    {
        click.RemoveListener(handler);
        click.AddListener(handler);
    }
}
