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

    /// <summary>
    /// Three bits a toy, toy i at bits 3i to 3i+2: the most stars it has earned plus one, 0 for none known yet (a toy
    /// done before stars were kept). Toys past 9 are known by their keepsakes alone.
    /// </summary>
    public const string BestStarsKey = "bestStars";

    public const int MaxStarToys = 10;

    public static List<ToyEntry> Build(LevelCatalog catalog, IReadOnlyList<Keepsake> keepsakes, SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        int done = DoneBits(settings);
        int best = BestStarBits(settings);
        var entries = new List<ToyEntry>();
        for (int i = 0; i < catalog.Count; i++)
        {
            string file = catalog.FileOf(i);
            string toy = Path.GetFileNameWithoutExtension(file);
            var mine = keepsakes.Where(k => k.Record.Toy == toy).ToList();
            bool isDone = mine.Count > 0 || (i < MaxDoneBits && (done & (1 << i)) != 0);
            // The best of what is kept and what was earned before: a deleted keepsake does not take its stars along.
            int kept = mine.Count > 0 ? mine.Max(k => k.Record.Stars) : 0;
            int stars = Math.Max(kept, BestStars(best, i) ?? (isDone && mine.Count == 0 ? KeepsakeTaker.StarsForCompleted : 0));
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

    public static void MarkDone(SettingsStore settings, int buildIndex, int stars = KeepsakeTaker.StarsForCompleted)
    {
        if (buildIndex < 0 || buildIndex >= MaxDoneBits) return;
        int bits = DoneBits(settings);
        bool changed = false;
        if ((bits & (1 << buildIndex)) == 0)
        {
            settings.SetInt(DoneKey, bits | (1 << buildIndex));
            changed = true;
        }
        if (buildIndex < MaxStarToys)
        {
            int best = BestStarBits(settings);
            int now = Math.Clamp(stars, 0, KeepsakeRecord.MaxStars);
            if (now > (BestStars(best, buildIndex) ?? -1))
            {
                int shift = 3 * buildIndex;
                settings.SetInt(BestStarsKey, (best & ~(7 << shift)) | ((now + 1) << shift));
                changed = true;
            }
        }
        if (changed) settings.Save();
    }

    public static int BestStarBits(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.HasKey(BestStarsKey)) return 0;
        int bits = settings.GetInt(BestStarsKey);
        if (bits >= 0)
        {
            for (int i = 0; i < MaxStarToys; i++)
                if (((bits >> (3 * i)) & 7) > KeepsakeRecord.MaxStars + 1)
                {
                    Diagnostics.Warn($"settings: {BestStarsKey} = {bits} gives toy {i} more than {KeepsakeRecord.MaxStars} stars; read as none known for it");
                    break;
                }
            return bits;
        }
        Diagnostics.Warn($"settings: {BestStarsKey} = {bits} is not a set of stars (0 or more); read as none earned");
        return 0;
    }

    /// <summary>The best stars kept for toy <paramref name="buildIndex"/>, or null when none are known (a field past 3 reads as none).</summary>
    public static int? BestStars(int bits, int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= MaxStarToys) return null;
        int field = (bits >> (3 * buildIndex)) & 7;
        return field is >= 1 and <= KeepsakeRecord.MaxStars + 1 ? field - 1 : null;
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
