using System.Collections;
using Tarvelock.Engine.Routines;
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Title;

namespace Tarvelock.Games.Court;

/// <summary>
/// The dialogue text: a petition is written letter by letter into the character panel, with longer
/// pauses after sentence marks; a two-part petition waits for the next button; the reply follows
/// the answer the same way.
/// </summary>
public sealed partial class GameController
{
    internal const float LINE_SENTENCE_PAUSE = 0.35f;
    internal const float REPLY_SENTENCE_PAUSE = 0.5f;
    /// <summary>The player's "fast" text speed divides every pause by this.</summary>
    internal const float FAST_TEXT_FACTOR = 3f;

    private readonly WaitSeconds letterPause = new(0f);
    private WaitUntil? untilTextWritten;
    private WaitUntil? untilContinueWithText;
    private Action? continueWithTextHandler;

    /// <summary>Starts showing <paramref name="line"/>: both panels in, the speaker's name, then the text.</summary>
    public void WriteText(Line line)
    {
        var ui = UI;
        ui.AnswerPanelOn();
        ui.CharacterPanelOn();
        ui.characterName!.Text = currentLine?.character?.characterID ?? "";
        if (line.line2.Length > 0)
        {
            continueWithText = false;
            var click = ui.answerContinueButton!.OnClick;
            continueWithTextHandler ??= ContinueWithText;
            click.RemoveListener(continueWithTextHandler);
            click.AddListener(continueWithTextHandler);
            StartRoutine(TextEffect(StoryTranslations.Of(line, StoryText.Line1), false));
            StartRoutine(WaitForClick(StoryTranslations.Of(line, StoryText.Line2), line));
        }
        else
        {
            StartRoutine(TextEffect(StoryTranslations.Of(line, StoryText.Line1), true));
        }
    }

    /// <summary>Writes <paramref name="text"/>; when it is the last part, the court moves on to the answer (or past it).</summary>
    public IEnumerator TextEffect(string text, bool isLastLine)
    {
        yield return WriteLetters(text, LINE_SENTENCE_PAUSE);
        UI.NextButtonOn();
        if (!isLastLine) yield break;
        var line = currentLine;
        if (line != null && line.lineNo.Length == 0 && line.lineYes.Length == 0)
        {
            isAnswered = true;
            UI.AnswerPanelOff();
            afterAnswerRunOnce = false;
            gameState = GameState.AfterAnswer;
        }
        else
        {
            gameState = GameState.WaitingForAnswer;
        }
    }

    /// <summary>Writes the second part once the first is complete and the next button has been pressed.</summary>
    public IEnumerator WaitForClick(string textToShow, Line line)
    {
        yield return untilTextWritten ??= new WaitUntil(() => isAllTextWritten);
        yield return untilContinueWithText ??= new WaitUntil(() => continueWithText);
        StartRoutine(TextEffect(textToShow, true));
    }

    /// <summary>Click handler of the next button: counts only once the text on show is complete.</summary>
    public void ContinueWithText()
    {
        if (isAllTextWritten) continueWithText = true;
    }

    /// <summary>Writes the reply, pausing longer after sentence marks; then only marks the text complete.</summary>
    public IEnumerator TextAfterAnswerEffect(string text)
    {
        yield return WriteLetters(text, REPLY_SENTENCE_PAUSE);
    }

    // Writes the text into the character panel letter by letter, with a longer pause after each
    // sentence mark; the text counts as complete only after the last pause. The player's text speed
    // shortens the pauses (fast) or shows the whole text in one frame (instant); as written, the
    // default, keeps the timings above exactly.
    private IEnumerator WriteLetters(string text, float sentencePause)
    {
        isAllTextWritten = false;
        var label = UI.characterLine!;
        label.BeginWriting(text); // lines break as they will when the text is complete
        var speed = AppSettings.For(PersistentStore.Current).TextSpeed;
        if (speed == TextSpeed.Instant && text.Length > 0)
        {
            label.ShownLetters = text.Length;
            letterPause.Seconds = 0f; // the next frame
            yield return letterPause;
        }
        else
        {
            float factor = speed == TextSpeed.Fast ? 1f / FAST_TEXT_FACTOR : 1f;
            for (int i = 0; i < text.Length; i++)
            {
                char letter = text[i];
                label.ShownLetters = i + 1;
                letterPause.Seconds = (IsSentenceMark(letter) ? sentencePause : speedOfShowingText) * factor;
                yield return letterPause;
            }
        }
        isAllTextWritten = true;
    }

    private static bool IsSentenceMark(char c) => c is '.' or '!' or '?';
}
