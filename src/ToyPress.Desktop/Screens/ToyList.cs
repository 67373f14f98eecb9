using System.Text.Json;
using ToyPress.Desktop.Keepsakes;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Screens;

/// <summary>The toys of the build order with what the player made of them: done, best stars, the latest photo.</summary>
public static class ToyList
{
    /// <summary>Bit i set: toy i of the build order has been completed (toys past 30 are known by their keepsakes alone).</summary>
    public const string DoneKey = "toysDone";

    public const int MaxDoneBits = 31;

    public static List<ToyEntry> Build(LevelCatalog catalog, IReadOnlyList<Keepsake> keepsakes, SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        int done = DoneBits(settings);
        var entries = new List<ToyEntry>();
        for (int i = 0; i < catalog.Count; i++)
        {
            string file = catalog.FileOf(i);
            string toy = Path.GetFileNameWithoutExtension(file);
            var mine = keepsakes.Where(k => k.Record.Toy == toy).ToList();
            bool isDone = mine.Count > 0 || (i < MaxDoneBits && (done & (1 << i)) != 0);
            int stars = mine.Count > 0 ? mine.Max(k => k.Record.Stars) : isDone ? KeepsakeTaker.StarsForCompleted : 0;
            // Keepsakes come newest first: the first with a photo is the latest picture of this toy.
            string? photo = mine.FirstOrDefault(k => k.PhotoPath is not null)?.PhotoPath;
            entries.Add(new ToyEntry(i, toy, NameOf(file, toy), isDone, stars, photo));
        }
        return entries;
    }

    public static int DoneBits(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.HasKey(DoneKey)) return 0;
        int bits = settings.GetInt(DoneKey);
        if (bits >= 0) return bits;
        Diagnostics.Warn($"settings: {DoneKey} = {bits} is not a set of toys (0 or more); read as none done");
        return 0;
    }

    public static void MarkDone(SettingsStore settings, int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= MaxDoneBits) return;
        int bits = DoneBits(settings);
        if ((bits & (1 << buildIndex)) != 0) return;
        settings.SetInt(DoneKey, bits | (1 << buildIndex));
        settings.Save();
    }

    /// <summary>The level's own name (its "name" key), else its file's name.</summary>
    public static string NameOf(string file, string fallback)
    {
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllBytes(file, LevelCatalog.MaxFileBytes));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("name", out var name)
                && name.ValueKind == JsonValueKind.String && name.GetString() is { Length: > 0 and <= 60 } text)
                return text;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FileReadException)
        {
            // The level itself reports what is wrong with it when it is played.
        }
        return fallback;
    }
}
