using System.Numerics;
using Raylib_cs;
using ToyPress.Engine.Maths;

namespace ToyPress.Desktop.Rendering;

/// <summary>A level's fault under <c>--watch</c>, over the game at the bottom of the window: wrapped to the window's width.</summary>
public static class WatchFaultDrawer
{
    private static readonly ColorRgba Band = new(0.55f, 0.08f, 0.1f, 0.9f);
    private static readonly ColorRgba Ink = new(1, 1, 1, 1);

    public static void Draw(string fault, Font font)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        float size = Math.Clamp(width / 34f, 13, 26), spacing = size / 40f, margin = size * 0.6f;
        var rows = Wrap(fault, font, size, spacing, width - 2 * margin);
        float rowHeight = size * 1.2f;
        float top = height - rows.Count * rowHeight - 2 * margin;
        Raylib.DrawRectangleRec(new Rectangle(0, top, width, height - top), Colors.ToColor(Band));
        for (int i = 0; i < rows.Count; i++)
            Raylib.DrawTextEx(font, rows[i], new Vector2(margin, MathF.Round(top + margin + i * rowHeight)), size, spacing, Colors.ToColor(Ink));
    }

    /// <summary>Words onto rows no wider than the room; a word wider than a row is cut where it must be.</summary>
    private static List<string> Wrap(string text, Font font, float size, float spacing, float room)
    {
        var rows = new List<string>();
        var row = "";
        foreach (var word in text.Split(' '))
        {
            var tried = row.Length == 0 ? word : row + " " + word;
            if (Raylib.MeasureTextEx(font, tried, size, spacing).X <= room || row.Length == 0 && word.Length <= 1)
            {
                row = tried;
                continue;
            }
            if (row.Length > 0) rows.Add(row);
            row = word;
            while (row.Length > 1 && Raylib.MeasureTextEx(font, row, size, spacing).X > room)
            {
                int cut = row.Length - 1;
                while (cut > 1 && Raylib.MeasureTextEx(font, row[..cut], size, spacing).X > room) cut--;
                rows.Add(row[..cut]);
                row = row[cut..];
            }
        }
        if (row.Length > 0) rows.Add(row);
        // At most a third of the window: a very long fault ends in an ellipsis there.
        int max = Math.Max(1, (int)(Raylib.GetScreenHeight() / 3 / (size * 1.2f)));
        if (rows.Count > max) rows = [.. rows.Take(max - 1), rows[max - 1] + " …"];
        return rows;
    }
}
