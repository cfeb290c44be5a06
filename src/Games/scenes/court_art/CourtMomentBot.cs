using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Games.Court;
using Tarvelock.Games.CourtUI;

namespace Tarvelock.Games.Scenes.CourtArt;

/// <summary>A moment of the court worth a picture: where <see cref="CourtMomentBot"/> stops playing.</summary>
public enum CourtMoment
{
    /// <summary>A petition written out, the yes and no buttons raised.</summary>
    Audience,
    /// <summary>Just after an answer: the pop-ups have fallen and the reply is written.</summary>
    PopUps,
    /// <summary>An announcement on the proclamation, waiting for its button.</summary>
    Announcement,
    /// <summary>The day-end summary with every row and the continue button.</summary>
    DayEnd,
    /// <summary>The game-over screen.</summary>
    GameOver,
}

/// <summary>
/// The court's bot for pictures: it plays like <see cref="CourtBot"/> until the court reaches the
/// chosen moment, then lets go of the finger and waits, so the screen stays at that moment until
/// the run ends (<c>--autoplay --seconds S --screenshot FILE</c>). A moment of the first audience
/// (an audience, its pop-ups) is held for the first audience that offers it.
/// </summary>
public sealed class CourtMomentBot : IAutoplayBot
{
    /// <summary>
    /// Names the moment to stop at: audience, popups, announcement, dayend or gameover; "dayend:N"
    /// plays on to the summary of day N (whose progress is then saved, ready for a later run),
    /// "audience:N" to the N-th audience of a day.
    /// </summary>
    public const string MOMENT_VARIABLE = "TARVELOCK_COURT_MOMENT";

    private readonly CourtBot player;
    private bool holding;

    public CourtMomentBot(CourtMoment moment, CourtBot player, int number = 0)
    {
        Moment = moment;
        Number = number;
        this.player = player;
    }

    public CourtMoment Moment { get; }

    /// <summary>
    /// For <see cref="CourtMoment.DayEnd"/>: the summary of this day; for <see cref="CourtMoment.Audience"/>:
    /// this audience of the day (4: the night's). 0 takes the first the run reaches.
    /// </summary>
    public int Number { get; }

    /// <summary>True once the moment is reached: the bot touches nothing from then on.</summary>
    public bool Holding => holding;

    /// <summary>
    /// The court's bot for <c>--autoplay</c>: this one when <see cref="MOMENT_VARIABLE"/> names a
    /// moment, else the ordinary <see cref="CourtBot"/>.
    /// </summary>
    public static IAutoplayBot FromEnvironment()
    {
        var player = CourtBot.FromEnvironment();
        var value = Environment.GetEnvironmentVariable(MOMENT_VARIABLE);
        if (string.IsNullOrWhiteSpace(value)) return player;
        var parts = value.Split(':', 2);
        int number = 0;
        if (TryParse(parts[0], out var moment) && (parts.Length == 1 || int.TryParse(parts[1], out number)))
            return new CourtMomentBot(moment, player, number);
        Log.Warning($"{MOMENT_VARIABLE}={value} is not audience, popups, announcement, dayend or gameover; the bot plays on.");
        return player;
    }

    public static bool TryParse(string text, out CourtMoment moment)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "audience": moment = CourtMoment.Audience; return true;
            case "popups": moment = CourtMoment.PopUps; return true;
            case "announcement": moment = CourtMoment.Announcement; return true;
            case "dayend": moment = CourtMoment.DayEnd; return true;
            case "gameover": moment = CourtMoment.GameOver; return true;
            default: moment = CourtMoment.Audience; return false;
        }
    }

    public void BeforeFrame(GameHost host, ScriptedPointer finger)
    {
        if (holding) return;
        var court = GameController.instance;
        var ui = UIManager.instance;
        // From the first frame of the moment on, the bot stops: the screen settles into it by itself.
        if (court != null && ui != null && !court.IsDestroyed && Reached(court, ui) && finger.Pending == 0)
        {
            holding = true;
            finger.Release();
            return;
        }
        player.BeforeFrame(host, finger);
    }

    private bool Reached(GameController court, UIManager ui) => Moment switch
    {
        // The N-th audience of a day is held once written out, a statement (no answer to give) included.
        CourtMoment.Audience => Number <= 0
            ? court.gameState == GameState.WaitingForAnswer
            : court.eventsPassedThisDay == Number - 1 && court.gameState is GameState.WaitingForAnswer or GameState.WaitForConfirm,
        CourtMoment.PopUps => court.gameState == GameState.WaitForConfirm && ui.statsChangeHolderPanel!.Transform.ChildCount > 0,
        CourtMoment.Announcement => court.gameState == GameState.ShowModals,
        // The summary's first frame moves the day on: past Number, that day's summary is on show.
        CourtMoment.DayEnd => court.gameState == GameState.WaitingForAnotherDay && (Number <= 0 || court.day > Number),
        CourtMoment.GameOver => court.gameState == GameState.GameOver,
        _ => false,
    };
}
