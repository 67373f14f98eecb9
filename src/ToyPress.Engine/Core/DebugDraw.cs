using System.Numerics;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Core;

/// <summary>Lines the game asks to see for one frame; the host draws them when debug drawing is on.</summary>
public static class DebugDraw
{
    private static readonly List<DebugLine> lines = new();

    public static IReadOnlyList<DebugLine> Lines => lines;

    public static void Line(Vector3 from, Vector3 to, ColorRgba color) => lines.Add(new DebugLine(from, to, color));

    public static void Ray(Vector3 origin, Vector3 direction, ColorRgba color) => Line(origin, origin + direction, color);

    internal static void BeginFrame() => lines.Clear();
}
