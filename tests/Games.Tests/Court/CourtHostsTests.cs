/*
 * Steps two harnesses in turn inside one test, each with its own host and story, and checks that
 * nothing leaks between them. The controller, screens and story manager are read through static
 * members that answer for the current host, so each read has to make its own host current first.
 */
using Tarvelock.Games.Court;
using static Tarvelock.Games.Tests.Court.TestStory;

namespace Tarvelock.Games.Tests.Court;

/// <summary>Two courts in one process, as tests side by side have them: neither sees the other's state.</summary>
public class CourtHostsTests
{
    [Fact]
    public void TwoCourtsPlayedInTurnKeepTheirOwnControllerScreensAndStory()
    {
        var first = new TestStory();
        first.Add("first_1", speaker: "Guard", line1: "From the first.", effectYes: Fx(population: 5));
        var second = new TestStory();
        second.Add("second_1", speaker: "Wizard", line1: "From the second.", effectNo: Fx(gold: -3));
        using var a = new CourtHarness(first);
        using var b = new CourtHarness(second);

        // Both courts are in mid-audience before either is answered, so shared state would show in
        // the names below.
        a.UntilState(GameState.WaitingForAnswer);
        b.UntilState(GameState.WaitingForAnswer);
        Assert.Equal(("first_1", "Guard"), (a.Court.currentLine!.lineID, a.UI.characterName!.Text));
        Assert.Equal(("second_1", "Wizard"), (b.Court.currentLine!.lineID, b.UI.characterName!.Text));

        a.Answer(yes: true);
        b.Answer(yes: false);
        a.Confirm();
        b.Confirm();
        a.UntilState(GameState.WaitingForAnotherDay);
        b.UntilState(GameState.WaitingForAnotherDay);

        // Both start from 50 population and 200 gold: 50 + 5 = 55 in the first, 200 - 3 = 197 in
        // the second.
        Assert.Equal((55, 200), (a.Court.population, a.Court.gold));
        Assert.Equal((50, 197), (b.Court.population, b.Court.gold));
        Assert.Same(first.Manager, OnHost(a, ConversationManager.GetManager));
        Assert.Same(second.Manager, OnHost(b, ConversationManager.GetManager));
    }

    private static T OnHost<T>(CourtHarness court, Func<T> read)
    {
        court.Host.MakeCurrent();
        return read();
    }
}
