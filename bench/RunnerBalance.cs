/*
 * Plays the runner with a bot and prints what came of it, in two reports. Run calls Play for each
 * level and seed, each time on a new host, and tallies endings; Autoplay keeps one host going
 * through many runs and measures time, bytes and collections. In both, the bot moves a scripted
 * pointer before the host steps, and the state is then read from the static Player.player.
 * ThreadCpu gives Autoplay the thread's processor time.
 */
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Storage;
using Tarvelock.Games;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Runner;
using Tarvelock.Games.Scenes;

namespace Tarvelock.Bench;

/// <summary>
/// The runner's balance: seeded runs of chosen levels played by the bot through the finger, each
/// on a fresh headless host, reporting the share finished; and the bot that never steers, level
/// by level.
///   dotnet run -c Release --project bench -- runner-balance [runs] [levels...]
/// </summary>
internal static class RunnerBalance
{
    public static void Run(string[] args)
    {
        Log.Quiet = true;
        GameContent.RegisterAll();
        int runs = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 200;
        // Levels start at the third argument, so a run count must come before them:
        // "runner-balance 50 3 7" plays levels 3 and 7 with 50 seeds each. A level that is not a
        // whole number throws.
        int[] levels = args.Length > 2 ? args.Skip(2).Select(int.Parse).ToArray() : [1, 5, 10, 20];
        foreach (int level in levels)
        {
            int finished = 0;
            // Unfinished runs by cause, with "time" for those that reach Play's frame limit, so
            // the counts add up to runs minus finished.
            var causes = new Dictionary<string, int>();
            for (int seed = 1; seed <= runs; seed++)
            {
                var (done, cause) = Play(level, seed, steers: true);
                if (done) finished++;
                else causes[cause] = causes.GetValueOrDefault(cause) + 1;
            }
            Console.WriteLine($"level {level}: finished {finished} of {runs} ({100.0 * finished / runs:0.#} %); deaths by {string.Join(", ", causes.Select(c => c.Key + " " + c.Value))}");
        }
        var survivors = new List<int>();
        for (int level = 1; level <= 60; level++)
        {
            if (Play(level, 1, steers: false).Finished) survivors.Add(level);
        }
        Console.WriteLine($"never steering, levels 1 to 60: finished {(survivors.Count == 0 ? "none" : string.Join(", ", survivors))}");
    }

    /// <summary>
    /// Where an autoplay run's time and bytes go (<c>runner-autoplay [frames] [seed]</c>): the loop
    /// of the app's headless autoplay on one host, with the bot's turn, the frames that start a new
    /// run (scene reload and level build) and the other frames timed apart, after the first second.
    /// </summary>
    public static void Autoplay(string[] args)
    {
        Log.Quiet = true;
        GameContent.RegisterAll();
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 100_000;
        int seed = args.Length > 2 && int.TryParse(args[2], out int s) ? s : 1;
        var data = Path.Combine(Path.GetTempPath(), "tarvelock-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its directory.
            using var host = new GameHost(new HeadlessBackend(540, 960), new HostOptions { DataDirectory = data, Seed = seed });
            host.AddSystem(PersistentStore.InMemory());
            host.Scenes.Register(1, RunnerScene.Name, RunnerScene.Build);
            host.Scenes.Load(1);
            var finger = new ScriptedPointer();
            host.PointerScript = finger;
            var bot = new RunnerBot();
            long botTicks = 0, loadTicks = 0, stepTicks = 0, loadBytes = 0, otherBytes = 0;
            int loads = 0, measured = 0;
            int[] gcAtStart = new int[3];
            double cpuAtStart = 0;
            Player? seen = null;
            for (int i = 0; i < frames; i++)
            {
                // The first 60 frames are played but not counted: 100,000 frames give 99,940
                // measured. The baselines below are taken as frame 60 begins, before the bot's
                // turn.
                bool counting = i >= 60;
                if (i == 60)
                {
                    for (int g = 0; g < 3; g++) gcAtStart[g] = GC.CollectionCount(g);
                    cpuAtStart = ThreadCpu.Seconds();
                }
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                bot.BeforeFrame(host, finger);
                long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                host.Step();
                long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                // Bytes span the bot's turn and the step together, while their times are kept
                // apart; the bot's allocations therefore land in the step or new-run figure.
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                // A different Player object after the step marks the frame that began a new run.
                // The last one seen is updated in warm-up frames too, or the first counted frame
                // would pass for a new run.
                bool newRun = Player.player != seen;
                seen = Player.player;
                if (!counting) continue;
                measured++;
                botTicks += t1 - t0;
                if (newRun) { loads++; loadTicks += t2 - t1; loadBytes += bytes; }
                else { stepTicks += t2 - t1; otherBytes += bytes; }
            }
            double cpu = ThreadCpu.Seconds() - cpuAtStart;
            // Stopwatch ticks to microseconds: at 10,000,000 ticks a second, 25 ticks are 2.5 µs.
            double us(long ticks) => ticks * 1e6 / System.Diagnostics.Stopwatch.Frequency;
            double total = us(botTicks + loadTicks + stepTicks);
            // On a shared machine the thread's own processor time is the steadier figure.
            Console.WriteLine($"frames {measured} after the first second, {loads} new runs: {measured / (total / 1e6):0} frames/s, {measured / cpu:0} per second of the thread's processor time");
            Console.WriteLine($"  bot       {us(botTicks) / measured:0.00} µs/frame");
            Console.WriteLine($"  steps     {us(stepTicks) / (measured - loads):0.00} µs/frame, {otherBytes / (double)(measured - loads):0.0} B/frame");
            // Max keeps the whole-number division of bytes from throwing when no new run began in
            // the measured frames.
            Console.WriteLine($"  new runs  {us(loadTicks) / System.Math.Max(1, loads) / 1000:0.00} ms each, {loadBytes / System.Math.Max(1, loads)} B each ({us(loadTicks) / measured:0.00} µs/frame, {loadBytes / (double)measured:0.0} B/frame)");
            Console.WriteLine($"  gc        {GC.CollectionCount(0) - gcAtStart[0]}/{GC.CollectionCount(1) - gcAtStart[1]}/{GC.CollectionCount(2) - gcAtStart[2]}");
            Console.WriteLine($"  {RunnerScene.Summary(host)}");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The text is the key Run counts deaths by. With BALANCE_DEBUG set it holds positions, so
    /// deaths on the same kind of hazard split into separate entries.
    /// </summary>
    private static string Describe(Player player)
    {
        if (player.deathCause != DeathCause.Hit) return "fell";
        if (Environment.GetEnvironmentVariable("BALANCE_DEBUG") == null) return "hit " + player.killedBy?.Name;
        var k = player.killedBy!;
        // Climbs to the ancestor directly below the level's root, or to the top of the hierarchy
        // if that root is not above it.
        var piece = k.Transform;
        while (piece.Parent != null && piece.Parent.GameObject.Name != LevelGenerator.ROOT_NAME) piece = piece.Parent;
        return $"hit {k.Name} of {piece.GameObject.Name} at {k.Transform.Position} runner {player.Transform.Position}";
    }

    public static (bool Finished, string Cause) Play(int level, int seed, bool steers)
    {
        var data = Path.Combine(Path.GetTempPath(), "tarvelock-balance");
        var backend = new HeadlessBackend(540, 960);
        using var host = new GameHost(backend, new HostOptions { DataDirectory = data, Seed = seed });
        host.AddSystem(PersistentStore.InMemory());
        // Written once the store is added and before the scene loads, so the level is there when
        // the scene is built.
        PersistentStore.Current.SetInt(LevelManager.PREFS_CURRENT_LEVEL, level);
        host.Scenes.Register(1, RunnerScene.Name, RunnerScene.Build);
        host.Scenes.Load(1);
        var finger = new ScriptedPointer();
        host.PointerScript = finger;
        var bot = new RunnerBot(steers);
        // At most 36,000 frames, ten minutes of play at 60 frames a second; a run still going then
        // returns as unfinished, with cause "time".
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            bot.BeforeFrame(host, finger);
            host.Step();
            var player = Player.player;
            // Frames 0 to 2 are stepped but not judged, so the earliest result comes from the
            // fourth frame.
            if (frame > 2 && player != null && player.endGame)
                return (player.isLevelFinished, player.isLevelFinished ? "" : Describe(player));
        }
        return (false, "time");
    }
}

/// <summary>The calling thread's processor time, from the system's per-thread clock.</summary>
internal static class ThreadCpu
{
    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    /// <summary>
    /// The native call fills this struct in place, so the order and width of the two fields must
    /// match the system's timespec.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Seconds of processor time; NaN where the clock is not there.</summary>
    public static double Seconds()
    {
        try
        {
            // Zero means success: 2 seconds and 500,000,000 nanoseconds give 2.5. Any other result
            // gives NaN.
            return ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : double.NaN;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // NaN passes through Autoplay's arithmetic, so only the processor-time figure is lost
            // and the rest of the report still prints.
            return double.NaN;
        }
    }
}
