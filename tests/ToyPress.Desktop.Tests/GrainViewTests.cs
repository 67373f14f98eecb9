/*
 * Checks the numbers GrainView works out for drawing grains against the engine camera it was made
 * from. Setup builds a tilted camera and a view of the same 540 × 960 window; each test then gets
 * its reference points through the camera's own conversions between world and screen. The tests
 * cover the ray through a pixel, the outer and inner extent of a grain's outline, and whether a
 * grain may be drawn as a single point.
 */
using System.Numerics;
using ToyPress.Desktop.Rendering;
using ToyPress.Engine.Core;
using ToyPress.Engine.Rendering;

namespace ToyPress.Desktop.Tests;

public sealed class GrainViewTests
{
    private const int Width = 540, Height = 960;

    private static (Camera Camera, GrainView View) Setup(float maxPointSize = 256)
    {
        var scene = new Scene();
        var o = scene.CreateObject("Main Camera");
        // The camera is moved and turned away from the axes, so that swapped axes or a dropped
        // offset change the results.
        o.Transform.Position = new Vector3(1, 6, -7);
        o.Transform.EulerAngles = new Vector3(35, 8, 0);
        var camera = o.AddComponent<Camera>();
        camera.fieldOfView = 50;
        var t = camera.Transform;
        var view = GrainView.Create(camera.ViewMatrix, camera.ProjectionMatrix(Width / (float)Height), t.Position, t.Forward, t.Up,
            (0, 0, Width, Height), maxPointSize);
        return (camera, view);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(270.5f, 480.5f)]
    [InlineData(539.5f, 959.5f)]
    [InlineData(20.5f, 900.5f)]
    public void TheRayThroughAWindowPixelIsTheCamerasRay(float x, float y)
    {
        var (camera, view) = Setup();

        var ray = Vector3.Normalize(view.RayOrigin + x * view.RayStepX + y * view.RayStepY);

        // GL counts window rows from the bottom, the engine's screen from the top.
        var expected = camera.ScreenPointToRay(new Vector2(x, Height - y), Width, Height).Direction;
        Assert.True(Vector3.Distance(ray, Vector3.Normalize(expected)) < 1e-4f, $"{ray} against {expected}");
    }

    [Theory]
    [InlineData(270, 480, 10, 0.12f)] // where the camera looks
    [InlineData(40, 60, 8, 0.12f)] // near a corner of the window, seen at a slant
    [InlineData(500, 300, 2, 0.3f)] // close to the eye, off to the side
    public void TheOutlinesReachIsKnownFromOutsideAndInside(float x, float y, float depth, float radius)
    {
        var (camera, view) = Setup();
        var centre = camera.ScreenToWorldPoint(new Vector3(x, y, depth), Width, Height);
        var middle = camera.WorldToScreenPoint(centre, Width, Height);

        var (far, near) = view.Outline(centre, radius);

        // The outline is the circle where the cone from the eye touches the sphere.
        var toEye = view.Eye - centre;
        float d = toEye.Length();
        var axis = toEye / d;
        var side = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY));
        var up = Vector3.Cross(side, axis);
        // Lines from the eye touch a sphere of radius r at distance d in a circle that lies r² / d
        // towards the eye and has radius r × √(1 − r² / d²). For r = 0.3 and d = 2 that is 0.045
        // and about 0.297.
        float ring = radius * MathF.Sqrt(1 - radius * radius / (d * d));
        var ringCentre = centre + axis * (radius * radius / d);
        float reach = 0, nearest = float.MaxValue;
        for (int i = 0; i < 360; i++)
        {
            float a = i * MathF.PI / 180;
            var p = camera.WorldToScreenPoint(ringCentre + ring * (MathF.Cos(a) * side + MathF.Sin(a) * up), Width, Height);
            // The reach is the larger offset along x or y, since a point sprite is a square;
            // nearest is a straight distance, since the area surely covered is a disc.
            reach = MathF.Max(reach, MathF.Max(MathF.Abs(p.X - middle.X), MathF.Abs(p.Y - middle.Y)));
            nearest = MathF.Min(nearest, new Vector2(p.X - middle.X, p.Y - middle.Y).Length());
        }
        // The point sprite holds the whole outline, with little to spare; the grain surely covers the disc inside it.
        Assert.InRange(far + GrainView.PointMargin / 2, reach, reach * 1.5f);
        Assert.InRange(near, nearest * 0.8f, nearest * 1.0001f);
    }

    [Theory]
    [InlineData("crossing the window's left edge", false)]
    [InlineData("reaching the near plane", false)]
    [InlineData("larger than the driver's largest point", false)]
    [InlineData("whole inside the window", true)]
    public void OnlyAGrainAPointShowsWholeIsOne(string where, bool fits)
    {
        var (camera, view) = Setup(maxPointSize: where.Contains("largest") ? 8 : 256);
        // At depth 10 this radius is about 12 pixels, so a centre 3 pixels from the left edge
        // crosses it. The grain at inside is about 25 pixels wide, over the limit of 8 and well
        // under 256.
        float radius = 0.12f;
        var inside = new Vector3(1.8f, 0.5f, 1.2f);
        var centre = where switch
        {
            "crossing the window's left edge" => camera.ScreenToWorldPoint(new Vector3(3, 480, 10), Width, Height),
            "reaching the near plane" => camera.ScreenToWorldPoint(new Vector3(270, 480, camera.nearClipPlane + radius * 0.5f), Width, Height),
            _ => inside,
        };

        Assert.Equal(fits, view.FitsPoint(centre, radius));
    }
}
