/*
 * Loads each shipped level at each size in LevelsAndSizes and checks where its controls land. Two
 * of the tests first measure the level at 540x960, then set Screen to the size GameWindow.Held
 * gives and measure again. The layout follows the static Screen, so a rectangle must be read after
 * its size is set. The third test shows the hidden buttons and sends hit tests through the
 * screen-to-reference conversion. ShippedLevel puts the old size back on disposal.
 */
using System.Numerics;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.UI;

namespace ToyPress.Game.Tests.Layout;

/// <summary>
/// Every control of every shipped level at window sizes from the smallest to a large monitor, portrait and
/// landscape: whole on the screen, not squashed, on the edge it is anchored to, and hit where it is drawn.
/// </summary>
public sealed class WindowShapeLayoutTests
{
    /// <summary>
    /// Half a screen pixel of slack for rounding in screen positions.
    /// </summary>
    private const float Px = 0.5f;

    // Requested sizes; the window holds each side at its minimum (400 wide opens 480 wide).
    public static TheoryData<int, int, int> LevelsAndSizes()
    {
        var sizes = new (int W, int H)[] { (540, 960), (480, 640), (800, 600), (400, 900), (1280, 720), (2560, 1440),
            (1440, 2560), (1080, 1920), (480, 1400) };
        var rows = new TheoryData<int, int, int>();
        // Levels are counted from the catalog on disk, so a level added there gets its nine rows
        // with no change here.
        for (int level = 0; level < ShippedLevel.Count; level++)
            foreach (var (w, h) in sizes) rows.Add(level, w, h);
        return rows;
    }

    /// <summary>
    /// Inactive controls count too, as they are shown later in play. Rectangles that follow a world
    /// object are left out, since no screen edge decides their place, and so are bare containers
    /// with none of the four component types.
    /// </summary>
    private static List<UiRect> Controls(ShippedLevel level)
        => level.Scene.EnumerateObjects(includeInactive: true)
            .Select(o => o.GetComponent<UiRect>())
            .Where(r => r is not null && r.followWorld is null && r.SceneObject.Components.Any(c => c is Button or Slider or Image or Label))
            .Select(r => r!).ToList();

    private static RectF OnScreen(UiRect r) => UiLayout.ReferenceToScreen(r.DrawnRect);

    // Whether the rectangle's width follows the window's (anchors spread apart here or on a parent).
    private static bool Spans(UiRect r)
    {
        // One spread pair of anchors anywhere up the chain is enough; a null parent ends the walk.
        for (UiRect? u = r; u is not null; u = u.ParentRect)
            if (u.anchorMin.X != u.anchorMax.X) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSizes))]
    public void Every_control_is_whole_on_the_screen_and_keeps_its_shape(int index, int askedW, int askedH)
    {
        using var level = new ShippedLevel(index);
        var controls = Controls(level);
        Assert.NotEmpty(controls);
        (Screen.Width, Screen.Height) = (540, 960);
        // ToDictionary runs at once, so these are the 540x960 figures; a lazy query would be read
        // after the resize.
        var design = controls.ToDictionary(r => r, r => (Reference: r.DrawnRect, Screen: OnScreen(r)));

        var (w, h) = GameWindow.Held(askedW, askedH);
        (Screen.Width, Screen.Height) = (w, h);
        foreach (var r in controls)
        {
            var s = OnScreen(r);
            string what = $"{r.SceneObject.Name} at {w}x{h}: {s}";
            Assert.True(s.Left >= -Px && s.Top >= -Px && s.Right <= w + Px && s.Bottom <= h + Px, what + " leaves the window");
            var (reference, _) = design[r];
            // Nothing is squashed: as tall as designed, and as wide unless it spans the window's width.
            Assert.Equal(reference.Height, r.DrawnRect.Height, 2);
            if (!Spans(r))
            {
                Assert.Equal(reference.Width, r.DrawnRect.Width, 2);
                // Equal ratios in reference units and in pixels mean both axes are scaled by the
                // same factor.
                Assert.Equal(reference.Width / reference.Height, s.Width / s.Height, 3);
            }
        }
    }

    [Theory]
    [MemberData(nameof(LevelsAndSizes))]
    public void The_HUD_keeps_to_the_top_the_finish_button_to_the_bottom_centre_and_the_end_panel_to_the_middle(
        int index, int askedW, int askedH)
    {
        using var level = new ShippedLevel(index);
        var bar = level.Scene.FindObjectsOfType<Slider>(includeInactive: true).First().SceneObject.GetComponent<UiRect>()!;
        var finish = level.Object("finishButton").GetComponent<UiRect>()!;
        var panel = level.Object("endPanel").GetComponent<UiRect>()!;
        // Margins in reference pixels, as the 540x960 window (half the reference) shows them.
        (Screen.Width, Screen.Height) = (540, 960);
        // Doubling turns pixels of the 540x960 window into reference units: a 20-pixel margin is
        // 40 units, and must show as 40 * k pixels at scale k.
        var (barTop, barSide) = (OnScreen(bar).Top * 2, OnScreen(bar).Left * 2);
        float finishBottom = (960 - OnScreen(finish).Bottom) * 2;
        float panelBelowMiddle = (OnScreen(panel).Center.Y - 480) * 2;

        var (w, h) = GameWindow.Held(askedW, askedH);
        (Screen.Width, Screen.Height) = (w, h);
        // Read after the resize, since the scale belongs to the current screen size.
        float k = UiLayout.Scale;
        var b = OnScreen(bar);
        Assert.Equal(barTop * k, b.Top, tolerance: Px);
        Assert.Equal(barSide * k, b.Left, tolerance: Px);
        // The right margin is held to the left one, so the bar has to stretch with the window.
        Assert.Equal(barSide * k, w - b.Right, tolerance: Px);
        var f = OnScreen(finish);
        Assert.Equal(w / 2f, f.Center.X, tolerance: Px);
        Assert.Equal(finishBottom * k, h - f.Bottom, tolerance: Px);
        var p = OnScreen(panel);
        Assert.Equal(w / 2f, p.Center.X, tolerance: Px);
        Assert.Equal(h / 2f + panelBelowMiddle * k, p.Center.Y, tolerance: Px);
    }

    [Theory]
    [MemberData(nameof(LevelsAndSizes))]
    public void A_press_anywhere_on_a_drawn_button_reaches_that_button(int index, int askedW, int askedH)
    {
        using var level = new ShippedLevel(index);
        var (w, h) = GameWindow.Held(askedW, askedH);
        (Screen.Width, Screen.Height) = (w, h);
        // Shown before the search below, which does not ask for inactive objects; the Contains
        // check fails if the panel's buttons were missed.
        level.Object("finishButton").SetActive(true);
        level.Object("endPanel").SetActive(true);
        var buttons = level.Scene.FindObjectsOfType<Button>();
        Assert.Contains(buttons, b => b.SceneObject == level.Object("nextToy"));
        foreach (var b in buttons)
        {
            var s = OnScreen(b.SceneObject.GetComponent<UiRect>()!);
            // The centre and two opposite corners, the corners taken 2 pixels inside. The point 3
            // pixels past the right edge must find another control or nothing, so the hit area
            // cannot be wider than the drawing there.
            foreach (var at in new[] { s.Center, new Vector2(s.Left + 2, s.Top + 2), new Vector2(s.Right - 2, s.Bottom - 2) })
                Assert.Same(b, UiEvents.HitTest(level.Scene, UiLayout.ScreenToReference(at)));
            Assert.NotSame(b, UiEvents.HitTest(level.Scene, UiLayout.ScreenToReference(new Vector2(s.Right + 3, s.Center.Y))));
        }
    }
}
