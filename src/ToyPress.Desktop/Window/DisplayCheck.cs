using System.Runtime.InteropServices;

namespace ToyPress.Desktop.Window;

/// <summary>
/// The native window library crashes the process when there is no X display, and a crash cannot be
/// caught; so on Linux we open the display ourselves first. The window keeps that connection until it is
/// open: an X server started without -noreset (as xvfb-run starts one) resets when its last client leaves,
/// and a window library connecting in that moment finds no display.
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage = "no display: set DISPLAY or run under xvfb-run";

    /// <summary>Tries of a display that is named but refuses: a server resetting or still starting answers soon.</summary>
    private const int Attempts = 20;

    private static IntPtr held;

    /// <summary>Whether a display answers now (the connection is closed again).</summary>
    public static bool IsDisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (held != IntPtr.Zero) return true;
        var display = Open(attempts: 1);
        if (display == IntPtr.Zero) return false;
        XCloseDisplay(display);
        return true;
    }

    /// <summary>Connects to the display and holds the connection until <see cref="Release"/>; false when there is none.</summary>
    public static bool Hold()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (held != IntPtr.Zero) return true;
        bool named = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        held = Open(named ? Attempts : 1);
        return held != IntPtr.Zero;
    }

    /// <summary>Lets the held connection go, once the window has its own.</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }

    private static IntPtr Open(int attempts)
    {
        try
        {
            for (int i = 1; ; i++)
            {
                IntPtr display = XOpenDisplay(IntPtr.Zero);
                if (display != IntPtr.Zero || i >= attempts) return display;
                Thread.Sleep(50);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
