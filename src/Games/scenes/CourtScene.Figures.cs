using Tarvelock.Engine.Core;
using Tarvelock.Games.Court;
using Tarvelock.Games.Scenes.CourtArt;

namespace Tarvelock.Games.Scenes;

/// <summary>
/// The court's petitioners: every speaker of the story gets a figure template built from its look
/// in the characters table (<see cref="CourtFigures"/>), whose animator offers
/// "characterInPlace", "isAnswered", "answer" and "RandAnim".
/// </summary>
public static partial class CourtScene
{
    /// <summary>The figure template of a petitioner, from the look the characters table gives it.</summary>
    internal static Template PetitionerTemplate(Character character) => CourtFigures.BuildTemplate(character);

    /// <summary>Every speaker of the story gets a figure template made from its look, unless it has one.</summary>
    internal static void GiveFiguresTo(ConversationManager story)
    {
        foreach (var character in story.characters) character.characterPrefab ??= PetitionerTemplate(character);
        foreach (var line in story.allLinesInGame)
        {
            if (line.character != null) line.character.characterPrefab ??= PetitionerTemplate(line.character);
        }
    }
}
