using Tarvelock.Engine.Core;

namespace Tarvelock.Games.Court;

/// <summary>
/// The petition queue: which lines wait to be heard, which one comes next, and what an answer
/// adds to or removes from the queue. Identifiers are compared ordinally everywhere.
/// </summary>
public sealed partial class GameController
{
    // Collects the modal lines of one transfer; kept to avoid a list per audience.
    private readonly List<Line> modalTransfer = new();

    /// <summary>The first line of the story with this identifier, or none.</summary>
    public Line? FindLineByID(string lineID)
    {
        var all = conversationManager.allLinesInGame;
        for (int i = 0; i < all.Count; i++)
        {
            if (string.Equals(all[i].lineID, lineID, StringComparison.Ordinal)) return all[i];
        }
        return null;
    }

    public bool IsLineInQueue(Line line) => ContainsID(linesInQueue, line.lineID);

    public bool IsLineInModals(Line line) => ContainsID(modalLinesForThisDay, line.lineID);

    private static bool ContainsID(List<Line> list, string lineID)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].lineID, lineID, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Appends the line to the queue, unless it is queued already (then a warning).</summary>
    public void AddLineToQueue(string lineID)
    {
        var line = FindLineByID(lineID);
        if (line == null)
        {
            Log.Warning("Line : " + lineID + " does not exist in the story; nothing is queued.");
            return;
        }
        if (IsLineInQueue(line))
        {
            Log.Warning("Line : " + lineID + " is already in queue");
            return;
        }
        line.isInQueue = true;
        linesInQueue.Add(line);
    }

    public void RemoveLineFromQueue(string lineID)
    {
        var line = FindLineByID(lineID);
        if (line == null) return;
        line.isInQueue = false;
        linesInQueue.Remove(line);
    }

    /// <summary>Queues, in list order, every line whose <c>startOnDay</c> is <paramref name="forWhichDay"/>.</summary>
    public void FindLinesForQueue(List<Line> list, int forWhichDay)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].startOnDay == forWhichDay) AddLineToQueue(list[i].lineID);
        }
    }

    /// <summary>
    /// Moves the modal lines out of the queue into the day's modal list, walking the queue from its
    /// end, so of two modal lines queued together the later one is shown first.
    /// </summary>
    public void TransferLinesFromQueueToModal()
    {
        modalTransfer.Clear();
        for (int i = linesInQueue.Count - 1; i >= 0; i--)
        {
            if (i >= linesInQueue.Count) continue;
            var line = linesInQueue[i];
            if (!line.lineID.Contains(Line.MODAL_MARK, StringComparison.Ordinal)) continue;
            if (!IsLineInModals(line)) modalTransfer.Add(line);
            RemoveLineFromQueue(line.lineID);
        }
        modalLinesForThisDay.AddRange(modalTransfer);
        modalTransfer.Clear();
    }

    /// <summary>The earliest mandatory line of the queue, or none.</summary>
    public Line? FindMandatoryLine()
    {
        for (int i = 0; i < linesInQueue.Count; i++)
        {
            if (linesInQueue[i].isMandatoryThisDay) return linesInQueue[i];
        }
        return null;
    }

    /// <summary>A line of the queue drawn uniformly; it stays queued. None when the queue is empty.</summary>
    public Line? TakeRandomLineFromQueue() =>
        linesInQueue.Count == 0 ? null : linesInQueue[Rng.Range(0, linesInQueue.Count)];

    public Line? FindLineToTrigger() => FindMandatoryLine() ?? TakeRandomLineFromQueue();

    /// <summary>Counts the answer towards the line's counter when the chosen effect counts.</summary>
    public void IncreaseCounter(Line currentLine)
    {
        if (currentLine.counterTarget == -1) return;
        var effect = answer ? currentLine.effectYes : currentLine.effectNo;
        if (effect.increaseCounter) currentLine.counter += 1;
    }

    /// <summary>The answer's consequences for the queue: the counter's line, the clearing, then the follow-ups.</summary>
    public void TriggerCounterAndAnswerLines(Line line)
    {
        if (line.counterTarget != -1)
        {
            if (line.counter == line.counterTarget)
            {
                if (line.counterReached.Length > 0) AddLineToQueue(line.counterReached);
                line.counter = 0;
            }
            else if (line.counter < line.counterTarget)
            {
                if (line.counterNotReached.Length > 0) AddLineToQueue(line.counterNotReached);
            }
        }

        var effect = answer ? line.effectYes : line.effectNo;

        if (effect.clearCharacterLines.Length > 0)
        {
            for (int i = linesInQueue.Count - 1; i >= 0; i--)
            {
                if (i >= linesInQueue.Count) continue;
                var queued = linesInQueue[i];
                if (string.Equals(queued.character?.characterID, effect.clearCharacterLines, StringComparison.Ordinal))
                    RemoveLineFromQueue(queued.lineID);
            }
        }

        for (int i = 0; i < effect.lineID.Count; i++)
        {
            var followUp = FindLineByID(effect.lineID[i]);
            if (followUp == null)
            {
                Log.Warning("Line : " + effect.lineID[i] + " (a follow-up of " + line.lineID + ") does not exist in the story; it is skipped.");
                continue;
            }
            if (i >= effect.waitForDays.Count)
            {
                Log.Warning("Line : " + line.lineID + " names follow-up " + followUp.lineID + " without a waiting time; it is skipped.");
                continue;
            }
            int wait = effect.waitForDays[i];
            if (wait < 1)
            {
                followUp.startOnDay = -1;
                AddLineToQueue(followUp.lineID);
            }
            else
            {
                followUp.isMandatoryThisDay = true;
                followUp.startOnDay = SaturatingAdd(day, wait);
            }
        }
    }
}
