/*
 * Boots the app without a chosen game and checks the title screen's cards: the stored progress
 * they show, which of them take a tap, and which is highlighted as last played. BootToTitle sets
 * up the shared current state (conversations, store, catalog) before BootScene.Install runs, then
 * Card and Tap find and press the cards through TitleScreen.instance. The tests compare the active
 * scene's build index to see where a tap led. The second test passes one data directory from a
 * first host to a second, to see the last game survive a launch.
 */
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Services;
using Tarvelock.Engine.Storage;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Court;
using Tarvelock.Games.CourtUI;
using Tarvelock.Games.Scenes;
using Tarvelock.Games.Tests.Court;
using Tarvelock.Games.Title;
using Tarvelock.Testing;

namespace Tarvelock.Games.Tests.Title;

public sealed class TitleScreenTests
{
    /// <summary>
    /// Looks the card up again on each call, so it stays right after the title scene has been left
    /// and loaded once more. Single throws if no card, or more than one, carries the name.
    /// </summary>
    private static TitleCard Card(string game) => TitleScreen.instance!.cards.Single(c => c.gameName == game);

    /// <summary>
    /// Aims at the middle of the element's rectangle, so the element needs a RectTransform. The tap
    /// is only queued here; the two frames play it out.
    /// </summary>
    private static void Tap(TestHost test, Component element)
    {
        test.Finger.QueueTap(UiSystem.ScreenCenter(element.GameObject.RectTransform!));
        test.Step(2);
    }

    /// <summary>A host booted without a game: the title screen, over a tiny story so the court builds quickly.</summary>
    private static TestHost BootToTitle(string? dataDirectory = null, Action<PersistentStore>? prepareStore = null, GameCatalog? games = null)
    {
        var story = new TestStory();
        story.Add("hello");
        var test = new TestHost(dataDirectory: dataDirectory);
        ConversationManager.SetForTests(story.Manager);
        // Written before prepareStore runs, so a test can still override it. Both come before
        // Install, so the boot starts from these values.
        PersistentStore.Current.SetBool(GameController.HOW_TO_PLAY_SEEN, true);
        prepareStore?.Invoke(PersistentStore.Current);
        if (games != null) GameCatalog.Current = games;
        BootScene.Install(test.Host, null);
        test.Step(3);
        return test;
    }

    [Fact]
    public void TheTitleScreenShowsTheStoredProgressAndWaitsForThePlayer()
    {
        // An app that holds only the court: the other two cards show the progress and are coming.
        var courtOnly = new GameCatalog();
        // Takes the court's own entry from the built-in catalog; the throw stops the test in its
        // setup if that entry is gone.
        courtOnly.Register(GameCatalog.WithBuiltIns().TryGet("court", out var court) ? court : throw new InvalidOperationException());
        using var test = BootToTitle(games: courtOnly, prepareStore: s =>
        {
            s.SetInt(SaveNames.CURRENT_DAY, 6);
            s.SetInt(SaveNames.TOTAL_POPULATION, 71);
            s.SetInt(LevelManager.PREFS_COINS, 140);
            s.SetInt(LevelManager.PREFS_SHOP_LEVEL, 3);
            s.SetInt(LevelManager.PREFS_CURRENT_LEVEL, 9);
            s.SetInt(LevelManager.PREFS_BEST_SCORE, 1250);
        });
        // Sixty more frames without input must leave the boot scene active.
        test.Step(60);

        Assert.Equal(BootScene.BuildIndex, test.Host.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(("Day 6", "71"), (Card("court").progressLine1!.Text, Card("court").statValues[0].Text));
        Assert.Equal(("Coins 140", "Shop level 3"), (Card("workshop").progressLine1!.Text, Card("workshop").progressLine2!.Text));
        Assert.Equal(("Level 9", "Best score 1250"), (Card("runner").progressLine1!.Text, Card("runner").progressLine2!.Text));
        // Games the app does not hold are shown as coming and take no click.
        foreach (var game in new[] { "workshop", "runner" })
        {
            Assert.False(Card(game).IsPlayable || Card(game).button!.Interactable, game);
            Assert.True(Card(game).comingSoon!.ActiveSelf, game);
            Tap(test, Card(game).button!);
            Assert.Equal(BootScene.BuildIndex, test.Host.Scenes.ActiveScene.BuildIndex);
        }
    }

    [Fact]
    public void AClickOpensThatGameAsScene1WhichIsRememberedAndTheBootComponentRunsOnce()
    {
        // Recording starts before the first boot, so the SDK's message from that boot is counted
        // below.
        using var log = Log.Record();
        string data;
        using (var test = BootToTitle())
        {
            data = test.DataDirectory;
            Assert.False(Card("court").highlight!.ActiveSelf, "nothing was played yet");
            Tap(test, Card("court").button!);
            test.Step();
            Assert.Equal((1, "court"), (test.Host.Scenes.ActiveScene.BuildIndex, test.Host.Scenes.ActiveScene.Name));
            Assert.NotNull(GameController.instance);
            Assert.Equal("court", AppSettings.Current.LastGame);

            // Back to the title screen from the pause panel, and into the game again.
            var panel = test.Host.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<PausePanel>()).First(p => p != null)!;
            Tap(test, UIManager.instance!.settingsIcon!.GetComponent<Button>()!);
            Tap(test, panel.backToTitleButton!);
            test.Step();
            Assert.Equal(PausePanel.TITLE_SCENE, test.Host.Scenes.ActiveScene.BuildIndex);
            // The gear had paused the host, so leaving through the panel must also lift the pause.
            Assert.False(test.Host.Paused);
            Assert.True(Card("court").highlight!.ActiveSelf, "the last game played is highlighted");
            Tap(test, Card("court").button!);
            test.Step();
            Assert.Equal(1, test.Host.Scenes.ActiveScene.BuildIndex);
            // The title scene has been entered twice by now, yet the message may appear just once.
            Assert.Single(log.Messages(LogLevel.Info), SocialSdk.InitializedMessage);
            // Ends the first host before a second one opens the same data directory. The using
            // statement calls Dispose again when the block ends.
            test.Host.Dispose();

            // The next launch highlights it too.
            using var again = BootToTitle(dataDirectory: data);
            Assert.True(Card("court").highlight!.ActiveSelf && Card("court").lastPlayedTag!.ActiveSelf);
            Assert.False(Card("runner").highlight!.ActiveSelf);
        }
    }
}
