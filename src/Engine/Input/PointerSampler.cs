using System.Numerics;

namespace Tarvelock.Engine.Input;

/// <summary>
/// Turns what a window library reports of the button once per frame (pressed since the last
/// frame, released since the last frame, down now) into one <see cref="PointerSample"/> per frame,
/// so that no click is lost to the frame rate. A press and a release that both fell within one
/// frame (a touchpad tap, a remote-desktop click) become a frame with the button down followed by
/// a frame with it up, and a release and a new press within one frame become an up frame followed
/// by a down frame: each press and release is seen by the frame's pointer in the order it
/// happened, one frame late at most.
/// </summary>
public sealed class PointerSampler
{
    // Down-or-up states still to report, oldest first. A few frames' worth is plenty: with more
    // the oldest press-and-release pairs are dropped, which keeps the order of the rest.
    private const int Capacity = 8;
    private readonly bool[] pending = new bool[Capacity];
    private int head;
    private int count;
    private bool libraryDown;
    private bool reported;

    /// <summary>
    /// This frame's sample from the library's report: <paramref name="pressed"/> and
    /// <paramref name="released"/> say whether at least one press or release happened since the
    /// last frame, <paramref name="down"/> whether the button is down now.
    /// </summary>
    public PointerSample Next(bool pressed, bool released, bool down, Vector2 position)
    {
        // The fewest changes of state that lead from the last frame's state to this one's and
        // include every change reported: one when the state differs, two more when both a press
        // and a release were seen; two when it is the same but a change was seen (a click).
        int changes = down != libraryDown ? 1 : 0;
        if (pressed || released)
        {
            if (changes == 0) changes = 2;
            else if (pressed && released) changes = 3;
        }
        bool state = libraryDown;
        for (int i = 0; i < changes; i++)
        {
            state = !state;
            Enqueue(state);
        }
        libraryDown = down;

        if (count > 0)
        {
            reported = pending[head];
            head = (head + 1) % Capacity;
            count--;
        }
        else reported = down;
        return new PointerSample(reported, position);
    }

    private void Enqueue(bool state)
    {
        if (count == Capacity)
        {
            head = (head + 2) % Capacity;
            count -= 2;
        }
        pending[(head + count) % Capacity] = state;
        count++;
    }
}
