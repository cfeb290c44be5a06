using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.UI;
using Tarvelock.Games.CourtUI;

namespace Tarvelock.Games.Court;

/// <summary>How the court's bot answers petitions.</summary>
public enum CourtBotPolicy
{
    /// <summary>Yes or no with even odds, from the run's seed.</summary>
    Random,
    /// <summary>Always yes.</summary>
    Yes,
    /// <summary>Always no.</summary>
    No,
}

/// <summary>
/// Plays the court through the finger like a person: it waits until the text on show is complete
/// and the button it wants has come into view, pauses a moment as if reading, then taps: the next
/// button of a two-part petition, yes or no, anywhere to dismiss the reply, the announcement's
/// button, Continue on the day-end summary, Restart after a game over, and the how-to-play card's
/// button when a new court shows it. Its pauses and its
/// answers come from its own generator seeded from the run's seed, so a run repeats exactly
/// without changing the game's own draws.
/// </summary>
public sealed class CourtBot : IAutoplayBot
{
    /// <summary>Selects the answer policy: random (default), yes or no.</summary>
    public const string POLICY_VARIABLE = "TARVELOCK_COURT_BOT";

    private const float MinThink = 0.35f;
    private const float MaxThink = 1.1f;
    /// <summary>A panel counts as arrived within this many canvas units of its place.</summary>
    private const float Settled = 1f;

    private RandomGenerator? random;
    private GameState? lastState;
    private double readyAt = double.NaN;

    public CourtBot(CourtBotPolicy policy = CourtBotPolicy.Random) => Policy = policy;

    public CourtBotPolicy Policy { get; }

    /// <summary>Answers given so far, yes and no.</summary>
    public int YesAnswers { get; private set; }
    public int NoAnswers { get; private set; }

    /// <summary>The bot with the policy named by <see cref="POLICY_VARIABLE"/>; an unknown name falls back to random with a warning.</summary>
    public static CourtBot FromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(POLICY_VARIABLE);
        if (string.IsNullOrWhiteSpace(value)) return new CourtBot();
        if (TryParsePolicy(value, out var policy)) return new CourtBot(policy);
        Log.Warning($"{POLICY_VARIABLE}={value} is not random, yes or no; the court bot answers at random.");
        return new CourtBot();
    }

    public static bool TryParsePolicy(string text, out CourtBotPolicy policy)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "random": policy = CourtBotPolicy.Random; return true;
            case "yes": policy = CourtBotPolicy.Yes; return true;
            case "no": policy = CourtBotPolicy.No; return true;
            default: policy = CourtBotPolicy.Random; return false;
        }
    }

    public void BeforeFrame(GameHost host, ScriptedPointer finger)
    {
        random ??= new RandomGenerator(unchecked(host.Options.Seed * 31 + 7));
        if (finger.Pending > 0) return; // a tap is under way
        var court = GameController.instance;
        var ui = UIManager.instance;
        if (court == null || ui == null || court.IsDestroyed || ui.IsDestroyed) return;

        if (lastState != court.gameState)
        {
            lastState = court.gameState;
            readyAt = double.NaN;
        }

        var target = Target(court, ui, host);
        if (target == null)
        {
            readyAt = double.NaN;
            return;
        }
        double now = host.Clock.GameTime;
        if (double.IsNaN(readyAt))
        {
            readyAt = now + random.Range(MinThink, MaxThink);
            return;
        }
        if (now < readyAt) return;
        readyAt = double.NaN;
        if (court.gameState == GameState.WaitingForAnswer)
        {
            if (target == ui.answerYes!.RectTransform) YesAnswers++;
            else NoAnswers++;
        }
        finger.QueueTap(Tap(target, host));
    }

    /// <summary>What the bot would tap now, or none while there is nothing to do yet.</summary>
    private RectTransform? Target(GameController court, UIManager ui, GameHost host)
    {
        if (ui.IsHowToPlayOpen)
            return Arrived(ui.howToPlayPanel!, Vector3.Zero) ? ui.howToPlayButton!.GameObject.RectTransform : null;
        switch (court.gameState)
        {
            case GameState.WaitingForCharacter:
                // The first part of a two-part petition is complete: read on.
                bool firstPartDone = court.isTextShowing && court.isAllTextWritten && !court.continueWithText &&
                                     court.currentLine is { line2.Length: > 0 };
                return firstPartDone ? ui.answerContinueButton!.GameObject.RectTransform : null;
            case GameState.WaitingForAnswer:
                return ChooseYes() ? ui.answerYes!.RectTransform : ui.answerNo!.RectTransform;
            case GameState.WaitForConfirm:
                return ui.characterEvent!.RectTransform; // anywhere will do: the reply itself
            case GameState.ShowModals:
                return Arrived(ui.eventModal!, Vector3.Zero) ? ui.eventModalButton!.GameObject.RectTransform : null;
            case GameState.WaitingForAnotherDay:
                var next = ui.dayEndContinueButton!.GameObject;
                bool shown = Arrived(ui.dayEndPanel!, Vector3.Zero) && next.ActiveInHierarchy && MathF.Abs(next.Transform.LocalPosition.X) < Settled;
                return shown ? next.RectTransform : null;
            case GameState.GameOver:
                return Arrived(ui.gameOverPanel!, Vector3.Zero) ? ui.gameOverRestart!.GameObject.RectTransform : null;
            default:
                return null;
        }
    }

    private bool choice;
    private bool choiceMade;

    /// <summary>One decision per question: kept while the bot waits to tap.</summary>
    private bool ChooseYes()
    {
        if (!double.IsNaN(readyAt) && choiceMade) return choice;
        choice = Policy switch
        {
            CourtBotPolicy.Yes => true,
            CourtBotPolicy.No => false,
            _ => random!.Range(0, 2) == 1,
        };
        choiceMade = true;
        return choice;
    }

    private static bool Arrived(GameObject panel, Vector3 place) =>
        Vector3.Distance(panel.RectTransform!.AnchoredPosition, place) < Settled;

    private static Vector2 Tap(RectTransform target, GameHost host)
    {
        var p = UiSystem.ScreenCenter(target);
        return Vector2.Clamp(p, Vector2.Zero, new Vector2(host.ScreenWidth - 1, host.ScreenHeight - 1));
    }
}
