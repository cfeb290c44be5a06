/*
 * Turns a petitioner's character record into the description that FigureBuilder makes templates
 * and meshes from. The BuildTemplate overloads and Meshes all go through Describe, so a change
 * made there reaches each of them. Describe draws on two sources: the StoryFigure gives height,
 * colours, headwear and prop, while the CharacterType picks body shape, details and the few fixed
 * colours. The private switches translate those choices into the builder's own enums, and each has
 * a fallback arm, so an unlisted value gives a plainer figure instead of an exception. The class
 * keeps no state of its own.
 */
using Tarvelock.Engine.Core;
using Tarvelock.Games.Court;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Games.Scenes.CourtArt;

/// <summary>
/// The petitioners' looks: each character's entry in the characters table (colours, height,
/// headwear, prop) and its kind (a guard's armour, a lady's gown, a merchant's belly, a knight's
/// cape, a witch's hunch) become a <see cref="FigureDescription"/> that plays the petitioner's
/// animator and faces the queen.
/// </summary>
public static class CourtFigures
{
    /// <summary>The figure template of <paramref name="character"/>; its object carries the petitioner's animator.</summary>
    public static Template BuildTemplate(Character character) => FigureBuilder.BuildTemplate(Describe(character));

    /// <summary>The figure template for a look, a kind and a name (the name picks the hair colour).</summary>
    public static Template BuildTemplate(StoryFigure figure, CharacterType type, string name) =>
        FigureBuilder.BuildTemplate(Describe(figure, type, name));

    /// <summary>The meshes a character's figures share.</summary>
    internal static FigureBuilder.FigureMeshes Meshes(Character character) => FigureBuilder.Meshes(Describe(character));

    /// <summary>
    /// The character's ID goes in as the name, so where the type fixes no hair colour, changing an
    /// ID can change the hair.
    /// </summary>
    public static FigureDescription Describe(Character character) =>
        Describe(character.figure, character.characterType, character.characterID);

    /// <summary>
    /// A null colour here means the type sets none; for Hair, that leaves the choice to the name.
    /// The beard is the one choice that reads both sources: a City_Guard in a Helmet gets a
    /// Moustache, but the same guard in a Hood falls through to None. StaffOrbColor and Hunch
    /// follow the type alone, whatever prop the figure carries.
    /// </summary>
    public static FigureDescription Describe(StoryFigure figure, CharacterType type, string name) => new()
    {
        Name = name,
        Silhouette = SilhouetteOf(type),
        Height = figure.Height,
        Robe = figure.Robe,
        Trim = figure.Trim,
        Skin = figure.Skin,
        Hair = type switch
        {
            CharacterType.Court_Wizard => new(0.92f, 0.92f, 0.95f),
            CharacterType.Wicked_Witch => new(0.22f, 0.20f, 0.26f),
            _ => null,
        },
        Headwear = HeadwearOf(figure.Headwear),
        Prop = PropOf(figure.Prop),
        Beard = type switch
        {
            CharacterType.Court_Wizard => FigureBeard.Pointed,
            CharacterType.Foreign_King => FigureBeard.Full,
            CharacterType.City_Guard when figure.Headwear == StoryHeadwear.Helmet => FigureBeard.Moustache,
            _ => FigureBeard.None,
        },
        Details = DetailsOf(type),
        HemColor = type == CharacterType.Foreign_King ? Palette.Ermine : null,
        BeltColor = type == CharacterType.Peasant_Man ? new(0.72f, 0.6f, 0.4f) : null,
        CapeColor = type == CharacterType.Foreign_King ? Palette.Velvet : null,
        StaffOrbColor = type == CharacterType.Wicked_Witch ? new(0.5f, 0.9f, 0.3f) : null,
        Hunch = type == CharacterType.Wicked_Witch ? 14f : 0f,
        Controller = FigureAnimations.Petitioner,
        LookAt = ThroneRoom.QueenHead,
        Audience = ThroneRoom.CameraPosition,
    };

    /// <summary>
    /// Modal_ types are separate enum values and must be listed beside their counterparts to share
    /// a shape. Unlisted types, such as Peasant_Man and Sneaky_Thief, get the Tunic.
    /// </summary>
    private static FigureSilhouette SilhouetteOf(CharacterType type) => type switch
    {
        CharacterType.City_Guard or CharacterType.Modal_Guard or CharacterType.Knight_Errant
            or CharacterType.Modal_Knight_Errant or CharacterType.Court_Knight => FigureSilhouette.Armour,
        CharacterType.Rich_Merchant or CharacterType.Modal_Merchant => FigureSilhouette.Stout,
        CharacterType.Lady_In_Waiting or CharacterType.Peasant_Woman or CharacterType.Modal_Peasant_Woman
            or CharacterType.Fortune_Teller or CharacterType.Druid_Priestess => FigureSilhouette.Gown,
        CharacterType.Court_Wizard or CharacterType.Wicked_Witch or CharacterType.Foreign_King => FigureSilhouette.Robe,
        _ => FigureSilhouette.Tunic,
    };

    /// <summary>
    /// Only one arm applies per type, so a type with several pieces joins them with |, as
    /// Foreign_King does with ErmineCollar and Cape. The king's cape colour is set in Describe; the
    /// knights' CapeColor stays null.
    /// </summary>
    private static FigureDetails DetailsOf(CharacterType type) => type switch
    {
        CharacterType.Peasant_Woman or CharacterType.Modal_Peasant_Woman => FigureDetails.Apron,
        CharacterType.Druid_Priestess => FigureDetails.Stole,
        CharacterType.Knight_Errant or CharacterType.Court_Knight => FigureDetails.Cape,
        CharacterType.Fortune_Teller => FigureDetails.Shawl,
        CharacterType.Foreign_King => FigureDetails.ErmineCollar | FigureDetails.Cape,
        CharacterType.Court_Wizard => FigureDetails.GoldButtons | FigureDetails.HatJewel,
        CharacterType.Sneaky_Thief => FigureDetails.Sash | FigureDetails.Mask,
        CharacterType.Wicked_Witch => FigureDetails.PointedNose,
        CharacterType.Lady_In_Waiting or CharacterType.Famous_Bard or CharacterType.Modal_Famous_Bard => FigureDetails.PuffySleeves,
        _ => FigureDetails.None,
    };

    /// <summary>
    /// Values are matched by name, not cast, so the two enums may be numbered differently. A new
    /// StoryHeadwear shows as None until it gets an arm here.
    /// </summary>
    private static FigureHeadwear HeadwearOf(StoryHeadwear headwear) => headwear switch
    {
        StoryHeadwear.Crown => FigureHeadwear.Crown,
        StoryHeadwear.Helmet => FigureHeadwear.Helmet,
        StoryHeadwear.Hood => FigureHeadwear.Hood,
        StoryHeadwear.PointedHat => FigureHeadwear.PointedHat,
        StoryHeadwear.WideHat => FigureHeadwear.WideHat,
        StoryHeadwear.Veil => FigureHeadwear.Veil,
        StoryHeadwear.Wreath => FigureHeadwear.Wreath,
        StoryHeadwear.Cap => FigureHeadwear.Cap,
        StoryHeadwear.Turban => FigureHeadwear.Turban,
        _ => FigureHeadwear.None,
    };

    /// <summary>
    /// The prop comes from the figure's table entry alone, so two characters of one type can carry
    /// different things; a StoryProp without an arm leaves the hands empty.
    /// </summary>
    private static FigureProp PropOf(StoryProp prop) => prop switch
    {
        StoryProp.Spear => FigureProp.Spear,
        StoryProp.Staff => FigureProp.Staff,
        StoryProp.Lute => FigureProp.Lute,
        StoryProp.Purse => FigureProp.Purse,
        StoryProp.Basket => FigureProp.Basket,
        StoryProp.Sword => FigureProp.Sword,
        StoryProp.Scroll => FigureProp.Scroll,
        StoryProp.Lantern => FigureProp.Lantern,
        StoryProp.Orb => FigureProp.Orb,
        _ => FigureProp.None,
    };
}
