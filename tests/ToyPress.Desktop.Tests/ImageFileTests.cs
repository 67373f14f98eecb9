/*
 * Loads small made-up image files through a real TextureCache and checks both what LoadFile
 * returns and the exact warnings left in Diagnostics. Each test writes its files to a temporary
 * folder, clears the shared message list, opens a window and only then makes the cache. The cache
 * is disposed at the end of the inner try, before the finally block closes the window, and the
 * folder goes last.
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
                if (OperatingSystem.IsWindows()) return;
                // Opening a pipe for reading waits until something opens it for writing, and
                // nothing here does. Without the refusal LoadFile would hang, as the test has no
                // time limit.
                using var mkfifo = Process.Start("mkfifo", [path]);
                mkfifo.WaitForExit();
            }
            else
            {
                // A PNG header that claims ten billion pixels; the loader would try to make room for them.
                byte[] head = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 1, 0x86, 0xA0, 0, 1, 0x86, 0xA0, 8, 6, 0, 0, 0];
                // The size bytes 0, 1, 0x86, 0xA0 make 65536 + 134 × 256 + 160 = 100000, the
                // number the warning must quote. No pixel data follows, so the refusal has to come
                // from the header alone.
                File.WriteAllBytes(path, head);
            }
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

    /// <summary>A 2 × 2 QOI image: one RGBA pixel and a run of three more, then the end marker.</summary>
    private static byte[] Qoi(byte red, uint width = 2, uint height = 2)
        => [.. "qoif"u8, (byte)(width >> 24), (byte)(width >> 16), (byte)(width >> 8), (byte)width,
            (byte)(height >> 24), (byte)(height >> 16), (byte)(height >> 8), (byte)height, 4, 0,
            0xFF, red, 20, 30, 255, 0xC0 | 2, 0, 0, 0, 0, 0, 0, 0, 1];

    [WindowFact]
    public void One_image_under_several_names_is_decoded_once_and_a_lying_one_not_at_all()
    {
        string dir = Directory.CreateTempSubdirectory("toypress-images-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "a.qoi"), Qoi(200));
            // The same bytes as a.qoi under a PNG name: the file must load by its content, and
            // equal content must lead to the same texture.
            File.WriteAllBytes(Path.Combine(dir, "b.png"), Qoi(200));
            File.WriteAllBytes(Path.Combine(dir, "c.qoi"), Qoi(90));
            // Thirty bytes that claim a quarter of a billion pixels.
            File.WriteAllBytes(Path.Combine(dir, "huge.qoi"), Qoi(1, 16384, 16384));
            // The two pairs 0, 64 read low byte first are 16384, over the limit as well, yet the
            // warning expected below is about the format and not the size.
            File.WriteAllBytes(Path.Combine(dir, "picture.tga"), [0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 64, 0, 64, 32, 0]);
            Diagnostics.Clear();
            Assert.True(GameWindow.TryOpen(vsync: false), "the window did not open");
            try
            {
                using var cache = new TextureCache();
                cache.SearchFolders.Add(dir);
                var a = cache.LoadFile("a.qoi");
                var b = cache.LoadFile("b.png");
                var c = cache.LoadFile("c.qoi");
                Assert.True(a is { Width: 2, Height: 2 }, "a.qoi did not load");
                Assert.Equal(a!.Value.Id, b!.Value.Id);
                Assert.NotEqual(a.Value.Id, c!.Value.Id);
                Assert.Null(cache.LoadFile("huge.qoi"));
                Assert.Null(cache.LoadFile("picture.tga"));
            }
            finally
            {
                GameWindow.Close();
            }
            // The whole list is compared, in load order, so the three good files must add no
            // message.
            Assert.Equal(
                [$"warning: image {Path.Combine(dir, "huge.qoi")} is 16384 × 16384 pixels, more than 8192 a side",
                 $"warning: image {Path.Combine(dir, "picture.tga")} is not a PNG, JPEG, BMP, GIF, QOI or DDS image"],
                Diagnostics.Messages);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
