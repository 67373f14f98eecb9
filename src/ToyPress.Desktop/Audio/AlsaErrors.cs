using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ToyPress.Desktop.Audio;

/// <summary>
/// The ALSA library prints its own errors straight to stderr (a dozen lines when there is no sound card); the
/// audio backend loads that same library, so a handler set here keeps it quiet. Without ALSA nothing happens.
/// </summary>
public static unsafe partial class AlsaErrors
{
    private static bool silenced;

    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        silenced = true;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to silence.
        }
    }

    // ALSA's handler is variadic; the fixed arguments are all it needs to take to ignore the message.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
