namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The names of the workshop's objects ("Cotton Ball 7", "Toy Teddy"), made once for the process
/// instead of at every level's build. Names are only read, so every host shares them; the table is
/// locked and holds only so many, so names that differ every time cannot fill memory.
/// </summary>
internal static class KeptNames
{
    private const int MaxNumber = 256;
    private const int MaxJoined = 1024;

    private static readonly Dictionary<string, List<string>> numbered = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, string), string> joined = new();

    /// <summary><paramref name="prefix"/> followed by <paramref name="number"/>, as <c>prefix + number</c> writes it.</summary>
    public static string Numbered(string prefix, int number)
    {
        if (number is < 0 or > MaxNumber) return prefix + number;
        lock (numbered)
        {
            if (!numbered.TryGetValue(prefix, out var names)) numbered[prefix] = names = new List<string>();
            while (names.Count <= number) names.Add(prefix + names.Count);
            return names[number];
        }
    }

    /// <summary><paramref name="prefix"/> followed by <paramref name="name"/>, as <c>prefix + name</c> writes it.</summary>
    public static string Joined(string prefix, string name)
    {
        lock (joined)
        {
            if (joined.TryGetValue((prefix, name), out var known)) return known;
            var made = prefix + name;
            if (joined.Count < MaxJoined) joined[(prefix, name)] = made;
            return made;
        }
    }
}
