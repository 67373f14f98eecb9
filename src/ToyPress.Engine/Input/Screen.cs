namespace ToyPress.Engine.Input;

/// <summary>The viewport size in pixels; the window sets it, headless runs keep a virtual 540×960.</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;

    public static int Height { get; set; } = 960;
}
