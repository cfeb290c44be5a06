/*
 * Checks that RunnerContent.Read reports bad content with its place and cause, and that the
 * shipped track holds enough varied pieces. The failure tests work on a throwaway copy in the temp
 * folder: CopyWith writes it with one line altered, or the test then spoils the track file itself,
 * Read goes over the copy, and a finally block removes it. The last test looks at the parsed
 * ShippedContent.Data and writes nothing.
 */
using Tarvelock.Games.Runner;

namespace Tarvelock.Games.Tests.Runner;

public sealed class RunnerContentTests
{
    /// <summary>A copy of the shipped runner files with one line of one file changed; returns its content folder.</summary>
    private static string CopyWith(string file, Func<string[], string[]> change)
    {
        var root = Path.Combine(Path.GetTempPath(), "tarvelock-runner-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(root, RunnerContent.FOLDER);
        Directory.CreateDirectory(folder);
        foreach (var name in new[] { RunnerContent.TRACK_FILE, RunnerContent.UNLOCKS_FILE })
        {
            var lines = File.ReadAllLines(Path.Combine(ShippedContent.Root, RunnerContent.FOLDER, name));
            File.WriteAllLines(Path.Combine(folder, name), name == file ? change(lines) : lines);
        }
        // The folder above RunnerContent.FOLDER is returned, because Read takes that root and
        // finds the runner folder under it.
        return root;
    }

    /// <summary>
    /// Gives the 1-based number of the first line with this start, the way the error messages
    /// count. With no match FindIndex gives -1, so the result is 0, which the caller checks for.
    /// </summary>
    private static int LineOf(string file, string start) =>
        Array.FindIndex(File.ReadAllLines(Path.Combine(ShippedContent.Root, RunnerContent.FOLDER, file)), l => l.StartsWith(start)) + 1;

    /// <summary>
    /// The starts must match lines of the shipped files, so an edit there may need one here. The
    /// fifth row is well formed but makes the two files disagree: the unlock says level 2, while
    /// the track has hammers from level 3.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // file, the line to replace (by its start), its replacement, the message expected
        { RunnerContent.TRACK_FILE, "block 0 7", "block 0 7 1.6", "expected \"block X Z WIDTH HEIGHT DEPTH\"" },
        { RunnerContent.TRACK_FILE, "floor -3 3 0 24", "floor -3 4 0 24", "floor reaches past the track's edges" },
        { RunnerContent.TRACK_FILE, "hammer 0 17", "hamer 0 17 0.55", "unknown word \"hamer\"" },
        { RunnerContent.TRACK_FILE, "hammer 0 11", "hammer 0 11 0", "hammer needs a positive speed" },
        { RunnerContent.UNLOCKS_FILE, "Hammer,", "Hammer,ENEMY,2,0,hammer", "enemy 0 (hammer) unlocks at level 2, but the track brings it in from level 3" },
        { RunnerContent.UNLOCKS_FILE, "Cart,", "Cart,ENEMY,10,7,cart", "index \"7\" must be from 0 to 3 for ENEMY" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenContentIsReportedWithItsFileAndLine(string file, string start, string replacement, string message)
    {
        int line = LineOf(file, start);
        Assert.True(line > 0, $"the shipped {file} has a line starting \"{start}\"");
        // The line number counts from 1 and the array from 0. One line is swapped for one, so the
        // numbers of the others stay put.
        var root = CopyWith(file, lines => { lines[line - 1] = replacement; return lines; });
        try
        {
            var errors = RunnerContent.Read(root).Errors.Select(e => e.ToString()).ToList();
            // Further errors may come with the expected one; a single match of both place and text
            // is enough.
            Assert.Contains(errors, e => e.StartsWith($"{RunnerContent.FOLDER}/{file}:{line}: ") && e.Contains(message));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    public static TheoryData<string, string> Unreadable => new()
    {
        { "latin1", "byte 0xE9 is not UTF-8 text" },
        { "folder", "is a folder, not a file" },
        { "missing", "is missing" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AFileThatCannotBeReadAsTextIsNamedWithWhatIsWrong(string how, string message)
    {
        var root = CopyWith(RunnerContent.TRACK_FILE, lines => lines);
        var track = Path.Combine(root, RunnerContent.FOLDER, RunnerContent.TRACK_FILE);
        try
        {
            // The path has to be free before a folder can take its name, and the "missing" case
            // needs no more than this.
            File.Delete(track);
            // In UTF-8 the byte 0xE9 opens a three-byte sequence, and a line feed cannot continue
            // one, so the text is invalid.
            if (how == "latin1") File.WriteAllBytes(track, [.. "# caf"u8, 0xE9, (byte)'\n']);
            if (how == "folder") Directory.CreateDirectory(track);
            var errors = RunnerContent.Read(root).Errors.Select(e => e.ToString()).ToList();
            Assert.Contains(errors, e => e.StartsWith($"{RunnerContent.FOLDER}/{RunnerContent.TRACK_FILE}") && e.Contains(message));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheShippedTrackHasEnoughPiecesEachWithItsOwnHazards()
    {
        var data = ShippedContent.Data;
        Assert.True(data.OfRole(SegmentRole.Start).Count() >= 2);
        Assert.True(data.OfRole(SegmentRole.End).Count() >= 2);
        var regular = data.OfRole(SegmentRole.Regular).ToList();
        Assert.Equal(8, regular.Count);
        string[] hazards = ["block", "hammer", "wall", "bar", "cart"];
        foreach (var s in regular)
        {
            var all = s.Common.Concat(s.Alternatives.SelectMany(a => a.Pieces)).ToList();
            // Two or more floor pieces in the common part count as gaps, which lets a segment pass
            // without a hazard.
            bool gaps = s.Common.Count(p => p.Kind == "floor") > 1;
            Assert.True(gaps || all.Any(p => hazards.Contains(p.Kind)), $"{s.Name} has hazards or gaps");
        }
        // Early levels are short.
        Assert.True(data.LengthCurve.Evaluate(0.1f) < 0.1f);
    }
}
