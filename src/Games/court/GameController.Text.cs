using System.Collections;
using Tarvelock.Engine.Routines;
using Tarvelock.Engine.UI;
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

    /// <summary>
    /// The routines of an audience's texts, made before the first: a two-part petition runs two
    /// showings and the wait between them, and a reply may begin while a petition's writing ends.
    /// </summary>
    private void PrepareTextRoutines()
    {
        while (textEffects.Count < 2) textEffects.Add(new TextShowing(this));
        if (clickWaits.Count == 0) clickWaits.Add(new SecondPartWait(this));
        while (letterWritings.Count < 2) letterWritings.Add(new LetterWriting(this));
        untilTextWritten ??= new WaitUntil(() => isAllTextWritten);
        untilContinueWithText ??= new WaitUntil(() => continueWithText);
        continueWithTextHandler ??= ContinueWithText;
    }

    /// <summary>Writes <paramref name="text"/>; when it is the last part, the court moves on to the answer (or past it).</summary>
    public IEnumerator TextEffect(string text, bool isLastLine) =>
        (Free(textEffects) ?? Keep(textEffects, new TextShowing(this))).Begin(text, isLastLine);

    private void TextWritten(bool isLastLine)
    {
        UI.NextButtonOn();
        if (!isLastLine) return;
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
    public IEnumerator WaitForClick(string textToShow, Line line) =>
        (Free(clickWaits) ?? Keep(clickWaits, new SecondPartWait(this))).Begin(textToShow);

    private readonly List<TextShowing> textEffects = new(2);
    private readonly List<SecondPartWait> clickWaits = new(1);

    /// <summary>The steps of <see cref="TextEffect"/>: the letters written, then what follows the text.</summary>
    private sealed class TextShowing(GameController court) : KeptRoutine
    {
        private string text = "";
        private bool isLastLine;
        private int step;

        public TextShowing Begin(string text, bool isLastLine)
        {
            this.text = text;
            this.isLastLine = isLastLine;
            step = 0;
            Take();
            return this;
        }

        public override bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = court.WriteLetters(text, LINE_SENTENCE_PAUSE);
                text = "";
                return true;
            }
            if (step != 1) return false;
            step = 2;
            End();
            court.TextWritten(isLastLine);
            return false;
        }
    }

    /// <summary>The steps of <see cref="WaitForClick"/>: the first part complete, the next button pressed, then the second part.</summary>
    private sealed class SecondPartWait(GameController court) : KeptRoutine
    {
        private string text = "";
        private int step;

        public SecondPartWait Begin(string text)
        {
            this.text = text;
            step = 0;
            Take();
            return this;
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = court.untilTextWritten ??= new WaitUntil(() => court.isAllTextWritten);
                    return true;
                case 1:
                    step = 2;
                    Current = court.untilContinueWithText ??= new WaitUntil(() => court.continueWithText);
                    return true;
                case 2:
                    step = 3;
                    string second = text;
                    text = "";
                    End();
                    court.StartRoutine(court.TextEffect(second, true));
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>Click handler of the next button: counts only once the text on show is complete.</summary>
    public void ContinueWithText()
    {
        if (isAllTextWritten) continueWithText = true;
    }

    /// <summary>Writes the reply, pausing longer after sentence marks; then only marks the text complete.</summary>
    public IEnumerator TextAfterAnswerEffect(string text) => WriteLetters(text, REPLY_SENTENCE_PAUSE);

    // Writes the text into the character panel letter by letter, with a longer pause after each
    // sentence mark; the text counts as complete only after the last pause. The player's text speed
    // shortens the pauses (fast) or shows the whole text in one frame (instant); as written, the
    // default, keeps the timings above exactly. Every petition and reply is written so: the writings
    // are kept and taken again once finished, rather than made anew for each text.
    private IEnumerator WriteLetters(string text, float sentencePause)
    {
        foreach (var writing in letterWritings)
        {
            if (!writing.Busy) return writing.Begin(text, sentencePause);
        }
        var made = new LetterWriting(this);
        letterWritings.Add(made);
        return made.Begin(text, sentencePause);
    }

    private readonly List<LetterWriting> letterWritings = new(2);

    /// <summary>One text being written: the steps of <see cref="WriteLetters"/>, reusable once it has run to its end.</summary>
    private sealed class LetterWriting(GameController court) : IEnumerator
    {
        private string text = "";
        private float sentencePause;
        private float factor;
        private int next;
        private Step step;
        private Label? label;

        private enum Step { Start, Letters, Complete, Done }

        /// <summary>Taken: started and not yet run to its end.</summary>
        public bool Busy { get; private set; }

        public object? Current { get; private set; }

        public LetterWriting Begin(string text, float sentencePause)
        {
            this.text = text;
            this.sentencePause = sentencePause;
            next = 0;
            step = Step.Start;
            Busy = true;
            return this;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case Step.Start:
                    court.isAllTextWritten = false;
                    label = UI.characterLine!;
                    label.BeginWriting(text); // lines break as they will when the text is complete
                    var speed = AppSettings.For(PersistentStore.Current).TextSpeed;
                    if (speed == TextSpeed.Instant && text.Length > 0)
                    {
                        label.ShownLetters = text.Length;
                        step = Step.Complete;
                        return Pause(0f); // the next frame
                    }
                    factor = speed == TextSpeed.Fast ? 1f / FAST_TEXT_FACTOR : 1f;
                    step = Step.Letters;
                    goto case Step.Letters;
                case Step.Letters:
                    if (next < text.Length)
                    {
                        char letter = text[next];
                        label!.ShownLetters = next + 1;
                        next++;
                        return Pause((IsSentenceMark(letter) ? sentencePause : court.speedOfShowingText) * factor);
                    }
                    goto case Step.Complete;
                case Step.Complete:
                    court.isAllTextWritten = true;
                    step = Step.Done;
                    Current = null;
                    label = null;
                    text = "";
                    Busy = false;
                    return false;
                default:
                    return false;
            }
        }

        private bool Pause(float seconds)
        {
            court.letterPause.Seconds = seconds;
            Current = court.letterPause;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private static bool IsSentenceMark(char c) => c is '.' or '!' or '?';
}
