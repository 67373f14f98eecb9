/*
 * Checks UiRect layout against rectangles worked out by hand on a 1080x1920 canvas whose Y grows
 * downwards. The Rect helper builds a configured rect in the test's scene, and the tests then read
 * ReferenceRect for the layout before scaling and DrawnRect for the result after it. Parents are
 * created before children, since a child's anchors are measured in its parent's rectangle.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.UI;

namespace ToyPress.Engine.Tests.UI;

public class UiRectTests
{
    private readonly Scene scene = new();

    private UiRect Rect(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var r = scene.CreateObject(name, parent).AddComponent<UiRect>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.pivot = pivot;
        r.anchoredPosition = pos;
        r.sizeDelta = size;
        return r;
    }

    [Fact]
    public void A_centred_rect_without_a_parent_sits_on_the_whole_canvas()
    {
        var r = scene.CreateObject("r").AddComponent<UiRect>();
        // Only the size is set, so the test also pins the default anchors and pivot to the centre:
        // (1080 - 200) / 2 = 440 and (1920 - 100) / 2 = 910.
        r.sizeDelta = new Vector2(200, 100);
        Assert.Equal(new RectF(440, 910, 200, 100), r.ReferenceRect);
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_the_rect()
    {
        // A bar across the top: stretched between the anchors, 40 px in from each side, 120 px tall.
        var bar = Rect("bar", null, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(-80, 120));
        // Width is the anchor span plus sizeDelta, 1080 - 80 = 1000; the pivot sits at 540, so X =
        // 540 - 500 = 40.
        Assert.Equal(new RectF(40, 60, 1000, 120), bar.ReferenceRect);

        // A round button anchored at the bottom centre, its pivot at its bottom edge.
        var button = Rect("button", null, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(300, 300));
        // Y is the canvas bottom plus the offset, less the full height because pivot Y is 1: 1920
        // - 200 - 300 = 1420.
        Assert.Equal(new RectF(390, 1420, 300, 300), button.ReferenceRect);
    }

    [Fact]
    public void Rects_nest_in_the_nearest_parent_rect_even_through_plain_objects()
    {
        var panel = Rect("panel", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(800, 600));
        var plain = scene.CreateObject("group", panel.Transform);
        var child = Rect("child", plain.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 30), new Vector2(100, 50));
        var fill = Rect("fill", panel.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        Assert.Equal(new RectF(140, 660, 800, 600), panel.ReferenceRect);
        // Measured from the panel's corner, past the plain group: 140 + 20 = 160 and 660 + 30 =
        // 690.
        Assert.Equal(new RectF(160, 690, 100, 50), child.ReferenceRect);
        Assert.Equal(panel.ReferenceRect, fill.ReferenceRect);
        Assert.Same(panel, child.ParentRect);
    }

    [Fact]
    public void Scale_grows_the_drawn_rect_about_the_pivot_and_carries_to_children()
    {
        var panel = Rect("panel", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        var child = Rect("child", panel.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20, 10));
        panel.Transform.LocalScale = new Vector3(2f);

        Assert.Equal(new RectF(440, 910, 200, 100), panel.ReferenceRect);
        // The centre (540, 960) stays put while the size doubles, so X = 540 - 200 = 340 and Y =
        // 960 - 100 = 860.
        Assert.Equal(new RectF(340, 860, 400, 200), panel.DrawnRect);
        Assert.Equal(new RectF(340, 860, 40, 20), child.DrawnRect);
        Assert.Equal(new Vector2(2), child.DrawnScale);
    }
}
