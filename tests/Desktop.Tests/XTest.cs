using System.Runtime.InteropServices;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>Real input through the X server (the XTest extension): the app receives it as from a mouse, through its
/// own event queue, so what it measures from input to output includes the wait for its next event poll.</summary>
public sealed class XTest : IDisposable
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr dpy);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr dpy);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr dpy, int discard);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr dpy);
    [DllImport("libX11.so.6")] static extern int XQueryTree(IntPtr dpy, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] static extern int XGetGeometry(IntPtr dpy, IntPtr d, out IntPtr root, out int x, out int y, out uint w, out uint h, out uint border, out uint depth);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr dpy, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr dpy, uint button, int down, ulong delay);

    readonly IntPtr _dpy;

    public XTest(string display)
    {
        _dpy = XOpenDisplay(display);
        if (_dpy == IntPtr.Zero) throw new InvalidOperationException($"X display {display} could not be opened");
    }

    /// <summary>The screen position of the top-level window of this size, or null when there is none.</summary>
    public (int x, int y)? FindWindow(int width, int height)
    {
        XQueryTree(_dpy, XDefaultRootWindow(_dpy), out _, out _, out var children, out uint n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetGeometry(_dpy, w, out _, out int x, out int y, out uint ww, out uint hh, out _, out _) != 0 && ww == width && hh == height)
                    return (x, y);
            }
            return null;
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
    }

    public void MoveTo(int x, int y) { XTestFakeMotionEvent(_dpy, -1, x, y, 0); XSync(_dpy, 0); }

    /// <summary>Presses or releases the left button; returns when the X server has it, on the monotonic clock (ns).</summary>
    public long Button(bool down)
    {
        XTestFakeButtonEvent(_dpy, 1, down ? 1 : 0, 0);
        XSync(_dpy, 0);
        return (long)(System.Diagnostics.Stopwatch.GetTimestamp() * (1e9 / System.Diagnostics.Stopwatch.Frequency));
    }

    public void Dispose() => XCloseDisplay(_dpy);
}
