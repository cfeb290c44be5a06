using Tarvelock.Games.Stations;
using Tarvelock.Games.Tests.Workshop;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.Stations;

/// <summary>
/// The stations make no garbage while they run: the hose steered over the cotton and sucking it,
/// the toy dragged to the pump and pumped, the eyes, the scarf rubbed, the balloon tied. The bot
/// plays through the finger; the first two levels pay what the first of anything costs in a host.
/// </summary>
public class StationAllocationTests
{
    private readonly record struct Station(string Name, Func<GameManager, bool> Running);

    private static Toy? PlushToy(GameManager m) => m.balloons[m.toyIndex].GetComponent<Toy>();
    private static Balloon? BalloonToy(GameManager m) => m.balloons[m.toyIndex].GetComponent<Balloon>();

    private static readonly Station[] PlushStations =
    [
        new("stuffing", m => m.ballonGameStarted && CottonBall.ballCounter < CottonBall.maxBallCounter - 2 && !m.isCottonSucked),
        new("pumping", m => PlushToy(m) is { isConnected: true, isDonePumping: false } && Pump.instance is { pumpOffset: > 0f }),
        new("scarf", m => m.doTie && Scarf.instance is { isDone: false, animParam: > 0.55f and < 0.9f }),
    ];

    private static readonly Station[] BalloonStations =
    [
        new("pumping", m => BalloonToy(m) is { isConnected: true } && !m.IsToyPumped && Pump.instance is { pumpOffset: > 0f }),
        new("tying", m => BalloonRope.instance is { isDone: false, animParam: > 0.1f and < 0.8f }),
    ];

    [Fact]
    public void TheStationsFramesAllocateNothing()
    {
        using var w = new WorkshopHarness(toy: 0);
        var bot = new WorkshopBot(burstChance: 0f, videoChance: 0f);
        // Two levels first, then the next plush level and the next balloon level are measured.
        for (int level = 0; level < 2; level++) NextLevel(w, bot);
        for (int level = 0; level < 4 && PlushToy(w.Manager) == null; level++) NextLevel(w, bot);
        Assert.NotNull(PlushToy(w.Manager));
        foreach (var station in PlushStations) AssertQuiet(w, bot, station);
        NextLevel(w, bot);
        for (int level = 0; level < 4 && BalloonToy(w.Manager) == null; level++) NextLevel(w, bot);
        Assert.NotNull(BalloonToy(w.Manager));
        foreach (var station in BalloonStations) AssertQuiet(w, bot, station);
    }

    /// <summary>Plays on until the next level's scene is up.</summary>
    private static void NextLevel(WorkshopHarness w, WorkshopBot bot)
    {
        var current = w.Manager;
        w.PlayWithBot(bot, () => GameManager.instance != null && GameManager.instance != current, "the next level");
        w.Step();
    }

    /// <summary>
    /// The least a run of ten of the station's frames allocated, of up to three runs that start while
    /// it runs: on a busy machine the runtime's own work can put a one-off allocation in one of them,
    /// and a step of the station (an eye put on, the hint changing) in another, while garbage made
    /// per frame shows in all.
    /// </summary>
    private static void AssertQuiet(WorkshopHarness w, WorkshopBot bot, Station station)
    {
        w.PlayWithBot(bot, () => station.Running(w.Manager), station.Name);
        long least = long.MaxValue;
        for (int run = 0; run < 3 && station.Running(w.Manager); run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
            {
                bot.BeforeFrame(w.Host, w.Test.Finger);
                w.Host.Step();
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(least == 0, $"{station.Name}: {least} bytes in ten frames");
    }
}
