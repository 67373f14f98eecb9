using ToyPress.Desktop.Window;

namespace ToyPress.Desktop.Tests;

/// <summary>A table of window tests: skipped without a display as <see cref="WindowFactAttribute"/> is, never under CI.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        string? ci = Environment.GetEnvironmentVariable("CI");
        bool underCi = !string.IsNullOrEmpty(ci) && ci != "0" && !ci.Equals("false", StringComparison.OrdinalIgnoreCase);
        if (!underCi && !DisplayCheck.IsDisplayAvailable())
            Skip = "no display (set DISPLAY or run under xvfb-run); window tests skipped";
    }
}
