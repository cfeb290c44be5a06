using System.Collections.Concurrent;
using System.Globalization;

namespace Tarvelock.Games.Scenes.Art;

/// <summary>
/// Object names made of pieces ("Torch 2", "PopulationTotal"), written once for the process: a
/// scene built again after every lost reign or level then names its objects without new text.
/// </summary>
public static class SceneNames
{
    private static readonly ConcurrentDictionary<(string Prefix, int First, int Second), string> numbered = new();
    private static readonly ConcurrentDictionary<(string First, string Second), string> joined = new();

    /// <summary><paramref name="prefix"/> and the number ("Torch " and 2 give "Torch 2").</summary>
    public static string Numbered(string prefix, int number) => numbered.GetOrAdd((prefix, number, -1), static k => Write(k));

    /// <summary><paramref name="prefix"/> and two numbers with a point between ("Candle Flame 1.3").</summary>
    public static string Numbered(string prefix, int first, int second) =>
        second < 0 ? Numbered(prefix, first) : numbered.GetOrAdd((prefix, first, second), static k => Write(k));

    /// <summary>The two pieces one after the other.</summary>
    public static string Join(string first, string second) => joined.GetOrAdd((first, second), static k => k.First + k.Second);

    private static string Write((string Prefix, int First, int Second) k) =>
        k.Second < 0
            ? k.Prefix + k.First.ToString(CultureInfo.InvariantCulture)
            : k.Prefix + k.First.ToString(CultureInfo.InvariantCulture) + "." + k.Second.ToString(CultureInfo.InvariantCulture);
}
