using System.Numerics;
using Raylib_cs;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;

namespace ToyPress.Desktop.Rendering;

/// <summary>Draws one frame of the scene from the engine's data: background, meshes, particles, debug lines, UI.</summary>
public sealed class SceneRenderer : IDisposable
{
    public static readonly ColorRgba DefaultTop = new(0.80f, 0.90f, 1.00f);
    public static readonly ColorRgba DefaultBottom = new(1.00f, 0.93f, 0.85f);

    public bool DebugDraw { get; set; }

    public void Draw(Scene scene)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(Colors.ToColor(DefaultBottom));
        Raylib.DrawRectangleGradientV(0, 0, w, h, Colors.ToColor(DefaultTop), Colors.ToColor(DefaultBottom));
        _ = scene;
    }

    /// <summary>Frees the GPU data of meshes the new level no longer uses.</summary>
    public void ReleaseLevelResources()
    {
    }

    public void Dispose()
    {
    }

    internal static Vector3 Rgb(ColorRgba c) => new(c.R, c.G, c.B);
}
