using Tarvelock.Engine.Core;

namespace Tarvelock.Games.Court;

/// <summary>A petitioner of the story: its identifier (also the name shown above its words), its figure and its lines.</summary>
public sealed class Character
{
    public string characterID = "";
    /// <summary>The petitioner's figure; its animator offers "characterInPlace", "isAnswered", "answer" and "RandAnim". Set by the court scene.</summary>
    public Template? characterPrefab;
    public CharacterType characterType;
    /// <summary>The character's own lines, in table order (authoring lookups).</summary>
    public List<Line> lines = new();
    /// <summary>How the figure looks (the characters table).</summary>
    public StoryFigure figure = new();

    public override string ToString() => characterID;
}
