namespace ToyPress.Engine.Meshes;

/// <summary>A model file that cannot give the asked-for mesh; the message says what is wrong, in one line.</summary>
public sealed class ModelFileException(string problem) : Exception(problem);
