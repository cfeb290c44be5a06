using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Scenes.Art;

/// <summary>
/// What a kept thing is made from: a kind (a name, or the painter itself), maybe a second one, and
/// up to six numbers.
/// One key type for every table, so the whole family of tables shares one compiled dictionary and a
/// start-up compiles it once instead of once per shape of recipe.
/// </summary>
public readonly struct Recipe : IEquatable<Recipe>
{
    private readonly object kind;
    private readonly object? other;
    private readonly long a, b, c, d, e, f;

    public Recipe(object kind, long a = 0, long b = 0, long c = 0, long d = 0, long e = 0, long f = 0)
    {
        this.kind = kind;
        (this.a, this.b, this.c, this.d, this.e, this.f) = (a, b, c, d, e, f);
    }

    public Recipe(object kind, object other) : this(kind) => this.other = other;

    /// <summary>Two numbers in one (their exact bits, so −0 and 0 or two NaNs stay apart as the picture would).</summary>
    public static long Pack(float x, float y) => ((long)BitConverter.SingleToInt32Bits(x) << 32) | (uint)BitConverter.SingleToInt32Bits(y);

    public static long Pack(int x, float y) => ((long)x << 32) | (uint)BitConverter.SingleToInt32Bits(y);

    public static long Pack(int x, int y) => ((long)x << 32) | (uint)y;

    /// <summary>A colour's red and green (<see cref="BlueAlpha"/> holds the rest).</summary>
    public static long RedGreen(Color c) => Pack(c.R, c.G);

    public static long BlueAlpha(Color c) => Pack(c.B, c.A);

    public bool Equals(Recipe o) =>
        a == o.a && b == o.b && c == o.c && d == o.d && e == o.e && f == o.f &&
        (ReferenceEquals(kind, o.kind) || kind.Equals(o.kind)) &&
        (ReferenceEquals(other, o.other) || (other != null && other.Equals(o.other)));

    public override bool Equals(object? obj) => obj is Recipe r && Equals(r);

    public override int GetHashCode()
    {
        long h = a * 31 + b;
        h = h * 31 + c;
        h = h * 31 + d;
        h = h * 31 + e;
        h = h * 31 + f;
        return kind.GetHashCode() ^ (other?.GetHashCode() * 17 ?? 0) ^ (int)h ^ (int)(h >> 32);
    }
}

/// <summary>
/// Things (pictures, names, meshes) found again by the values of their recipe. Screens are built
/// anew with every scene load, and looking a picture up by its name would write the name, and make
/// the closure that paints it, every time. Each kind of lookup keeps its own table, kept for the
/// whole process and safe from several threads; the first thing made for a recipe is the one every
/// caller gets.
/// </summary>
public sealed class KeptTable<T> where T : class
{
    private readonly Dictionary<Recipe, T> kept = new();
    private readonly Lock gate = new();

    /// <summary>The thing kept for <paramref name="recipe"/>, made by <paramref name="make"/> the first time; if two threads make it at once, the first kept wins.</summary>
    public T Get<TArg>(in Recipe recipe, TArg arg, Func<TArg, T> make)
    {
        lock (gate)
        {
            if (kept.TryGetValue(recipe, out var found)) return found;
        }
        var made = make(arg);
        lock (gate)
        {
            if (kept.TryGetValue(recipe, out var found)) return found;
            kept[recipe] = made;
            return made;
        }
    }
}
