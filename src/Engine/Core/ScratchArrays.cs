using System.Numerics;

namespace Tarvelock.Engine.Core;

/// <summary>
/// Short-lived arrays for the host's walks and builds, kept per thread and never given back to the
/// runtime. The shared array pool drops its arrays when the runtime is short of memory, so a frame
/// could allocate again at any time; these stay, and a steady frame allocates nothing.
/// </summary>
internal static class ScratchArrays<T>
{
    // One stack of free arrays per power-of-two length.
    [ThreadStatic] private static Stack<T[]>?[]? free;

    public static T[] Rent(int length)
    {
        int bucket = Bucket(length);
        var stacks = free ??= new Stack<T[]>?[32];
        var stack = stacks[bucket];
        if (stack is { Count: > 0 }) return stack.Pop();
        return new T[1 << bucket];
    }

    /// <summary>Gives the array back, emptied so it holds on to nothing.</summary>
    public static void Return(T[] array)
    {
        if (array.Length == 0) return;
        Array.Clear(array);
        int bucket = Bucket(array.Length);
        var stacks = free ??= new Stack<T[]>?[32];
        (stacks[bucket] ??= new Stack<T[]>(4)).Push(array);
    }

    private static int Bucket(int length) =>
        BitOperations.Log2(BitOperations.RoundUpToPowerOf2((uint)System.Math.Max(length, 8)));
}
