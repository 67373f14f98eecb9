using System.Text.Json;

namespace ToyPress.Engine.Levels;

/// <summary>
/// The levels folder's build order: build-order.json is a JSON list of level file names, and a level's build
/// index is its position there. Every listed file must exist.
/// </summary>
public sealed class LevelCatalog
{
    public const string BuildOrderFile = "build-order.json";

    /// <summary>A list of file names; far smaller than any level.</summary>
    public const long MaxFileBytes = Services.RegularFile.Megabyte;

    private readonly string[] files;

    public LevelCatalog(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        var orderPath = Path.Combine(folder, BuildOrderFile);
        files = ReadNames(LevelReader.ReadText(orderPath, MaxFileBytes), orderPath);
        for (int i = 0; i < files.Length; i++)
        {
            if (!File.Exists(Path.Combine(folder, files[i])))
                throw new LevelDataException(orderPath, $"[{i}]", $"listed level file \"{files[i]}\" not found in {folder}");
        }
    }

    public string Folder { get; }

    public IReadOnlyList<string> FileNames => files;

    public int Count => files.Length;

    /// <summary>
    /// Reads every listed file as far as its JSON: one exception per file that is not a regular file of a level's
    /// size, not UTF-8 or not JSON (a truncated file), so a broken toy is known when the game starts rather than when
    /// Next toy reaches it. What the level reader checks beyond the JSON is checked when the level is loaded.
    /// </summary>
    public IReadOnlyList<LevelDataException> CheckFiles()
    {
        var problems = new List<LevelDataException>();
        for (int i = 0; i < files.Length; i++)
        {
            string path = FileOf(i);
            try
            {
                using var _ = LevelCompiler.ParseJson(LevelReader.ReadText(path, LevelReader.MaxFileBytes), path);
            }
            catch (LevelDataException e)
            {
                problems.Add(e);
            }
        }
        return problems;
    }

    /// <summary>The path of the level file at a build index.</summary>
    public string FileOf(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= files.Length)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"there are {files.Length} levels");
        return Path.Combine(Folder, files[buildIndex]);
    }

    /// <summary>
    /// The nearest "levels" folder holding a build order, searched upwards from the start folder, the working folder
    /// and the program's folder. A build order that is there but cannot be a file (a folder) still ends the search:
    /// the catalog then says what is wrong with it, rather than another folder's levels playing in its place.
    /// </summary>
    public static string? FindFolder(string? start = null)
    {
        foreach (var from in new[] { start, Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = from is null ? null : new DirectoryInfo(from); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "levels");
                var order = Path.Combine(candidate, BuildOrderFile);
                if (File.Exists(order) || Directory.Exists(order)) return candidate;
            }
        }
        return null;
    }

    private static string[] ReadNames(string json, string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelDataException(path, "", $"invalid JSON at line {(e.LineNumber ?? 0) + 1}: {LevelCompiler.ShortJsonMessage(e)}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) throw new LevelDataException(path, "", "expected a list of level file names");
            var names = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (var el in root.EnumerateArray())
            {
                if (el.ValueKind != JsonValueKind.String || el.GetString() is not { Length: > 0 } name)
                    throw new LevelDataException(path, $"[{i}]", $"expected a file name, got {LevelCompiler.Describe(el)}");
                if (!seen.Add(name)) throw new LevelDataException(path, $"[{i}]", $"\"{name}\" is listed twice");
                names.Add(name);
                i++;
            }
            return names.ToArray();
        }
    }
}
