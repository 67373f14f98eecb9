namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Hands the draw calls issued so far to the GL driver at once. A software rasteriser then shades them on
/// its worker threads while this thread goes on preparing the rest of the frame (thousands of grains),
/// instead of doing both one after the other when the frame is swapped. Costs next to nothing on a GPU.
/// </summary>
public static class GlFlush
{
    private static readonly unsafe delegate* unmanaged<void> flush = Find();

    public static void Now()
    {
        unsafe
        {
            if (flush != null) flush();
        }
    }

    private static unsafe delegate* unmanaged<void> Find() => (delegate* unmanaged<void>)GlFunctions.Find("glFlush");
}
