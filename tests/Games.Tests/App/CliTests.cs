/*
 * Runs the whole command line in process through Cli.Run and checks its exit code, its two output
 * streams and what it leaves on disk. Code 0 is a good run, 1 a problem with content and 2 a
 * command line that cannot be carried out. Each test works in a temporary folder of its own, with
 * a copy of the content inside it. Most runs use the small games in TestGame, which write their
 * counts to the store; after the run has ended, the test opens that store again and reads them.
 */
using System.Text.RegularExpressions;
using Tarvelock.App;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Content;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Scenes;

namespace Tarvelock.Games.Tests.App;

// Two of its runs open the window.
[Collection(WindowCollection.Name)]
public sealed class CliTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a new name here and no store or
    /// content is shared.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
    private readonly string contentDirectory;
    /// <summary>
    /// A catalogue for this instance alone, so registering the test games leaves no trace in other
    /// tests.
    /// </summary>
    private readonly GameCatalog games = GameCatalog.WithBuiltIns();

    public CliTests()
    {
        Directory.CreateDirectory(dataDirectory);
        // A copy of the shipped content, so a test may break it.
        contentDirectory = Path.Combine(dataDirectory, "content");
        // The copy lies inside the data folder, so deleting that one folder clears both.
        CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), contentDirectory);
        TestGame.Register(games);
    }

    public void Dispose()
    {
        // A file that is still held open must not turn a passed test into a failed one; the folder
        // then stays behind in temp.
        try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
    }

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The catalogue is handed in so that the command line can find the test games by name.
        int code = Cli.Run(args, stdout, stderr, games);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The common start of a headless run. It sets no length, so the caller must add --frames or
    /// --seconds, without which --headless is refused.
    /// </summary>
    private string[] Headless(params string[] more) =>
        ["--game", TestGame.Name, "--headless", "--data-dir", dataDirectory, "--content-dir", contentDirectory, .. more];

    /// <summary>
    /// The first string of each case is the expected error and the rest is the command line.
    /// Several cases sit just beyond a limit: 0.00009 and 1.5 lie on either side of the allowed
    /// step, 1e-46 is too small for a float to hold, and 1e11 seconds at 0.0001 would be 1e15
    /// frames against a limit of 1e12.
    /// </summary>
    [Theory]
    [InlineData("Unrecognized command or argument '--bogus'", "--bogus")]
    [InlineData("Unrecognized command or argument 'court'", "court")]
    [InlineData("there is no game 'chess'", "--game", "chess")]
    [InlineData("--window: '540' is not a size", "--window", "540")]
    [InlineData("--window: '20x960' is not a size", "--window", "20x960")]
    [InlineData("--window: 'axb' is not a size", "--window", "axb")]
    [InlineData("--frames: 'many' is not a whole number of frames", "--headless", "--frames", "many")]
    [InlineData("--seed: '99999999999' is not a whole number from -2147483648 to 2147483647", "--seed", "99999999999")]
    [InlineData("--seconds: '1,5' is not a number like 0.5", "--headless", "--seconds", "1,5")]
    [InlineData("--fixed-dt: 'abc' is not a number like 0.5", "--headless", "--frames", "3", "--fixed-dt", "abc")]
    [InlineData("--window: '99999x99999' is not a size", "--window", "99999x99999")]
    [InlineData("--window: '0x0' is not a size", "--window", "0x0")]
    [InlineData("--frames: give a number of frames above 0", "--headless", "--frames", "0")]
    [InlineData("--seconds: give a number of seconds above 0", "--headless", "--seconds", "-1")]
    [InlineData("give --frames or --seconds, not both", "--headless", "--frames", "3", "--seconds", "1")]
    [InlineData("--headless needs --frames N or --seconds S", "--headless")]
    [InlineData("--fixed-dt: give a step from 0.0001 to 1 seconds", "--headless", "--frames", "3", "--fixed-dt", "0")]
    [InlineData("--fixed-dt: give a step from 0.0001 to 1 seconds", "--headless", "--frames", "3", "--fixed-dt", "1e-46")]
    [InlineData("--fixed-dt: give a step from 0.0001 to 1 seconds", "--headless", "--frames", "3", "--fixed-dt", "0.00009")]
    [InlineData("--fixed-dt: give a step from 0.0001 to 1 seconds", "--headless", "--frames", "3", "--fixed-dt", "1.5")]
    [InlineData("--seconds: 1E+308 seconds at a step of 0.016667 s is more than 1e12 frames", "--headless", "--seconds", "1e308")]
    [InlineData("--seconds: 100000000000 seconds at a step of 0.0001 s is more than 1e12 frames", "--headless", "--seconds", "1e11", "--fixed-dt", "0.0001")]
    [InlineData("--fixed-dt needs --headless", "--fixed-dt", "0.02")]
    [InlineData("--screenshot needs the window", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("--screenshot: 'a.jpg' is not a .png file name", "--screenshot", "a.jpg")]
    [InlineData("--window: '300x640' is smaller than the smallest window the screens can be read in, 360x640", "--window", "300x640")]
    [InlineData("--content-dir: the folder '/no/such/folder' does not exist", "--content-dir", "/no/such/folder")]
    [InlineData("Required argument missing for option: '--seed'", "--seed")]
    [InlineData("--add-text needs four values, LANGUAGE ID KIND TEXT, but got 3", "--add-text", "en", "1", "Button")]
    [InlineData("--add-text needs four values, LANGUAGE ID KIND TEXT, but got 0", "--add-text")]
    [InlineData("--until-game-over needs --game (or --autoplay)", "--until-game-over")]
    [InlineData("--games needs --headless", "--game", "court", "--games", "3")]
    [InlineData("--games: give a number of games from 1 to 1000000", "--headless", "--frames", "3", "--games", "0")]
    [InlineData("--games: 'few' is not a whole number of games", "--headless", "--frames", "3", "--games", "few")]
    public void AWrongCommandLinePrintsTheErrorAndTheUsageAndExits2(string error, params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        // Only a part is compared, because the usage text follows in the same stream.
        Assert.Contains(error, stderr);
        Assert.Contains("Usage:", stderr);
        Assert.Contains("--validate-content", stderr);
        Assert.Empty(stdout);
        Assert.DoesNotContain("   at ", stderr); // no stack trace
        Assert.DoesNotContain("System.", stderr); // nor the parser's type names
    }

    [Fact]
    public void HelpListsEveryOptionOnStandardOutput()
    {
        var (code, stdout, stderr) = Run("--help");
        Assert.Equal(0, code);
        Assert.Empty(stderr);
        foreach (var option in new[] { "--game", "--data-dir", "--content-dir", "--seed", "--window", "--headless", "--frames", "--seconds", "--fixed-dt", "--autoplay", "--stats", "--until-game-over", "--games", "--screenshot", "--validate-content", "--add-text", "--help" })
            Assert.Contains(option, stdout);
        Assert.DoesNotContain("--startup-probe", stdout);
    }

    [Fact]
    public void AGameThatIsNotBuiltYetSaysSoAndExits2()
    {
        // Takes the names from the catalogue, so a game drops out of this check once it is
        // registered.
        foreach (var name in GameCatalog.KnownNames.Where(n => !games.TryGet(n, out _)))
        {
            var (code, _, stderr) = Run("--game", name, "--headless", "--frames", "1", "--data-dir", dataDirectory);
            Assert.Equal(2, code);
            // The whole stream is compared here: the name is a known one, so no usage text may
            // follow.
            Assert.Equal($"game '{name}' does not exist yet", stderr.Trim());
        }
    }

    [Fact]
    public void AHeadlessRunStepsTheFramesSavesTheStoreAndPrintsTheStatsThenTheSummary()
    {
        // 90 frames give 89 updates, and the seed reaches the store through the counter's Start.
        var (code, stdout, stderr) = Run(Headless("--frames", "90", "--stats", "--seed", "5"));
        Assert.True(code == 0, stderr);

        // The last line break is dropped first, so that the summary is the last line and the stats
        // the one before it. Trimming the carriage return makes this hold on Windows too.
        var lines = stdout.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        // Timings and allocations differ from run to run, so only their form is checked; the frame
        // count is the one fixed number.
        Assert.Matches(new Regex(@"^stats: frames 90, fps \d+\.\d, frame p50 \d+\.\d\d ms, p99 \d+\.\d\d ms, max \d+\.\d\d ms, work p50 \d+\.\d\d ms, p99 \d+\.\d\d ms, alloc \d+ B/frame \(between scene loads \d+ B/frame; \d+ loads, \d+ KB each\), gc \d+/\d+/\d+, after 1 s \d+/\d+/\d+$"), lines[^2]);
        Assert.Equal("test game: 89 updates", lines[^1]);

        // Opened only after the run is over, so these values must have been saved to disk.
        using var store = PersistentStore.Open(dataDirectory);
        Assert.Equal(89, store.GetInt(TestGame.UpdatesKey)); // frame 1 is the boot scene
        Assert.Equal(5, store.GetInt(TestGame.SeedKey));
    }

    [Fact]
    public void SecondsAndTheFixedStepDecideHowManyFramesAHeadlessRunHas()
    {
        var (code, stdout, stderr) = Run(Headless("--seconds", "2", "--fixed-dt", "0.05", "--stats"));
        Assert.True(code == 0, stderr);
        // 2 s at 0.05 s a step is 40 frames. The comma in the text keeps 400 from passing as 40.
        Assert.Contains("stats: frames 40,", stdout);
    }

    [WindowFact]
    public void AWindowRunSavesItsLastFrameAsAPngAndPrintsTheStats()
    {
        // The folder shots does not exist yet, so the run has to create it.
        var shot = Path.Combine(dataDirectory, "shots", "last.png");
        var (code, stdout, stderr) = Run(["--game", TestGame.Name, "--window", "360x640", "--frames", "20", "--screenshot", shot, "--stats",
            "--data-dir", dataDirectory, "--content-dir", contentDirectory]);
        Assert.True(code == 0, stderr);
        // The first four bytes of every PNG file, which show that an image was written and not
        // just an empty file.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(shot)[..4]);
        Assert.Contains("stats: frames 20,", stdout);
        using var store = PersistentStore.Open(dataDirectory);
        // One less than the 20 frames, as the boot scene takes the first.
        Assert.Equal(19, store.GetInt(TestGame.UpdatesKey));
    }

    [WindowFact]
    public void BrokenContentShowsItsProblemsInTheWindowInsteadOfTheGame()
    {
        File.WriteAllText(Path.Combine(contentDirectory, "services.json"), "{ \"rewardedVideo\": [ }");
        var shot = Path.Combine(dataDirectory, "problems.png");
        // The run still draws its five frames and takes the screenshot, but ends with 1 and not 0.
        var (code, _, stderr) = Run(["--game", TestGame.Name, "--frames", "5", "--screenshot", shot, "--data-dir", dataDirectory, "--content-dir", contentDirectory]);
        Assert.Equal(1, code);
        Assert.Contains("services.json:1: not valid JSON", stderr);
        Assert.True(File.Exists(shot), "the problems screen is what the screenshot shows");
        Assert.False(TestGameRan(), "the game must not start");
    }

    [Fact]
    public void UntilGameOverEndsTheRunAfterTheFrameInWhichTheGameIsLost()
    {
        // 500 is only an upper bound. The game is lost in update 40, which is frame 41, and the
        // run must stop there.
        var (code, stdout, stderr) = Run(Headless("--frames", "500", "--until-game-over", "--stats"));
        Assert.True(code == 0, stderr);
        Assert.Contains($"stats: frames {TestGame.LostAtUpdate + 1},", stdout); // the boot frame, then the game's
        using var store = PersistentStore.Open(dataDirectory);
        Assert.Equal(TestGame.LostAtUpdate, store.GetInt(TestGame.UpdatesKey));
    }

    [Fact]
    public void UntilGameOverRunsTheWholeLengthOfAGameThatIsNotLostAndRefusesOneThatCannotBe()
    {
        // 20 frames give 19 updates, short of the 40 that lose the game, so the length decides.
        var (code, stdout, stderr) = Run(Headless("--frames", "20", "--until-game-over", "--stats"));
        Assert.True(code == 0, stderr);
        Assert.Contains("stats: frames 20,", stdout);

        (code, _, stderr) = Run(["--game", TestGame.BrokenName, "--headless", "--frames", "5", "--until-game-over", "--data-dir", dataDirectory]);
        // This game is registered without a function that tells whether it is lost. Code 2 sets
        // the refusal apart from the content error its scene would throw, which gives 1.
        Assert.Equal(2, code);
        Assert.Contains($"--until-game-over: the {TestGame.BrokenName} game cannot be lost", stderr);
    }

    [Fact]
    public void GamesPlaysEachSeededGameOnItsOwnInAFolderOfItsOwn()
    {
        // Three games from seed 7 play with seeds 7, 8 and 9 in the folders game-1 to game-3.
        var (code, stdout, stderr) = Run(Headless("--frames", "500", "--seed", "7", "--games", "3", "--until-game-over", "--autoplay", "--stats"));
        Assert.True(code == 0, stderr);
        // Stats lines stand among the summaries, so only lines with the game's own prefix are
        // kept.
        var summaries = stdout.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("test game:", StringComparison.Ordinal)).ToArray();
        // With a shared store the second game would begin at 40 updates and be lost at once; equal
        // counts show that each one started from nothing.
        Assert.Equal(Enumerable.Repeat($"test game: {TestGame.LostAtUpdate} updates", 3), summaries);
        for (int k = 1; k <= 3; k++)
        {
            // Each game starts from an empty store with the next seed, and its bot from scratch.
            using var store = PersistentStore.Open(Path.Combine(dataDirectory, $"game-{k}"));
            Assert.Equal(6 + k, store.GetInt(TestGame.SeedKey));
            Assert.Equal(TestGame.LostAtUpdate, store.GetInt(TestGame.UpdatesKey));
            // The bot also acts before the boot frame, so it counts 41 frames to the game's 40
            // updates.
            Assert.Equal(TestGame.LostAtUpdate + 1, store.GetInt(TestGame.BotFramesKey));
        }
    }

    [Fact]
    public void AutoplayHandsTheFingerToTheGameBot()
    {
        var (code, _, stderr) = Run(Headless("--frames", "30", "--autoplay"));
        Assert.True(code == 0, stderr);
        using var store = PersistentStore.Open(dataDirectory);
        // All 30 frames, one more than the game has updates, because the bot is called in the boot
        // frame too.
        Assert.Equal(30, store.GetInt(TestGame.BotFramesKey));
        Assert.True(store.GetInt(TestGame.HeldKey) > 0, "the game should see the bot's finger");
    }

    [Fact]
    public void BrokenContentStopsAHeadlessRunBeforeItStarts()
    {
        var settings = Path.Combine(contentDirectory, "services.json");
        // Valid JSON with a wrong value, placed on the third line so that the line number in the
        // message is tested as well.
        File.WriteAllText(settings, "{\n  \"rewardedVideo\": {\n    \"gameId\": \"not a number\"\n  }\n}\n");
        var (code, stdout, stderr) = Run(Headless("--frames", "10"));
        Assert.Equal(1, code);
        Assert.Contains("services.json:3: rewardedVideo.gameId must be a numeric identifier", stderr);
        Assert.False(TestGameRan(), "the game must not start");
        Assert.DoesNotContain("   at ", stderr);
        // The stats and the summary belong to a run that took place, so nothing may be printed
        // here.
        Assert.Empty(stdout);
    }

    [Fact]
    public void ContentBrokenWhileTheGameRunsIsReportedAndExits1()
    {
        // The content on disk is good. The error comes from the game's scene factory, which throws
        // a ContentException after the run has begun.
        var (code, _, stderr) = Run(["--game", TestGame.BrokenName, "--headless", "--frames", "5", "--data-dir", dataDirectory, "--content-dir", contentDirectory]);
        Assert.Equal(1, code);
        Assert.Contains("level.csv:7: no such thing", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void ValidateContentPrintsEachProblemAsFileLineMessageAndExits1()
    {
        File.WriteAllText(Path.Combine(contentDirectory, "services.json"), "{ \"rewardedVideo\": [ }");
        // Problems go to standard output here, since they are the result asked for; a game run
        // puts them on standard error.
        var (code, stdout, _) = Run("--validate-content", "--content-dir", contentDirectory);
        Assert.Equal(1, code);
        Assert.Matches(new Regex(@"services\.json:1: not valid JSON"), stdout);
    }

    [Fact]
    public void TheCourtPlaysOnOverADamagedStoreAndKeepsItsProgressFromThenOn()
    {
        var garbage = new byte[20000];
        // A fixed seed gives the same damaged bytes each time, so a failure can be repeated.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(Path.Combine(dataDirectory, PersistentStore.FileName), garbage);
        // No --game is given: the court is what runs by default, as the summary line shows.
        string[] court = ["--headless", "--autoplay", "--seed", "4", "--stats", "--data-dir", dataDirectory, "--content-dir", contentDirectory];
        // Recording has to start before the run, because the warning about the damage comes while
        // the store is opened.
        using var log = Log.Record();

        var (code, stdout, stderr) = Run([.. court, "--seconds", "150"]);

        Assert.True(code == 0, stderr);
        Assert.Contains(log.Messages(LogLevel.Warning), w => w.Contains("is damaged") && w.Contains("a fresh store was started"));
        var lines = stdout.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        // 150 s at the default step of 1/60 s.
        Assert.StartsWith("stats: frames 9000, ", lines[^2]);
        // Population, happiness and gold may fall below zero, so their patterns allow a minus
        // sign.
        var summary = Regex.Match(lines[^1], @"^court: day (\d+), population -?\d+, happiness -?\d+, gold -?\d+, audiences (\d+), game overs (\d+)$");
        Assert.True(summary.Success, lines[^1]);
        int day = int.Parse(summary.Groups[1].Value);
        Assert.True(day >= 2, "150 s of play should end a day: " + lines[^1]);

        // Forgets the first run's warning, so that the check below speaks only of the second run.
        // That run is two frames long, too short to play through a day, and must show the day the
        // first one reached.
        log.Clear();
        (code, stdout, stderr) = Run([.. court, "--frames", "2"]);
        Assert.True(code == 0, stderr);
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), w => w.Contains("store"));
        Assert.Contains($"court: day {day}, ", stdout);
        // The game announces the saved day when it starts, which shows that it took up its
        // progress and did not begin again at day 1.
        Assert.Contains($"Day {day} started!", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void AddTextWritesIntoTheContentFolderGiven()
    {
        // The four values are language, id, kind and text, and they become one line in the file of
        // that language.
        var (code, _, stderr) = Run("--add-text", "English", "7", "Menu", "Long live the queen!", "--content-dir", contentDirectory);
        Assert.True(code == 0, stderr);
        Assert.Contains("7,Menu,Long live the queen!", File.ReadAllText(Path.Combine(contentDirectory, "localization", "english.csv")));

        (code, _, stderr) = Run("--add-text", "Klingon", "7", "Menu", "Qapla'", "--content-dir", contentDirectory);
        // The command line is well formed but the language has no place in the content, so the
        // code is 1 and not 2.
        Assert.Equal(1, code);
        Assert.Contains("Klingon", stderr);
    }

    [Fact]
    public void TheShippedContentValidates()
    {
        // Without --content-dir the check reads the default content and not this test's copy.
        var (code, stdout, _) = Run("--validate-content");
        Assert.True(code == 0, stdout);
        Assert.Contains("content: 0 errors", stdout);
    }

    /// <summary>
    /// Tells whether the test game had any update. It relies on a key that was never written
    /// reading as 0, and opens the store itself, so call it only after the run is over.
    /// </summary>
    private bool TestGameRan()
    {
        using var store = PersistentStore.Open(dataDirectory);
        return store.GetInt(TestGame.UpdatesKey) > 0;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeps each file's path below the source folder, so subfolders such as localization
            // come out the same.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so each target's folder must be there first.
            // Creating one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Throws if the target exists, which cannot happen in a folder with a new name.
            File.Copy(file, target);
        }
    }
}

/// <summary>A tiny game for the app's tests: counts its frames in the store and has a bot.</summary>
internal static class TestGame
{
    public const string Name = "test-game";
    public const string BrokenName = "test-broken";
    public const string UpdatesKey = "test-updates";
    public const string SeedKey = "test-seed";
    public const string BotFramesKey = "test-bot-frames";
    public const string HeldKey = "test-held";

    /// <summary>The update in which the game is lost.</summary>
    public const int LostAtUpdate = 40;

    /// <summary>
    /// Adds one game that works and one that fails. The working one has a bot, a summary and a
    /// count of losses, which turns from 0 to 1 at update 40. Its functions look up
    /// PersistentStore.Current when they are called, so with --games each reads the store of the
    /// game being played.
    /// </summary>
    public static void Register(GameCatalog games)
    {
        games.Register(new GameEntry(Name, "Test", _ => new GameObject("Counter").AddComponent<Counter>(), () => new Bot(),
            host => $"test game: {PersistentStore.Current.GetInt(UpdatesKey)} updates",
            host => PersistentStore.Current.GetInt(UpdatesKey) >= LostAtUpdate ? 1 : 0));
        // Throws as soon as its scene is made, and has neither bot nor loss count, so
        // --until-game-over must refuse it.
        games.Register(new GameEntry(BrokenName, "Broken", _ => throw new ContentException([new ContentError("level.csv", 7, "no such thing")])));
    }

    /// <summary>
    /// The whole of the test game. It keeps its counts in the store and not in fields, so a test
    /// can read them after the run.
    /// </summary>
    private sealed class Counter : Component
    {
        protected override void Start() => PersistentStore.Current.SetInt(SeedKey, GameHost.Current.Options.Seed);

        protected override void Update()
        {
            var store = PersistentStore.Current;
            // Adds to the stored value, so a second run in the same folder would count on from the
            // first.
            store.SetInt(UpdatesKey, store.GetInt(UpdatesKey) + 1);
            // Written only while the game sees a finger down, which is how the tests know that the
            // bot's input arrives.
            if (Pointer.Held) store.SetInt(HeldKey, store.GetInt(HeldKey) + 1);
        }
    }

    /// <summary>
    /// Holds no state of its own; its frame count is in the store next to the game's, where the two
    /// can be compared.
    /// </summary>
    private sealed class Bot : IAutoplayBot
    {
        public void BeforeFrame(GameHost host, ScriptedPointer finger)
        {
            var store = PersistentStore.Current;
            store.SetInt(BotFramesKey, store.GetInt(BotFramesKey) + 1);
            // Presses when the frame count is a multiple of 4 and lets go in the three frames
            // after, so the game sees both states.
            if (host.Clock.FrameCount % 4 == 0) finger.Press(new(100, 100));
            else finger.Release();
        }
    }
}
