/*
 * Checks where a UiRect lands when it follows a world point, against canvas coordinates worked out
 * by hand. The constructor builds a scene with a point and a following rect but no camera, so a
 * test that needs one calls AddCamera. Screen size is static state, so Dispose puts the earlier
 * size back.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.UI;

namespace ToyPress.Engine.Tests.UI;

/// <summary>A UI rectangle pinned to where a world point appears through the main camera.</summary>
public sealed class UiRectFollowTests : IDisposable
{
    /// <summary>
    /// Initializers run before the constructor body, so this holds the size from before 540x960 is
    /// set.
    /// </summary>
    private readonly (int W, int H) saved = (Screen.Width, Screen.Height);
    private readonly Scene scene = new();
    private readonly Transform point;
    private readonly UiRect rect;

    public UiRectFollowTests()
    {
        (Screen.Width, Screen.Height) = (540, 960);
        point = scene.CreateObject("point").Transform;
        rect = scene.CreateObject("hand").AddComponent<UiRect>();
        rect.followWorld = point;
        rect.pivot = new Vector2(0.5f, 0);
        rect.sizeDelta = new Vector2(100, 200);
        // Without following, zero anchors would give X = 0 - 0.5 * 100 = -50, so the 490 expected
        // below shows the projected point at work.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
    }

    public void Dispose()
    {
        scene.Clear();
        (Screen.Width, Screen.Height) = saved;
    }

    private void AddCamera()
    {
        var cam = scene.CreateObject("cam");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
    }

    [Fact]
    public void The_pivot_sits_on_the_projected_point_and_follows_it_at_once()
    {
        AddCamera();
        point.Position = new Vector3(0, 0, 10);
        // Straight ahead is the middle of the screen, the middle of the canvas; the pivot is the bottom middle.
        Assert.Equal(new RectF(490, 960, 100, 200), rect.ReferenceRect);

        point.Position = new Vector3(2, 0, 10);
        float x = rect.ReferenceRect.X + 50;
        Assert.True(x > 600, $"moved right to {x}");
        // The offset adds to the projected point: x + 10, and 960 - 20 = 940.
        rect.anchoredPosition = new Vector2(10, -20);
        Assert.Equal(new Vector2(x + 10, 940), new Vector2(rect.ReferenceRect.X + 50, rect.ReferenceRect.Y));
    }

    [Fact]
    public void A_point_behind_the_camera_or_no_camera_puts_the_rect_off_the_canvas()
    {
        point.Position = new Vector3(0, 0, 10);
        // Must run before AddCamera: this point would be mid-screen with a camera, so only the
        // missing camera sends the rect away.
        Assert.True(rect.ReferenceRect.X < -1000);
        AddCamera();
        point.Position = new Vector3(0, 0, -10);
        Assert.True(rect.ReferenceRect.X < -1000);
    }
}
