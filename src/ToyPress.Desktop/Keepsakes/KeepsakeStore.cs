using System.Globalization;
using ToyPress.Engine.Core;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Keepsakes;

/// <summary>
/// The <c>keepsakes</c> folder of the data folder: for each one a <c>.glb</c>, a <c>.json</c> record and, from the
/// window, a <c>.png</c> photo of the end card, sharing one name. Files are written through a temporary file and a
/// rename, the record last, so a keepsake is either whole or not there. A file the game did not write (or cannot
/// read) is passed over with one warning and left where it is.
/// </summary>
public sealed class KeepsakeStore
{
    public const string FolderName = "keepsakes";
    public const int KeptPerToy = 50;

    // More files than this in the folder are not looked at: listing stays quick whatever lands in it.
    public const int MaxFilesLooked = 20_000;

    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    public KeepsakeStore(string dataFolder) => Folder = Path.Combine(dataFolder, FolderName);

    public string Folder { get; }

    /// <summary>Writes a keepsake, then removes the oldest of its toy past <see cref="KeptPerToy"/>.</summary>
    public Keepsake Save(KeepsakeRecord record, byte[] glb, byte[]? png)
    {
        ArgumentNullException.ThrowIfNull(record);
        Directory.CreateDirectory(Folder);
        string stem = $"{record.Toy}-{record.Date.ToUniversalTime().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
        string name = stem;
        for (int n = 2; File.Exists(Path.Combine(Folder, name + ".json")) || File.Exists(Path.Combine(Folder, name + ".glb")); n++)
            name = $"{stem}-{n}";
        string glbPath = Path.Combine(Folder, name + ".glb");
        string? photo = png is null ? null : Path.Combine(Folder, name + ".png");
        try
        {
            WriteAtomically(glbPath, glb);
            if (photo is not null) WriteAtomically(photo, png!);
            WriteAtomically(Path.Combine(Folder, name + ".json"), System.Text.Encoding.UTF8.GetBytes(record.ToJson()));
        }
        catch
        {
            // Without its record the rest is no keepsake: nothing of a failed one stays behind.
            TryDelete(glbPath);
            if (photo is not null) TryDelete(photo);
            throw;
        }
        Prune(record.Toy);
        return new Keepsake(record, glbPath, photo);
    }

    /// <summary>Adds a photo to a keepsake already written (the window takes it a frame after the model).</summary>
    public static void AddPhoto(Keepsake keepsake, byte[] png, out string path)
    {
        path = Path.ChangeExtension(keepsake.GlbPath, ".png");
        WriteAtomically(path, png);
    }

    /// <summary>
    /// Removes a temporary file a write killed midway left behind (<c>NAME.PID.GUID.tmp</c> of a process that is gone).
    /// A file of this process or of one still running may be a write under way, and any other name is not ours.
    /// </summary>
    private static void RemoveIfOrphan(string path)
    {
        string name = Path.GetFileName(path);
        int guidDot = name.Length > 5 ? name.LastIndexOf('.', name.Length - 5) : -1;
        int pidDot = guidDot > 0 ? name.LastIndexOf('.', guidDot - 1) : -1;
        if (pidDot <= 0) return;
        if (!ToyPress.Engine.Services.OrphanTempFile.IsLeftBehind(name, name[..(pidDot + 1)])) return;
        if (ToyPress.Engine.Services.RegularFile.IsSpecial(path)) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next look; listing goes on.
        }
    }

    /// <summary>Every readable keepsake, most recent first.</summary>
    public List<Keepsake> List()
    {
        var found = new List<Keepsake>();
        if (!Directory.Exists(Folder)) return found;
        int looked = 0;
        foreach (var path in Directory.EnumerateFiles(Folder))
        {
            if (++looked > MaxFilesLooked)
            {
                WarnOnce(Folder, $"{Folder}: more than {MaxFilesLooked} files; the rest are not shown");
                break;
            }
            string ext = Path.GetExtension(path);
            if (ext == ".tmp")
            {
                RemoveIfOrphan(path);
                continue;
            }
            if (ext is ".glb" or ".png")
            {
                if (!File.Exists(Path.ChangeExtension(path, ".json"))) WarnOnce(path, $"{path}: no record (.json) beside it; skipped");
                continue;
            }
            if (ext != ".json")
            {
                WarnOnce(path, $"{path}: not a keepsake file; skipped");
                continue;
            }
            if (TryRead(path) is { } keepsake) found.Add(keepsake);
        }
        found.Sort((a, b) => b.Record.Date.CompareTo(a.Record.Date) is var c && c != 0 ? c : string.CompareOrdinal(b.BaseName, a.BaseName));
        return found;
    }

    /// <summary>Removes a keepsake's files (its record first, so a half-removed one is never listed).</summary>
    public static void Delete(Keepsake keepsake)
    {
        ArgumentNullException.ThrowIfNull(keepsake);
        File.Delete(Path.ChangeExtension(keepsake.GlbPath, ".json"));
        File.Delete(keepsake.GlbPath);
        if (keepsake.PhotoPath is not null) File.Delete(keepsake.PhotoPath);
    }

    /// <summary>Reports a damaged file once per store, so a shelf drawn every frame does not repeat it.</summary>
    public void WarnOnce(string path, string message)
    {
        // The keepsake writer lists the folder on its worker while the shelf may list it on the frame thread.
        bool first;
        lock (warned) first = warned.Add(path);
        if (first) Diagnostics.Warn(message);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Warn($"{path}: left from a keepsake that could not be written, and could not be removed: {e.Message}");
        }
    }

    private Keepsake? TryRead(string jsonPath)
    {
        string glb = Path.ChangeExtension(jsonPath, ".glb");
        try
        {
            var text = System.Text.Encoding.UTF8.GetString(RegularFile.ReadAllBytes(jsonPath, KeepsakeRecord.MaxFileBytes));
            var record = KeepsakeRecord.Parse(text);
            if (!File.Exists(glb)) throw new InvalidDataException("its .glb is missing");
            if (new FileInfo(glb).Length > KeepsakeGlb.MaxFileBytes) throw new InvalidDataException("its .glb is larger than 2 MB");
            string png = Path.ChangeExtension(jsonPath, ".png");
            return new Keepsake(record, glb, File.Exists(png) ? png : null);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or FileReadException)
        {
            WarnOnce(jsonPath, $"{jsonPath}: not a keepsake record ({e.Message}); skipped");
            return null;
        }
    }

    private void Prune(string toy)
    {
        var mine = List().Where(k => k.Record.Toy == toy).ToList();
        foreach (var old in mine.Skip(KeptPerToy)) Delete(old);
    }

    internal static void WriteAtomically(string path, byte[] bytes)
    {
        string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
