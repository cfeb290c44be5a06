using System.Globalization;

namespace Tarvelock.Games.Scenes.Art;

/// <summary>
/// Object names made of pieces ("Torch 2", "PopulationTotal"), written once for the process: a
/// scene built again after every lost reign or level then names its objects without new text.
/// </summary>
public static class SceneNames
{
    private static readonly KeptTable<string> numbered = new();
    private static readonly KeptTable<string> joined = new();

    /// <summary><paramref name="prefix"/> and the number ("Torch " and 2 give "Torch 2").</summary>
    public static string Numbered(string prefix, int number) => Numbered(prefix, number, -1);

    /// <summary><paramref name="prefix"/> and two numbers with a point between ("Candle Flame 1.3").</summary>
    public static string Numbered(string prefix, int first, int second)
    {
        if (second < 0) second = -1;
        return numbered.Get(new Recipe(prefix, Recipe.Pack(first, second)), (prefix, first, second), static k => Write(k));
    }

    /// <summary>The two pieces one after the other.</summary>
    public static string Join(string first, string second) =>
        joined.Get(new Recipe(first, (object)second), (first, second), static k => k.first + k.second);

    private static string Write((string Prefix, int First, int Second) k) =>
        k.Second < 0
            ? k.Prefix + k.First.ToString(CultureInfo.InvariantCulture)
            : k.Prefix + k.First.ToString(CultureInfo.InvariantCulture) + "." + k.Second.ToString(CultureInfo.InvariantCulture);
}
