using System.Collections.Concurrent;
using Tarvelock.Engine.UI;

namespace Tarvelock.Games.Scenes.Art;

/// <summary>
/// Pictures found again by the values of their recipe (a kind, a size, a colour). Screens are built
/// anew with every scene load, and looking a picture up by its name would write the name, and make
/// the closure that paints it, every time. Like the pictures themselves, one for the whole process;
/// the first one made for a recipe is the one every caller gets.
/// </summary>
public static class KeptSprites
{
    /// <summary>The picture of <paramref name="recipe"/>, made by <paramref name="make"/> (given <paramref name="arg"/>) the first time.</summary>
    public static Sprite Get<TRecipe, TArg>(TRecipe recipe, TArg arg, Func<TRecipe, TArg, Sprite> make) where TRecipe : notnull =>
        Of<TRecipe>.Sprites.GetOrAdd(recipe, make, arg);

    /// <summary>The picture of <paramref name="recipe"/>, made by <paramref name="make"/> the first time.</summary>
    public static Sprite Get<TRecipe>(TRecipe recipe, Func<TRecipe, Sprite> make) where TRecipe : notnull =>
        Of<TRecipe>.Sprites.GetOrAdd(recipe, make);

    private static class Of<TRecipe> where TRecipe : notnull
    {
        public static readonly ConcurrentDictionary<TRecipe, Sprite> Sprites = new();
    }
}
