namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Which grains nearer grains hide completely, so that they need not be drawn at all: a map of the viewport in
/// cells of 4 × 4 pixels, each holding the depth of the nearest grain drawn so far that covers the whole cell.
/// A point sprite lying on cells that are all covered by nearer grains would lose every pixel to the depth test.
/// Only point sprites count, as hiders and as hidden (a sprite's depth is its centre's all over), and only the
/// part of a grain it surely covers, so the picture is the same as when every grain is drawn.
/// </summary>
public sealed class GrainOcclusion
{
    public const int CellPixels = 4;

    private float[] nearest = [];
    private int columns, rows;

    /// <summary>Empties the map for a viewport of this many pixels.</summary>
    public void Begin(int width, int height)
    {
        columns = Math.Max(1, (width + CellPixels - 1) / CellPixels);
        rows = Math.Max(1, (height + CellPixels - 1) / CellPixels);
        if (nearest.Length < columns * rows) nearest = new float[columns * rows];
        nearest.AsSpan(0, columns * rows).Fill(float.PositiveInfinity);
    }

    /// <summary>
    /// Whether every cell that may hold a pixel of the grain (a pixel centre within its outline's reach, and a pixel
    /// more) is covered by a nearer grain.
    /// </summary>
    public bool Hidden(in GrainSprite s)
    {
        float reach = s.Half + 1;
        int y0 = Row(s.Y - reach), y1 = Row(s.Y + reach);
        for (int y = y0; y <= y1; y++)
        {
            // The row's pixel centres nearest to the grain's centre, and how far either side of it the reach goes there.
            float dy = MathF.Max(0, MathF.Max(y * CellPixels + 0.5f - s.Y, s.Y - (y * CellPixels + 3.5f)));
            if (dy > reach) continue;
            float w = MathF.Sqrt(reach * reach - dy * dy);
            // Cells with a pixel centre between X - w and X + w.
            int x0 = Math.Max((int)MathF.Ceiling((s.X - w - 3.5f) / CellPixels), 0), x1 = Column(s.X + w - 0.5f);
            var row = nearest.AsSpan(y * columns, columns);
            for (int x = x0; x <= x1; x++)
                if (!(row[x] < s.Depth)) return false;
        }
        return true;
    }

    /// <summary>Marks the cells whose pixel centres all lie in the disc the sprite surely covers.</summary>
    public void Cover(in GrainSprite s)
    {
        float r = s.Inner;
        if (r < CellPixels) return;
        int y0 = Row(s.Y - r), y1 = Row(s.Y + r);
        for (int y = y0; y <= y1; y++)
        {
            // The row's pixel centres farthest from the grain's centre, and how far either side of it the disc goes there.
            float dy = MathF.Max(MathF.Abs(y * CellPixels + 0.5f - s.Y), MathF.Abs(y * CellPixels + 3.5f - s.Y));
            if (dy > r) continue;
            float w = MathF.Sqrt(r * r - dy * dy);
            // Cells with every pixel centre between X - w and X + w.
            int x0 = (int)MathF.Ceiling((s.X - w - 0.5f) / CellPixels), x1 = (int)MathF.Floor((s.X + w - 3.5f) / CellPixels);
            x0 = Math.Max(x0, 0);
            x1 = Math.Min(x1, columns - 1);
            var row = nearest.AsSpan(y * columns, columns);
            for (int x = x0; x <= x1; x++)
                if (s.Depth < row[x]) row[x] = s.Depth;
        }
    }

    private int Column(float px) => Math.Clamp((int)MathF.Floor(px / CellPixels), 0, columns - 1);

    private int Row(float px) => Math.Clamp((int)MathF.Floor(px / CellPixels), 0, rows - 1);
}
