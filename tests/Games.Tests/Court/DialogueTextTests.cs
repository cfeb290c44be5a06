/*
 * Checks how the court writes its dialogue letter by letter: the pauses after letters, the
 * two-part petition, the empty reply and the statement that takes no answer. Each test fills a
 * TestStory, hands it to a CourtHarness and steps frames until a flag, a state or the label's text
 * marks the moment to check. LetterGaps turns the growing label into frame counts, and must be
 * called before the second letter appears.
 */
using Tarvelock.Games.Court;

namespace Tarvelock.Games.Tests.Court;

public class DialogueTextTests
{
    /// <summary>Frames between one letter appearing and the next, from the first letter to the last.</summary>
    private static List<int> LetterGaps(CourtHarness court, string text)
    {
        var label = court.UI.characterLine!;
        court.Until(() => label.Text == text[..1], "the first letter");
        // One gap is kept for each letter after the first, so the 9 characters of "Hi... ok?" give
        // 8 gaps. The frame count restarts at each new letter, so the 600-frame limit applies to
        // one gap, not to the whole text.
        var gaps = new List<int>();
        int shown = 1, frames = 0;
        while (shown < text.Length)
        {
            court.Step();
            frames++;
            if (label.Text.Length != shown)
            {
                Assert.Equal(text[..(shown + 1)], label.Text); // one letter at a time, in order
                gaps.Add(frames);
                frames = 0;
                shown++;
            }
            Assert.True(frames < 600, "the text stopped growing");
        }
        return gaps;
    }

    [Theory]
    [InlineData(false, "Hi... ok?", 21)] // a petition pauses 0.35 s (21 frames) after '.', '!' and '?'
    [InlineData(true, "Hi... ok?", 30)]  // a reply pauses 0.5 s (30 frames)
    public void SentenceMarksPauseLongerAndTinyPausesWriteOneLetterAFrame(bool reply, string text, int markPause)
    {
        var story = new TestStory();
        // In the reply case the petition is only "A", which cannot be mistaken for the "H" that
        // LetterGaps waits for, so measuring starts with the reply.
        story.Add("petition", line1: reply ? "A" : text, yes: reply ? text : "Y");
        using var court = new CourtHarness(story);
        // 21 frames make 0.35 s, so a frame lasts 1/60 s. A pause of 0.002 s is far shorter, yet a
        // letter still takes a whole frame.
        court.Court.speedOfShowingText = 0.002f;

        if (reply) court.Answer(true);
        var gaps = LetterGaps(court, text);

        // After "H", "i", ".", ".", ".", " ", "o", "k": a frame after ordinary letters, the mark's pause after each mark.
        Assert.Equal(new[] { 1, 1, markPause, markPause, markPause, 1, 1, 1 }, gaps);
        // For a petition the text is still unfinished 20 frames after the last "?" and complete on
        // the 21st.
        court.Step(markPause - 1);
        Assert.False(court.Court.isAllTextWritten, "the pause after the last letter is taken too");
        court.Step();
        Assert.True(court.Court.isAllTextWritten);
    }

    [Fact]
    public void AOnePartLineRaisesTheNextButtonAndAsksForTheAnswerAfterItsLastPause()
    {
        var story = new TestStory();
        story.Add("petition", line1: "Hear me.");
        using var court = new CourtHarness(story);
        court.Until(() => court.UI.characterLine!.Text == "Hear me.", "the petition");
        Assert.False(court.Court.isAllTextWritten, "the pause after the last letter is taken too");
        Assert.Equal(GameState.WaitingForCharacter, court.Court.gameState);

        court.Until(() => court.Court.isAllTextWritten, "the end of the pause", 0.4f);
        Assert.Equal(GameState.WaitingForAnswer, court.Court.gameState);
        Assert.Equal("Guard", court.UI.characterName!.Text);
    }

    [Fact]
    public void TheNextButtonIsIgnoredWhileWritingAndShowsTheSecondPartAfterwards()
    {
        var story = new TestStory();
        story.Add("petition", line1: "First part, said slowly.", line2: "Then more.");
        using var court = new CourtHarness(story);
        var next = court.UI.answerContinueButton!;
        court.Until(() => court.UI.characterLine!.Text.Length > 3, "the first part");

        court.Tap(next);
        Assert.False(court.Court.continueWithText, "a press while writing does nothing");

        court.Until(() => court.Court.isAllTextWritten, "the first part to finish");
        // Half a second is left for the early press to take effect, had it been remembered.
        court.StepSeconds(0.5f);
        Assert.Equal(GameState.WaitingForCharacter, court.Court.gameState);
        Assert.Equal("First part, said slowly.", court.UI.characterLine!.Text);

        court.Tap(next);
        // The second part replaces the first instead of being appended to it.
        Assert.Equal("T", court.UI.characterLine.Text);
        court.UntilState(GameState.WaitingForAnswer);
        Assert.Equal("Then more.", court.UI.characterLine.Text);
    }

    [Fact]
    public void AnEmptyReplyCompletesAtOnce()
    {
        var story = new TestStory();
        // The no-reply has to hold text: a line with both replies empty is a statement and asks
        // for no answer.
        story.Add("petition", line1: "Yes or no?", yes: "", no: "Pity.");
        using var court = new CourtHarness(story);
        court.Answer(true);
        court.Step();

        Assert.Equal(GameState.WaitForConfirm, court.Court.gameState);
        Assert.Equal("", court.UI.characterLine!.Text);
    }

    [Fact]
    public void AStatementLowersTheAnswerPanelAsSoonAsItIsWritten()
    {
        var story = new TestStory();
        story.Add("decree", line1: "So be it.", yes: "", no: "");
        using var court = new CourtHarness(story);
        // Both flags are required, so a finished flag seen before the text is up cannot end the
        // wait.
        court.Until(() => court.Court.isAllTextWritten && court.Court.isTextShowing, "the statement");
        court.StepSeconds(0.6f);

        var panel = court.UI.answerPanel!.RectTransform!;
        Assert.Equal(-panel.RectHeight, panel.AnchoredPosition.Y, 3);
        Assert.True(court.Court.gameState is GameState.WaitForConfirm);
    }
}
