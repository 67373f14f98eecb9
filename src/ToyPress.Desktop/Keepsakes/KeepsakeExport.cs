namespace ToyPress.Desktop.Keepsakes;

/// <summary>Copies keepsakes out of the data folder for the player: never over a file already there (a number is added).</summary>
public static class KeepsakeExport
{
    public const string PicturesSubfolder = "ToyPress";

    /// <summary>$XDG_PICTURES_DIR, else ~/Pictures, with ToyPress/ under it.</summary>
    public static string PicturesFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(root, PicturesSubfolder);
    }

    /// <summary>Copies the model and the photo; returns the paths written.</summary>
    public static List<string> Export(Keepsake keepsake, string folder)
    {
        ArgumentNullException.ThrowIfNull(keepsake);
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        string name = FreeName(folder, keepsake.BaseName, keepsake.PhotoPath is not null);
        written.Add(CopyNew(keepsake.GlbPath, Path.Combine(folder, name + ".glb")));
        if (keepsake.PhotoPath is { } photo && File.Exists(photo)) written.Add(CopyNew(photo, Path.Combine(folder, name + ".png")));
        return written;
    }

    /// <summary>Every keepsake of the store into <paramref name="folder"/>; the number of keepsakes written.</summary>
    public static int ExportAll(KeepsakeStore store, string folder)
    {
        ArgumentNullException.ThrowIfNull(store);
        int count = 0;
        foreach (var keepsake in store.List())
        {
            Export(keepsake, folder);
            count++;
        }
        return count;
    }

    // One number for the pair, so a model and its photo keep one name.
    private static string FreeName(string folder, string stem, bool withPhoto)
    {
        string name = stem;
        for (int n = 2; File.Exists(Path.Combine(folder, name + ".glb")) || (withPhoto && File.Exists(Path.Combine(folder, name + ".png"))); n++)
            name = $"{stem}-{n}";
        return name;
    }

    private static string CopyNew(string from, string to)
    {
        // Through a temporary file: a half-copied model never stands under the final name.
        string temp = to + $".{Environment.ProcessId}.tmp";
        try
        {
            File.Copy(from, temp, overwrite: false);
            File.Move(temp, to, overwrite: false);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return to;
    }
}
