using System.Diagnostics;
using System.Numerics;
using ToyPress.Desktop.Keepsakes;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.UI;

namespace ToyPress.Desktop.Screens;

/// <summary>
/// The shelf: every keepsake drawn from its .glb on shelves, the newest first, scrolled by a drag or the wheel. A click
/// on one shows it turning, with Export (to the pictures folder) and Delete, which asks once.
/// </summary>
public sealed partial class ShelfScreen : IDisposable
{
    public const float ExportNoteSeconds = 2.5f;

    private readonly MenuTap tap = new();
    private KeepsakeStore? store;
    private ShelfLoader? loader;
    private KeepsakeMeshes?[] loaded = [];
    private Stopwatch? opening;
    private TurningScene? turning;
    private float turningSeconds;
    private float noteSeconds;

    public List<Keepsake> Keepsakes { get; private set; } = [];

    public ShelfScene? Shelf { get; private set; }

    /// <summary>The keepsake shown turning, or -1 on the shelf.</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>True while Delete waits for the player to say it again.</summary>
    public bool ConfirmingDelete { get; private set; }

    /// <summary>What the last Export said (where it wrote, or why it could not).</summary>
    public string Note { get; private set; } = "";

    /// <summary>Time from opening until every keepsake in the first view was read and placed, once it was.</summary>
    public TimeSpan? FirstViewReady { get; private set; }

    /// <summary>True once the worker has read every keepsake (and the shelf has placed them).</summary>
    public bool AllRead => loader?.IsFinished ?? true;

    public static string Title => "Shelf";

    public void Enter(KeepsakeStore keepsakes, bool downNow)
    {
        Leave();
        store = keepsakes;
        opening = Stopwatch.StartNew();
        FirstViewReady = null;
        Keepsakes = keepsakes.List();
        loaded = new KeepsakeMeshes?[Keepsakes.Count];
        Shelf = new ShelfScene(Keepsakes.Count);
        loader = new ShelfLoader(Keepsakes);
        Selected = -1;
        ConfirmingDelete = false;
        Note = "";
        tap.Reset(downNow);
    }

    /// <summary>Opens one keepsake turning at once (the shelf's screenshot of it); false when there is no such one.</summary>
    public bool Open(int index)
    {
        if (index < 0 || index >= Keepsakes.Count) return false;
        loaded[index] ??= ShelfLoader.Read(index, Keepsakes[index].GlbPath).Item2;
        if (loaded[index] is not { } meshes) return false;
        Selected = index;
        turning = new TurningScene(meshes);
        turningSeconds = 0;
        return true;
    }

    /// <summary>One frame; true when the player goes back to the home screen.</summary>
    public bool Update(bool down, Vector2 screenPosition, float wheel, bool escape, float deltaTime)
    {
        if (Shelf is null) return true;
        TakeLoaded();
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        tap.Update(down, screenPosition);
        noteSeconds = MathF.Max(0, noteSeconds - deltaTime);
        if (Selected >= 0) return UpdateTurning(escape, deltaTime);

        if (escape || tap.ClickedOn(BackRect)) return true;
        // A drag moves the shelf with the finger: reference pixels to world units at the shelf.
        float worldPerReference = ShelfScene.ViewHeight(aspect) / UiLayout.Canvas.Height;
        if (tap.Dragging) Shelf.ScrollBy(-tap.Moved.Y * worldPerReference, aspect);
        if (wheel != 0) Shelf.ScrollBy(-wheel * ShelfScene.RowHeight * 0.5f, aspect);
        Shelf.Layout(aspect);
        if (tap.Clicked && tap.At.Y > UiLayout.Canvas.Y + TitleBand)
        {
            int index = Shelf.SlotAt(UiLayout.ReferenceToScreen(tap.At));
            if (index >= 0 && loaded[index] is not null) Open(index);
        }
        MarkFirstView(aspect);
        return false;
    }

    private bool UpdateTurning(bool escape, float deltaTime)
    {
        turningSeconds += deltaTime;
        turning!.TurnTo(turningSeconds);
        if (ConfirmingDelete)
        {
            if (tap.ClickedOn(ConfirmRect)) Delete();
            else if (escape || tap.ClickedOn(KeepRect)) ConfirmingDelete = false;
            return false;
        }
        if (escape || tap.ClickedOn(BackRect))
        {
            Selected = -1;
            turning = null;
        }
        else if (tap.ClickedOn(ExportRect))
        {
            Export();
        }
        else if (tap.ClickedOn(DeleteRect))
        {
            ConfirmingDelete = true;
        }
        return false;
    }

    private void Export()
    {
        var keepsake = Keepsakes[Selected];
        try
        {
            string folder = KeepsakeExport.PicturesFolder();
            var written = KeepsakeExport.Export(keepsake, folder);
            Note = "Saved to " + folder;
            Diagnostics.Info($"export: {string.Join(", ", written)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Note = "Could not save: " + e.Message;
            Diagnostics.Error($"export: {keepsake.GlbPath}: {e.Message}");
        }
        noteSeconds = ExportNoteSeconds;
    }

    private void Delete()
    {
        var keepsake = Keepsakes[Selected];
        try
        {
            KeepsakeStore.Delete(keepsake);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Error($"delete: {keepsake.GlbPath}: {e.Message}");
        }
        // The shelf is laid out again without it; what was read stays read.
        FreePicture();
        var kept = loaded.Where((_, i) => i != Selected).ToArray();
        var keepsakes = store!;
        float scroll = Shelf!.Scroll;
        loader?.Dispose();
        Keepsakes = keepsakes.List();
        loaded = Keepsakes.Count == kept.Length ? kept : new KeepsakeMeshes?[Keepsakes.Count];
        Shelf = new ShelfScene(Keepsakes.Count);
        for (int i = 0; i < loaded.Length; i++)
            if (loaded[i] is { } m) Shelf.Show(i, m);
        Shelf.ScrollBy(scroll, Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f);
        loader = new ShelfLoader(Keepsakes.Where((_, i) => loaded[i] is null).ToList());
        pendingMap = Enumerable.Range(0, loaded.Length).Where(i => loaded[i] is null).ToArray();
        Selected = -1;
        turning = null;
        ConfirmingDelete = false;
    }

    // After a delete the loader reads only the places not yet filled: its n-th result belongs to place pendingMap[n].
    private int[]? pendingMap;

    private void TakeLoaded()
    {
        if (loader is null || Shelf is null) return;
        while (loader.TryTake(out var result))
        {
            int index = pendingMap is null ? result.Index : pendingMap[result.Index];
            if (result.Problem is not null) store?.WarnOnce(Keepsakes[index].GlbPath, result.Problem);
            if (result.Meshes is null || loaded[index] is not null) continue;
            loaded[index] = result.Meshes;
            Shelf.Show(index, result.Meshes);
        }
    }

    private void MarkFirstView(float aspect)
    {
        if (FirstViewReady is not null || opening is null || Shelf is null) return;
        int inView = Math.Min(Keepsakes.Count, Shelf.Columns * (int)MathF.Ceiling(ShelfScene.ViewHeight(aspect) / ShelfScene.RowHeight));
        for (int i = 0; i < inView; i++)
            if (loaded[i] is null && !(loader?.IsFinished ?? true)) return;
        FirstViewReady = opening.Elapsed;
    }

    /// <summary>Frees the shelf: its reader stops, its scenes go (the renderer frees their meshes when they are no longer drawn).</summary>
    public void Leave()
    {
        FreePicture();
        loader?.Dispose();
        loader = null;
        pendingMap = null;
        Shelf = null;
        turning = null;
        Selected = -1;
    }

    public void Dispose() => Leave();
}
