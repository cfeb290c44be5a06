using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The workshop's still meshes (the pump's parts, the hose's swivel, the tray, the strings), made
/// once for the process and drawn by every level instead of being put together again at every
/// build. They are never changed after they are made, so every host shares them; the tables are
/// locked and hold only so many, so meshes that differ every time cannot fill memory.
/// </summary>
internal static class KeptMeshes
{
    private const int MaxKept = 256;

    private static readonly Dictionary<string, Mesh?> byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, Color), Mesh?> byColour = new();

    /// <summary>The mesh <paramref name="make"/> makes, made the first time <paramref name="key"/> is asked for.</summary>
    public static Mesh? Once(string key, Func<Mesh?> make)
    {
        lock (byName)
        {
            if (byName.TryGetValue(key, out var known)) return known;
        }
        var made = make();
        return Keep(byName, key, made);
    }

    /// <summary>The mesh <paramref name="make"/> makes in <paramref name="colour"/>, made the first time the pair is asked for.</summary>
    public static Mesh? Once(string key, Color colour, Func<Color, Mesh?> make)
    {
        lock (byColour)
        {
            if (byColour.TryGetValue((key, colour), out var known)) return known;
        }
        var made = make(colour);
        return Keep(byColour, (key, colour), made);
    }

    private static Mesh? Keep<TKey>(Dictionary<TKey, Mesh?> table, TKey key, Mesh? made) where TKey : notnull
    {
        lock (table)
        {
            // Another host may have made the same mesh meanwhile: every level draws the first one kept.
            if (table.TryGetValue(key, out var known)) return known;
            if (table.Count < MaxKept) table[key] = made;
        }
        return made;
    }
}
