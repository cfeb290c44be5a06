/*
 * Measures reading and writing a court story as CSV, on a made-up story and on the shipped one.
 * Setup builds the made-up story in memory, writes it to a temporary folder and reads it back
 * once, so the load benchmark has files and the write benchmarks share the same in-memory story.
 * Cleanup deletes that folder.
 */
using BenchmarkDotNet.Attributes;
using Tarvelock.Games.Court;

namespace Tarvelock.Bench;

/// <summary>
/// The story importer and writer: a generated story of 10,000 lines read from and written to CSV,
/// and the shipped story read from the content folder.
/// </summary>
[MemoryDiagnoser]
public class StoryBench
{
    private const int LineCount = 10_000;
    private string generatedRoot = null!;
    private string shippedRoot = null!;
    private ConversationManager generated = null!;

    [GlobalSetup]
    public void Setup()
    {
        generated = Generate(LineCount);
        // The process id keeps benchmark processes that run at the same time out of each other's
        // folders.
        generatedRoot = Path.Combine(Path.GetTempPath(), "tarvelock-bench-story-" + Environment.ProcessId);
        StoryImporter.WriteFiles(generated, Path.Combine(generatedRoot, StoryImporter.FOLDER));
        shippedRoot = Path.Combine(AppContext.BaseDirectory, "content");
        // Stops the run here if the files yield no manager, before any timing starts.
        if (StoryImporter.Read(generatedRoot).Manager == null) throw new InvalidOperationException("the generated story does not load");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(generatedRoot, true);

    [Benchmark(Description = "Load 10,000-line story (files)")]
    public ConversationManager Load10k() => StoryImporter.Load(generatedRoot);

    [Benchmark(Description = "Write 10,000-line story (CSV text)")]
    public int Write10k()
    {
        var w = new StringWriter();
        StoryImporter.Write(generated, w);
        // Taking the length from the builder avoids copying the whole text into a string, which
        // would add to the measured allocations.
        return w.GetStringBuilder().Length;
    }

    /// <summary>
    /// Writes to a subfolder, so the files Load10k reads stay as they were; Cleanup removes it with
    /// the root.
    /// </summary>
    [Benchmark(Description = "Write 10,000-line story (files)")]
    public void WriteFiles10k() => StoryImporter.WriteFiles(generated, Path.Combine(generatedRoot, "written"));

    [Benchmark(Description = "Load shipped story")]
    public ConversationManager LoadShipped() => StoryImporter.Load(shippedRoot);

    /// <summary>A story with the shape of the real one: a fifth two-part, follow-ups, counters, clearing, announcements.</summary>
    private static ConversationManager Generate(int count)
    {
        var kinds = Enum.GetValues<CharacterType>();
        var characters = Enumerable.Range(0, 40).Select(i => new Character { characterID = "Petitioner " + i, characterType = kinds[i % kinds.Length] }).ToArray();
        var m = new ConversationManager { characters = characters };
        // The fixed seed repeats the same effects on each run, as long as the order of the draws
        // below stays the same.
        var random = new Random(7);
        for (int i = 0; i < count; i++)
        {
            var character = characters[i % characters.Length];
            var line = new Line
            {
                lineID = IdOf(i),
                character = character,
                line1 = "Majesty, petition number " + i + " asks, with all respect, for something the crown can give.",
                line2 = i % 5 == 0 ? "It is, they say, a small thing, \"hardly worth mentioning\"." : "",
                lineYes = i % 10 == 9 ? "" : "Thank you, Majesty.",
                lineNo = i % 10 == 9 ? "" : "As you say, Majesty.",
                startOnDayInitial = i % 4 == 3 ? 0 : 1 + i / 30, // every fourth line comes only as a follow-up
            };
            line.effectYes = new Effect { population = random.Next(-5, 6), happiness = random.Next(-5, 6), gold = -5 * random.Next(0, 8) };
            if (i % 10 != 9) line.effectNo = new Effect { happiness = -random.Next(0, 5), clearCharacterLines = i % 50 == 0 ? characters[(i + 1) % characters.Length].characterID : "" };
            if (i % 4 == 2)
            {
                line.effectYes.lineID.Add(IdOf(i + 1));
                // Entries in waitForDays pair by position with those in lineID, so add to both
                // together.
                line.effectYes.waitForDays.Add(i % 3);
            }
            if (i % 40 == 5)
            {
                line.counterTarget = 3;
                line.effectYes.increaseCounter = true;
                line.counterReached = IdOf(i - 1);
                line.counterNotReached = line.lineID;
            }
            m.AddLineToCharacter(line, character);
            m.allLinesInGame.Add(line);
        }
        return m;
    }

    /// <summary>
    /// Ids depend only on the index, so a line can name one not yet made: 9 gives modal_9, 10 gives
    /// line_10.
    /// </summary>
    private static string IdOf(int i) => (i % 10 == 9 ? "modal_" : "line_") + i;
}
