using System.Reflection;
using System.Text;

namespace ToyPress.Engine.Levels;

/// <summary>
/// Reads level files. Component types are looked up in the engine and in registered assemblies; the game's
/// assembly is found on its own when it is deployed beside the engine, and hosts may register it explicitly.
/// </summary>
public static class LevelReader
{
    /// <summary>Makes an assembly's component, record and asset types known to level files (the game's, a test's).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        TypeDirectory.Register(assembly);
    }

    /// <summary>Lets level files write { "kind": kind } for assets of this plain class.</summary>
    public static void RegisterAssetKind(string kind, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(type);
        TypeDirectory.RegisterKind(kind, type);
    }

    /// <summary>
    /// Reads and checks level JSON; <paramref name="fileName"/> is what error messages call it. Kits are found in
    /// <paramref name="levelsFolder"/>, else in the levels folder of the file's name.
    /// </summary>
    public static LevelPlan Parse(string json, string fileName, string? levelsFolder = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        return LevelCompiler.Compile(json, fileName, levelsFolder);
    }

    /// <summary>A level file may be at most this large; anything bigger is refused before it is read.</summary>
    public const long MaxFileBytes = 16 * Services.RegularFile.Megabyte;

    /// <summary>Reads and checks a level file: a regular UTF-8 file of at most <see cref="MaxFileBytes"/>.</summary>
    public static LevelPlan ReadFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return LevelCompiler.Compile(ReadText(path, MaxFileBytes), path, folder: Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>A level-format file's text; every failure is a <see cref="LevelDataException"/> naming the file.</summary>
    internal static string ReadText(string path, long maxBytes)
    {
        byte[] bytes;
        try
        {
            bytes = Services.RegularFile.ReadAllBytes(path, maxBytes);
        }
        catch (Services.FileReadException e)
        {
            throw new LevelDataException(path, "", e.Problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException(path, "", e.Message);
        }
        try
        {
            // A byte-order mark is allowed, as editors write one.
            int start = bytes is [0xEF, 0xBB, 0xBF, ..] ? 3 : 0;
            return Strict.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            throw new LevelDataException(path, "", $"not UTF-8 text (a bad byte at offset {e.Index})");
        }
    }

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
