using Tarvelock.Games.Court;

namespace Tarvelock.Games.Tests.Court;

/// <summary>The story that ships with the game: it loads cleanly and uses every mechanic of the court.</summary>
public class StoryContentTests
{
    private static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly Lazy<ConversationManager> Shipped = new(() =>
    {
        var (manager, errors) = StoryImporter.Read(ShippedRoot);
        Assert.True(errors.Count == 0, "the shipped story has problems:\n" + string.Join("\n", errors));
        return manager!;
    });

    private static IEnumerable<Line> Lines => Shipped.Value.allLinesInGame;
    private static IEnumerable<Line> Audiences => Lines.Where(l => !l.IsModal);
    private static IEnumerable<Effect> Effects => Audiences.SelectMany(l => new[] { l.effectYes, l.effectNo }).Concat(Lines.Where(l => l.IsModal).Select(l => l.effectYes));

    [Fact]
    public void ShippedStoryLoadsWithoutErrorsOrWarnings()
    {
        Assert.True(Lines.Count() >= 120, $"{Lines.Count()} lines");
        Assert.True(Shipped.Value.characters.Length >= 16, $"{Shipped.Value.characters.Length} characters");
        var kinds = Shipped.Value.characters.Select(c => c.characterType).ToHashSet();
        Assert.All(Enum.GetValues<CharacterType>(), k => Assert.True(kinds.Contains(k), k + " has no character"));
        Assert.All(Shipped.Value.characters, c => Assert.True(c.lines.Count > 0, c.characterID + " has no lines"));
    }

    [Fact]
    public void EveryMechanicIsUsedMoreThanOnce()
    {
        var used = new Dictionary<string, int>
        {
            ["two-part petition"] = Audiences.Count(l => l.line2.Length > 0),
            ["statement"] = Audiences.Count(l => l.IsStatement),
            ["replies after yes and no"] = Audiences.Count(l => l.lineYes.Length > 0 && l.lineNo.Length > 0),
            ["follow-up at once"] = Effects.Count(e => e.waitForDays.Any(w => w < 1)),
            ["follow-up after 1 to 3 days"] = Effects.Count(e => e.waitForDays.Any(w => w is >= 1 and <= 3)),
            ["counter reaching its line"] = Lines.Count(l => l.counterTarget > 0 && l.counterReached.Length > 0),
            ["counter short of its target"] = Lines.Count(l => l.counterTarget > 0 && l.counterNotReached.Length > 0),
            ["counted answer"] = Effects.Count(e => e.increaseCounter),
            ["clearing a character"] = Effects.Count(e => e.clearCharacterLines.Length > 0),
            ["one-part announcement"] = Lines.Count(l => l.IsModal && l.line2.Length == 0),
            ["two-part announcement"] = Lines.Count(l => l.IsModal && l.line2.Length > 0),
            ["announcement on its own day"] = Lines.Count(l => l.IsModal && l.startOnDayInitial > 0),
        };

        Assert.All(used, u => Assert.True(u.Value >= 2, $"{u.Key}: used {u.Value} times"));
        foreach (var kind in Enum.GetNames<CharacterType>().Where(n => n.StartsWith("Modal_", StringComparison.Ordinal)))
            Assert.Contains(Lines, l => l.IsModal && l.character.characterType.ToString() == kind);
    }

    /// <summary>
    /// The day each petition comes when every line is heard on the day it is due: a line with a
    /// day of its own on that day, and a line that both answers to another line lead to on that
    /// line's day plus the wait.
    /// </summary>
    private static readonly Lazy<Dictionary<Line, int>> DueDays = new(() =>
    {
        var due = Audiences.Where(l => l.startOnDayInitial > 0).ToDictionary(l => l, l => l.startOnDayInitial);
        var pending = new Queue<Line>(due.Keys);
        while (pending.Count > 0)
        {
            var line = pending.Dequeue();
            foreach (var (next, wait) in WhateverTheAnswer(line))
            {
                if (next.IsModal || due.ContainsKey(next)) continue;
                due[next] = due[line] + System.Math.Max(wait, 0);
                pending.Enqueue(next);
            }
        }
        return due;
    });

    /// <summary>The follow-ups that both answers to <paramref name="line"/> queue, with the same wait.</summary>
    private static IEnumerable<(Line Line, int Wait)> WhateverTheAnswer(Line line)
    {
        IEnumerable<(string, int)> FollowUps(Effect e) => e.lineID.Select((id, i) => (id, e.waitForDays[i]));
        return FollowUps(line.effectYes).Intersect(FollowUps(line.effectNo)).Select(f => (Lines.First(l => l.lineID == f.Item1), f.Item2));
    }

    [Fact]
    public void EveryDayUpToTwentyBringsPetitionsOfItsOwn()
    {
        // Four or five audiences a day: each day adds at least three petitions, and the days so
        // far have always brought at least four per day, counting only the follow-ups that every
        // answer leads to (an opening line, a second visit) and no other.
        int total = 0;
        for (int day = 1; day <= 20; day++)
        {
            int own = DueDays.Value.Count(d => d.Value == day);
            total += own;
            Assert.True(own >= 3, $"day {day} brings {own} petitions");
            Assert.True(total >= 4 * day, $"days 1 to {day} bring {total} petitions");
        }
    }

    [Fact]
    public void ANewReignOpensWithTheGreetingAndThenTheProphecy()
    {
        // The only line of day 1 is the greeting, so it is the first audience; whatever the
        // answer, the fortune teller follows at once, and her prophecy leads to the rest of day 1.
        Assert.Equal(["elspeth_welcome"], Audiences.Where(l => l.startOnDayInitial == 1).Select(l => l.lineID));
        Assert.Equal([("zora_first", 0)], WhateverTheAnswer(Lines.First(l => l.lineID == "elspeth_welcome")).Select(f => (f.Line.lineID, f.Wait)));
    }

    [Theory]
    [InlineData("goldbury_loan", "goldbury_toll")]     // "a small matter" from someone not yet introduced
    [InlineData("fennick_intro", "fennick_bargain")]   // "Fennick again"
    [InlineData("aldric_arrival", "aldric_passing")]   // "Sir Aldric again"
    [InlineData("grizelda_potion", "brannoc_witch")]   // "the witch" of the fen
    [InlineData("grizelda_potion", "grizelda_return")] // "Did you miss me?"
    public void ALineThatSpeaksOfAnEarlierVisitComesOnlyAfterIt(string first, string later)
    {
        var line = Lines.First(l => l.lineID == later);
        Assert.True(line.startOnDayInitial <= 0, $"{later} has a day of its own, so it can come before {first}");
        var before = Lines.First(l => l.lineID == first);
        Assert.Contains(later, before.effectYes.lineID);
        Assert.Contains(later, before.effectNo.lineID);
    }

    [Fact]
    public void TextsArePlainPrintableAscii()
    {
        // Written letter by letter in the game's font, which carries the printable ASCII range.
        var texts = Lines.SelectMany(l => new[] { l.line1, l.line2, l.lineYes, l.lineNo }).Concat(Shipped.Value.characters.Select(c => c.characterID));
        Assert.All(texts, t => Assert.True(t.All(ch => ch is >= ' ' and <= '~'), $"\"{t}\" has a character outside printable ASCII"));
    }

    [Fact]
    public void ShippedStorySurvivesARoundTripThroughTheWriter()
    {
        var story = new StringWriter();
        var characters = new StringWriter();
        StoryImporter.Write(Shipped.Value, story);
        StoryImporter.WriteCharacters(Shipped.Value, characters);

        var (again, errors) = StoryImporter.Parse(new StringReader(story.ToString()), new StringReader(characters.ToString()));

        Assert.Empty(errors);
        Assert.Equal(StoryImporterTests.Describe(Shipped.Value), StoryImporterTests.Describe(again!));
    }
}
