using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarvelock.Engine.Backends;

/// <summary>
/// Looks into the X event queue of the window's connection, without taking anything from it, for
/// presses and releases of the left button that the window library is about to read. The library
/// keeps only the button's latest state per poll, so a press and a release that reach it in one
/// poll (a click with no hold, a touchpad tap) would leave no trace; looking just before the
/// poll catches them. Only where the window is an X11 window with a GLX context; elsewhere
/// <see cref="TryOpen"/> gives null and the library's own per-frame state is all there is.
/// </summary>
internal sealed unsafe class X11ButtonPeek
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int LeftButton = 1;
    // Offsets in an XButtonEvent on a 64-bit system: type, then serial, send_event, display,
    // window, root, subwindow, time, x, y, x_root, y_root, state, button.
    private const int ButtonOffset = 84;
    private const int XEventSize = 192;

    private readonly IntPtr display;

    private X11ButtonPeek(IntPtr display) => this.display = display;

    /// <summary>The peek for the window whose GL context is current, or null where there is none to make.</summary>
    public static X11ButtonPeek? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return null;
        try
        {
            var display = glXGetCurrentDisplay();
            return display == IntPtr.Zero ? null : new X11ButtonPeek(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether a left-button press, and a release, wait in the queue (read from the connection first).</summary>
    public (bool Pressed, bool Released) Peek()
    {
        Seen seen = default;
        byte* ev = stackalloc byte[XEventSize];
        // The predicate sees every queued event and accepts none, so nothing leaves the queue.
        XCheckIfEvent(display, ev, &Look, &seen);
        return (seen.Presses > 0, seen.Releases > 0);
    }

    private struct Seen
    {
        public int Presses;
        public int Releases;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Look(IntPtr display, byte* ev, Seen* seen)
    {
        int type = *(int*)ev;
        if ((type == ButtonPress || type == ButtonRelease) && *(uint*)(ev + ButtonOffset) == LeftButton)
        {
            if (type == ButtonPress) seen->Presses++;
            else seen->Releases++;
        }
        return 0;
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libX11.so.6")]
    private static extern int XCheckIfEvent(IntPtr display, byte* eventReturn, delegate* unmanaged[Cdecl]<IntPtr, byte*, Seen*, int> predicate, Seen* arg);
}
