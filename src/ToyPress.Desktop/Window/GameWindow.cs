using Raylib_cs;
using ToyPress.Engine.Input;

namespace ToyPress.Desktop.Window;

/// <summary>The one native window of the process, with its GL context.</summary>
public static class GameWindow
{
    public const string Title = "ToyPress";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>
    /// Neither side of the window goes below this, however it is asked for or dragged: the HUD is scaled by the
    /// shorter fit, and below it the finish button gets too small to hit.
    /// </summary>
    public const int MinSide = 480;

    public static bool IsOpen { get; private set; }

    /// <summary>The size a window asked for opens at: each side at least <see cref="MinSide"/>.</summary>
    public static (int Width, int Height) Held(int width, int height) => (Math.Max(width, MinSide), Math.Max(height, MinSide));

    /// <summary>
    /// Opens the window, or returns false after printing why (no display). Never calls into the
    /// native window code without a display: that would crash the process.
    /// </summary>
    public static bool TryOpen(int width = DefaultWidth, int height = DefaultHeight, bool vsync = true, bool msaa = true)
    {
        if (IsOpen) throw new InvalidOperationException("the window is already open");
        if (!DisplayCheck.Hold())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return false;
        }
        NativeLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        try
        {
            var (w, h) = Held(width, height);
            Raylib.InitWindow(w, h, Title);
        }
        finally
        {
            // The window has a connection of its own now (or failed without ours mattering).
            DisplayCheck.Release();
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("could not open the window (no OpenGL 3.3?)");
            return false;
        }
        // Esc is not a way out of the game; closing the window is.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinSide, MinSide);
        Raylib.SetTargetFPS(vsync ? 60 : 0);
        IsOpen = true;
        SyncScreenSize();
        return true;
    }

    /// <summary>
    /// Lets the engine's UI and picking see the window's current size. Called at the top of every frame,
    /// so a window resized mid-level is laid out and picked at its new size from that frame on.
    /// </summary>
    public static void SyncScreenSize()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // The minimum is only a hint to the window manager; without one (or with one that ignores it) a window made
        // smaller is put back to the smallest size the HUD is laid out for. A minimised window keeps its size.
        if ((width < MinSide || height < MinSide) && !Raylib.IsWindowMinimized())
        {
            (width, height) = Held(width, height);
            Raylib.SetWindowSize(width, height);
        }
        Screen.Width = Math.Max(1, width);
        Screen.Height = Math.Max(1, height);
    }

    public static void Close()
    {
        if (!IsOpen) return;
        Raylib.CloseWindow();
        IsOpen = false;
    }
}
