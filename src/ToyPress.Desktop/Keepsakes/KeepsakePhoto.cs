using Raylib_cs;

namespace ToyPress.Desktop.Keepsakes;

/// <summary>The photo of the end card beside a keepsake: the window's frame as drawn, before it is shown.</summary>
public static class KeepsakePhoto
{
    /// <summary>
    /// Call between drawing and EndDrawing: when a keepsake waits for its photo, this frame is it. Only the read-back
    /// happens here; the picture becomes a PNG on the keepsake's writer.
    /// </summary>
    public static void TakeIfAwaited(KeepsakeTaker? taker)
    {
        if (taker is null || !taker.PhotoDue) return;
        Take(taker, ReadScreen());
    }

    // A method of its own: the closure over the picture would otherwise be made on every call, photo or not.
    private static void Take(KeepsakeTaker taker, Image image) => taker.AddPhoto(() => ToPng(image));

    private static Image ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>Encodes and lets go of a picture read back from the screen; needs no GL, so any thread may call it.</summary>
    private static unsafe byte[] ToPng(Image image)
    {
        try
        {
            if (image.Data == null) throw new IOException("the frame could not be read back");
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) throw new IOException("the frame could not be made a PNG");
            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
