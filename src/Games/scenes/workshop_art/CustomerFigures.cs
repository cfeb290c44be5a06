using Tarvelock.Engine.Math;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The shop's customers as figures of the product's shared builder: the customers table gives each
/// its colours, hat and height; the cut of its clothes, its hair and what it carries come from its
/// look here, so every customer has a silhouette of its own. A customer the table adds later gets a
/// look from its hat and height.
/// </summary>
internal static class CustomerFigures
{
    /// <summary>
    /// The customers are scaled up from the court's figures to the shop's furniture (a counter at
    /// <see cref="ShopRoom.CounterHeight"/>): a grown-up stands about 1.9 units tall.
    /// </summary>
    public const float Scale = 1.85f;

    /// <summary>The cut, hair, trim colour and extras of one customer.</summary>
    private sealed record Look(FigureSilhouette Silhouette, FigureHair Hair, Color Trim, FigureProp Prop,
        FigureDetails Details = FigureDetails.None, FigureBeard Beard = FigureBeard.None, float HeadSize = 1f, float Hunch = 0f);

    private static readonly Dictionary<string, Look> Looks = new(StringComparer.Ordinal)
    {
        // A girl in a dress with pigtails, a bow and a little shoulder bag.
        ["mira"] = new(FigureSilhouette.Dress, FigureHair.Pigtails, Color.FromHex("#FFD35C"), FigureProp.ShoulderBag, HeadSize: 1.14f),
        // A grandfather in an overcoat and scarf, with spectacles, a moustache and a walking stick.
        ["otto"] = new(FigureSilhouette.Coat, FigureHair.Short, Color.FromHex("#D9473F"), FigureProp.Cane,
            FigureDetails.Glasses, FigureBeard.Moustache, Hunch: 7f),
        // A teenager in a roomy striped jumper, a cloud of curls and a backpack.
        ["juno"] = new(FigureSilhouette.Jumper, FigureHair.Puff, Color.FromHex("#3C8FD8"), FigureProp.Backpack, HeadSize: 1.04f),
        // A small boy in dungarees over a red shirt, a bobble hat to match.
        ["pip"] = new(FigureSilhouette.Overalls, FigureHair.Short, Color.FromHex("#E2483F"), FigureProp.None, HeadSize: 1.1f),
    };

    /// <summary>The figure of <paramref name="customer"/>, without its animator; the customer turns the object itself.</summary>
    public static FigureDescription Describe(CustomerData customer)
    {
        var look = Looks.TryGetValue(customer.Id, out var known) ? known : LookFromTable(customer);
        return new FigureDescription
        {
            Name = KeptNames.Joined("Customer ", customer.Name),
            Silhouette = look.Silhouette,
            Height = customer.Height,
            Robe = customer.Coat,
            Trim = look.Trim,
            Skin = customer.Skin,
            Hair = customer.Hair,
            Headwear = customer.Hat switch
            {
                CustomerHat.Cap => FigureHeadwear.Cap,
                CustomerHat.Bow => FigureHeadwear.Bow,
                CustomerHat.Beanie => FigureHeadwear.Beanie,
                _ => FigureHeadwear.None,
            },
            Prop = look.Prop,
            Beard = look.Beard,
            Details = look.Details,
            Hunch = look.Hunch,
            HeadSize = look.HeadSize,
            HairStyle = look.Hair,
            TurnsBody = false,
        };
    }

    /// <summary>A look for a customer the table has that is not drawn here: its cut follows its hat, a child's head is larger.</summary>
    private static Look LookFromTable(CustomerData customer)
    {
        bool child = customer.Height < 0.9f;
        // The trim is the coat's colour turned halfway round the colour wheel, so it always shows.
        var c = customer.Coat;
        var trim = new Color(1f - c.R * 0.8f, 1f - c.G * 0.8f, 1f - c.B * 0.8f);
        return customer.Hat switch
        {
            CustomerHat.Bow => new(FigureSilhouette.Dress, FigureHair.Pigtails, trim, FigureProp.ShoulderBag, HeadSize: child ? 1.14f : 1f),
            CustomerHat.Cap => new(FigureSilhouette.Coat, FigureHair.Short, trim, FigureProp.None),
            CustomerHat.Beanie => new(FigureSilhouette.Overalls, FigureHair.Short, trim, FigureProp.None, HeadSize: child ? 1.2f : 1f),
            _ => new(FigureSilhouette.Jumper, FigureHair.Bun, trim, FigureProp.Backpack, HeadSize: child ? 1.12f : 1f),
        };
    }
}
