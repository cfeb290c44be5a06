/*
 * Runs the content validation of the command line against a damaged copy of the content folder and
 * checks what it reports. The constructor copies that folder from beside the test binaries into a
 * temp folder, and xUnit builds a new instance for every theory row, so each breakage starts from
 * an intact copy. The test damages the copy by the row's name, calls Validate, and looks for the
 * expected fragments in standard output. The names in Breakages and the case labels in the switch
 * are the same strings and must change together.
 */
using System.Text;
using Tarvelock.App;

namespace Tarvelock.Games.Tests.App;

/// <summary>The content check over a copy of the shipped content, broken one way at a time.</summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance a folder of its own, so rows and parallel runs cannot damage
    /// each other's copy.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "tarvelock-tests", "content-" + Guid.NewGuid().ToString("N"));

    public ContentCheckTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, so story/story.csv lands under story in the
            // copy. File.Copy does not overwrite and would throw if the target folder were not
            // fresh.
            var target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        // Only an IOException is swallowed, so a folder that cannot be deleted for that reason
        // does not turn a finished test red.
        try { Directory.Delete(content, true); } catch (IOException) { }
    }

    private string PathOf(string relative) => Path.Combine(content, relative);

    /// <summary>
    /// Standard error is discarded, so a finding reported only there would fail the test: the
    /// messages must reach standard output.
    /// </summary>
    private (int Code, string Out) Validate()
    {
        var stdout = new StringWriter();
        int code = Cli.Run(["--validate-content", "--content-dir", content], stdout, TextWriter.Null);
        return (code, stdout.ToString());
    }

    private void ReplaceLine(string relative, int line, byte[] with)
    {
        var lines = File.ReadAllBytes(PathOf(relative)).AsSpan();
        var result = new List<byte>();
        int n = 1;
        foreach (var range in lines.Split((byte)'\n'))
        {
            // The break goes before each line but the first. A file that ends in a break has an
            // empty last piece, so that final break is written back too.
            if (n > 1) result.Add((byte)'\n');
            result.AddRange(n == line ? with : lines[range].ToArray());
            n++;
        }
        File.WriteAllBytes(PathOf(relative), result.ToArray());
    }

    private const string Manager = "localization/localization.json";

    /// <summary>
    /// Each row pairs a breakage with fragments that must all appear in the output. They are
    /// matched with Contains, so a fragment may stop early where the rest of the message depends on
    /// the system.
    /// </summary>
    public static TheoryData<string, string[]> Breakages => new()
    {
        { "a byte that is not UTF-8 in the story", ["story.csv:3: byte 0xFF is not UTF-8 text; save the file as UTF-8"] },
        { "a NUL byte in a language table", ["english.csv:2: holds a NUL byte; content files are plain UTF-8 text"] },
        { "Latin-1 text in the characters table", ["characters.csv:2: byte 0xC9 is not UTF-8 text"] },
        { "a table listed twice", ["localization.json:11: table file \"english.csv\" is listed twice (first on line 5)"] },
        { "a language that is null", ["localization.json:1: languages[0] must be an object with a \"file\" and a \"language\""] },
        { "a file name that is a number", ["localization.json:5: languages[0].file must be a text"] },
        { "a language without its file", ["localization.json:10: languages[1] has no \"file\""] },
        { "a list where the object should be", ["localization.json:1: must be an object with a \"languages\" list"] },
        { "an index that is text", ["localization.json:2: currentLanguageIndex must be a whole number"] },
        { "a story that is a folder", ["story.csv: is a folder, not a file"] },
        { "service settings that are a folder", ["services.json: is a folder, not a file"] },
        { "a language table that cannot be read", ["english.csv: cannot be read: ", "spanish.csv:3: kind: unknown text kind \"Button\""] },
        { "a localization folder that cannot be read", ["localization.json: cannot be read: "] },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void BrokenContentIsNamedByFileAndLineAndTheOtherFilesAreStillChecked(string breakage, string[] expected)
    {
        FileStream? held = null;
        // A row whose name has no case here leaves the copy undamaged.
        switch (breakage)
        {
            // The byte 0xFF never occurs in UTF-8, wherever it stands.
            case "a byte that is not UTF-8 in the story": ReplaceLine("story/story.csv", 3, [(byte)'x', 0xFF, (byte)'y']); break;
            case "a NUL byte in a language table": ReplaceLine("localization/english.csv", 2, Encoding.UTF8.GetBytes("0,Menu,Y\0ES")); break;
            // Latin-1 stores É as the single byte 0xC9. In UTF-8 that byte opens a two-byte
            // sequence, and the "r" after it cannot continue one.
            case "Latin-1 text in the characters table": ReplaceLine("story/characters.csv", 2, Encoding.Latin1.GetBytes("Sir Éric,City_Guard,,,,,,")); break;
            case "a table listed twice": Edit(Manager, j => j.Replace("\"spanish.csv\"", "\"english.csv\"")); break;
            case "a language that is null": File.WriteAllText(PathOf(Manager), "{\"currentLanguageIndex\":0,\"languages\":[null]}"); break;
            case "a file name that is a number": Edit(Manager, j => j.Replace("\"english.csv\"", "3")); break;
            // Only the property's text goes and its line break stays, so the lines below keep
            // their numbers.
            case "a language without its file": Edit(Manager, j => j.Replace("\"file\": \"spanish.csv\",", "")); break;
            case "a list where the object should be": File.WriteAllText(PathOf(Manager), "[]"); break;
            case "an index that is text": Edit(Manager, j => j.Replace("\"currentLanguageIndex\": 0", "\"currentLanguageIndex\": \"0\"")); break;
            // The file has to go first, since a folder cannot be created under a name that a file
            // holds.
            case "a story that is a folder": File.Delete(PathOf("story/story.csv")); Directory.CreateDirectory(PathOf("story/story.csv")); break;
            case "service settings that are a folder": File.Delete(PathOf("services.json")); Directory.CreateDirectory(PathOf("services.json")); break;
            case "a language table that cannot be read":
                // A table held open without sharing cannot be read, whoever runs the tests (permissions do not stop root).
                ReplaceLine("localization/spanish.csv", 3, Encoding.UTF8.GetBytes("1,Button,NO"));
                held = new FileStream(PathOf("localization/english.csv"), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                break;
            case "a localization folder that cannot be read":
                // A link that leads to itself cannot be followed, whoever runs the tests.
                Directory.Delete(PathOf("localization"), true);
                File.CreateSymbolicLink(PathOf("localization"), PathOf("localization"));
                break;
        }
        try
        {
            var (code, stdout) = Validate();

            Assert.True(code == 1, stdout);
            foreach (var e in expected) Assert.Contains(e, stdout);
            // "Object reference" begins the message of a NullReferenceException. A null in the
            // JSON must be reported as a content fault, not as a caught crash.
            Assert.DoesNotContain("Object reference", stdout);
        }
        finally
        {
            // Runs even when an assertion fails, so the held table is closed before Dispose
            // deletes the folder.
            held?.Dispose();
        }
    }

    /// <summary>
    /// Goes through decoded text, so it suits edits that leave the file valid UTF-8; ReplaceLine
    /// does the byte damage. If the text to replace is not found, the content is written back
    /// unchanged.
    /// </summary>
    private void Edit(string relative, Func<string, string> change) => File.WriteAllText(PathOf(relative), change(File.ReadAllText(PathOf(relative))));
}
