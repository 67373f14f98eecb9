namespace ToyPress.Desktop.Rendering;

/// <summary>A shader the GL driver refused; the message carries the compiler's log.</summary>
public sealed class ShaderLoadException(string message) : Exception(message);
