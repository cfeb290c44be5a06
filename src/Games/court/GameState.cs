namespace Tarvelock.Games.Court;

/// <summary>The states of the court's per-frame state machine.</summary>
public enum GameState
{
    /// <summary>Set up the next audience.</summary>
    NewEvent = 0,
    /// <summary>The petitioner walks to the throne and speaks.</summary>
    WaitingForCharacter = 1,
    /// <summary>The answer buttons are shown; waiting for yes or no.</summary>
    WaitingForAnswer = 2,
    /// <summary>The answer is applied; the reply is written.</summary>
    AfterAnswer = 3,
    /// <summary>Waiting for a tap.</summary>
    WaitForConfirm = 4,
    /// <summary>The petitioner walks out.</summary>
    CharacterLeave = 5,
    /// <summary>The day's modal lines are shown.</summary>
    ShowModals = 6,
    /// <summary>The day-end summary; waiting for Continue.</summary>
    WaitingForAnotherDay = 7,
    /// <summary>The game-over screen; waiting for restart.</summary>
    GameOver = 8,
}
