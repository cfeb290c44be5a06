/*
 * Checks the story model without the importer at first: lookups, clearing, default values and the
 * rule that marks announcements. The last two tests go through ConversationManager.GetManager,
 * which loads the story for the current TestHost and keeps it there. They need
 * StoryContent.Register and a host with a content root before the first GetManager call.
 */
using Tarvelock.Engine.Content;
using Tarvelock.Games.Court;

namespace Tarvelock.Games.Tests.Court;

public class StoryModelTests
{
    /// <summary>
    /// Gives the guard two lines with the same identifier, so a lookup has to choose between them,
    /// and leaves the thief without lines.
    /// </summary>
    private static (ConversationManager Manager, Character Guard) TwoLines()
    {
        var guard = new Character { characterID = "Captain Brannoc" };
        var thief = new Character { characterID = "Quick Fennick" };
        var m = new ConversationManager { characters = new[] { guard, thief } };
        var first = new Line { lineID = "walls", character = guard, line1 = "first" };
        var second = new Line { lineID = "walls", character = guard, line1 = "second" };
        foreach (var l in new[] { first, second })
        {
            m.AddLineToCharacter(l, guard);
            m.allLinesInGame.Add(l);
        }
        return (m, guard);
    }

    /// <summary>
    /// With a duplicate identifier the line added first wins. Character names are compared by case,
    /// and GetLine looks only among the given character's lines: the thief has no "walls" although
    /// the guard does.
    /// </summary>
    [Fact]
    public void LookupsFindTheFirstMatchOrNone()
    {
        var (m, guard) = TwoLines();

        Assert.Same(guard, m.GetCharacter("Captain Brannoc"));
        Assert.Null(m.GetCharacter("captain brannoc"));
        Assert.Null(m.GetCharacter("Sir Nobody"));
        Assert.Equal("first", m.GetLine("walls", guard)!.line1);
        Assert.Null(m.GetLine("raid", guard));
        Assert.Null(m.GetLine("walls", m.GetCharacter("Quick Fennick")!));
    }

    [Fact]
    public void DeleteConversationsEmptiesEveryListButKeepsTheCharacters()
    {
        var (m, guard) = TwoLines();

        m.DeleteConversations();

        Assert.Empty(m.allLinesInGame);
        Assert.Empty(guard.lines);
        Assert.Equal(2, m.characters.Length);
    }

    /// <summary>
    /// Unset texts are empty and not null, and a counterTarget of -1 means no counter, so a new
    /// line can be used without filling in each field.
    /// </summary>
    [Fact]
    public void NewContentStartsEmpty()
    {
        var line = new Line();
        Assert.Empty(new ConversationManager().allLinesInGame);
        Assert.Equal(("", "", "", "", -1, "", ""), (line.line2, line.lineYes, line.lineNo, line.effectYes.clearCharacterLines, line.counterTarget, line.counterReached, line.counterNotReached));
        Assert.Empty(line.effectNo.lineID);
        Assert.Empty(line.effectNo.waitForDays);
        Assert.Empty(new Character().lines);
    }

    /// <summary>
    /// The word may stand anywhere in the identifier but must be lowercase and unbroken.
    /// </summary>
    [Theory]
    [InlineData("modal_theft", true)]
    [InlineData("night_modal_watch", true)]
    [InlineData("watch_modal", true)]
    [InlineData("Modal_theft", false)]
    [InlineData("watch_MODAL", false)]
    [InlineData("mod_al", false)]
    public void ModalLinesAreKnownByLowercaseModalInTheIdentifier(string id, bool modal) =>
        Assert.Equal(modal, new Line { lineID = id }.IsModal);

    [Fact]
    public void GetManagerLoadsTheAssetOncePerHostAndKeepsIt()
    {
        var root = StoryImporterTests.WriteFolder(StoryFixtures.Complete, StoryFixtures.Characters);
        try
        {
            StoryContent.Register();
            using var other = new TestHost();
            other.Host.MakeCurrent();
            var elsewhere = new ConversationManager();
            // Stores a manager on the host that is current now, so it must come before the next
            // host is built.
            ConversationManager.SetForTests(elsewhere);

            // No MakeCurrent call follows, so the test relies on a new TestHost becoming the
            // current one.
            using var t = new TestHost(contentRoot: root);
            var first = ConversationManager.GetManager();
            Directory.Delete(root, true); // a reload must not read the files again
            Assert.Same(first, ConversationManager.GetManager());
            Assert.Equal(6, first.allLinesInGame.Count);

            other.Host.MakeCurrent();
            Assert.Same(elsewhere, ConversationManager.GetManager()); // another host keeps its own story
        }
        finally
        {
            // The test normally deletes the folder itself, and Directory.Delete throws when the
            // folder is missing.
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Fact]
    public void GetManagerOnBrokenContentThrowsEveryErrorAndCachesNothing()
    {
        var root = StoryImporterTests.WriteFolder(StoryFixtures.Story("a,Nobody,Hi.,,,,,,-1,,,1", "b,Nobody,Hi.,,,,,,-1,,,1"), StoryFixtures.Characters);
        try
        {
            StoryContent.Register();
            using var t = new TestHost(contentRoot: root);

            // Both faulty rows must arrive in a single exception.
            var e = Assert.Throws<ContentException>(ConversationManager.GetManager);
            Assert.Equal(new[] { "story.csv:2: Character_id: unknown character \"Nobody\"", "story.csv:3: Character_id: unknown character \"Nobody\"" },
                e.Errors.Select(x => x.ToString()));
            Assert.Contains(ContentLibrary.ValidateAll(root), x => x.ToString() == "story.csv:3: Character_id: unknown character \"Nobody\"");

            // Repairs the file under the same host. The next call succeeds only if the failed load
            // left nothing behind, neither a manager nor a stored error.
            File.WriteAllText(Path.Combine(root, StoryImporter.FOLDER, StoryImporter.STORY_FILE), StoryFixtures.Complete);
            Assert.Equal(6, ConversationManager.GetManager().allLinesInGame.Count);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
