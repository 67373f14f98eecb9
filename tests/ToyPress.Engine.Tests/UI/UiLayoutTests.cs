/*
 * Checks how UiLayout maps reference coordinates to window pixels and back, using one scale that
 * fits a 1080 by 1920 area into the window and centres it. Each test sets the static Screen size
 * that the mapping depends on, and Dispose puts the old size back for later tests. The last test
 * shows that Canvas reaches beyond that area to the window's edges and that UiRect anchors follow
 * it.
 */
using System.Numerics;
using ToyPress.Engine.Input;
using ToyPress.Engine.UI;

namespace ToyPress.Engine.Tests.UI;

public sealed class UiLayoutTests : IDisposable
{
    private readonly (int W, int H) saved = (Screen.Width, Screen.Height);

    public void Dispose() => (Screen.Width, Screen.Height) = saved;

    [Theory]
    // width, height, reference point, expected screen point
    [InlineData(540, 960, 0f, 0f, 0f, 0f)]
    [InlineData(540, 960, 1080f, 1920f, 540f, 960f)]
    [InlineData(540, 960, 540f, 100f, 270f, 50f)]
    [InlineData(1080, 1920, 10f, 20f, 10f, 20f)]
    // A wide window: height decides, the canvas sits centred with bars left and right.
    [InlineData(1000, 960, 0f, 0f, 230f, 0f)]
    [InlineData(1000, 960, 1080f, 1920f, 770f, 960f)]
    // A tall window: width decides, bars above and below.
    [InlineData(540, 1200, 0f, 0f, 0f, 120f)]
    [InlineData(540, 1200, 1080f, 960f, 540f, 600f)]
    public void Reference_points_map_to_the_letterboxed_screen_and_back(int w, int h, float rx, float ry, float sx, float sy)
    {
        (Screen.Width, Screen.Height) = (w, h);
        // For 1000 by 960 the scale is min(1000/1080, 960/1920) = 0.5. The area is then 540 wide
        // and starts at (1000 - 540) / 2 = 230, so x 1080 lands on 770.
        var screen = UiLayout.ReferenceToScreen(new Vector2(rx, ry));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        // Mapping back divides by the scale, which enlarges rounding errors, hence two decimals
        // instead of three.
        var back = UiLayout.ScreenToReference(screen);
        Assert.Equal(rx, back.X, 2);
        Assert.Equal(ry, back.Y, 2);
    }

    [Fact]
    public void Scale_is_the_smaller_ratio_and_rectangles_scale_with_it()
    {
        (Screen.Width, Screen.Height) = (540, 960);
        Assert.Equal(0.5f, UiLayout.Scale);
        Assert.Equal(new RectF(50, 100, 100, 50), UiLayout.ReferenceToScreen(new RectF(100, 200, 200, 100)));
        (Screen.Width, Screen.Height) = (1000, 960);
        Assert.Equal(0.5f, UiLayout.Scale);
    }

    [Fact]
    public void A_zero_sized_window_does_not_divide_by_zero()
    {
        (Screen.Width, Screen.Height) = (0, 0);
        var p = UiLayout.ScreenToReference(new Vector2(10, 10));
        // With a scale of 0 there is no true answer; what matters is that the point hits nothing
        // on the canvas.
        Assert.False(UiLayout.Canvas.Contains(p));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(2560, 1440)]
    [InlineData(480, 1400)]
    public void The_canvas_is_the_whole_window_and_anchors_reach_its_edges(int w, int h)
    {
        (Screen.Width, Screen.Height) = (w, h);
        // At 800 by 600 the scale is 0.3125, so the canvas must be 2560 reference pixels wide, not
        // 1080, to fill the window.
        var canvas = UiLayout.ReferenceToScreen(UiLayout.Canvas);
        Assert.Equal(0f, canvas.X, 0.01f);
        Assert.Equal(0f, canvas.Y, 0.01f);
        Assert.Equal(w, canvas.Width, 0.01f);
        Assert.Equal(h, canvas.Height, 0.01f);

        var scene = new ToyPress.Engine.Core.Scene();
        var corner = scene.CreateObject("Corner").AddComponent<UiRect>();
        // With both anchors and the pivot at (1, 1), the rectangle's bottom-right corner is placed
        // relative to the canvas's, and sizeDelta is its full size.
        corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(1, 1);
        corner.anchoredPosition = new Vector2(-20, -20);
        corner.sizeDelta = new Vector2(100, 50);
        var r = UiLayout.ReferenceToScreen(corner.DrawnRect);
        float k = UiLayout.Scale;
        // 20 reference pixels in from the bottom-right corner, at the uniform scale.
        Assert.Equal(w - 20 * k, r.Right, 0.01f);
        Assert.Equal(h - 20 * k, r.Bottom, 0.01f);
        Assert.Equal(2f, r.Width / r.Height, 0.001f);
        scene.Clear();
    }
}
