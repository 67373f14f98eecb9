namespace ToyPress.Engine.Levels;

/// <summary>
/// Bad level data: one message naming the file, the JSON path and what is wrong, for example
/// <c>levels/02-star.json: objects[3].components[1] (Mechanics.Drag.DragInstrument).endPoint: no object with id "restPoint"</c>.
/// </summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string file, string jsonPath, string fault)
        : base(Compose(file, jsonPath, fault))
    {
        File = file;
        JsonPath = jsonPath;
        Fault = fault;
        Problems = new[] { this };
    }

    private LevelDataException(IReadOnlyList<LevelDataException> all)
        : base(all[0].Message)
    {
        File = all[0].File;
        JsonPath = all[0].JsonPath;
        Fault = all[0].Fault;
        Problems = all;
    }

    /// <summary>Several faults of one read: the message is the first one's, every one is in <see cref="Problems"/>.</summary>
    internal static LevelDataException Several(IReadOnlyList<LevelDataException> all)
        => all.Count == 1 ? all[0] : new LevelDataException(all.ToArray());

    /// <summary>Full paths of the kits and models the refused read had read (a fault in one of them is fixed there).</summary>
    public IReadOnlyList<string> Sources { get; internal set; } = System.Array.Empty<string>();

    /// <summary>Every fault the reader found, in the order found; the first is this exception's own.</summary>
    public IReadOnlyList<LevelDataException> Problems { get; }

    public string File { get; }

    /// <summary>Where in the file, empty when the fault concerns the file as a whole.</summary>
    public string JsonPath { get; }

    public string Fault { get; }

    // One line, whatever a file name, a key or the JSON library's message holds.
    private static string Compose(string file, string path, string fault)
        => Core.MessageText.OneLine(path.Length == 0 ? $"{file}: {fault}" : $"{file}: {path}: {fault}");
}
