/*
 * Checks ImageHeader.Read on byte arrays built in memory, with no file and no decoder involved.
 * The small helpers lay out numbers in the byte order a format uses, and Lying builds one header
 * per format from them, all claiming the same size. One test expects the type and size back with
 * no problem text; the other expects null and an exact reason.
 */
using ToyPress.Desktop.Rendering;

namespace ToyPress.Desktop.Tests;

/// <summary>Every format the image loader decodes says its size in its first bytes; anything else is no image.</summary>
public sealed class ImageHeaderTests
{
    /// <summary>
    /// Highest byte first, as PNG and QOI store their sizes: 16384 is 0x4000 and becomes 0, 0,
    /// 0x40, 0.
    /// </summary>
    private static byte[] Be32(uint v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    private static byte[] Le32(uint v) => [(byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24)];

    private static byte[] Le16(int v) => [(byte)v, (byte)(v >> 8)];

    private static byte[] Be16(int v) => [(byte)(v >> 8), (byte)v];

    /// <summary>A header claiming 16384 × 12000 pixels in each format, as a small lying file would.</summary>
    public static TheoryData<string, byte[]> Lying => new()
    {
        { ".png", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, .. "IHDR"u8, .. Be32(16384), .. Be32(12000), 8, 6, 0, 0, 0] },
        { ".qoi", [.. "qoif"u8, .. Be32(16384), .. Be32(12000), 4, 0, 0, 0, 0, 0, 0, 0, 0, 1] },
        { ".gif", [.. "GIF89a"u8, .. Le16(16384), .. Le16(12000), 0, 0, 0] },
        { ".dds", [.. "DDS "u8, .. Le32(124), .. Le32(0x1007), .. Le32(12000), .. Le32(16384), 0, 0, 0, 0] },
        { ".bmp", [.. "BM"u8, .. Le32(70), 0, 0, 0, 0, .. Le32(54), .. Le32(40), .. Le32(16384), .. Le32(unchecked((uint)-12000)), 1, 0, 32, 0] },
        { ".jpg", [0xFF, 0xD8, 0xFF, 0xE0, .. Be16(16), .. "JFIF\0"u8, 1, 1, 0, 0, 1, 0, 1, 0, 0,
                   0xFF, 0xFE, .. Be16(5), .. "hi!"u8, 0xFF, 0xC2, .. Be16(17), 8, .. Be16(12000), .. Be16(16384), 3] },
    };

    [Theory]
    [MemberData(nameof(Lying))]
    public void The_size_a_file_claims_is_read_before_decoding(string fileType, byte[] bytes)
    {
        var header = ImageHeader.Read(bytes, out var problem);
        Assert.Null(problem);
        // One expected size serves all the formats, so the reader must undo their differences: DDS
        // and JPEG put the height before the width, and the BMP height of -12000 must come out as
        // 12000.
        Assert.Equal(new ImageHeader(fileType, 16384, 12000), header);
    }

    /// <summary>
    /// The broken files fail at different points. The QOI one has 7 bytes, but its size ends at
    /// byte 12. The first JPEG has a segment claiming 0xFFF0 = 65520 bytes in a file of 8, so it
    /// counts as cut short; the second has 0x00 where the next marker's 0xFF must stand, so its
    /// segments count as broken.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 64, 0, 64, 32, 0 }, "is not a PNG, JPEG, BMP, GIF, QOI or DDS image")]
    [InlineData(new byte[] { 0x23, 0x3F, 0x52, 0x41, 0x44, 0x49, 0x41, 0x4E, 0x43, 0x45, 0x0A }, "is not a PNG, JPEG, BMP, GIF, QOI or DDS image")]
    [InlineData(new byte[] { 0xAB, 0x4B, 0x54, 0x58, 0x20, 0x31, 0x31, 0xBB }, "is not a PNG, JPEG, BMP, GIF, QOI or DDS image")]
    [InlineData(new byte[] { 0x71, 0x6F, 0x69, 0x66, 0, 0, 64 }, "is a QOI file cut short before its size")]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0xFF, 0xF0, 0, 0 }, "is a JPEG file cut short before its size")]
    [InlineData(new byte[] { 0xFF, 0xD8, 0x00, 0x10, 0, 0, 0, 0 }, "is a JPEG file whose segments are broken before its size")]
    public void Other_files_are_no_image(byte[] bytes, string problem)
    {
        Assert.Null(ImageHeader.Read(bytes, out var p));
        Assert.Equal(problem, p);
    }
}
