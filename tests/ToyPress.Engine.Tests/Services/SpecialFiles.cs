using System.Diagnostics;

namespace ToyPress.Engine.Tests.Services;

/// <summary>Files that are not regular files, made for a test: a named pipe (on Unix), a device.</summary>
public static class SpecialFiles
{
    /// <summary>Makes a named pipe at the path; false where the system has none.</summary>
    public static bool TryMakePipe(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { RedirectStandardError = true })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>An endless device, where the system has one.</summary>
    public static string? EndlessDevice => File.Exists("/dev/zero") ? "/dev/zero" : null;
}
