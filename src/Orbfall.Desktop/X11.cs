using System.Runtime.InteropServices;

namespace Orbfall.Desktop;

/// <summary>Whether an X display can be reached, asked of Xlib itself.</summary>
internal static partial class X11
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// A connection to the display, or <see cref="NoDisplayException"/> saying what is wrong. Keep it until the
    /// window is open: an X server whose last client leaves resets itself, and a window opened during that
    /// reset cannot reach it.
    /// </summary>
    public static IDisposable Connect()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) throw new NoDisplayException("no display: DISPLAY is not set (run under a desktop session, or under xvfb-run)");
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) throw new NoDisplayException($"the display {name} does not answer");
            return new Connection(display);
        }
        catch (DllNotFoundException)
        {
            throw new NoDisplayException("libX11 is not installed (Debian: apt-get install libx11-6)");
        }
    }

    sealed class Connection(IntPtr display) : IDisposable
    {
        IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }
}
