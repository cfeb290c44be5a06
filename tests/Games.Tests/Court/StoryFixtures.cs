using Tarvelock.Games.Court;

namespace Tarvelock.Games.Tests.Court;

/// <summary>Small story tables for the importer tests, built row by row.</summary>
internal static class StoryFixtures
{
    public const string CharactersHeader = "Character_id,Character_type,Robe,Trim,Skin,Headwear,Prop,Height";
    public const string StoryHeader = "Line_id,Character_id,Line_1,Line_2,Line_Yes,Line_No,Effect_Yes,Effect_No,Counter_target,Counter_reached,Counter_not_reached,Start_on_day";

    public static readonly string Characters = string.Join("\n",
        CharactersHeader,
        "Captain Brannoc,City_Guard,#4A5A78,#C0C6CF,#D9A27E,Helmet,Spear,1.08",
        "The Night Watch,Modal_Guard,,,,,,",
        "Quick Fennick,Sneaky_Thief,#3A3A3A,,,Hood,Purse,0.88") + "\n";

    /// <summary>A story of the given rows under the usual header.</summary>
    public static string Story(params string[] rows) => StoryHeader + "\n" + string.Join("\n", rows) + "\n";

    /// <summary>
    /// Without a characters table of its own, a story is read against Characters, so its rows may
    /// name only those three. Callers must expect a null Manager when the errors include a fatal
    /// one.
    /// </summary>
    public static (ConversationManager? Manager, IReadOnlyList<Tarvelock.Engine.Content.ContentError> Errors) Parse(string story, string? characters = null) =>
        StoryImporter.Parse(new StringReader(story), new StringReader(characters ?? Characters));

    /// <summary>A small story that uses every column: follow-ups, a counter, clearing, an announcement, a statement.</summary>
    public static readonly string Complete = Story(
        "walls,Captain Brannoc,\"Majesty, the walls are thin.\",Shall we mend them?,\"Good, \"\"very\"\" good.\",Pity.,P+1 H+2 G-30; then raid in 2,H-3; then modal_theft,-1,,,1",
        "raid,Captain Brannoc,We raid tonight?,,Aye.,\"As you say,\nMajesty.\",P-2 H+4; clear Quick Fennick; then modal_raid,H-1,,,,0",
        "bargain,Quick Fennick,A share for you?,,Deal.,Tiresome.,G+30; count,H+2; clear Quick Fennick,3,modal_theft,bargain,2",
        "report,Captain Brannoc,The watch is quiet.,,,,H+1,H+1,-1,,,3",
        "modal_theft,The Night Watch,The Hand struck again.,A red glove on the door.,,,H-4 G-15,,-1,,,0",
        "modal_raid,The Night Watch,Nine thieves in chains.,,,,H+5 G+40,,,,,");
}
