using Tarvelock.Engine.Core;
using Tarvelock.Engine.Services;
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Court;

namespace Tarvelock.Games.Boot;

/// <summary>
/// The analytics reporter of all three games. Every report carries the court's stored day
/// (<see cref="SaveNames.CURRENT_DAY"/>) as its level and is sent at once.
/// </summary>
public static class Analytics
{
    /// <summary>
    /// Starts the services: the social SDK, and the analytics sink made ready with the reporter's
    /// kept numbers and texts, so the first report of a session (the end of the first toy or
    /// level, some 30 KB) makes nothing of its own in the middle of play.
    /// </summary>
    public static void Init()
    {
        SocialSdk.Initialize();
        AnalyticsService.Current.Prepare();
        _ = Boxed(0);
        _ = DayLine(CurrentDay(), started: false);
    }

    /// <summary>A court day started: "level_start" with the day and "result" = "win".</summary>
    public static void LevelStart()
    {
        var parameters = Parameters();
        int day = CurrentDay();
        parameters["level"] = Boxed(day);
        Log.Info(DayLine(day, started: true));
        parameters["result"] = "win";
        Send("level_start", parameters);
    }

    /// <summary>The court game was lost: "level_finish" with the day, "lost" and the scene's whole seconds.</summary>
    public static void LevelFail()
    {
        var parameters = Parameters();
        parameters["level"] = Boxed(CurrentDay());
        parameters["result"] = "lost";
        parameters["time"] = Boxed(SecondsSinceSceneLoad());
        Send("level_finish", parameters);
    }

    /// <summary>A day, a toy or a runner level was completed: "level_finish" with the day, "win" and the scene's whole seconds.</summary>
    public static void LevelComplete()
    {
        var parameters = Parameters();
        int day = CurrentDay();
        parameters["level"] = Boxed(day);
        Log.Info(DayLine(day, started: false));
        parameters["result"] = "win";
        parameters["time"] = Boxed(SecondsSinceSceneLoad());
        Send("level_finish", parameters);
    }

    // The service copies an event's parameters, so one dictionary (per thread: hosts of tests run
    // side by side) serves every report.
    [ThreadStatic] private static OrderedDictionary<string, object>? parameters;

    private static OrderedDictionary<string, object> Parameters()
    {
        var p = parameters ??= new OrderedDictionary<string, object>(3);
        p.Clear();
        return p;
    }

    // The numbers a report carries are small: their boxes, and the day's log lines, are made once
    // for the process (a box is never changed, so every host may share it).
    private const int KeptNumbers = 1024;
    private static readonly object?[] boxes = new object?[KeptNumbers];
    private static readonly string?[] startedLines = new string?[KeptNumbers];
    private static readonly string?[] finishedLines = new string?[KeptNumbers];

    private static object Boxed(int value) =>
        value >= 0 && value < KeptNumbers ? boxes[value] ??= value : value;

    private static string DayLine(int day, bool started)
    {
        if (day < 0 || day >= KeptNumbers) return DayLineText(day, started);
        var lines = started ? startedLines : finishedLines;
        return lines[day] ??= DayLineText(day, started);
    }

    private static string DayLineText(int day, bool started) => "Day " + day + (started ? " started!" : " finished!");

    private static int CurrentDay() => PersistentStore.Current.GetInt(SaveNames.CURRENT_DAY, 1);

    // Truncated, with a hair of tolerance so 13 s summed from 1/60 s frames is not read as 12.
    private static int SecondsSinceSceneLoad() => (int)System.Math.Floor(GameHost.Current.Clock.TimeSinceSceneLoad + 1e-6);

    private static void Send(string eventName, OrderedDictionary<string, object> parameters)
    {
        var service = AnalyticsService.Current;
        service.ReportEvent(eventName, parameters);
        service.Flush();
    }
}
