using Raylib_cs;
using ToyPress.Engine.Core;

namespace ToyPress.Desktop.Keepsakes;

/// <summary>The photo of the end card beside a keepsake: the window's frame as drawn, before it is shown.</summary>
public static class KeepsakePhoto
{
    /// <summary>Call between drawing and EndDrawing: when a keepsake waits for its photo, this frame is it.</summary>
    public static void TakeIfAwaited(KeepsakeTaker? taker)
    {
        if (taker?.AwaitingPhoto is not { } keepsake) return;
        taker.AwaitingPhoto = null;
        try
        {
            KeepsakeStore.AddPhoto(keepsake, ReadPng(), out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Error($"keepsake: the photo could not be written beside {keepsake.GlbPath}: {e.Message}");
        }
    }

    public static unsafe byte[] ReadPng()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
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
