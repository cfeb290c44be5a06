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
    public void Shipped_story_loads_without_errors_or_warnings()
    {
        Assert.True(Lines.Count() >= 120, $"{Lines.Count()} lines");
        Assert.True(Shipped.Value.characters.Length >= 16, $"{Shipped.Value.characters.Length} characters");
        var kinds = Shipped.Value.characters.Select(c => c.characterType).ToHashSet();
        Assert.All(Enum.GetValues<CharacterType>(), k => Assert.True(kinds.Contains(k), k + " has no character"));
        Assert.All(Shipped.Value.characters, c => Assert.True(c.lines.Count > 0, c.characterID + " has no lines"));
    }

    [Fact]
    public void Every_mechanic_is_used_more_than_once()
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

    [Fact]
    public void Every_day_up_to_twenty_brings_petitions_of_its_own()
    {
        // Four or five audiences a day: each day adds at least three petitions, and the days so
        // far have always brought at least four per day, before counting any follow-up.
        int total = 0;
        for (int day = 1; day <= 20; day++)
        {
            int own = Audiences.Count(l => l.startOnDayInitial == day);
            total += own;
            Assert.True(own >= 3, $"day {day} brings {own} petitions");
            Assert.True(total >= 4 * day, $"days 1 to {day} bring {total} petitions");
        }
    }

    [Fact]
    public void Texts_are_plain_printable_ascii()
    {
        // Written letter by letter in the game's font, which carries the printable ASCII range.
        var texts = Lines.SelectMany(l => new[] { l.line1, l.line2, l.lineYes, l.lineNo }).Concat(Shipped.Value.characters.Select(c => c.characterID));
        Assert.All(texts, t => Assert.True(t.All(ch => ch is >= ' ' and <= '~'), $"\"{t}\" has a character outside printable ASCII"));
    }

    [Fact]
    public void Shipped_story_survives_a_round_trip_through_the_writer()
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
