using System.Numerics;
using Mechanics.Drag;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Input;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.Layout;

/// <summary>
/// Each shipped toy through its level's camera at window sizes of every shape: the mold stays whole, as tall as
/// in the 9:16 window when the window is wider, as wide when it is narrower; the tools at rest stay on the screen.
/// </summary>
public sealed class WindowShapeCameraTests
{
    public static TheoryData<int, int, int> LevelsAndSizes() => WindowShapeLayoutTests.LevelsAndSizes();

    // The corners of the bounds of every mesh the toy draws, in the world.
    private static List<Vector3> MoldCorners(ShippedLevel level)
    {
        var corners = new List<Vector3>();
        foreach (var holder in level.Object("toy").GetComponentsInChildren<MeshHolder>())
        {
            if (holder.DrawnMesh is not { VertexCount: > 0 } mesh || holder.SceneObject.GetComponent<MeshRenderer>() is null) continue;
            var b = mesh.Bounds;
            for (int i = 0; i < 8; i++)
            {
                var local = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                corners.Add(holder.Transform.TransformPoint(local));
            }
        }
        return corners;
    }

    private static (float Left, float Top, float Right, float Bottom) Seen(Camera camera, List<Vector3> points)
    {
        var seen = points.Select(p => camera.WorldToScreenPoint(p)).ToList();
        Assert.All(seen, p => Assert.True(p.Z > 0, "behind the camera"));
        return (seen.Min(p => p.X), seen.Min(p => p.Y), seen.Max(p => p.X), seen.Max(p => p.Y));
    }

    [Theory]
    [MemberData(nameof(LevelsAndSizes))]
    public void The_mold_stays_whole_and_keeps_its_framing(int index, int askedW, int askedH)
    {
        using var level = new ShippedLevel(index);
        var camera = Camera.Main!;
        var corners = MoldCorners(level);
        Assert.True(corners.Count >= 8, "the toy draws no mesh");
        (Screen.Width, Screen.Height) = (540, 960);
        var framed = Seen(camera, corners);

        var (w, h) = GameWindow.Held(askedW, askedH);
        (Screen.Width, Screen.Height) = (w, h);
        var seen = Seen(camera, corners);
        Assert.True(seen.Left >= 0 && seen.Top >= 0 && seen.Right <= w && seen.Bottom <= h, $"the mold spans {seen} in {w}x{h}");

        // Shares of the window's height (wide windows) or width (narrow ones), as in the 9:16 window.
        if (w * 16 >= h * 9)
        {
            Assert.Equal((framed.Bottom - framed.Top) / 960f, (seen.Bottom - seen.Top) / h, 3);
            Assert.Equal(framed.Top / 960f, seen.Top / h, 3);
        }
        else
        {
            Assert.Equal((framed.Right - framed.Left) / 540f, (seen.Right - seen.Left) / w, 3);
        }
    }

    [Theory]
    [MemberData(nameof(LevelsAndSizes))]
    public void The_tools_at_rest_are_on_the_screen(int index, int askedW, int askedH)
    {
        using var level = new ShippedLevel(index);
        var (w, h) = GameWindow.Held(askedW, askedH);
        (Screen.Width, Screen.Height) = (w, h);
        var tools = level.Scene.FindObjectsOfType<DragObject>().Where(d => d.SceneObject.CompareTag("DragObject")).ToList();
        Assert.NotEmpty(tools);
        foreach (var tool in tools)
        {
            var p = Camera.Main!.WorldToScreenPoint(tool.Transform.Position);
            Assert.True(p.X > 0 && p.Y > 0 && p.X < w && p.Y < h, $"{tool.SceneObject.Name} is at {p} in {w}x{h}");
        }
    }
}
