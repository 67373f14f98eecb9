/*
 * Checks that a Camera's ways of projecting agree: rays cast through pixels, points mapped between
 * world and screen, and the matrices used for drawing. Screen size is static state that the camera
 * reads, so the constructor sets 540 by 960 before each test, and the test that changes it puts it
 * back. Screen points have their origin at the top left with Y growing downwards, and their Z is
 * the depth ahead of the camera. MakeCamera sets up the tagged camera under test, and Near
 * compares points within a tolerance.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Rendering;

namespace ToyPress.Engine.Tests.Rendering;

public class CameraTests
{
    private readonly Scene scene = new();

    public CameraTests()
    {
        // An aspect of 0.5625, or 9:16. Tests below use its centre, (270, 480), as plain numbers.
        Screen.Width = 540;
        Screen.Height = 960;
    }

    /// <summary>
    /// The tag makes the camera a candidate for Camera.Main. The near and far planes keep their
    /// defaults unless a test sets them.
    /// </summary>
    private Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 45f)
    {
        var o = scene.CreateObject("Main Camera");
        o.Tag = "MainCamera";
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(55, 0, 0)]
    [InlineData(60, 30, 0)]
    [InlineData(-20, 200, 15)]
    public void The_ray_through_the_screen_centre_is_the_camera_forward(float x, float y, float z)
    {
        var cam = MakeCamera(new Vector3(1, 8, -6), new Vector3(x, y, z));
        // The centre lies on the view axis, so the field of view has no influence here and only
        // the rotation is tested.
        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        Near(cam.Transform.Forward, ray.Direction);
        // The ray starts on the near plane, straight ahead of the camera.
        Near(cam.Transform.Position + cam.Transform.Forward * cam.nearClipPlane, ray.Origin);
    }

    [Fact]
    public void Plus_x_appears_right_and_plus_y_up_for_an_unrotated_camera()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        Assert.True(right.X > 270, $"+X landed at x={right.X}");
        Assert.Equal(480, right.Y, 3);
        Assert.True(up.Y < 480, $"+Y landed at y={up.Y} (origin top-left)");
        // Z is depth along the view axis, not distance: the point is 10 ahead but about 10.2 away
        // in a straight line.
        Assert.Equal(10, right.Z, 4);
        // A pixel on the right half casts a ray to the right.
        Assert.True(cam.ScreenPointToRay(new Vector2(500, 480)).Direction.X > 0);
    }

    [Theory]
    [InlineData(0.5f, 0.3f, 2f)]
    [InlineData(-3f, 1f, 7f)]
    [InlineData(2f, -2f, 4f)]
    public void Projecting_then_unprojecting_a_point_returns_it(float x, float y, float z)
    {
        var cam = MakeCamera(new Vector3(0, 6, -5), new Vector3(50, 10, 0));
        var world = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(world);
        // The depth in screen.Z is what picks one point on the pixel's ray, so the result of
        // WorldToScreenPoint is passed on whole.
        Near(world, cam.ScreenToWorldPoint(screen), 1e-3f);

        // The ray through that pixel passes through the point.
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Gives the place on the ray closest to the point, provided Direction has length 1. If the
        // ray missed the point, that place would lie too far from it.
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Near(world, ray.GetPoint(along), 1e-3f);

        // The matrices agree with the pixel mapping, as the host will use them.
        var clip = Vector4.Transform(new Vector4(world, 1), cam.ViewProjectionMatrix(Camera.ScreenAspect));
        Assert.Equal(screen.X, (clip.X / clip.W + 1) * 0.5f * Screen.Width, 2);
        // Clip Y grows upwards and pixel Y downwards, hence 1 - y: clip 1 is pixel row 0 and clip
        // -1 is Screen.Height.
        Assert.Equal(screen.Y, (1 - clip.Y / clip.W) * 0.5f * Screen.Height, 2);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void Projection_maps_near_and_far_planes_to_the_depth_range_ends()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 50f;
        var p = cam.ProjectionMatrix(0.5625f);
        // The projection is used without a view matrix, so the point is in camera space, where +Z
        // is ahead. Dividing by W below gives the depth.
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 50f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
        // The top of the field of view maps to the top of the screen.
        float top = MathF.Tan(22.5f * Euler.Deg2Rad) * 10f;
        // Half of the default 45 degrees is 22.5, so at depth 10 the top edge lies about 4.14 up.
        // The aspect is exactly 9:16, so the view is not widened.
        var edge = Vector4.Transform(new Vector4(0, top, 10f, 1), p);
        Assert.Equal(1f, edge.Y / edge.W, 4);
    }

    [Fact]
    public void An_explicit_viewport_is_used_instead_of_the_screen()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // (50, 100) is the centre of a 100 by 200 viewport. Measured against the 540 by 960 screen
        // it would be near the top left, and the ray would lean away from +Z.
        var ray = cam.ScreenPointToRay(new Vector2(50, 100), 100, 200);
        Near(Vector3.UnitZ, ray.Direction);
    }

    [Fact]
    public void Main_is_the_enabled_camera_on_an_active_object_tagged_MainCamera()
    {
        // Has no MainCamera tag, so Main stays null although an enabled camera exists.
        var other = scene.CreateObject("Other").AddComponent<Camera>();
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(Vector3.One, Vector3.Zero);
        Assert.Same(first, Camera.Main);
        // An inactive object and, below, a disabled component each take a camera out of the
        // search. With both tagged cameras available, the one made first was chosen.
        first.SceneObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        second.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.NotNull(other);
    }

    /// <summary>
    /// For 480 by 1280 the aspect is 0.375 and the factor 0.5625 / 0.375 = 1.5: tan(22.5°) grows
    /// from 0.414 to 0.621, which is a half angle of 31.86° and 63.71° in full.
    /// </summary>
    [Theory]
    // width, height, vertical field of view drawn (the level's is 45)
    [InlineData(540, 960, 45f)]
    [InlineData(1080, 1920, 45f)]
    [InlineData(1280, 720, 45f)]
    [InlineData(800, 600, 45f)]
    [InlineData(480, 640, 45f)]
    // Narrower than 9:16: tan(half) grows by 0.5625 / aspect, so the width stays.
    [InlineData(480, 1280, 63.71f)]
    [InlineData(480, 1440, 69.91f)]
    public void A_window_narrower_than_nine_by_sixteen_widens_the_vertical_view(int w, int h, float degrees)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(degrees, cam.VerticalFieldOfView(w / (float)h), tolerance: 0.01f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(2560, 1440)]
    [InlineData(480, 1440)]
    public void Drawing_picking_and_screen_points_agree_at_any_window_shape(int w, int h)
    {
        // Screen is static and outlives the test, so its size is restored even when an assertion
        // fails.
        try
        {
            Screen.Width = w;
            Screen.Height = h;
            var cam = MakeCamera(new Vector3(0, 10, -6), new Vector3(57, 0, 0), fov: 55);
            // The level's 9:16 framing: the point at the edge of a 540x960 window is still inside.
            var edge = cam.ScreenPointToRay(new Vector2(0, 480), 540, 960);
            // Any point along this ray falls on the same pixel, so the distance of 10 is free to
            // choose.
            var framedEdge = edge.GetPoint(10f);
            var world = new Vector3(1.5f, 0.5f, 1f);
            var screen = cam.WorldToScreenPoint(world);
            var clip = Vector4.Transform(new Vector4(world, 1), cam.ViewProjectionMatrix(Camera.ScreenAspect));
            Assert.Equal(screen.X, (clip.X / clip.W + 1) * 0.5f * w, tolerance: 0.05f);
            Assert.Equal(screen.Y, (1 - clip.Y / clip.W) * 0.5f * h, tolerance: 0.05f);
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Near(world, ray.GetPoint(Vector3.Dot(world - ray.Origin, ray.Direction)), 1e-3f);
            // In an 800 by 600 window the edge lands at 400 - 270 * 600 / 960 = 231.25, well
            // inside. In a window narrower than 9:16 it lands at about 0, and the half pixel below
            // zero allows for rounding.
            Assert.InRange(cam.WorldToScreenPoint(framedEdge).X, -0.5f, w / 2f);
        }
        finally
        {
            Screen.Width = 540;
            Screen.Height = 960;
        }
    }
}
