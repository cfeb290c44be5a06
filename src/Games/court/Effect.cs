namespace Tarvelock.Games.Court;

/// <summary>
/// What one answer to a line does: the change of the three statistics, whether the answer counts
/// towards the line's counter, the follow-up lines with their waiting days, and a character whose
/// queued lines are dropped.
/// </summary>
public sealed class Effect
{
    public int population;
    public int happiness;
    public int gold;

    /// <summary>This answer counts towards the line's counter.</summary>
    public bool increaseCounter;

    /// <summary>Identifiers of the follow-up lines, in order.</summary>
    public List<string> lineID = new();

    /// <summary>Parallel to <see cref="lineID"/>: days to wait per follow-up; below 1 queues it at once.</summary>
    public List<int> waitForDays = new();

    /// <summary>A <c>characterID</c> whose lines leave the petition queue; "" for none.</summary>
    public string clearCharacterLines = "";

    /// <summary>True when the answer changes nothing at all.</summary>
    public bool IsEmpty =>
        population == 0 && happiness == 0 && gold == 0 && !increaseCounter && lineID.Count == 0 && waitForDays.Count == 0 && clearCharacterLines.Length == 0;

    /// <summary>Same numbers, flag, follow-ups and clearing.</summary>
    public bool SameAs(Effect other) =>
        population == other.population && happiness == other.happiness && gold == other.gold &&
        increaseCounter == other.increaseCounter && clearCharacterLines == other.clearCharacterLines &&
        lineID.SequenceEqual(other.lineID, StringComparer.Ordinal) && waitForDays.SequenceEqual(other.waitForDays);

    public override string ToString() => StoryEffectCell.Format(this);
}
