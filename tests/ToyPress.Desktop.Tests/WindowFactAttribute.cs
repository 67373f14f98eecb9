using ToyPress.Desktop.Window;

namespace ToyPress.Desktop.Tests;

/// <summary>
/// A test that opens the window. Without a display it is skipped on a developer's machine, but
/// under CI it always runs (CI provides a virtual display), so a missing display fails there.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        string? ci = Environment.GetEnvironmentVariable("CI");
        bool underCi = !string.IsNullOrEmpty(ci) && ci != "0" && !ci.Equals("false", StringComparison.OrdinalIgnoreCase);
        if (!underCi && !DisplayCheck.IsDisplayAvailable())
            Skip = "no display (set DISPLAY or run under xvfb-run); window tests skipped";
    }
}
