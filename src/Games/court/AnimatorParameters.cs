namespace Tarvelock.Games.Court;

/// <summary>
/// The animator parameters the court sets on the petitioner's figure and on the queen; every
/// figure the court scene builds offers them, so both sides use these names.
/// </summary>
public static class AnimatorParameters
{
    /// <summary>Bool: the petitioner stands before the throne (false while it walks in or out).</summary>
    public const string CHARACTER_IN_PLACE = "characterInPlace";

    /// <summary>Bool: the petition has been answered.</summary>
    public const string IS_ANSWERED = "isAnswered";

    /// <summary>Bool: the answer given, true for yes.</summary>
    public const string ANSWER = "answer";

    /// <summary>Int, 0 to 3: which of the four reactions to the answer the petitioner plays.</summary>
    public const string RAND_ANIM = "RandAnim";
}
