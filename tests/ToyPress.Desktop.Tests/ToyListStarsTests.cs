/*
 * Checks how ToyList.Build turns stored progress and keepsakes into the stars a row shows. The
 * tests fill an in-memory settings store, through MarkDone or by writing the stored numbers
 * directly, then build rows from the level catalogue and read them by zero-based toy index.
 */
using ToyPress.Desktop.Keepsakes;
using ToyPress.Desktop.Screens;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Tests;

/// <summary>The toys list's stars: the best a toy has earned, kept when its keepsakes are gone.</summary>
public sealed class ToyListStarsTests
{
    private static LevelCatalog Catalog() => new(LevelCatalog.FindFolder()!);

    /// <summary>
    /// The path leads nowhere because only the record matters here: its toy name ties it to a level
    /// and its star count competes with the stored best.
    /// </summary>
    private static Keepsake Kept(string toy, int stars)
        => new(new KeepsakeRecord(toy, toy, DateTime.UtcNow, stars, 1), $"/nowhere/{toy}.glb", null);

    // stars earned by toy 1 in turn, what its row shows
    [Theory]
    [InlineData(new[] { 1, 3, 2 }, 3)]
    [InlineData(new[] { 2, 1 }, 2)]
    [InlineData(new[] { 0 }, 0)]
    [InlineData(new[] { 0, 1 }, 1)]
    public void TheToyShowsTheMostStarsItEverEarnedWithoutItsKeepsakes(int[] earned, int shown)
    {
        var settings = SettingsStore.InMemory();
        // Marking in turn matters: after 1, 3, 2 the row must still show 3, so a later, lower
        // result may not replace the best.
        foreach (int stars in earned) ToyList.MarkDone(settings, 1, stars);

        var rows = ToyList.Build(Catalog(), [], settings);

        Assert.True(rows[1].Done);
        Assert.Equal(shown, rows[1].Stars);
        Assert.False(rows[0].Done);
        Assert.Equal(0, rows[0].Stars);
        Assert.Equal(0, rows[2].Stars);
    }

    [Fact]
    public void AKeptToyWithMoreStarsThanTheBestKnownShowsItsOwn()
    {
        var settings = SettingsStore.InMemory();
        ToyList.MarkDone(settings, 2, 1);
        var catalog = Catalog();
        string toy = Path.GetFileNameWithoutExtension(catalog.FileOf(2));

        // The larger count wins: 3 kept beats 1 stored, and 1 stored beats 0 kept.
        Assert.Equal(3, ToyList.Build(catalog, [Kept(toy, 3)], settings)[2].Stars);
        Assert.Equal(1, ToyList.Build(catalog, [Kept(toy, 0)], settings)[2].Stars);
    }

    // A toy done before stars were kept shows three, as it was given then.
    [Fact]
    public void AToyDoneBeforeStarsWereKeptShowsThree()
    {
        var settings = SettingsStore.InMemory();
        // Bit 0 marks toy 0 done while no star count is stored for it.
        settings.SetInt(ToyList.DoneKey, 0b1);

        Assert.Equal(3, ToyList.Build(Catalog(), [], settings)[0].Stars);
    }

    [Theory]
    [InlineData(-5, "settings: bestStars = -5 is not a set of stars (0 or more); read as none earned")]
    [InlineData(0b111_000, "settings: bestStars = 56 gives toy 1 more than 3 stars; read as none known for it")]
    public void AStoredValueThatIsNoStarsReadsAsNoneKnownWithOneWarning(int stored, string warning)
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt(ToyList.DoneKey, 0b10);
        // 56 is 7 in the second group of three bits, which the warning assigns to toy 1; 7 exceeds
        // 3, so the row falls back to three stars, as for a done toy with none known.
        settings.SetInt(ToyList.BestStarsKey, stored);
        // Messages outlive a single call, so they are emptied to tie the warning to this Build.
        Diagnostics.Clear();

        var rows = ToyList.Build(Catalog(), [], settings);

        Assert.Equal(3, rows[1].Stars);
        Assert.Contains("warning: " + warning, Diagnostics.Messages);
    }
}
