using Tarvelock.Engine.Content;
using Tarvelock.Engine.Core;

namespace Tarvelock.Games.Court;

/// <summary>
/// The court's story asset: every petitioner and every line, in one flat list whose order is the
/// save index of each line. Loaded once per run (per host) by the name "ConversationManager" and
/// kept across scene reloads, so its lines (and their run-time fields) are shared by every court
/// scene of that host.
/// </summary>
public sealed class ConversationManager
{
    public const string ASSET_NAME = "ConversationManager";

    /// <summary>Not read by the court game.</summary>
    public int currentLanguageIndex;
    public Character[] characters = Array.Empty<Character>();
    public List<Line> allLinesInGame = new();

    /// <summary>
    /// The current host's story, loaded on first use and cached for the rest of the run. Broken
    /// content throws <see cref="ContentException"/> with every error, and nothing is cached.
    /// </summary>
    public static ConversationManager GetManager() =>
        HostLocal<ConversationManager>.Value ??= ContentLibrary.Load<ConversationManager>(ASSET_NAME);

    /// <summary>Replaces the current host's story (or forgets it with none) for tests and tools.</summary>
    internal static void SetForTests(ConversationManager? manager) => HostLocal<ConversationManager>.Value = manager;

    /// <summary>The first of <paramref name="character"/>'s lines with this identifier, or none.</summary>
    public Line? GetLine(string lineID, Character character)
    {
        foreach (var line in character.lines)
        {
            if (string.Equals(line.lineID, lineID, StringComparison.Ordinal)) return line;
        }
        return null;
    }

    public void AddLineToCharacter(Line line, Character character) => character.lines.Add(line);

    /// <summary>The first character with this identifier, or none.</summary>
    public Character? GetCharacter(string characterID)
    {
        foreach (var character in characters)
        {
            if (string.Equals(character.characterID, characterID, StringComparison.Ordinal)) return character;
        }
        return null;
    }

    /// <summary>Empties every character's lines and the flat list (before an import).</summary>
    public void DeleteConversations()
    {
        foreach (var character in characters) character.lines.Clear();
        allLinesInGame.Clear();
    }
}
