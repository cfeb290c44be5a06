using System.Diagnostics;
using System.Runtime.InteropServices;
using Tarvelock.Engine.Audio;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Content;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Storage;
using Tarvelock.Games;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Scenes;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.App;

/// <summary>Runs what the command line asked for: the game in the window or headless, or the content check.</summary>
internal static class AppRunner
{
    /// <summary>Frames a window run lasts for a screenshot when no length is given: the game well under way.</summary>
    public const int ScreenshotFrames = 180;

    public static int Run(AppOptions options, GameCatalog games, TextWriter stdout, TextWriter stderr)
    {
        // The log's verbosity is process-wide: put it back for whoever runs next (tests).
        bool verbose = Log.Verbose;
        try
        {
            return RunChecked(options, games, stdout, stderr);
        }
        finally
        {
            Log.Verbose = verbose;
        }
    }

    private static int RunChecked(AppOptions options, GameCatalog games, TextWriter stdout, TextWriter stderr)
    {
        GameContent.RegisterAll();

        if (options.AddText is [var language, var id, var kind, var text])
            return LocalizationTool.AddText(ContentRoot(options), language, id, kind, text, stdout, stderr);
        if (options.ValidateContent) return ValidateContent(options, stdout);

        GameEntry? game = null;
        if (options.Game != null && !games.TryGet(options.Game, out game))
        {
            stderr.WriteLine($"game '{options.Game}' does not exist yet");
            return Cli.Usage;
        }
        IAutoplayBot? bot = null;
        if (options.Autoplay && game != null)
        {
            bot = game.CreateBot?.Invoke();
            if (bot == null)
            {
                stderr.WriteLine($"--autoplay: the {game.Name} game has no player bot yet");
                return Cli.Usage;
            }
        }

        if (options.UntilGameOver && game?.GamesLost == null)
        {
            stderr.WriteLine($"--until-game-over: the {game?.Name ?? "title"} game cannot be lost");
            return Cli.Usage;
        }

        Log.Verbose = true;
        // One game per data folder, held until the run ends: two copies would merge their saves.
        if (!DataFolderLock.TryAcquire(DataDirectory(options), out var folderLock))
        {
            string refusal = $"the game is already running with this data folder: {DataDirectory(options)}";
            if (options.Headless)
            {
                stderr.WriteLine(refusal);
                return Cli.Failure;
            }
            return RefuseInWindow(options, game, refusal, stdout, stderr);
        }
        using (folderLock)
        {
            return options.Headless
                ? RunHeadless(options, games, game, bot, stdout, stderr)
                : RunWindow(options, games, game, bot, stdout, stderr);
        }
    }

    private static int RefuseInWindow(AppOptions options, GameEntry? game, string refusal, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            using var backend = new RaylibBackend(WindowOptions(options, game));
            return ShowProblems(backend, options, "The game cannot start.", [refusal], stdout, stderr,
                "Close the other copy first, or give this one another --data-dir.");
        }
        catch (WindowUnavailableException)
        {
            stderr.WriteLine(refusal);
            return Cli.Failure;
        }
    }

    /// <summary>
    /// The last save of a run: false, with the reason on standard error, when the progress could
    /// not be written, so a run that lost progress never ends as a success.
    /// </summary>
    private static bool SaveAtExit(PersistentStore store, TextWriter stderr)
    {
        if (store.SaveNow()) return true;
        stderr.WriteLine($"could not save your progress: {store.SaveProblem}");
        return false;
    }

    private static int ValidateContent(AppOptions options, TextWriter stdout)
    {
        string root = ContentRoot(options);
        var found = ContentLibrary.ValidateAll(root);
        foreach (var e in found) stdout.WriteLine(e.ToString());
        int errors = found.Count(e => !e.IsWarning);
        int warnings = found.Count - errors;
        stdout.WriteLine($"content: {errors} error{(errors == 1 ? "" : "s")}, {warnings} warning{(warnings == 1 ? "" : "s")} in {root}");
        return errors > 0 ? Cli.Failure : Cli.Ok;
    }

    private static List<string> ContentProblems(AppOptions options) =>
        ContentLibrary.ValidateAll(ContentRoot(options)).Where(e => !e.IsWarning).Select(e => e.ToString()).ToList();

    /// <summary>The content folder of this run: --content-dir, else content/ beside the executable.</summary>
    private static string ContentRoot(AppOptions options) => Path.GetFullPath(options.ContentDirectory ?? ContentLibrary.DefaultRoot);

    private static string DataDirectory(AppOptions options) => Path.GetFullPath(options.DataDirectory ?? HostOptions.DefaultDataDirectory());

    private static GameHost CreateHost(IBackend backend, PersistentStore store, AppOptions options, GameCatalog games, GameEntry? game, IAutoplayBot? bot, ScriptedPointer finger,
        IAudioOutput? audio = null)
    {
        var host = new GameHost(backend, new HostOptions
        {
            FixedStep = (float)options.FixedDt,
            // A long fixed step is taken whole, not cut to the window's cap.
            MaxStep = System.Math.Max(new HostOptions().MaxStep, (float)options.FixedDt),
            DataDirectory = DataDirectory(options),
            ContentRoot = ContentRoot(options),
            Seed = options.Seed ?? Environment.TickCount,
        });
        host.AddSystem(store);
        host.AddSystem(new StoreNotices(store));
        if (audio != null) host.AddSystem(new AudioPlayer(audio));
        if (bot != null) host.PointerScript = finger;
        host.MakeCurrent();
        GameCatalog.Current = games;
        BootScene.Install(host, game);
        return host;
    }

    private static int RunHeadless(AppOptions options, GameCatalog games, GameEntry? game, IAutoplayBot? bot, TextWriter stdout, TextWriter stderr)
    {
        var problems = ContentProblems(options);
        if (problems.Count > 0)
        {
            stderr.WriteLine("The game cannot start: its content is broken.");
            foreach (var p in problems) stderr.WriteLine(p);
            return Cli.Failure;
        }
        if (options.Games == 1) return RunHeadlessGame(options, games, game, bot, stdout, stderr);

        // Many games, one after another on hosts of their own: the seeds count up, and each keeps
        // its store and analytics in a folder of its own, as separate runs would.
        int firstSeed = options.Seed ?? Environment.TickCount;
        string root = DataDirectory(options);
        int status = Cli.Ok;
        using var stop = StopSignal.Listen();
        for (int k = 0; k < options.Games && !stop.Requested; k++)
        {
            var one = options with
            {
                Seed = unchecked(firstSeed + k),
                DataDirectory = Path.Combine(root, GameFolder(k + 1)),
                Games = 1,
            };
            var oneBot = k == 0 ? bot : game?.CreateBot?.Invoke();
            int result = RunHeadlessGame(one, games, game, oneBot, stdout, stderr, stop);
            if (result != Cli.Ok) status = result;
            if (result == Cli.Failure && stop.Requested) break;
        }
        return status;
    }

    /// <summary>The data folder of game <paramref name="number"/> of a <c>--games</c> run, inside the run's own.</summary>
    internal static string GameFolder(int number) => $"game-{number}";

    private static int RunHeadlessGame(AppOptions options, GameCatalog games, GameEntry? game, IAutoplayBot? bot, TextWriter stdout, TextWriter stderr,
        StopSignal? outerStop = null)
    {
        using var backend = new HeadlessBackend(options.WindowWidth, options.WindowHeight);
        var finger = new ScriptedPointer();
        var store = options.OpenStore(DataDirectory(options));
        using var host = CreateHost(backend, store, options, games, game, bot, finger);
        using var ownStop = outerStop == null ? StopSignal.Listen() : null;
        var stop = outerStop ?? ownStop!;
        long frames = options.Frames ?? (long)System.Math.Ceiling(options.Seconds!.Value / options.FixedDt - 1e-9);
        var lost = GameOverWatch.For(options, game, host);
        // Frames are measured only when asked for: a run of any length then holds the same memory.
        var stats = options.Stats ? new FrameStats() : null;
        stats?.Begin();
        try
        {
            for (long i = 0; i < frames && !stop.Requested && !host.QuitRequested && bot?.Done != true && !lost.IsOver; i++)
            {
                bot?.BeforeFrame(host, finger);
                long start = Stopwatch.GetTimestamp();
                host.Step();
                if (stats == null) continue;
                long end = Stopwatch.GetTimestamp();
                stats.Record(start, end, end, host.Clock.GameTime, host.SceneLoads);
            }
        }
        catch (ContentException e)
        {
            stderr.WriteLine("The game stopped: its content is broken.");
            foreach (var error in e.Errors) stderr.WriteLine(error.ToString());
            return Cli.Failure;
        }
        if (stats != null)
        {
            stats.End();
            PrintStats(stats, game, host, stdout);
        }
        return SaveAtExit(store, stderr) ? Cli.Ok : Cli.Failure;
    }

    private static int RunWindow(AppOptions options, GameCatalog games, GameEntry? game, IAutoplayBot? bot, TextWriter stdout, TextWriter stderr)
    {
        // The content check and the store's opening run while the window opens.
        var check = Task.Run(() => ContentProblems(options));
        var opening = Task.Run(() => options.OpenStore(DataDirectory(options)));
        var sounds = SoundBank.BuildAsync(Sounds.Recipes);
        KeepSpritesOnDisk();
        var rehearsal = SceneRehearsal.Start(options, game, ContentRoot(options));
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(WindowOptions(options, game));
            if (options.StartupProbe) stdout.WriteLine($"window-open {StartupClock.UnixMicroseconds()}");
        }
        catch (WindowUnavailableException e)
        {
            opening.GetAwaiter().GetResult().Dispose();
            stderr.WriteLine($"error: {e.Message}");
            return Cli.Failure;
        }

        using (backend)
        {
            var store = opening.GetAwaiter().GetResult();
            var problems = check.GetAwaiter().GetResult();
            rehearsal.GetAwaiter().GetResult();
            if (options.StartupProbe) stdout.WriteLine($"prepared {StartupClock.UnixMicroseconds()}");
            if (problems.Count > 0)
            {
                store.Dispose();
                return ShowProblems(backend, options, "The game cannot start: its content is broken.", problems, stdout, stderr);
            }

            var finger = new ScriptedPointer();
            using var host = CreateHost(backend, store, options, games, game, bot, finger, options.OpenAudio(sounds));
            FollowFullScreenSetting(backend, store);
            using var stop = StopSignal.Listen();
            int? frameLimit = FrameLimit(options);
            var lost = GameOverWatch.For(options, game, host);
            var stats = options.Stats ? new FrameStats() : null;
            stats?.Begin();
            var clock = Stopwatch.StartNew();
            double last = -1;
            long frame = 0;
            try
            {
                while (!backend.CloseRequested && !stop.Requested && !host.QuitRequested)
                {
                    if (frameLimit is { } limit && frame >= limit) break;
                    if (options.Seconds is { } seconds && clock.Elapsed.TotalSeconds >= seconds) break;
                    if (bot?.Done == true || lost.IsOver) break;
                    bot?.BeforeFrame(host, finger);
                    long start = Stopwatch.GetTimestamp();
                    double now = clock.Elapsed.TotalSeconds;
                    float dt = last < 0 ? host.Options.FixedStep : (float)(now - last);
                    last = now;
                    host.Step(dt);
                    frame++;
                    stats?.Record(start, backend.LastWorkEnd, backend.LastPresent, clock.Elapsed.TotalSeconds, host.SceneLoads);
                    if (options.StartupProbe && ProbeFrame(frame, host, start, stdout)) break;
                }
            }
            catch (ContentException e)
            {
                return ShowProblems(backend, options, "The game stopped: its content is broken.", e.Errors.Select(x => x.ToString()).ToList(), stdout, stderr);
            }
            stats?.End();

            int status = SaveScreenshot(backend, options, stdout, stderr) ? Cli.Ok : Cli.Failure;
            if (stats != null) PrintStats(stats, game, host, stdout);
            if (!SaveAtExit(store, stderr)) status = Cli.Failure;
            return status;
        }
    }

    /// <summary>
    /// The window's runs keep the painted sprites in the user's cache folder, one folder per build
    /// of the code that paints them, so a screen opens without painting them again.
    /// </summary>
    private static void KeepSpritesOnDisk()
    {
        if (Engine.UI.SpriteFactory.DiskCache != null) return;
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache")
            : xdg;
        var cache = Engine.UI.SpriteDiskCache.ForBuild(Path.Combine(root, "tarvelock"),
            [typeof(Engine.UI.SpriteFactory).Assembly, typeof(GameCatalog).Assembly, typeof(AppRunner).Assembly]);
        Engine.UI.SpriteFactory.DiskCache = cache;
        _ = cache.RemoveOtherBuildsAsync();
    }

    /// <summary>
    /// The window: the game's title (the product's name on the title screen), no smaller than the
    /// layout can be read in, and Escape left to the game, where it opens the pause panel.
    /// </summary>
    private static RaylibWindowOptions WindowOptions(AppOptions options, GameEntry? game) => new()
    {
        Width = options.WindowWidth,
        Height = options.WindowHeight,
        Title = game?.Title ?? "Tarvelock",
        MinWidth = Cli.MinWindowWidth,
        MinHeight = Cli.MinWindowHeight,
        EscapeCloses = false,
    };

    /// <summary>The window takes the player's full-screen setting now and whenever it changes.</summary>
    private static void FollowFullScreenSetting(RaylibBackend backend, PersistentStore store)
    {
        var settings = Games.Title.AppSettings.For(store);
        if (settings.FullScreen) backend.FullScreen = true;
        settings.Changed += s => backend.FullScreen = s.FullScreen;
    }

    /// <summary>How many frames a window run lasts: --frames, else a screenshot's default unless --seconds decides.</summary>
    private static int? FrameLimit(AppOptions options) =>
        options.Frames ?? (options.Screenshot != null && options.Seconds == null ? ScreenshotFrames : null);

    /// <summary>Saves the last frame when --screenshot asked for it; false when it could not be written.</summary>
    private static bool SaveScreenshot(RaylibBackend backend, AppOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.Screenshot == null) return true;
        try
        {
            backend.SaveScreenshot(options.Screenshot);
            stdout.WriteLine($"screenshot: {Path.GetFullPath(options.Screenshot)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Start-up probe: the moment the first frame (the boot scene) and the game's first frame were
    /// presented, and of the game's frame how long its scene took to build and the whole frame
    /// took (the rest is its first draw: uploads, shaders, presenting).
    /// </summary>
    private static bool ProbeFrame(long frame, GameHost host, long stepStart, TextWriter stdout)
    {
        if (frame == 1) stdout.WriteLine($"first-frame {StartupClock.UnixMicroseconds()}");
        if (frame == 2)
        {
            stdout.WriteLine($"game-frame {StartupClock.UnixMicroseconds()}");
            stdout.WriteLine($"game-build {(long)host.LastSceneBuildTime.TotalMicroseconds}");
            stdout.WriteLine($"game-step {(long)Stopwatch.GetElapsedTime(stepStart).TotalMicroseconds}");
        }
        return frame >= 2;
    }

    /// <summary>
    /// Shows the problems in the window (until it is closed, or for the run's length when one was
    /// given) and on standard error.
    /// </summary>
    private static int ShowProblems(RaylibBackend backend, AppOptions options, string title, List<string> problems, TextWriter stdout, TextWriter stderr,
        string hint = "Fix the files and start the game again.")
    {
        stderr.WriteLine(title);
        foreach (var p in problems) stderr.WriteLine(p);
        backend.EscapeCloses = true;
        var lines = new List<string>(problems) { "", hint + " Escape closes this window." };
        using var stop = StopSignal.Listen();
        int? frameLimit = FrameLimit(options);
        var clock = Stopwatch.StartNew();
        for (int frame = 0; !backend.CloseRequested && !stop.Requested; frame++)
        {
            if (frameLimit is { } limit && frame >= limit) break;
            if (options.Seconds is { } seconds && clock.Elapsed.TotalSeconds >= seconds) break;
            backend.RenderMessage(title, lines);
        }
        SaveScreenshot(backend, options, stdout, stderr);
        return Cli.Failure;
    }

    private static void PrintStats(FrameStats stats, GameEntry? game, GameHost host, TextWriter stdout)
    {
        stdout.WriteLine(stats.Format());
        if (game?.Summary == null) return;
        string summary;
        try
        {
            summary = game.Summary(host);
        }
        catch (Exception e)
        {
            summary = $"{game.Name}: no summary ({e.Message})";
        }
        stdout.WriteLine(summary);
    }
}

/// <summary>
/// <c>--until-game-over</c>: tells, between frames, whether the game has been lost since the run
/// began. Without the option it never is.
/// </summary>
internal readonly struct GameOverWatch
{
    private readonly Func<GameHost, int>? gamesLost;
    private readonly GameHost? host;
    private readonly int atStart;

    private GameOverWatch(Func<GameHost, int> gamesLost, GameHost host)
    {
        this.gamesLost = gamesLost;
        this.host = host;
        atStart = gamesLost(host);
    }

    public static GameOverWatch For(AppOptions options, GameEntry? game, GameHost host) =>
        options.UntilGameOver && game?.GamesLost is { } count ? new GameOverWatch(count, host) : default;

    public bool IsOver => gamesLost != null && gamesLost(host!) > atStart;
}

/// <summary>Ctrl+C and SIGTERM end the run between frames, so the store is saved on the way out.</summary>
internal sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile bool requested;

    private StopSignal()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
        ];
    }

    public bool Requested => requested;

    public static StopSignal Listen() => new();

    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        requested = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}

internal static class StartupClock
{
    public static long UnixMicroseconds() => (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10;
}
