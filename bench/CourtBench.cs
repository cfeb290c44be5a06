using BenchmarkDotNet.Attributes;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Court;
using Tarvelock.Games.Scenes;

namespace Tarvelock.Bench;

/// <summary>
/// One headless frame of the court scene during an audience, in its three steady phases: the
/// petitioner walking in, the petition being written letter by letter at the scene's speed, and
/// the court waiting for the answer (the answer buttons held up by new tweens every frame).
/// The whole frame is measured: input, updates, routines, tweens, animators, particles, the store.
/// </summary>
[MemoryDiagnoser]
public class CourtBench
{
    /// <summary>A petition of the length the story's lines have.</summary>
    private const string Petition =
        "Your Majesty, the river has flooded the lower town again. The millers ask for stone to raise the banks before the rains.";

    private GameHost host = null!;
    private GameController court = null!;
    private string dataDirectory = null!;

    [Params("walking", "writing", "waiting")]
    public string Phase { get; set; } = "walking";

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        dataDirectory = Path.Combine(Path.GetTempPath(), "tarvelock-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        host = new GameHost(new HeadlessBackend(540, 960), new HostOptions { DataDirectory = dataDirectory, Seed = 1 });
        host.AddSystem(PersistentStore.InMemory());
        ConversationManager.SetForTests(Story());
        host.Scenes.Register(1, CourtScene.Name, CourtScene.Build);
        host.Scenes.Load(1);
        host.Step();
        court = GameController.instance!;

        switch (Phase)
        {
            case "walking":
                // The spot before the throne is moved out of reach: the petitioner walks on and on.
                court.placeForCharactersToCome!.Transform.Position = new System.Numerics.Vector3(0f, 0f, -1_000_000f);
                break;
            case "writing":
                host.StepUntil(() => court.isTextShowing, 10_000);
                break;
            case "waiting":
                host.StepUntil(() => court.gameState == GameState.WaitingForAnswer, 10_000);
                break;
        }
        for (int i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose(); // the story was this host's, and goes with it
        try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame()
    {
        host.Step();
        // The first part of a two-part petition waits for the next button: write it again.
        if (Phase == "writing" && court.isAllTextWritten) court.StartRoutine(court.TextEffect(Petition, false));
    }

    private static ConversationManager Story()
    {
        var story = new ConversationManager();
        var miller = new Character { characterID = "Miller" };
        story.characters = [miller];
        var line = new Line
        {
            lineID = "flood", character = miller, line1 = Petition, line2 = "Will you help us?",
            lineYes = "Bless you, my queen.", lineNo = "Then we pray for dry weather.",
            startOnDayInitial = 1, startOnDay = 1,
        };
        story.AddLineToCharacter(line, miller);
        story.allLinesInGame.Add(line);
        return story;
    }
}
