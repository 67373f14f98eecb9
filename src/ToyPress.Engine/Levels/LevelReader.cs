using System.Reflection;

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

    /// <summary>Reads and checks level JSON; <paramref name="fileName"/> is what error messages call it.</summary>
    public static LevelPlan Parse(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        return LevelCompiler.Compile(json, fileName);
    }

    public static LevelPlan ReadFile(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException(path, "", e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message);
        }
        return LevelCompiler.Compile(json, path);
    }
}
