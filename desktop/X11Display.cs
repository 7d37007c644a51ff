using System.Runtime.InteropServices;

namespace Fretline.Desktop;

/// <summary>A connection to the X server: checks that a display answers and keeps the screensaver off.</summary>
internal sealed partial class X11Display : IDisposable
{
    private const string Lib = "libX11.so.6";
    private IntPtr _display;

    private X11Display(IntPtr display) => _display = display;

    /// <summary>Opens the display named by DISPLAY; null with a reason when there is none.</summary>
    public static X11Display? Open(out string reason)
    {
        reason = "";
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "no display: DISPLAY is not set";
            return null;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = $"the X display {name} does not answer";
                return null;
            }
            return new X11Display(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"the X11 library cannot be loaded ({e.Message})";
            return null;
        }
    }

    /// <summary>Tells the X server the user is active, so the screensaver does not start.</summary>
    public void KeepAwake()
    {
        if (_display == IntPtr.Zero)
            return;
        XResetScreenSaver(_display);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
            XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [LibraryImport(Lib)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib)]
    private static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport(Lib)]
    private static partial int XFlush(IntPtr display);
}
