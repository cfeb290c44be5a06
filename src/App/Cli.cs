/*
 * Turns command-line text into an AppOptions, hands it to AppRunner, and gives back one exit code
 * for the whole process. Run calls Parse, which lets System.CommandLine read the tokens and then
 * has Check apply the rules that the library cannot know, such as options that exclude or need one
 * another. Problems from both stages end up in one list, and AppRunner starts only when that list
 * is empty. Output goes to the writers passed in, and each parse builds its own Options, so no
 * parsed value carries over from one call to the next.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tarvelock.Games.Scenes;

namespace Tarvelock.App;

/// <summary>
/// The command line: parses and checks the options, then runs the game, the content check or a tool.
/// Never calls Environment.Exit and never lets an exception out: a wrong command line prints the
/// usage and returns 2.
/// </summary>
internal static class Cli
{
    /// <summary>
    /// Also the result of --help and --version, which end in Parse without starting a run.
    /// </summary>
    public const int Ok = 0;
    /// <summary>
    /// A run that was accepted but went wrong, for example broken content, progress that could not
    /// be saved, or an exception caught in Run.
    /// </summary>
    public const int Failure = 1;
    /// <summary>
    /// AppRunner returns this too, for requests it can refuse only after looking the game up: one
    /// missing from the catalog, one without a bot for --autoplay, or one that cannot be lost for
    /// --until-game-over.
    /// </summary>
    public const int Usage = 2;

    /// <summary>The headless step's limits: a float keeps steps from 0.0001 s exact enough for game time to advance.</summary>
    public const double MinFixedStep = 0.0001, MaxFixedStep = 1.0, DefaultFixedStep = 1.0 / 60.0;

    /// <summary>The smallest window, opened or resized, below which the portrait layout stops being readable.</summary>
    public const int MinWindowWidth = 360, MinWindowHeight = 640;

    /// <summary>The most games one <c>--games</c> run plays.</summary>
    public const int MaxGames = 1_000_000;

    /// <summary>The longest headless run, in frames: far beyond anything that could finish (years of stepping).</summary>
    public const double MaxFrames = 1e12;

    /// <summary>
    /// Each option object is both the definition given to the parser and the key its value is read
    /// back with, so Build and Check must work on the same instance. The nullable types keep "not
    /// given" apart from a real value: --seed 0 is a seed, while a null seed makes AppRunner take
    /// the tick count.
    /// </summary>
    private sealed class Options
    {
        public readonly Option<string?> Game = new("--game") { Description = "Open this game at once: court, workshop or runner (default: the title screen; court with --autoplay)", HelpName = "court|workshop|runner" };
        public readonly Option<string?> DataDir = new("--data-dir") { Description = "The folder of the saved progress and the analytics log (default $XDG_DATA_HOME/tarvelock or ~/.local/share/tarvelock)", HelpName = "DIR" };
        public readonly Option<string?> ContentDir = new("--content-dir") { Description = "The content folder (default content/ beside the executable)", HelpName = "DIR" };
        /// <summary>
        /// The custom parser replaces the library's own conversion, so numbers read the same in
        /// every culture and the error names the accepted range. The numeric options below do
        /// likewise.
        /// </summary>
        public readonly Option<int?> Seed = new("--seed") { Description = "Seed of the random generator, for a repeatable run", HelpName = "N", CustomParser = r => WholeNumber(r, "--seed", $"a whole number from {int.MinValue} to {int.MaxValue}") };
        public readonly Option<string?> Window = new("--window") { Description = "The window's size in pixels when it opens, or the screen size when headless (default 540x960)", HelpName = "WxH" };
        public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, with a fixed step; needs --frames or --seconds" };
        public readonly Option<int?> Frames = new("--frames") { Description = "Stop after N frames", HelpName = "N", CustomParser = r => WholeNumber(r, "--frames", "a whole number of frames") };
        public readonly Option<double?> Seconds = new("--seconds") { Description = "Stop after S seconds (of game time when headless)", HelpName = "S", CustomParser = r => Number(r, "--seconds") };
        public readonly Option<double?> FixedDt = new("--fixed-dt") { Description = "The headless step in seconds, from 0.0001 to 1 (default 1/60)", HelpName = "S", CustomParser = r => Number(r, "--fixed-dt") };
        public readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the game's bot play" };
        public readonly Option<bool> Stats = new("--stats") { Description = "On exit, print frame times, allocations and collections, then the game's summary" };
        public readonly Option<bool> UntilGameOver = new("--until-game-over") { Description = "End the run once the game is first lost: the court's reign falls, a workshop toy bursts, the runner dies (within --frames or --seconds when headless)" };
        public readonly Option<int?> Games = new("--games") { Description = $"Headless: play N games one after another, the seed counting up from --seed, each keeping its progress and analytics in a folder game-1 ... game-N of the data folder (1 to {MaxGames})", HelpName = "N", CustomParser = r => WholeNumber(r, "--games", "a whole number of games") };
        public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame as a PNG file, then exit (window only)", HelpName = "FILE" };
        public readonly Option<bool> ValidateContent = new("--validate-content") { Description = "Check every content file, print the problems as file:line: message; exit 0 or 1" };
        public readonly Option<string[]> AddText = new("--add-text")
        {
            Description = "Add or change one localized text in the content folder's tables (give --content-dir src/Games/content to edit the sources), then exit",
            HelpName = "LANGUAGE ID KIND TEXT",
            // Fewer than four values are reported by the parser below, with what is expected.
            Arity = new ArgumentArity(0, 4),
            AllowMultipleArgumentsPerToken = true,
            CustomParser = r =>
            {
                var values = r.Tokens.Select(t => t.Value).ToArray();
                if (values.Length != 4)
                    r.AddError($"--add-text needs four values, LANGUAGE ID KIND TEXT, but got {values.Length}; quote a TEXT that holds spaces");
                // The array is returned even after an error, because the recorded error already
                // keeps Parse from using it. AppRunner runs the text tool only on an array of
                // exactly four values, so leaving the option out falls through to the other modes.
                return values;
            },
        };
        /// <summary>
        /// Left out of the help but parsed like the rest. In a window run it prints timing lines
        /// and ends the run after the second frame.
        /// </summary>
        public readonly Option<bool> StartupProbe = new("--startup-probe") { Hidden = true };

        public RootCommand Build()
        {
            var root = new RootCommand("Tarvelock: three small one-finger portrait games.");
            // RootCommand brings --help and --version itself; these are added beside them.
            foreach (var o in All()) root.Options.Add(o);
            return root;
        }

        /// <summary>
        /// An option declared above but missing from this list is never registered, so typing it
        /// would be reported as unrecognized.
        /// </summary>
        public IEnumerable<Option> All() =>
            [Game, DataDir, ContentDir, Seed, Window, Headless, Frames, Seconds, FixedDt, Autoplay, Stats, UntilGameOver, Games, Screenshot, ValidateContent, AddText, StartupProbe];
    }

    /// <summary>Runs the command line <paramref name="args"/> over <paramref name="games"/> (every game that exists when none is given).</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, GameCatalog? games = null)
    {
        try
        {
            // Built inside the try, so a failure while assembling the catalog also becomes a
            // message and exit code 1.
            games ??= GameCatalog.WithBuiltIns();
            var parsed = Parse(args, stdout, stderr, games, out var options);
            // A null code means there is something to run, and only then is options set; that is
            // what the null-forgiving use below relies on.
            if (parsed != null) return parsed.Value;
            return AppRunner.Run(options!, games, stdout, stderr);
        }
        catch (Exception e)
        {
            // The last line of defence: a message, never a stack trace.
            stderr.WriteLine($"error: {e.Message}");
            return Failure;
        }
    }

    /// <summary>Parses <paramref name="args"/>; returns an exit code when there is nothing to run (help, a wrong command line).</summary>
    internal static int? Parse(string[] args, TextWriter stdout, TextWriter stderr, GameCatalog games, out AppOptions? result)
    {
        result = null;
        var o = new Options();
        var root = o.Build();
        // "@file" is a text like any other here, not a file of arguments.
        var config = new ParserConfiguration { ResponseFileTokenReplacer = null };
        var parse = root.Parse(args, config);

        // The root command has no action of its own, so an action on an error-free parse comes
        // from a built-in option. The error count is tested first because a failed parse carries
        // an action too, the one that reports errors.
        if (parse.Errors.Count == 0 && parse.Action != null) // --help, --version
        {
            parse.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return Ok;
        }

        var errors = parse.Errors.Select(e => e.Message).ToList();
        AppOptions? options = null;
        // Check reads option values, which are meaningful only when every one of them parsed. So
        // "--frames x --games 0" first reports only --frames, and --games once that is corrected.
        if (errors.Count == 0) options = Check(parse, o, games, errors);

        if (errors.Count > 0)
        {
            foreach (var e in errors) stderr.WriteLine($"error: {e}");
            stderr.WriteLine();
            // The help is produced by parsing --help afresh and is sent to the error writer, so a
            // wrong command line leaves standard output empty.
            root.Parse(["--help"], config).Invoke(new InvocationConfiguration { Output = stderr, Error = stderr });
            return Usage;
        }
        result = options;
        return null;
    }

    /// <summary>
    /// Adds a message for each broken rule rather than stopping at the first, and returns null if
    /// errors holds anything at the end.
    /// </summary>
    private static AppOptions? Check(ParseResult parse, Options o, GameCatalog games, List<string> errors)
    {
        // The bots play a game: without --game, --autoplay plays the court.
        var game = parse.GetValue(o.Game) ?? (parse.GetValue(o.Autoplay) ? "court" : null);
        // A name passes if it is known or if this catalog can play it. A known game that the
        // catalog lacks gets through here, and AppRunner then answers that it does not exist yet.
        if (game != null && !GameCatalog.KnownNames.Contains(game) && !games.Playable.Contains(game))
            errors.Add($"--game: there is no game '{game}' (court, workshop or runner)");

        bool headless = parse.GetValue(o.Headless);
        int width = 540, height = 960;
        if (parse.GetValue(o.Window) is { } window)
        {
            // The call overwrites the 540x960 defaults, even on failure, but then the added error
            // keeps the numbers from being used. Headless runs skip the readable minimum: 200x400
            // is accepted with --headless and refused for a window.
            if (!TryParseSize(window, out width, out height))
                errors.Add($"--window: '{window}' is not a size like 540x960 (each side from 90 to 8192 pixels)");
            else if (!headless && (width < MinWindowWidth || height < MinWindowHeight))
                errors.Add($"--window: '{window}' is smaller than the smallest window the screens can be read in, {MinWindowWidth}x{MinWindowHeight}");
        }

        var frames = parse.GetValue(o.Frames);
        var seconds = parse.GetValue(o.Seconds);
        var fixedDt = parse.GetValue(o.FixedDt);
        var screenshot = parse.GetValue(o.Screenshot);
        bool validate = parse.GetValue(o.ValidateContent);

        if (frames is <= 0) errors.Add("--frames: give a number of frames above 0");
        // The finite test is needed because the number parser accepts NaN and Infinity, and NaN
        // would slip past a plain "s <= 0".
        if (seconds is { } s && (!double.IsFinite(s) || s <= 0)) errors.Add("--seconds: give a number of seconds above 0");
        if (frames != null && seconds != null) errors.Add("give --frames or --seconds, not both");
        // The length is checked only once the step is known to be good, since it divides by it. At
        // the default 1/60 s, 1e10 seconds is 6e11 frames and passes, while 1e11 seconds is 6e12
        // and is refused. The headless run later converts this quotient to a long frame count; a
        // window run compares seconds with the clock, so it has no such limit.
        if (fixedDt is { } dt && (!double.IsFinite(dt) || dt < MinFixedStep || dt > MaxFixedStep))
            errors.Add($"--fixed-dt: give a step from {MinFixedStep} to {MaxFixedStep} seconds");
        else if (headless && seconds is { } runSeconds && double.IsFinite(runSeconds) && runSeconds > 0
                 && runSeconds / (fixedDt ?? DefaultFixedStep) > MaxFrames)
            errors.Add($"--seconds: {runSeconds.ToString(CultureInfo.InvariantCulture)} seconds at a step of {(fixedDt ?? DefaultFixedStep).ToString("0.######", CultureInfo.InvariantCulture)} s is more than {MaxFrames:0e0} frames; give a shorter run");
        if (fixedDt != null && !headless) errors.Add("--fixed-dt needs --headless (the window runs on the clock)");
        // The headless loop reads Seconds without a null check when Frames is null, so one of them
        // must be set. A content check returns before any frame is stepped and needs neither.
        if (headless && !validate && frames == null && seconds == null) errors.Add("--headless needs --frames N or --seconds S");
        if (screenshot != null && headless) errors.Add("--screenshot needs the window; leave out --headless");
        if (screenshot != null && !screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) errors.Add($"--screenshot: '{screenshot}' is not a .png file name");
        if (parse.GetValue(o.ContentDir) is { } content && !Directory.Exists(content)) errors.Add($"--content-dir: the folder '{content}' does not exist");
        if (parse.GetValue(o.DataDir) is "") errors.Add("--data-dir: give a folder");
        bool untilGameOver = parse.GetValue(o.UntilGameOver);
        var gameCount = parse.GetValue(o.Games);
        // A null count matches neither bound and falls to the second test, which ignores it. 0 and
        // 1000001 are refused whether or not --headless is given.
        if (gameCount is < 1 or > MaxGames) errors.Add($"--games: give a number of games from 1 to {MaxGames}");
        else if (gameCount != null && !headless) errors.Add("--games needs --headless");
        // Tests the resolved name, so --autoplay alone passes as court. Whether the chosen game
        // can be lost is left to AppRunner.
        if (untilGameOver && game == null) errors.Add("--until-game-over needs --game (or --autoplay): the title screen cannot be lost");

        if (errors.Count > 0) return null;
        // The step and the game count get their defaults here, while seed and folders stay null
        // for AppRunner to fill in. A count of 1 takes the single-run path, which uses the data
        // folder itself instead of a game-1 folder inside it.
        return new AppOptions
        {
            Game = game,
            DataDirectory = parse.GetValue(o.DataDir),
            ContentDirectory = parse.GetValue(o.ContentDir),
            Seed = parse.GetValue(o.Seed),
            WindowWidth = width,
            WindowHeight = height,
            Headless = headless,
            Frames = frames,
            Seconds = seconds,
            FixedDt = fixedDt ?? DefaultFixedStep,
            Autoplay = parse.GetValue(o.Autoplay),
            Stats = parse.GetValue(o.Stats),
            UntilGameOver = untilGameOver,
            Games = gameCount ?? 1,
            Screenshot = screenshot,
            ValidateContent = validate,
            AddText = parse.GetValue(o.AddText),
            StartupProbe = parse.GetValue(o.StartupProbe),
        };
    }

    /// <summary>A whole number in the range of a 32-bit integer, or an error that says what was expected.</summary>
    private static int? WholeNumber(ArgumentResult result, string option, string expected)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // Only digits and a leading sign are allowed, so "1,000", "2.0" and "3000000000" (too
        // large for 32 bits) all fail.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        result.AddError($"{option}: '{text}' is not {expected}");
        // Null looks the same as an option that was not given; it is the added error that stops
        // the run.
        return null;
    }

    /// <summary>A decimal number such as 0.5 or 1e3, or an error that says so.</summary>
    private static double? Number(ArgumentResult result, string option)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // Thousands separators are not allowed, so "0,5" is an error instead of being read as 5.
        // Sign and range are left to Check.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)) return value;
        result.AddError($"{option}: '{text}' is not a number like 0.5");
        return null;
    }

    /// <summary>Reads "540x960" (also with × or X).</summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        // Both outputs need a value up front, because the chain below stops at its first failed
        // test.
        width = height = 0;
        var parts = text.Split(['x', 'X', '×']);
        // Digits only, so "-540x960" and "540 x 960" fail, as does "540x960x2" with its three
        // parts. A side of 90 passes and 89 does not. When only the range fails, the outputs still
        // hold the numbers read, so callers must go by the returned bool.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 90 and <= 8192 && height is >= 90 and <= 8192;
    }
}
