/*
 * Draws the shelf screen in one of two modes, chosen by whether a turning scene exists, and sets
 * the rectangles that Update tests taps against, so a button is pressed exactly where it is drawn.
 * The shelf is rendered into a kept picture only when its version or the window size has changed,
 * then copied to the window under the title overlay. A turning keepsake is rendered afresh each
 * frame, with its labels and buttons on top. Enter must have made the shelf first, or Draw does
 * nothing.
 */
using System.Globalization;
using Raylib_cs;
using ToyPress.Desktop.Rendering;
using ToyPress.Engine.Core;
using ToyPress.Engine.UI;

namespace ToyPress.Desktop.Screens;

/// <summary>The shelf's drawing and where its controls sit on the reference canvas.</summary>
public sealed partial class ShelfScreen
{
    /// <summary>
    /// Update also uses this height: a click within the band never reaches the toys scrolled
    /// beneath it.
    /// </summary>
    public const float TitleBand = 230f;

    public static RectF BackRect => new(UiLayout.Canvas.X + 70f - 52f, UiLayout.Canvas.Y + 80f - 52f, 104f, 104f);

    /// <summary>
    /// Two 400-wide buttons with a 40 gap, centred as a pair: column 0 spans -420 to -20 from the
    /// canvas centre, column 1 spans 20 to 420.
    /// </summary>
    private static RectF BottomRow(int column)
    {
        var c = UiLayout.Canvas;
        const float width = 400f, height = 150f, gap = 40f;
        float left = c.Center.X - width - gap / 2 + column * (width + gap);
        return new RectF(left, c.Bottom - 90f - height, width, height);
    }

    public static RectF ExportRect => BottomRow(0);

    public static RectF DeleteRect => BottomRow(1);

    public static RectF QuestionCard
    {
        get
        {
            var c = UiLayout.Canvas;
            return new RectF(c.Center.X - 390f, c.Center.Y - 250f, 780f, 500f);
        }
    }

    /// <summary>
    /// The card's left edge is 390 left of centre, so this button starts 70 inside it and ends 20
    /// short of the centre; KeepRect mirrors it.
    /// </summary>
    public static RectF ConfirmRect => new(QuestionCard.Center.X - 320f, QuestionCard.Y + 250f, 300f, 150f);

    public static RectF KeepRect => new(QuestionCard.Center.X + 20f, QuestionCard.Y + 250f, 300f, 150f);

    // The shelf standing still is drawn once into a picture and shown again: under software GL its toys cost about a
    // millisecond each a frame, and nothing on it moves until it scrolls, fills in or the window changes shape.
    private RenderTexture2D picture;
    /// <summary>
    /// A shelf's version starts at 0 and only rises, so -1 matches none and forces a redraw.
    /// </summary>
    private int pictureVersion = -1;

    public void Draw(SceneRenderer renderer, Font font)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (Shelf is null) return;
        var c = UiLayout.Canvas;
        if (turning is null)
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            // The picture is held in window pixels, so a resize needs a new one; an Id of 0 means
            // none is loaded.
            if (picture.Id == 0 || picture.Texture.Width != w || picture.Texture.Height != h)
            {
                if (picture.Id != 0) Raylib.UnloadRenderTexture(picture);
                picture = Raylib.LoadRenderTexture(w, h);
                pictureVersion = -1;
            }
            if (pictureVersion != Shelf.Version)
            {
                Raylib.BeginTextureMode(picture);
                DrawScene(renderer, Shelf.Scene);
                Raylib.EndTextureMode();
                pictureVersion = Shelf.Version;
            }
            // Render textures stand upside down in GL.
            Raylib.DrawTextureRec(picture.Texture, new Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, Color.White);
        }
        else
        {
            DrawScene(renderer, turning.Scene);
        }

        if (turning is not null)
        {
            DrawTurning(font, c);
            return;
        }
        DrawOverlay(font, c);
    }

    /// <summary>
    /// Leave and Delete both call this. The version must be reset because a new ShelfScene counts
    /// from 0 again and could reach the old number, leaving the old shelf on display. Clearing the
    /// picture makes a second call harmless.
    /// </summary>
    private void FreePicture()
    {
        if (picture.Id != 0) Raylib.UnloadRenderTexture(picture);
        picture = default;
        pictureVersion = -1;
    }

    private static void DrawScene(SceneRenderer renderer, Scene scene)
    {
        var previous = Scene.Current;
        // The key light's shadow map is framed for a level's table, not a wall of shelves.
        bool shadows = renderer.UseShadows;
        renderer.UseShadows = false;
        scene.MakeCurrent();
        try
        {
            renderer.Draw(scene);
        }
        finally
        {
            // Restored even when drawing throws, so the caller's current scene and shadow setting
            // outlast this one.
            previous?.MakeCurrent();
            renderer.UseShadows = shadows;
        }
    }

    private void DrawOverlay(Font font, RectF c)
    {
        var band = MenuDrawing.Screen(new RectF(c.X, c.Y, c.Width, TitleBand));
        // The casts drop fractions, so one pixel is added to each size: a width of 100.6 is drawn
        // as 101.
        Raylib.DrawRectangleGradientV((int)band.X, (int)band.Y, (int)band.Width + 1, (int)band.Height + 1,
            new Color(250, 237, 224, 250), new Color(250, 237, 224, 200));
        MenuDrawing.Text(font, Title, new RectF(c.X, c.Y + 30f, c.Width, 130f), 96f, MenuDrawing.Ink);
        // Counts the listed keepsakes, including those whose model could not be read.
        string count = Keepsakes.Count == 1 ? "1 toy" : $"{Keepsakes.Count} toys";
        MenuDrawing.Text(font, count, new RectF(c.X, c.Y + 150f, c.Width, 60f), 44f, MenuDrawing.SoftInk);
        if (Keepsakes.Count == 0)
            MenuDrawing.Text(font, "The toys you finish will stand here", new RectF(c.X, c.Center.Y - 60f, c.Width, 120f), 52f, MenuDrawing.SoftInk);
        MenuDrawing.BackButton(BackRect, tap.Holds(BackRect));
    }

    private void DrawTurning(Font font, RectF c)
    {
        // Selected is a valid index here because it is set and cleared together with the turning
        // scene.
        var record = Keepsakes[Selected].Record;
        MenuDrawing.Text(font, record.Name, new RectF(c.X, c.Y + 40f, c.Width, 120f), 88f, MenuDrawing.Ink);
        string when = record.Date.ToLocalTime().ToString("d MMMM yyyy, HH:mm", CultureInfo.InvariantCulture);
        MenuDrawing.Text(font, when, new RectF(c.X, c.Y + 160f, c.Width, 60f), 44f, MenuDrawing.SoftInk);
        MenuDrawing.Stars(new RectF(c.Center.X - 150f, c.Y + 240f, 300f, 90f), record.Stars, ToyPress.Desktop.Keepsakes.KeepsakeRecord.MaxStars);
        MenuDrawing.BackButton(BackRect, tap.Holds(BackRect));
        MenuDrawing.Button(font, ExportRect, "Export", MenuDrawing.Blue, tap.Holds(ExportRect));
        MenuDrawing.Button(font, DeleteRect, "Delete", MenuDrawing.Rose, tap.Holds(DeleteRect));
        // Export starts this countdown and Update runs it down; the text stays in Note after it is
        // hidden.
        if (noteSeconds > 0)
            MenuDrawing.Text(font, Note, new RectF(c.X, ExportRect.Y - 90f, c.Width, 60f), 36f, MenuDrawing.Ink);
        if (!ConfirmingDelete) return;
        // Measured in window pixels, not canvas units, so the dimming also covers any margin
        // around the canvas. It is drawn after the other buttons, which UpdateTurning ignores
        // until the question is answered.
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Color(30, 20, 24, 110));
        MenuDrawing.Card(QuestionCard);
        MenuDrawing.Text(font, "Delete this toy?", new RectF(QuestionCard.X, QuestionCard.Y + 50f, QuestionCard.Width, 110f), 72f, MenuDrawing.Ink);
        MenuDrawing.Text(font, "Its file goes for good", new RectF(QuestionCard.X, QuestionCard.Y + 150f, QuestionCard.Width, 60f), 44f,
            MenuDrawing.SoftInk);
        MenuDrawing.Button(font, ConfirmRect, "Delete", MenuDrawing.Rose, tap.Holds(ConfirmRect));
        MenuDrawing.Button(font, KeepRect, "Keep", MenuDrawing.Green, tap.Holds(KeepRect));
    }
}
