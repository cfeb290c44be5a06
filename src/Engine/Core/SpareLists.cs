namespace Tarvelock.Engine.Core;

/// <summary>
/// The component arrays and child lists of a host's destroyed objects, kept for its next objects:
/// a reloaded level, a new petitioner figure or a new track piece then builds its objects without
/// allocating their lists again. What is given back stays as it was until the end of the frame (a
/// walk over an object's components may still hold the array its object just dropped), and is
/// cleared when it joins the spares, so nothing it held is kept alive or seen again.
/// </summary>
internal sealed class SpareLists
{
    // Component arrays are kept by exact length: an object holds exactly as many as it has
    // components, and almost every object has one to four.
    private const int LongestKept = 8;
    private const int KeptPerLength = 4096;
    private const int ListsKept = 4096;
    // Room from the start for what a level's objects give back, so keeping them grows nothing
    // mid-play in all but the largest scenes.
    private const int StartingRoom = 256;

    // Every length's stack is made with the host, so the first object of a kind destroyed in the
    // middle of play finds it there.
    private readonly Stack<Component[]>[] arrays = MakeStacks();
    private readonly Stack<List<Transform>> lists = new(StartingRoom);

    private readonly List<Component[]> droppedArrays = new(64);
    private readonly List<List<Transform>> droppedLists = new(64);

    private static Stack<Component[]>[] MakeStacks()
    {
        var stacks = new Stack<Component[]>[LongestKept + 1];
        for (int length = 1; length <= LongestKept; length++) stacks[length] = new Stack<Component[]>(StartingRoom);
        return stacks;
    }

    /// <summary>An array of exactly <paramref name="length"/> empty slots.</summary>
    public Component[] TakeArray(int length)
    {
        if (length == 0) return [];
        if (length <= LongestKept && arrays[length].Count > 0) return arrays[length].Pop();
        return new Component[length];
    }

    /// <summary>Gives an array back; it joins the spares at the end of the frame.</summary>
    public void Drop(Component[] array)
    {
        if (array.Length is > 0 and <= LongestKept) droppedArrays.Add(array);
    }

    /// <summary>An empty list for a transform's first child.</summary>
    public List<Transform> TakeList() => lists.Count > 0 ? lists.Pop() : new List<Transform>(4);

    /// <summary>Gives a list back; it joins the spares at the end of the frame.</summary>
    public void Drop(List<Transform> list) => droppedLists.Add(list);

    /// <summary>Clears what was given back since the last time and keeps it for reuse.</summary>
    public void Recycle()
    {
        for (int i = 0; i < droppedArrays.Count; i++)
        {
            var array = droppedArrays[i];
            Array.Clear(array);
            var kept = arrays[array.Length];
            if (kept.Count < KeptPerLength) kept.Push(array);
        }
        droppedArrays.Clear();
        for (int i = 0; i < droppedLists.Count; i++)
        {
            var list = droppedLists[i];
            list.Clear();
            if (lists.Count < ListsKept) lists.Push(list);
        }
        droppedLists.Clear();
    }
}
