/*
 * Checks how buttons turn pointer input into clicks, including sliding off, hiding, overlap,
 * scaling and failing handlers. A scripted pointer replaces the real one, and each test lays out
 * buttons, schedules presses and releases by frame number, steps the scene and compares the click
 * log. Screen size, pointer and UI event state are static, so the constructor sets them up and
 * Dispose puts them back for the next test.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.UI;

namespace ToyPress.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private const float Dt = 1f / 60;
    private readonly Scene scene = new();
    /// <summary>
    /// The first argument of each scripted step is the frame in which it takes effect, and the
    /// other two are screen pixels, not reference pixels.
    /// </summary>
    private readonly ScriptedPointer pointer = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the screen size from
    /// before the test changes it.
    /// </summary>
    private readonly (int W, int H) saved = (Screen.Width, Screen.Height);
    private readonly List<string> clicks = new();

    public ButtonTests()
    {
        (Screen.Width, Screen.Height) = (540, 960);
        // The window is half the 1080×1920 reference canvas in each direction, so a reference
        // point is halved to get its screen point.
        Pointer.Reset();
        Pointer.Source = pointer;
        UiEvents.Reset();
        Diagnostics.Clear();
    }

    /// <summary>
    /// Detaches the script and clears the static input state, so that later tests do not see this
    /// test's pointer.
    /// </summary>
    public void Dispose()
    {
        Pointer.Source = null;
        Pointer.Reset();
        UiEvents.Reset();
        (Screen.Width, Screen.Height) = saved;
    }

    // A 200×200 reference-pixel button centred at (cx, cy) on the canvas.
    private Button MakeButton(string name, float cx, float cy, Transform? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        // With both anchors on the canvas corner, the position counts from that corner and
        // sizeDelta is the full size. A parent without a UiRect, like the panels below, does not
        // shift this.
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.anchoredPosition = new Vector2(cx, cy);
        r.sizeDelta = new Vector2(200, 200);
        var b = o.AddComponent<Button>();
        // The frame number is read when the handler runs, so "ok@6" means a click in frame 6. A
        // click before the first frame logs 0.
        b.OnClick.AddListener(() => clicks.Add($"{name}@{Time.FrameCount}"));
        return b;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) scene.Frame(Dt);
    }

    /// <summary>
    /// On screen the button covers 220 to 320 by 700 to 800, so the move to (300, 770) stays
    /// inside. The press shows from frame 2, but the handler waits for the release in frame 6.
    /// </summary>
    [Fact]
    public void A_click_happens_on_release_inside_the_button()
    {
        var b = MakeButton("ok", 540, 1500); // screen (270, 750) at half scale
        pointer.Down(2, 270, 750).Move(4, 300, 770).Up(6, 300, 770);
        Frames(2);
        Assert.True(b.IsPressed);
        Assert.Empty(clicks);
        Frames(3);
        Assert.Empty(clicks);
        Frames(1);
        Assert.Equal(new[] { "ok@6" }, clicks);
        Assert.False(b.IsPressed);
        Frames(10);
        Assert.Single(clicks);
    }

    /// <summary>
    /// Covers a click by pointer and one made from code; both pass through the static event first.
    /// </summary>
    [Fact]
    public void Every_click_of_any_button_is_announced_once_before_its_handlers_run()
    {
        var ok = MakeButton("ok", 540, 1500);
        var other = MakeButton("other", 300, 300);
        void Announced(Button b) => clicks.Add("any " + b.SceneObject.Name);
        Button.AnyClicked += Announced;
        try
        {
            pointer.Down(2, 270, 750).Up(4, 270, 750);
            Frames(5);
            other.Click();
        }
        finally
        {
            // The event is static and would keep this handler, and with it the test instance,
            // beyond the test.
            Button.AnyClicked -= Announced;
        }
        Assert.Equal(new[] { "any ok", "ok@4", "any other", "other@5" }, clicks);
    }

    [Theory]
    [InlineData(270f, 750f, 400f, 750f)] // pressed inside, released outside
    [InlineData(400f, 750f, 270f, 750f)] // pressed outside, released inside
    public void No_click_unless_both_press_and_release_are_on_the_button(float downX, float downY, float upX, float upY)
    {
        var b = MakeButton("ok", 540, 1500);
        pointer.Down(2, downX, downY).Up(5, upX, upY);
        Frames(8);
        Assert.Empty(clicks);
        Assert.False(b.IsPressed);
    }

    /// <summary>
    /// Sliding off does not cancel the press. IsPressed follows whether the pointer is over the
    /// button, and coming back before the release still gives a click.
    /// </summary>
    [Fact]
    public void Sliding_off_shows_the_button_unpressed_and_back_on_pressed_again()
    {
        var b = MakeButton("ok", 540, 1500);
        pointer.Down(1, 270, 750).Move(2, 450, 750).Move(3, 270, 760).Up(4, 270, 760);
        Frames(1);
        Assert.True(b.IsPressed);
        Frames(1);
        Assert.False(b.IsPressed);
        Frames(1);
        Assert.True(b.IsPressed);
        Frames(1);
        Assert.Equal(new[] { "ok@4" }, clicks);
    }

    /// <summary>
    /// The four buttons do not overlap, and each gets its own press and release at half its
    /// reference position: (600, 200) becomes (300, 100). The child is active itself and is ruled
    /// out by its inactive parent.
    /// </summary>
    [Fact]
    public void Inactive_disabled_or_non_interactable_buttons_do_not_react()
    {
        var hidden = MakeButton("hidden", 200, 200);
        hidden.SceneObject.SetActive(false);
        var parent = scene.CreateObject("panel");
        MakeButton("child", 600, 200, parent.Transform);
        parent.SetActive(false);
        var off = MakeButton("off", 200, 600);
        off.Enabled = false;
        var locked = MakeButton("locked", 600, 600);
        locked.interactable = false;

        pointer.Down(1, 100, 100).Up(2, 100, 100)
            .Down(3, 300, 100).Up(4, 300, 100)
            .Down(5, 100, 300).Up(6, 100, 300)
            .Down(7, 300, 300).Up(8, 300, 300);
        Frames(10);

        Assert.Empty(clicks);
        Assert.False(hidden.IsPressed);
    }

    /// <summary>
    /// The button is hidden during frames 3 and 4, so it misses the release. Showing it again must
    /// neither deliver a late click nor leave it pressed.
    /// </summary>
    [Fact]
    public void A_button_hidden_while_pressed_does_not_click_on_release()
    {
        var b = MakeButton("ok", 540, 1500);
        pointer.Down(1, 270, 750).Up(4, 270, 750);
        Frames(2);
        b.SceneObject.SetActive(false);
        Frames(2);
        b.SceneObject.SetActive(true);
        Frames(2);
        Assert.Empty(clicks);
        Assert.False(b.IsPressed);
    }

    /// <summary>
    /// The pointer is at reference point (550, 960), which lies inside both buttons: they span 440
    /// to 640 and 460 to 660.
    /// </summary>
    [Fact]
    public void Only_the_topmost_of_overlapping_buttons_clicks()
    {
        MakeButton("below", 540, 960);
        var panel = scene.CreateObject("panel");
        MakeButton("above", 560, 960, panel.Transform);
        pointer.Down(1, 275, 480).Up(2, 275, 480);
        Frames(3);
        Assert.Equal(new[] { "above@2" }, clicks);
    }

    /// <summary>
    /// A button does not swallow the press: a component reading the pointer in its update still
    /// sees it go down in frame 1, over the button.
    /// </summary>
    [Fact]
    public void The_press_still_reaches_the_game()
    {
        MakeButton("ok", 540, 1500);
        var seen = new List<bool>();
        scene.CreateObject("game").AddComponent<PointerWatcher>().Seen = seen;
        pointer.Down(1, 270, 750).Up(2, 270, 750);
        Frames(2);
        Assert.Equal(new[] { true, false }, seen);
        Assert.Single(clicks);
    }

    /// <summary>
    /// Three handlers run in the order they were added. The second one's exception goes to
    /// Diagnostics, and the third clears the list while it is being called, so the second click
    /// adds nothing to the log.
    /// </summary>
    [Fact]
    public void A_handler_may_remove_all_handlers_and_a_failing_one_does_not_stop_the_rest()
    {
        var b = MakeButton("ok", 540, 1500);
        b.OnClick.AddListener(() => throw new InvalidOperationException("broken"));
        b.OnClick.AddListener(() => { clicks.Add("last"); b.OnClick.RemoveAllListeners(); });
        Assert.Equal(3, b.OnClick.ListenerCount);

        b.Click();
        Assert.Equal(new[] { "ok@0", "last" }, clicks);
        Assert.Equal(0, b.OnClick.ListenerCount);
        Assert.Contains(Diagnostics.Messages, m => m.Contains("broken"));
        b.Click();
        Assert.Equal(2, clicks.Count);
    }

    /// <summary>
    /// At 180 reference pixels from the centre, the press misses the plain half width of 100 and
    /// hits the doubled one of 200.
    /// </summary>
    [Fact]
    public void A_scaled_button_is_hit_where_it_is_drawn()
    {
        var b = MakeButton("ok", 540, 960);
        b.Transform.LocalScale = new Vector3(2f); // now 400×400 reference px around the centre
        pointer.Down(1, 270 + 90, 480).Up(2, 270 + 90, 480); // 180 reference px right of centre
        Frames(2);
        Assert.Single(clicks);
    }

    /// <summary>
    /// Notes once per frame update whether the pointer goes down in that frame.
    /// </summary>
    private sealed class PointerWatcher : Component
    {
        public List<bool>? Seen { get; set; }

        protected internal override void Update() => Seen?.Add(Pointer.GoesDown);
    }
}
