using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Tests.Desktop;

/// <summary>
/// Sends key presses and releases straight to a window of the X display, found by its title, as the X
/// server delivers a keyboard's. The events wait in the window's queue until the window library next reads
/// it, which the backend does once a frame: a press and a release sent together fall between two frames.
/// </summary>
internal sealed class XKeyboard : IDisposable
{
    public const ulong KeyF1 = 0xFFBE;
    public const ulong KeyEscape = 0xFF1B;
    public const ulong KeyGrave = 0x0060;

    private const int KeyPress = 2, KeyRelease = 3;
    private const long KeyPressMask = 1, KeyReleaseMask = 2;

    private readonly nint _display;
    private readonly ulong _window, _root;
    private ulong _time = 1000;

    public XKeyboard(string windowTitle)
    {
        _display = XOpenDisplay(0);
        if (_display == 0) throw new InvalidOperationException("No X display.");
        _root = XDefaultRootWindow(_display);
        _window = Find(_root, windowTitle) ?? throw new InvalidOperationException($"No window titled '{windowTitle}'.");
    }

    public void Press(ulong keysym) => Send(KeyPress, keysym);
    public void Release(ulong keysym) => Send(KeyRelease, keysym);

    private void Send(int type, ulong keysym)
    {
        // The XKeyEvent of a 64-bit Xlib, inside the 192 bytes of an XEvent.
        var e = new byte[192];
        BitConverter.TryWriteBytes(e.AsSpan(0), type);
        BitConverter.TryWriteBytes(e.AsSpan(16), 1);                    // send_event
        BitConverter.TryWriteBytes(e.AsSpan(24), (long)_display);
        BitConverter.TryWriteBytes(e.AsSpan(32), _window);
        BitConverter.TryWriteBytes(e.AsSpan(40), _root);
        BitConverter.TryWriteBytes(e.AsSpan(56), _time += 50);          // time, apart enough not to read as a key repeat
        BitConverter.TryWriteBytes(e.AsSpan(84), (uint)XKeysymToKeycode(_display, keysym));
        BitConverter.TryWriteBytes(e.AsSpan(88), 1);                    // same_screen
        if (XSendEvent(_display, _window, 0, type == KeyPress ? KeyPressMask : KeyReleaseMask, e) == 0)
            throw new InvalidOperationException("The key event could not be sent.");
        XFlush(_display);
    }

    private ulong? Find(ulong window, string title)
    {
        if (XFetchName(_display, window, out nint name) != 0 && name != 0)
        {
            string? text = Marshal.PtrToStringAnsi(name);
            XFree(name);
            if (text == title) return window;
        }
        if (XQueryTree(_display, window, out _, out _, out nint children, out uint count) == 0) return null;
        try
        {
            for (int i = 0; i < count; i++)
                if (Find((ulong)Marshal.ReadInt64(children, i * 8), title) is { } found) return found;
            return null;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(nint display, ulong keysym);
    [DllImport(X11)] private static extern int XSendEvent(nint display, ulong window, int propagate, long mask, byte[] e);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XFetchName(nint display, ulong window, out nint name);
    [DllImport(X11)] private static extern int XQueryTree(nint display, ulong window, out ulong root, out ulong parent, out nint children, out uint count);
    [DllImport(X11)] private static extern int XFree(nint data);
}
