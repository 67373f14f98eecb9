using System.Buffers.Binary;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// The format and pixel size an image file says it has, read from its first bytes before anything is decoded: a file
/// of a few bytes can claim gigabytes of pixels. Only the formats the native image loader decodes are known, and the
/// format is taken from the bytes, never from the file's name, so the decoder that runs is the one checked here.
/// </summary>
public readonly record struct ImageHeader(string FileType, long Width, long Height)
{
    public const string Known = "PNG, JPEG, BMP, GIF, QOI or DDS";

    /// <summary>The header, or null with the reason the bytes are no image this game loads.</summary>
    public static ImageHeader? Read(ReadOnlySpan<byte> b, out string? problem)
    {
        problem = null;
        if (b.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
            return b.Length >= 24 && b[12..16].SequenceEqual("IHDR"u8)
                ? new(".png", BinaryPrimitives.ReadUInt32BigEndian(b[16..]), BinaryPrimitives.ReadUInt32BigEndian(b[20..]))
                : Cut(out problem, "PNG");
        if (b.StartsWith("qoif"u8))
            return b.Length >= 14
                ? new(".qoi", BinaryPrimitives.ReadUInt32BigEndian(b[4..]), BinaryPrimitives.ReadUInt32BigEndian(b[8..]))
                : Cut(out problem, "QOI");
        if (b.StartsWith("GIF87a"u8) || b.StartsWith("GIF89a"u8))
            return b.Length >= 10
                ? new(".gif", BinaryPrimitives.ReadUInt16LittleEndian(b[6..]), BinaryPrimitives.ReadUInt16LittleEndian(b[8..]))
                : Cut(out problem, "GIF");
        if (b.StartsWith("DDS "u8))
            return b.Length >= 20
                ? new(".dds", BinaryPrimitives.ReadUInt32LittleEndian(b[16..]), BinaryPrimitives.ReadUInt32LittleEndian(b[12..]))
                : Cut(out problem, "DDS");
        if (b.StartsWith("BM"u8)) return Bmp(b, out problem);
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8])) return Jpeg(b, out problem);
        problem = $"is not a {Known} image";
        return null;
    }

    private static ImageHeader? Cut(out string? problem, string format)
    {
        problem = $"is a {format} file cut short before its size";
        return null;
    }

    private static ImageHeader? Bmp(ReadOnlySpan<byte> b, out string? problem)
    {
        problem = null;
        if (b.Length < 18) return Cut(out problem, "BMP");
        uint info = BinaryPrimitives.ReadUInt32LittleEndian(b[14..]);
        // The oldest header keeps 16-bit sizes; every later one 32-bit, a negative height meaning top-down rows.
        if (info == 12)
            return b.Length >= 22
                ? new(".bmp", BinaryPrimitives.ReadUInt16LittleEndian(b[18..]), BinaryPrimitives.ReadUInt16LittleEndian(b[20..]))
                : Cut(out problem, "BMP");
        if (b.Length < 26) return Cut(out problem, "BMP");
        long w = BinaryPrimitives.ReadInt32LittleEndian(b[18..]), h = BinaryPrimitives.ReadInt32LittleEndian(b[22..]);
        return new(".bmp", Math.Abs(w), Math.Abs(h));
    }

    /// <summary>A JPEG's size sits in its start-of-frame segment, after any number of others: walk them by their lengths.</summary>
    private static ImageHeader? Jpeg(ReadOnlySpan<byte> b, out string? problem)
    {
        problem = null;
        int i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF)
            {
                problem = "is a JPEG file whose segments are broken before its size";
                return null;
            }
            byte m = b[i + 1];
            if (m == 0xFF)
            {
                i++;
                continue;
            }
            if (m is 0x01 or >= 0xD0 and <= 0xD7)
            {
                i += 2;
                continue;
            }
            int length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            bool frame = m is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frame)
                return i + 9 <= b.Length
                    ? new(".jpg", BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]))
                    : Cut(out problem, "JPEG");
            if (m == 0xDA || length < 2) break;
            i += 2 + length;
        }
        return Cut(out problem, "JPEG");
    }
}
