using Raylib_cs;

namespace ToyPress.Desktop.Window;

/// <summary>
/// Reads the frame being drawn (call before EndDrawing). The native screenshot call drops the
/// folder of its path, so files are written through an image export instead.
/// </summary>
public static class ScreenCapture
{
    public static ScreenPixels Read()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int w = image.Width, h = image.Height;
            var bytes = new byte[w * h * 4];
            unsafe
            {
                Color* colors = Raylib.LoadImageColors(image);
                try
                {
                    new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
                }
                finally
                {
                    Raylib.UnloadImageColors(colors);
                }
            }
            return new ScreenPixels(w, h, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Saves the frame as a PNG; false (with the reason on stderr) when it cannot be written.</summary>
    public static bool SavePng(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
        {
            Console.Error.WriteLine($"{path}: folder {folder} does not exist");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                Console.Error.WriteLine($"{path}: could not write the PNG");
                return false;
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
