using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Scenes.Art;

/// <summary>
/// Everything that decides one figure: its build, colours, headwear, what it carries, the small
/// details of its costume, and the animator it plays. <see cref="FigureBuilder"/> makes a template
/// from it; two equal descriptions share their meshes, so a crowd of one kind costs one set.
/// </summary>
public sealed record FigureDescription
{
    /// <summary>The figure's object name; also picks the hair colour when <see cref="Hair"/> is not given.</summary>
    public string Name { get; init; } = "Figure";

    public FigureSilhouette Silhouette { get; init; } = FigureSilhouette.Tunic;

    /// <summary>Height relative to an ordinary adult (1), kept within 0.5 to 1.6.</summary>
    public float Height { get; init; } = 1f;

    /// <summary>The main colour of the clothes.</summary>
    public Color Robe { get; init; } = Color.FromHex("#8A6E4B");

    /// <summary>Belt, collar, hem and the costume's other edges.</summary>
    public Color Trim { get; init; } = Color.FromHex("#D9B45A");

    public Color Skin { get; init; } = Color.FromHex("#E8B896");

    /// <summary>The hair (and beard); when null one of a few natural colours, picked by <see cref="Name"/>.</summary>
    public Color? Hair { get; init; }

    public FigureHeadwear Headwear { get; init; } = FigureHeadwear.None;

    /// <summary>What the figure carries: in the right hand, at the hip (a sword) or slung across the front (a lute).</summary>
    public FigureProp Prop { get; init; } = FigureProp.None;

    public FigureBeard Beard { get; init; } = FigureBeard.None;

    public FigureDetails Details { get; init; } = FigureDetails.None;

    /// <summary>The hem of a gown or robe; <see cref="Trim"/> when null.</summary>
    public Color? HemColor { get; init; }

    /// <summary>The belt of a tunic; <see cref="Trim"/> when null.</summary>
    public Color? BeltColor { get; init; }

    /// <summary>The cape of <see cref="FigureDetails.Cape"/>; a shade darker than <see cref="Trim"/> when null.</summary>
    public Color? CapeColor { get; init; }

    /// <summary>The orb on top of a staff; <see cref="Trim"/> when null.</summary>
    public Color? StaffOrbColor { get; init; }

    /// <summary>A lean the figure keeps in every pose, degrees forward (an old figure's hunch).</summary>
    public float Hunch { get; init; }

    /// <summary>The animator controller the figure plays; its parameters are the ones the game sets. None when null.</summary>
    public AnimatorController? Controller { get; init; }

    /// <summary>What the figure faces while it stands (<see cref="FigureFacing.LookAt"/>).</summary>
    public Vector3? LookAt { get; init; }

    /// <summary>The onlooker a standing figure opens towards (<see cref="FigureFacing.Audience"/>).</summary>
    public Vector3? Audience { get; init; }

    /// <summary>
    /// Whether a <see cref="FigureFacing"/> turns the body along its path and towards
    /// <see cref="LookAt"/>; false for a figure whose game turns the object itself, so the body
    /// keeps the object's facing.
    /// </summary>
    public bool TurnsBody { get; init; } = true;

    /// <summary>The head's size relative to an adult's (a child's is larger for its body).</summary>
    public float HeadSize { get; init; } = 1f;

    /// <summary>How the hair is worn; <see cref="FigureHair.Auto"/> follows the silhouette.</summary>
    public FigureHair HairStyle { get; init; } = FigureHair.Auto;
}

/// <summary>The body families a figure is built in.</summary>
public enum FigureSilhouette
{
    /// <summary>A belted tunic over legs.</summary>
    Tunic,
    /// <summary>A long flared skirt and a fitted bodice; long hair.</summary>
    Gown,
    /// <summary>Steel mail and limbs under a tabard in the figure's colours.</summary>
    Armour,
    /// <summary>A round belly under a short coat, with a gold chain.</summary>
    Stout,
    /// <summary>A long robe down to the feet.</summary>
    Robe,
    /// <summary>A buttoned overcoat down to the knees, with a collar, over dark trousers.</summary>
    Coat,
    /// <summary>A child's short flared dress with a round collar, over light stockings.</summary>
    Dress,
    /// <summary>Dungarees with a bib and straps over a shirt in the trim colour.</summary>
    Overalls,
    /// <summary>A round, roomy jumper with a striped band, over jeans.</summary>
    Jumper,
}

/// <summary>How a figure wears its hair.</summary>
public enum FigureHair
{
    /// <summary>Short hair, long under a gown.</summary>
    Auto,
    Short,
    Long,
    /// <summary>Two tails at the sides, tied in the trim colour.</summary>
    Pigtails,
    /// <summary>A bun on the back of the head.</summary>
    Bun,
    /// <summary>A big round cloud of curls.</summary>
    Puff,
}

/// <summary>What a figure wears on its head.</summary>
public enum FigureHeadwear { None, Crown, Helmet, Hood, PointedHat, WideHat, Veil, Wreath, Cap, Turban, Bow, Beanie }

/// <summary>What a figure carries.</summary>
/// <remarks>The right hand stays free with a backpack, a shoulder bag or a walking stick (held in the left).</remarks>
public enum FigureProp { None, Spear, Staff, Lute, Purse, Basket, Sword, Scroll, Lantern, Orb, Backpack, ShoulderBag, Cane }

/// <summary>Hair on the face, in the hair colour.</summary>
public enum FigureBeard
{
    None,
    /// <summary>A long pointed beard.</summary>
    Pointed,
    /// <summary>A short full beard.</summary>
    Full,
    /// <summary>A moustache, low on the face (it shows under a helmet).</summary>
    Moustache,
}

/// <summary>The small parts of a costume, any of them at once.</summary>
[Flags]
public enum FigureDetails
{
    None = 0,
    /// <summary>A light apron over a gown's or robe's skirt.</summary>
    Apron = 1 << 0,
    /// <summary>A narrow stole down the front of a gown's or robe's skirt.</summary>
    Stole = 1 << 1,
    /// <summary>A cape down the back (armour and robes).</summary>
    Cape = 1 << 2,
    /// <summary>A shawl over a gown's shoulders instead of its collar.</summary>
    Shawl = 1 << 3,
    /// <summary>A spotted ermine collar on a robe.</summary>
    ErmineCollar = 1 << 4,
    /// <summary>Gold buttons down a robe's front.</summary>
    GoldButtons = 1 << 5,
    /// <summary>A sash slung across a tunic.</summary>
    Sash = 1 << 6,
    /// <summary>A long pointed nose.</summary>
    PointedNose = 1 << 7,
    /// <summary>A mask across the eyes.</summary>
    Mask = 1 << 8,
    /// <summary>Puffed shoulders on the sleeves.</summary>
    PuffySleeves = 1 << 9,
    /// <summary>A gold jewel on the tip of a pointed hat.</summary>
    HatJewel = 1 << 10,
    /// <summary>Round spectacles.</summary>
    Glasses = 1 << 11,
}
