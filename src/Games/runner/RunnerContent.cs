/*
 * Turns the runner's two text files into a checked RunnerContentData and gathers the problems
 * found on the way. Register hands ContentLibrary a loader that throws on fatal errors and a
 * validator that just returns the list; both go through Read. Read parses the track and then the
 * unlockables into one data object and one error list, and runs the cross-file Check when that
 * list is still empty. The parsers note an error and carry on with the next line, so one pass can
 * report many faults. Get keeps the loaded result per host, so Register has to run before the
 * first Get that needs to load.
 */
using System.Globalization;
using Tarvelock.Engine.Content;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Runner;

/// <summary>Where a track piece goes in a level.</summary>
public enum SegmentRole { Start, Regular, End }

/// <summary>One thing on a track piece, as a line of the track file gives it: its kind, its numbers, its line.</summary>
public sealed record TrackPiece(string Kind, float[] Args, int Line)
{
    /// <summary>
    /// Optional numbers such as a phase are simply absent from Args, so an index past the end gives
    /// the fallback: for "hammer 0 5 2", Arg(3, 0.5f) returns 0.5.
    /// </summary>
    public float Arg(int i, float fallback = 0f) => i < Args.Length ? Args[i] : fallback;
}

/// <summary>One of a piece's alternatives: chosen by weight among those whose first level has come.</summary>
public sealed class TrackAlternative
{
    /// <summary>
    /// Stays 1 when the line has no weight= option. Zero is accepted, and Check then treats the
    /// alternative as one that cannot be chosen.
    /// </summary>
    public int Weight = 1;
    public int From = 1;
    /// <summary>
    /// Counted from 1, as in the track file.
    /// </summary>
    public int Line;
    public List<TrackPiece> Pieces { get; } = new();
}

/// <summary>A track piece of the track file.</summary>
public sealed class TrackSegmentDef
{
    public string Name = "";
    public SegmentRole Role;
    /// <summary>
    /// Remains 0 until a valid length= is read; ParseSegment reports a segment that ends up without
    /// one.
    /// </summary>
    public float Length;
    public int Weight = 1;
    /// <summary>
    /// First level that may use the segment; an alternative with a lower From still has to wait for
    /// this one.
    /// </summary>
    public int From = 1;
    /// <summary>Which of the eight unlockable track kinds it is (regular pieces), else -1.</summary>
    public int Kind = -1;
    public int Line;
    public List<TrackPiece> Common { get; } = new();
    public List<TrackAlternative> Alternatives { get; } = new();
}

/// <summary>An entry of the unlockables file.</summary>
public sealed record UnlockDef(string Description, UnlockablesManager.UnlockableItem.UnlockableItemType Type, int Level, int Index, string Icon, int Line);

/// <summary>The runner's authored content: the length curve, the track pieces and the unlockables.</summary>
public sealed class RunnerContentData
{
    /// <summary>
    /// Straight line from 0 to 1, kept when the track file gives no usable length-curve. If several
    /// lines are valid, the last one wins.
    /// </summary>
    public Curve LengthCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public List<TrackSegmentDef> Segments { get; } = new();
    public List<UnlockDef> Unlocks { get; } = new();

    /// <summary>
    /// Evaluated afresh on each enumeration, in file order, so take a list when going over it more
    /// than once.
    /// </summary>
    public IEnumerable<TrackSegmentDef> OfRole(SegmentRole role) => Segments.Where(s => s.Role == role);
}

/// <summary>
/// Reads and checks <c>runner/track.txt</c> (the length curve and the track pieces, one thing a
/// line) and <c>runner/unlockables.csv</c>. Every problem is reported with its file and line.
/// </summary>
public static class RunnerContent
{
    /// <summary>
    /// Register and Get must use the same name, since it is how the loader is found.
    /// </summary>
    public const string ASSET_NAME = "RunnerContent";
    public const string FOLDER = "runner";
    public const string TRACK_FILE = "track.txt";
    public const string UNLOCKS_FILE = "unlockables.csv";

    /// <summary>The enemy kinds by piece word, in the unlockables' enemy order.</summary>
    public static readonly string[] EnemyPieces = ["hammer", "wall", "bar", "cart"];

    /// <summary>Each piece word with its least and most numbers, and what they are.</summary>
    private static readonly Dictionary<string, (int Min, int Max, string Usage)> PieceShapes = new()
    {
        ["floor"] = (4, 4, "floor X0 X1 Z0 Z1"),
        ["coin"] = (2, 2, "coin X Z"),
        ["gem"] = (2, 2, "gem X Z"),
        ["block"] = (5, 5, "block X Z WIDTH HEIGHT DEPTH"),
        ["hammer"] = (3, 4, "hammer X Z SPEED [PHASE]"),
        ["wall"] = (5, 6, "wall X Z WIDTH TRAVEL SPEED [PHASE]"),
        ["bar"] = (4, 4, "bar X Z LENGTH DEGREES_PER_SECOND"),
        ["cart"] = (4, 5, "cart X Z TRAVEL SPEED [PHASE]"),
        ["tree"] = (2, 2, "tree X Z"),
    };

    /// <summary>Half the track's width: floor beyond it is refused.</summary>
    public const float TrackHalfWidth = 3f;

    public static void Register()
    {
        ContentLibrary.RegisterLoader(ASSET_NAME, root =>
        {
            var (data, errors) = Read(root);
            // Warnings do not stop a load. The exception carries all the fatal errors together,
            // not just the first.
            var fatal = errors.Where(e => !e.IsWarning).ToList();
            if (fatal.Count > 0) throw new ContentException(fatal);
            return data;
        });
        ContentLibrary.RegisterValidator("runner", root => Read(root).Errors);
    }

    /// <summary>The content of the current host's folder, loaded once per host (tests may set their own).</summary>
    public static RunnerContentData Get() => HostLocal<RunnerContentData>.Value ??= ContentLibrary.Load<RunnerContentData>(ASSET_NAME);

    /// <summary>
    /// Passing null empties the slot, so the next Get loads from the content folder again.
    /// </summary>
    internal static void SetForTests(RunnerContentData? data) => HostLocal<RunnerContentData>.Value = data;

    /// <summary>
    /// Returns the data even when there are errors, possibly half filled, so a caller must look at
    /// Errors before using it. A file whose text comes back null is skipped, and the other one is
    /// still parsed.
    /// </summary>
    public static (RunnerContentData Data, IReadOnlyList<ContentError> Errors) Read(string contentRoot)
    {
        var data = new RunnerContentData();
        var errors = new List<ContentError>();
        var folder = Path.Combine(contentRoot, FOLDER);
        var track = Path.Combine(folder, TRACK_FILE);
        var unlocks = Path.Combine(folder, UNLOCKS_FILE);
        if (ContentFiles.ReadText(track, TrackName, errors) is { } trackText) ParseTrack(Lines(trackText), data, errors);
        if (ContentFiles.ReadText(unlocks, UnlocksName, errors) is { } unlocksText) ParseUnlocks(Lines(unlocksText), data, errors);
        // Check uses Kind and Index as array positions and counts on the parsers having refused
        // bad ones. A regular segment without kind= still has Kind -1, which would throw there.
        // Any entry in the list, even a warning, holds it back.
        if (errors.Count == 0) Check(data, errors);
        return (data, errors);
    }

    private static string[] Lines(string text) => text.ReplaceLineEndings("\n").Split('\n');

    private const string TrackName = FOLDER + "/" + TRACK_FILE;
    private const string UnlocksName = FOLDER + "/" + UNLOCKS_FILE;

    /// <summary>
    /// Reads line by line with two pieces of state: the segment being filled and, within it, the
    /// alternative being filled. A piece goes to the alternative if one is open, else to the
    /// segment's common pieces.
    /// </summary>
    internal static void ParseTrack(string[] lines, RunnerContentData data, List<ContentError> errors)
    {
        TrackSegmentDef? segment = null;
        TrackAlternative? alternative = null;
        for (int i = 0; i < lines.Length; i++)
        {
            int line = i + 1;
            var text = lines[i];
            int hash = text.IndexOf('#');
            // A comment may follow content on the same line; a line that is only a comment ends up
            // with no words and is skipped.
            if (hash >= 0) text = text[..hash];
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            void Error(string message) => errors.Add(new ContentError(TrackName, line, message));
            switch (words[0])
            {
                case "length-curve":
                {
                    var keys = new List<Keyframe>();
                    foreach (var w in words.Skip(1))
                    {
                        var parts = w.Split(':');
                        if (parts.Length != 2 || !TryNumber(parts[0], out float t) || !TryNumber(parts[1], out float v) || t < 0f || t > 1f || v < 0f || v > 1f)
                        {
                            Error($"length-curve key \"{w}\" must be TIME:VALUE with both from 0 to 1");
                            continue;
                        }
                        // Times must strictly rise, measured against the last accepted key. With
                        // 0:0 0.5:0.4 0.5:1 the third key is refused, which also keeps two keys
                        // from sharing a time.
                        if (keys.Count > 0 && t <= keys[^1].Time) { Error($"length-curve key \"{w}\" must come after {keys[^1].Time.ToString(CultureInfo.InvariantCulture)}"); continue; }
                        keys.Add(new Keyframe(t, v));
                    }
                    // Refused keys do not count, so a line with one good key out of three gets
                    // this error too and leaves the curve as it was.
                    if (keys.Count < 2) Error("length-curve needs at least two keys");
                    else data.LengthCurve = Smooth(keys);
                    break;
                }
                case "segment":
                {
                    // A new segment closes the open alternative; otherwise its first pieces would
                    // be added to the previous segment's alternative.
                    alternative = null;
                    // Null when the name or role is unusable. The pieces after it are then
                    // reported as coming before any segment until a valid segment line appears.
                    segment = ParseSegment(words, line, Error);
                    if (segment != null)
                    {
                        if (data.Segments.Any(s => s.Name == segment.Name)) Error($"segment \"{segment.Name}\" is defined twice");
                        data.Segments.Add(segment);
                    }
                    break;
                }
                case "alt":
                {
                    if (segment == null) { Error("\"alt\" comes before any segment"); break; }
                    if (segment.Role != SegmentRole.Regular) Error($"only regular segments have alternatives; \"{segment.Name}\" is {segment.Role.ToString().ToLowerInvariant()}");
                    // Opened even after the role error above, so the lines that follow are still
                    // parsed and checked.
                    alternative = new TrackAlternative { Line = line };
                    foreach (var (key, value) in Options(words.Skip(1), Error))
                    {
                        // A value that parses but is out of range falls through to the error
                        // below, as does an unknown key; the default then stands.
                        if (key == "weight" && TryWhole(value, out int w) && w >= 0) alternative.Weight = w;
                        else if (key == "from" && TryWhole(value, out int f) && f >= 1) alternative.From = f;
                        else Error($"unknown or bad alt option \"{key}={value}\" (weight=N from=LEVEL)");
                    }
                    segment.Alternatives.Add(alternative);
                    break;
                }
                case "common":
                    // Closes the alternative, so the pieces that follow belong to the segment
                    // whatever alternative is chosen.
                    alternative = null;
                    break;
                default:
                {
                    if (!PieceShapes.TryGetValue(words[0], out var shape)) { Error($"unknown word \"{words[0]}\""); break; }
                    if (segment == null) { Error($"\"{words[0]}\" comes before any segment"); break; }
                    int n = words.Length - 1;
                    // Sized by the numbers actually written, not by the shape's maximum; Arg and
                    // the phase check rely on this to tell whether an optional number was given.
                    var args = new float[n];
                    bool ok = n >= shape.Min && n <= shape.Max;
                    // Stops at the first word that is not a number. The half-filled array is
                    // dropped with the error below.
                    for (int k = 0; k < n && ok; k++) ok = TryNumber(words[k + 1], out args[k]);
                    if (!ok) { Error($"expected \"{shape.Usage}\""); break; }
                    var piece = new TrackPiece(words[0], args, line);
                    // Reports faults of position and range but does not refuse the piece, which is
                    // added either way.
                    CheckPiece(piece, segment, Error);
                    (alternative?.Pieces ?? segment.Common).Add(piece);
                    break;
                }
            }
        }
    }

    /// <summary>A curve through the keys with tangents that follow the neighbours (no overshoot between flat keys).</summary>
    private static Curve Smooth(List<Keyframe> keys)
    {
        var smooth = new Keyframe[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            // The ends have one neighbour, so the index is clamped and the key itself stands in
            // for the missing one. For keys 0:0, 0.5:0.2, 1:1 the slopes are 0.2/0.5 = 0.4, then
            // 1/1 = 1, then 0.8/0.5 = 1.6.
            var prev = keys[System.Math.Max(0, i - 1)];
            var next = keys[System.Math.Min(keys.Count - 1, i + 1)];
            float slope = next.Time > prev.Time ? (next.Value - prev.Value) / (next.Time - prev.Time) : 0f;
            smooth[i] = new Keyframe(keys[i].Time, keys[i].Value, slope, slope);
        }
        return new Curve(smooth);
    }

    /// <summary>
    /// Gives null only when there are too few words or the role is unknown. A bad option is
    /// reported and its default kept, so the segment can still take in its pieces.
    /// </summary>
    private static TrackSegmentDef? ParseSegment(string[] words, int line, Action<string> error)
    {
        if (words.Length < 3) { error("expected \"segment NAME start|regular|end length=L [weight=N] [from=LEVEL] [kind=0-7]\""); return null; }
        var def = new TrackSegmentDef { Name = words[1], Line = line };
        switch (words[2])
        {
            case "start": def.Role = SegmentRole.Start; break;
            case "regular": def.Role = SegmentRole.Regular; break;
            case "end": def.Role = SegmentRole.End; break;
            default: error($"segment role \"{words[2]}\" must be start, regular or end"); return null;
        }
        foreach (var (key, value) in Options(words.Skip(3), error))
        {
            if (key == "length" && TryNumber(value, out float l) && l > 0f) def.Length = l;
            else if (key == "weight" && TryWhole(value, out int w) && w >= 0) def.Weight = w;
            else if (key == "from" && TryWhole(value, out int f) && f >= 1) def.From = f;
            else if (key == "kind" && TryWhole(value, out int k) && k >= 0 && k < UnlockablesManager.LEVEL_SEGMENT_COUNT) def.Kind = k;
            else error($"unknown or bad segment option \"{key}={value}\"");
        }
        // Catches a length that is missing as well as one refused above, so length=-5 yields two
        // errors.
        if (def.Length <= 0f) error($"segment \"{def.Name}\" needs a positive length=");
        if (def.Role == SegmentRole.Regular && def.Kind < 0) error($"regular segment \"{def.Name}\" needs kind=0..7 (its unlockable track kind)");
        return def;
    }

    /// <summary>
    /// Expects the number count to have been checked against PieceShapes already. Floors are
    /// handled first and return early because their second number is X1, not Z.
    /// </summary>
    private static void CheckPiece(TrackPiece p, TrackSegmentDef segment, Action<string> error)
    {
        float x = p.Arg(0), z = p.Arg(1);
        if (p.Kind == "floor")
        {
            float x0 = p.Arg(0), x1 = p.Arg(1), z0 = p.Arg(2), z1 = p.Arg(3);
            if (x1 <= x0 || z1 <= z0) error("floor needs X0 < X1 and Z0 < Z1");
            // The small tolerance lets an edge typed or rounded a hair past the limit through:
            // 3.00005 passes, 3.01 does not.
            if (x0 < -TrackHalfWidth - 1e-4f || x1 > TrackHalfWidth + 1e-4f) error($"floor reaches past the track's edges at ±{TrackHalfWidth}");
            if (z0 < -1e-4f || z1 > segment.Length + 1e-4f) error($"floor runs outside the segment (0 to {segment.Length})");
            return;
        }
        if (z < 0f || z > segment.Length) error($"{p.Kind} at z {z} lies outside the segment (0 to {segment.Length})");
        // Things other than floors may stand beside the track, up to 6 from its middle.
        if (MathF.Abs(x) > TrackHalfWidth + 3f) error($"{p.Kind} at x {x} lies far off the track");
        // The speed sits at a different place for each kind: third for hammer, fifth for wall,
        // fourth for cart. A bar is left out, so its turning rate may be negative or zero. These
        // positions must follow any change to PieceShapes.
        if (p.Kind is "hammer" or "wall" or "cart" && p.Arg(p.Kind == "hammer" ? 2 : p.Kind == "wall" ? 4 : 3) <= 0f)
            error($"{p.Kind} needs a positive speed");
        // The phase is the last number and present only when there are more than the minimum:
        // "hammer 0 5 2 0.5" has four against a minimum of three, so 0.5 is checked.
        if (p.Kind is "hammer" or "wall" or "cart" && p.Args.Length > PieceShapes[p.Kind].Min && (p.Args[^1] < 0f || p.Args[^1] > 1f))
            error($"{p.Kind} phase must be from 0 to 1");
    }

    /// <summary>
    /// Runs lazily: errors are reported as the caller's loop advances, and nothing happens unless
    /// the result is enumerated.
    /// </summary>
    private static IEnumerable<(string Key, string Value)> Options(IEnumerable<string> words, Action<string> error)
    {
        foreach (var w in words)
        {
            int eq = w.IndexOf('=');
            // Splits at the first equals sign and refuses an empty key such as "=5". An empty
            // value gets through here and fails in the caller's number parsing.
            if (eq <= 0) { error($"expected KEY=VALUE, not \"{w}\""); continue; }
            yield return (w[..eq], w[(eq + 1)..]);
        }
    }

    /// <summary>
    /// The first line that is neither blank nor a comment is taken as the header, even when it is
    /// wrong, so a bad header costs one error and the rows are still read. Cells are split at every
    /// comma without quoting, so a description cannot contain one.
    /// </summary>
    internal static void ParseUnlocks(string[] lines, RunnerContentData data, List<ContentError> errors)
    {
        bool header = false;
        for (int i = 0; i < lines.Length; i++)
        {
            int line = i + 1;
            var text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            void Error(string message) => errors.Add(new ContentError(UnlocksName, line, message));
            var cells = text.Split(',').Select(c => c.Trim()).ToArray();
            if (!header)
            {
                header = true;
                if (!cells.SequenceEqual(["description", "type", "level", "index", "icon"])) Error("the header must be \"description,type,level,index,icon\"");
                continue;
            }
            if (cells.Length != 5) { Error($"expected 5 cells, found {cells.Length}"); continue; }
            // Enum.TryParse also accepts numeric text, so "0" would pass as a type; the
            // int.TryParse test turns that away. Names must match in case.
            if (!Enum.TryParse<UnlockablesManager.UnlockableItem.UnlockableItemType>(cells[1], false, out var type) || int.TryParse(cells[1], out _))
            { Error($"type \"{cells[1]}\" must be ENEMY or LEVEL_SEGMENT"); continue; }
            if (!TryWhole(cells[2], out int level) || level < 1) { Error($"level \"{cells[2]}\" must be a whole number from 1"); continue; }
            // The two types have separate index ranges, so the limit depends on the type parsed
            // above.
            int count = type == UnlockablesManager.UnlockableItem.UnlockableItemType.ENEMY ? UnlockablesManager.ENEMY_COUNT : UnlockablesManager.LEVEL_SEGMENT_COUNT;
            if (!TryWhole(cells[3], out int index) || index < 0 || index >= count) { Error($"index \"{cells[3]}\" must be from 0 to {count - 1} for {type}"); continue; }
            data.Unlocks.Add(new UnlockDef(cells[0], type, level, index, cells[4], line));
        }
        if (!header) errors.Add(new ContentError(UnlocksName, 1, "is empty"));
    }

    /// <summary>The checks across both files: enough pieces, every kind once, unlock levels that the track really keeps.</summary>
    private static void Check(RunnerContentData data, List<ContentError> errors)
    {
        void Need(SegmentRole role, int count)
        {
            int have = data.OfRole(role).Count();
            if (have < count) errors.Add(new ContentError(TrackName, 0, $"needs at least {count} {role.ToString().ToLowerInvariant()} segments, has {have}"));
        }
        Need(SegmentRole.Start, 2);
        Need(SegmentRole.Regular, 8);
        Need(SegmentRole.End, 2);
        var regular = data.OfRole(SegmentRole.Regular).ToList();
        if (!regular.Any(s => s.From <= 1 && s.Weight > 0))
            errors.Add(new ContentError(TrackName, 0, "no regular segment can be chosen in level 1 (from=1 with a positive weight)"));
        foreach (var s in data.Segments)
        {
            // Later levels only add alternatives, so one that is available in the segment's first
            // level is enough for all later ones. With from=3, an alternative from=2 satisfies
            // this, while a lone one from=4 does not.
            if (s.Alternatives.Count > 0 && !s.Alternatives.Any(a => a.From <= s.From && a.Weight > 0))
                errors.Add(new ContentError(TrackName, s.Line, $"segment \"{s.Name}\" has no alternative it can choose from its first level {s.From}"));
        }

        // The levels from which the track really brings each unlockable in.
        var segmentLevel = new int?[UnlockablesManager.LEVEL_SEGMENT_COUNT];
        // Positions follow EnemyPieces, so that array and ENEMY_COUNT must grow together; a word
        // beyond the count would index past the end.
        var enemyLevel = new int?[UnlockablesManager.ENEMY_COUNT];
        foreach (var s in regular)
        {
            if (segmentLevel[s.Kind] != null) errors.Add(new ContentError(TrackName, s.Line, $"kind {s.Kind} is used by two segments"));
            // A null slot counts as int.MaxValue, so the first level found replaces it. A segment
            // of weight 0 leaves the slot null, and the checks below treat its kind as missing.
            if (s.Weight > 0) segmentLevel[s.Kind] = System.Math.Min(segmentLevel[s.Kind] ?? int.MaxValue, s.From);
            if (s.Weight == 0) continue;
            // Keeps the lowest level at which each enemy kind turns up; pieces that are not
            // enemies give index -1 and are passed over.
            void Bring(IEnumerable<TrackPiece> pieces, int from)
            {
                foreach (var p in pieces)
                {
                    int e = Array.IndexOf(EnemyPieces, p.Kind);
                    if (e >= 0) enemyLevel[e] = System.Math.Min(enemyLevel[e] ?? int.MaxValue, from);
                }
            }
            Bring(s.Common, s.From);
            // An alternative needs both its segment and itself to be open, hence the later level:
            // segment from=3 with alternative from=1 counts as 3, with from=5 as 5.
            foreach (var a in s.Alternatives.Where(a => a.Weight > 0)) Bring(a.Pieces, System.Math.Max(s.From, a.From));
        }
        for (int k = 0; k < segmentLevel.Length; k++)
        {
            if (segmentLevel[k] == null) errors.Add(new ContentError(TrackName, 0, $"no regular segment has kind={k}"));
        }

        int last = 0;
        foreach (var u in data.Unlocks)
        {
            if (u.Level < last) errors.Add(new ContentError(UnlocksName, u.Line, $"level {u.Level} comes after level {last}: the list must rise"));
            // Holds the highest level so far, so a single low entry does not reset the order:
            // levels 5, 3, 4 report both 3 and 4. Equal levels are allowed.
            last = System.Math.Max(last, u.Level);
            bool enemy = u.Type == UnlockablesManager.UnlockableItem.UnlockableItemType.ENEMY;
            int? real = enemy ? enemyLevel[u.Index] : segmentLevel[u.Index];
            string what = enemy ? $"enemy {u.Index} ({EnemyPieces[u.Index]})" : $"segment kind {u.Index}";
            // The listed level must match the track's exactly; too early and too late are both
            // errors. Changing a from= or weight= in the track file can therefore require an edit
            // to the unlockables.
            if (real == null) errors.Add(new ContentError(UnlocksName, u.Line, $"{what} never appears on the track"));
            else if (real != u.Level) errors.Add(new ContentError(UnlocksName, u.Line, $"{what} unlocks at level {u.Level}, but the track brings it in from level {real}"));
        }
        // The loop above goes from entries to track; these two go the other way, so that nothing
        // on the track lacks an entry.
        for (int e = 0; e < UnlockablesManager.ENEMY_COUNT; e++)
        {
            if (!data.Unlocks.Any(u => u.Type == UnlockablesManager.UnlockableItem.UnlockableItemType.ENEMY && u.Index == e))
                errors.Add(new ContentError(UnlocksName, 0, $"enemy {e} ({EnemyPieces[e]}) has no entry"));
        }
        for (int k = 0; k < UnlockablesManager.LEVEL_SEGMENT_COUNT; k++)
        {
            if (!data.Unlocks.Any(u => u.Type == UnlockablesManager.UnlockableItem.UnlockableItemType.LEVEL_SEGMENT && u.Index == k))
                errors.Add(new ContentError(UnlocksName, 0, $"segment kind {k} has no entry"));
        }
    }

    /// <summary>
    /// The invariant culture keeps "0.5" readable whatever the machine's locale. The finite test
    /// matters because NaN makes every range comparison false and would slip through checks such as
    /// x1 &lt;= x0.
    /// </summary>
    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// Accepts a sign, so "-1" parses and each caller tests its own range. "2.5" and numbers too
    /// big for an int return false.
    /// </summary>
    private static bool TryWhole(string s, out int value) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
