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
    }

    public string File { get; }

    /// <summary>Where in the file, empty when the fault concerns the file as a whole.</summary>
    public string JsonPath { get; }

    public string Fault { get; }

    // One line, whatever a file name, a key or the JSON library's message holds.
    private static string Compose(string file, string path, string fault)
        => Core.MessageText.OneLine(path.Length == 0 ? $"{file}: {fault}" : $"{file}: {path}: {fault}");
}
