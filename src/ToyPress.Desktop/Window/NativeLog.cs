using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ToyPress.Desktop.Window;

/// <summary>
/// Routes the native library's log to stderr (warnings and errors only), keeps shader compiler
/// messages for the shader loader, and exits cleanly instead of crashing when the window cannot open.
/// </summary>
public static unsafe partial class NativeLog
{
    private static readonly List<string> recent = new();
    private static bool installed;

    /// <summary>While set, warnings are kept but not printed (a missing audio device is one line of our own).</summary>
    public static bool Quiet { get; set; }

    /// <summary>Messages since the last <see cref="TakeRecent"/>, so a failed shader can say why.</summary>
    public static List<string> TakeRecent()
    {
        lock (recent)
        {
            var copy = new List<string>(recent);
            recent.Clear();
            return copy;
        }
    }

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        string message = Format(text, args);
        lock (recent)
        {
            if (recent.Count > 200) recent.RemoveAt(0);
            recent.Add(message);
        }
        if (level >= (int)TraceLogLevel.Warning && !Quiet) Console.Error.WriteLine("raylib: " + message);
        if (message.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
            || message.Contains("Failed to initialize Graphic Device", StringComparison.Ordinal))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            Environment.Exit(1);
        }
    }

    private static string Format(sbyte* text, sbyte* args)
    {
        if (text is null) return "";
        if (!OperatingSystem.IsLinux()) return new string(text);
        try
        {
            // va_list is passed through as the pointer the native side gave us.
            const int size = 2048;
            byte* buffer = stackalloc byte[size];
            int n = vsnprintf(buffer, size, text, args);
            return n < 0 ? new string(text) : Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
        }
        catch (Exception)
        {
            return new string(text);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
