/*
 * Immutable rectangle for UI layout and hit tests, in reference or screen pixels alike; the
 * constructor keeps a negative size as given, while ScaledAbout goes through FromCorners, which
 * makes sizes non-negative.
 */
using System.Globalization;
using System.Numerics;

namespace ToyPress.Engine.UI;

/// <summary>An axis-aligned rectangle, y down: X, Y is the top-left corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Left => X;

    public float Top => Y;

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>Inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The rectangle scaled about a fixed point.</summary>
    public RectF ScaledAbout(Vector2 point, float sx, float sy)
    {
        // Each edge's distance from the point is multiplied, so the point stays put: edges 10 and
        // 30 about 20 at scale 2 become 0 and 40.
        float x0 = point.X + (X - point.X) * sx;
        float x1 = point.X + (Right - point.X) * sx;
        float y0 = point.Y + (Y - point.Y) * sy;
        float y1 = point.Y + (Bottom - point.Y) * sy;
        // A negative scale swaps the edges; FromCorners puts them back in order.
        return FromCorners(x0, y0, x1, y1);
    }

    /// <summary>
    /// Takes two opposite corners in either order: x of 30 and 10 gives X 10, Width 20.
    /// </summary>
    public static RectF FromCorners(float x0, float y0, float x1, float y1)
        => new(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));

    /// <summary>
    /// Invariant culture keeps the decimal point the same under every system locale.
    /// </summary>
    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}
