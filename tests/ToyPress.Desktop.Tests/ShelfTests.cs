/*
 * Runs the shelf screen on real keepsake files in a temporary folder, without drawing. Open saves
 * the toys, enters the shelf and calls Update until the files are read; the tests then go on with
 * Update, passing finger positions, and look at the selection, the scroll and the warnings. Screen
 * size and Diagnostics are static state, so the constructor sets the first and the test that
 * counts warnings clears the second.
 */
using System.Numerics;
using ToyPress.Desktop.Keepsakes;
using ToyPress.Desktop.Screens;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Maths;

namespace ToyPress.Desktop.Tests;

/// <summary>The shelf without drawing it: which files fill it, and how it scrolls.</summary>
public sealed class ShelfTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("toypress-shelf-").FullName;
    private readonly Scene scene = new();

    public ShelfTests()
    {
        Screen.Width = 540;
        Screen.Height = 960;
    }

    public void Dispose()
    {
        scene.Clear();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The smallest model that can be drawn: one triangle facing +Z, 0.1 wide and as tall as asked.
    /// </summary>
    private static byte[] Model(float height)
    {
        var part = new KeepsakePart(new ColorRgba(0.9f, 0.5f, 0.2f),
            [new(0, 0, 0), new(0.1f, 0, 0), new(0, height, 0)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [ColorRgba.White, ColorRgba.White, ColorRgba.White], [0, 1, 2]);
        return KeepsakeGlb.Write(new KeepsakeModel([part]), "toy");
    }

    /// <summary>
    /// The default of -1 matches no index, so nothing is damaged unless a test asks for it.
    /// </summary>
    private (ShelfScreen Shelf, KeepsakeStore Store) Open(int count, int damaged = -1)
    {
        var store = new KeepsakeStore(data);
        var start = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < count; i++)
        {
            // Each toy is dated a minute before the one saved ahead of it, so saving runs from
            // newest to oldest; the damaged-model test counts on finding toy i at Keepsakes[i].
            var saved = store.Save(new KeepsakeRecord("00-pudding", "Caramel Pudding", start.AddMinutes(-i), 3, i), Model(0.05f + i * 0.001f), null);
            // The magic and version of a GLB file are right, but its ten bytes end inside the
            // twelve-byte header, so looking at the first bytes alone would not reveal the damage.
            if (i == damaged) File.WriteAllBytes(saved.GlbPath, [(byte)'g', (byte)'l', (byte)'T', (byte)'F', 2, 0, 0, 0, 9, 9]);
        }
        var shelf = new ShelfScreen();
        shelf.Enter(store, downNow: false);
        // Reading takes an unknown number of updates, hence the short sleep in each turn. The
        // limit of 2000 lets a shelf that never gets ready reach the asserts instead of hanging
        // the run.
        for (int i = 0; i < 2000 && !(shelf.AllRead && shelf.FirstViewReady is not null); i++)
        {
            shelf.Update(false, Vector2.Zero, 0, escape: false, 1f / 60);
            Thread.Sleep(1);
        }
        shelf.Update(false, Vector2.Zero, 0, escape: false, 1f / 60);
        return (shelf, store);
    }

    [Fact]
    public void ADamagedModelLeavesItsPlaceEmptyWithOneWarningAndTheRestStand()
    {
        Diagnostics.Clear();
        var (shelf, _) = Open(6, damaged: 2);
        using (shelf)
        {
            Assert.Equal(6, shelf.Keepsakes.Count);
            var warnings = Diagnostics.Messages.Where(m => m.StartsWith("warning:", StringComparison.Ordinal)).ToList();
            Assert.Contains(shelf.Keepsakes[2].GlbPath, Assert.Single(warnings), StringComparison.Ordinal);
            Assert.True(File.Exists(shelf.Keepsakes[2].GlbPath));
            Assert.False(shelf.Open(2));
            Assert.True(shelf.Open(3));
        }
    }

    [Fact]
    public void ADragScrollsTheRowsWithTheFingerAndStopsAtTheLast()
    {
        var (shelf, _) = Open(30);
        using (shelf)
        {
            var rows = shelf.Shelf!;
            Assert.Equal(0f, rows.Scroll);
            // Up the screen by 300 pixels: the shelf follows the finger down its rows.
            for (int y = 800; y >= 500; y -= 20) shelf.Update(true, new Vector2(270, y), 0, escape: false, 1f / 60);
            shelf.Update(false, new Vector2(270, 500), 0, escape: false, 1f / 60);
            // Lifting the finger after a drag must not count as a tap on the toy below it.
            Assert.Equal(-1, shelf.Selected);
            // World height of one screen pixel at this window's shape, which turns the 300 pixels
            // dragged into the scroll expected.
            float perPixel = ShelfScene.ViewHeight(540f / 960f) / 960f;
            Assert.Equal(300f * perPixel, rows.Scroll, 0.05f);
            for (int i = 0; i < 40; i++) shelf.Update(false, new Vector2(270, 500), -1f, escape: false, 1f / 60);
            Assert.Equal(rows.MaxScroll(540f / 960f), rows.Scroll, 1e-4f);
            // The toys must overfill the view, or stopping at the end would prove nothing.
            Assert.True(rows.MaxScroll(540f / 960f) > 0);
        }
    }
}
