namespace ToyPress.Desktop.Keepsakes;

/// <summary>One keepsake in the folder: its record and its files (the photo may be missing: headless runs take none).</summary>
public sealed record Keepsake(KeepsakeRecord Record, string GlbPath, string? PhotoPath)
{
    /// <summary>The name its files share, without the extension.</summary>
    public string BaseName => Path.GetFileNameWithoutExtension(GlbPath);
}
