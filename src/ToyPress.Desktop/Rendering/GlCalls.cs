/*
 * Holds GL driver functions as unmanaged function pointers, together with the GL constants passed
 * to them. Load fills the fields through Need, which asks GlFunctions for each address and throws
 * when there is none. GrainBatch calls Load first in its constructor and then calls straight
 * through the fields. They are null until Load has run, so nothing may be called through them
 * before that.
 */
namespace ToyPress.Desktop.Rendering;

/// <summary>
/// The buffer, vertex-array and draw entry points the grain drawer calls itself (raylib's own instanced
/// draw makes a new vertex buffer every call, and has no point sprites), and the few switches raylib does not offer. Found once, after the window has its GL context
/// (Windows hands them out only then).
/// </summary>
internal static unsafe class GlCalls
{
    /// <summary>
    /// These values are fixed by the GL standard and go to the driver as they are.
    /// </summary>
    public const int ArrayBuffer = 0x8892, ElementArrayBuffer = 0x8893;
    public const int StreamDraw = 0x88E0, StaticDraw = 0x88E4;
    public const int Float = 0x1406, UnsignedByte = 0x1401, UnsignedInt = 0x1405;
    public const int Points = 0x0000, Triangles = 0x0004;
    public const int Viewport = 0x0BA2, PointSizeRange = 0x0B12, ProgramPointSize = 0x8642;
    /// <summary>
    /// Bit flags, to be combined: GrainBatch maps its buffers with 0x0002 | 0x0008 = 0x000A.
    /// </summary>
    public const int MapWrite = 0x0002, MapInvalidateBuffer = 0x0008;

    /// <summary>
    /// Each signature must match the C one, as nothing checks it at run time: enums and counts are
    /// int, object names uint, buffer sizes and offsets nint, GL booleans a single byte.
    /// </summary>
    public static delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public static delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
    public static delegate* unmanaged<uint, void> BindVertexArray;
    public static delegate* unmanaged<int, uint*, void> GenBuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteBuffers;
    public static delegate* unmanaged<int, uint, void> BindBuffer;
    public static delegate* unmanaged<int, nint, void*, int, void> BufferData;
    public static delegate* unmanaged<int, nint, nint, int, void*> MapBufferRange;
    public static delegate* unmanaged<int, byte> UnmapBuffer;
    /// <summary>
    /// The last argument is a byte offset into the bound array buffer, not an address: GrainBatch
    /// passes 16 for the colour, which follows four floats of 4 bytes.
    /// </summary>
    public static delegate* unmanaged<uint, int, int, byte, int, nint, void> VertexAttribPointer;
    public static delegate* unmanaged<uint, void> EnableVertexAttribArray;
    /// <summary>
    /// The last argument is again a byte offset, here into the element buffer that belongs to the
    /// bound vertex array.
    /// </summary>
    public static delegate* unmanaged<int, int, int, nint, void> DrawElements;
    public static delegate* unmanaged<int, int, int, void> DrawArrays;
    public static delegate* unmanaged<int, int*, void> GetIntegerv;
    public static delegate* unmanaged<int, float*, void> GetFloatv;
    public static delegate* unmanaged<int, void> Enable;
    public static delegate* unmanaged<int, void> Disable;
    public static delegate* unmanaged<uint, void> UseProgram;
    /// <summary>
    /// The second argument counts vectors of four, not floats: GrainBatch passes 2 for eight
    /// floats.
    /// </summary>
    public static delegate* unmanaged<int, int, float*, void> Uniform4fv;
    public static delegate* unmanaged<void> Flush;
    public static delegate* unmanaged<void> Finish;

    /// <summary>
    /// Set only after the last function is found, so a Load that threw starts over when called
    /// again.
    /// </summary>
    private static bool loaded;

    /// <summary>Finds them all (once); a driver without one of them is a <see cref="ShaderLoadException"/>.</summary>
    public static void Load()
    {
        if (loaded) return;
        // The compiler compares the cast with the field but cannot compare either with the name in
        // the string; keep all three in step when adding a function.
        GenVertexArrays = (delegate* unmanaged<int, uint*, void>)Need("glGenVertexArrays");
        DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Need("glDeleteVertexArrays");
        BindVertexArray = (delegate* unmanaged<uint, void>)Need("glBindVertexArray");
        GenBuffers = (delegate* unmanaged<int, uint*, void>)Need("glGenBuffers");
        DeleteBuffers = (delegate* unmanaged<int, uint*, void>)Need("glDeleteBuffers");
        BindBuffer = (delegate* unmanaged<int, uint, void>)Need("glBindBuffer");
        BufferData = (delegate* unmanaged<int, nint, void*, int, void>)Need("glBufferData");
        MapBufferRange = (delegate* unmanaged<int, nint, nint, int, void*>)Need("glMapBufferRange");
        UnmapBuffer = (delegate* unmanaged<int, byte>)Need("glUnmapBuffer");
        VertexAttribPointer = (delegate* unmanaged<uint, int, int, byte, int, nint, void>)Need("glVertexAttribPointer");
        EnableVertexAttribArray = (delegate* unmanaged<uint, void>)Need("glEnableVertexAttribArray");
        DrawElements = (delegate* unmanaged<int, int, int, nint, void>)Need("glDrawElements");
        DrawArrays = (delegate* unmanaged<int, int, int, void>)Need("glDrawArrays");
        GetIntegerv = (delegate* unmanaged<int, int*, void>)Need("glGetIntegerv");
        GetFloatv = (delegate* unmanaged<int, float*, void>)Need("glGetFloatv");
        Enable = (delegate* unmanaged<int, void>)Need("glEnable");
        Disable = (delegate* unmanaged<int, void>)Need("glDisable");
        UseProgram = (delegate* unmanaged<uint, void>)Need("glUseProgram");
        Uniform4fv = (delegate* unmanaged<int, int, float*, void>)Need("glUniform4fv");
        Flush = (delegate* unmanaged<void>)Need("glFlush");
        Finish = (delegate* unmanaged<void>)Need("glFinish");
        loaded = true;
    }

    /// <summary>
    /// Stops at the first missing function and names it, where a null pointer would only show up
    /// later, at the call.
    /// </summary>
    private static IntPtr Need(string name)
    {
        var address = GlFunctions.Find(name);
        if (address == IntPtr.Zero) throw new ShaderLoadException($"the GL driver has no {name}");
        return address;
    }
}
