/*
 * Gives the texture cache a named pipe and a PNG header with a huge size, and checks that each
 * yields null and exactly one warning. The window is open for as long as the cache lives, and is
 * closed before the temporary folder is deleted.
 */
using System.Diagnostics;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Core;

namespace ToyPress.Desktop.Tests;

/// <summary>Image files a level names are loaded only when they are regular files of a bounded size.</summary>
public sealed class ImageFileTests
{
    [WindowTheory]
    [InlineData("pipe", "is not a regular file (a pipe, a device or a socket)")]
    [InlineData("huge.png", "is 100000 × 100000 pixels, more than 8192 a side")]
    public void An_image_that_would_block_or_take_all_memory_is_refused_with_a_warning(string kind, string problem)
    {
        string dir = Directory.CreateTempSubdirectory("toypress-images-").FullName;
        try
        {
            string path = Path.Combine(dir, kind);
            if (kind == "pipe")
            {
                // Windows has no mkfifo, so the pipe case ends here; the finally block still
                // deletes the folder.
                if (OperatingSystem.IsWindows()) return;
                using var mkfifo = Process.Start("mkfifo", [path]);
                mkfifo.WaitForExit();
            }
            else
            {
                // A PNG header that claims ten billion pixels; the loader would try to make room for them.
                byte[] head = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 1, 0x86, 0xA0, 0, 1, 0x86, 0xA0, 8, 6, 0, 0, 0];
                // The file ends with the header, so the size has to be refused before any pixel
                // data is read.
                File.WriteAllBytes(path, head);
            }
            // The messages are static: what earlier tests left there would break the check for a
            // single one.
            Diagnostics.Clear();
            Assert.True(GameWindow.TryOpen(vsync: false), "the window did not open");
            try
            {
                using var cache = new TextureCache();
                Assert.Null(cache.LoadFile(path));
            }
            finally
            {
                GameWindow.Close();
            }
            Assert.Equal($"warning: image {path} {problem}", Assert.Single(Diagnostics.Messages));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
