using System.Numerics;
using Raylib_cs;
using ToyPress.Engine.UI;

namespace ToyPress.Desktop.Screens;

/// <summary>
/// Every toy of the build order as a card: the photo of its latest keepsake (a question mark before it is made), its
/// name, and its best stars or "Not made yet". A click on a card plays that toy; the list scrolls when it is long.
/// </summary>
public sealed class ToysScreen : IDisposable
{
    public const float CardWidth = 440f, CardHeight = 510f, Gap = 36f, Top = 250f;

    private readonly MenuTap tap = new();
    private readonly Dictionary<string, Texture2D?> photos = [];
    private float scroll;

    public IReadOnlyList<ToyEntry> Entries { get; private set; } = [];

    public static string Title => "Toys";

    public static RectF BackRect => new(UiLayout.Canvas.X + 70f - 52f, UiLayout.Canvas.Y + 80f - 52f, 104f, 104f);

    public static int Columns => Math.Clamp((int)((UiLayout.Canvas.Width - 60f) / (CardWidth + Gap)), 2, 5);

    public RectF CardOf(int i)
    {
        int cols = Columns;
        var c = UiLayout.Canvas;
        float rowWidth = cols * CardWidth + (cols - 1) * Gap;
        float x = c.Center.X - rowWidth / 2 + i % cols * (CardWidth + Gap);
        float y = c.Y + Top + i / cols * (CardHeight + Gap) - scroll;
        return new RectF(x, y, CardWidth, CardHeight);
    }

    private float MaxScroll
    {
        get
        {
            int rows = (Entries.Count + Columns - 1) / Columns;
            return MathF.Max(0, Top + rows * (CardHeight + Gap) + 40f - UiLayout.Canvas.Height);
        }
    }

    public void Enter(IReadOnlyList<ToyEntry> entries, bool downNow)
    {
        Entries = entries;
        scroll = 0;
        tap.Reset(downNow);
    }

    /// <summary>One frame: the toy chosen (its build index), -2 for Back, else -1.</summary>
    public int Update(bool down, Vector2 screenPosition, float wheel)
    {
        tap.Update(down, screenPosition);
        if (tap.Dragging) scroll -= tap.Moved.Y;
        scroll = Math.Clamp(scroll - wheel * 120f, 0, MaxScroll);
        if (tap.ClickedOn(BackRect)) return -2;
        for (int i = 0; i < Entries.Count; i++)
            if (tap.ClickedOn(CardOf(i))) return Entries[i].Index;
        return -1;
    }

    public void Draw(Font font)
    {
        MenuDrawing.Background();
        var c = UiLayout.Canvas;
        for (int i = 0; i < Entries.Count; i++)
        {
            var card = CardOf(i);
            if (card.Bottom < c.Y || card.Y > c.Bottom) continue;
            DrawCard(font, Entries[i], card, tap.Holds(card));
        }
        // The title's band stays over the cards that scroll under it.
        var band = MenuDrawing.Screen(new RectF(c.X, c.Y, c.Width, Top - 30f));
        Raylib.DrawRectangleGradientV((int)band.X, (int)band.Y, (int)band.Width + 1, (int)band.Height + 1,
            new Color(204, 227, 255, 255), new Color(214, 230, 252, 235));
        MenuDrawing.Text(font, Title, new RectF(c.X, c.Y + 30f, c.Width, 130f), 96f, MenuDrawing.Ink);
        MenuDrawing.BackButton(BackRect, tap.Holds(BackRect));
    }

    private void DrawCard(Font font, ToyEntry entry, RectF card, bool held)
    {
        if (held) card = card.ScaledAbout(card.Center, 0.97f, 0.97f);
        MenuDrawing.Card(card, 0.08f);
        var picture = new RectF(card.X + 50f, card.Y + 30f, card.Width - 100f, card.Width - 100f);
        var screen = MenuDrawing.Screen(picture);
        if (entry.Photo is { } path && Photo(path) is { } texture)
        {
            // The top of the end card's photo, cut square: the toy stands there, above the card.
            float side = MathF.Min(texture.Width, texture.Height * 0.5f);
            var source = new Rectangle((texture.Width - side) / 2, texture.Height * 0.04f, side, side);
            Raylib.DrawTexturePro(texture, source, screen, Vector2.Zero, 0, Color.White);
        }
        else
        {
            Raylib.DrawRectangleRounded(screen, 0.1f, 12, entry.Done ? new Color(255, 236, 214, 255) : new Color(236, 232, 240, 255));
            MenuDrawing.Text(font, entry.Done ? entry.Name[..1] : "?", picture, 200f, entry.Done ? MenuDrawing.Orange : MenuDrawing.SoftInk);
        }
        MenuDrawing.Text(font, entry.Name, new RectF(card.X, picture.Bottom + 8f, card.Width, 56f), 44f, MenuDrawing.Ink);
        var status = new RectF(card.X + 40f, picture.Bottom + 64f, card.Width - 80f, 44f);
        if (entry.Done) MenuDrawing.Stars(status, entry.Stars, Keepsakes.KeepsakeRecord.MaxStars);
        else MenuDrawing.Text(font, "Not made yet", status, 38f, MenuDrawing.SoftInk);
    }

    private Texture2D? Photo(string path)
    {
        if (!photos.TryGetValue(path, out var texture)) photos[path] = texture = PhotoTexture.TryLoad(path);
        return texture;
    }

    /// <summary>Frees the photos' textures (they are loaded again when the list opens next).</summary>
    public void Leave()
    {
        foreach (var t in photos.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        photos.Clear();
    }

    public void Dispose() => Leave();
}
