/*
 * Feeds a PauseMenu one frame at a time, with no session or window behind it, and checks the
 * action it returns, whether it is open and whether it owns the pointer. Frame passes a single
 * frame to Update, and Click builds a press and a release out of two. Points to press come from
 * PauseLayout in reference pixels and are turned into screen pixels with the static Screen size,
 * so a test that changes that size must do so before it asks for a point. The last two tests check
 * the layout itself: fit, size and overlap.
 */
using System.Numerics;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Input;
using ToyPress.Engine.UI;

namespace ToyPress.Desktop.Tests;

/// <summary>The pause button and panel as a state machine, fed the mouse and Escape frame by frame.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly PauseMenu menu = new(soundOn: true);

    public PauseMenuTests()
    {
        Screen.Width = 540;
        Screen.Height = 960;
    }

    /// <summary>
    /// Screen is static and outlives the test, so a size set by the window size theory is put back
    /// here.
    /// </summary>
    public void Dispose()
    {
        Screen.Width = 540;
        Screen.Height = 960;
    }

    private static Vector2 On(PauseAction control) => UiLayout.ReferenceToScreen(PauseLayout.RectOf(control).Center);

    private PauseAction Frame(bool down, Vector2 at, bool escape = false) => menu.Update(escape, down, at);

    /// <summary>
    /// Usable just where the menu takes the press: on the pause button, or anywhere while the panel
    /// is open. The press frame must answer None, as a control acts on release, and the release
    /// frame's action is the result.
    /// </summary>
    private PauseAction Click(Vector2 at)
    {
        Assert.Equal(PauseAction.None, Frame(true, at));
        Assert.True(menu.OwnsPointer, "a press on the menu is the menu's");
        return Frame(false, at);
    }

    /// <summary>
    /// The plain frame between the two Escapes shows that the panel stays open without input and
    /// that Escape acts in the frame it arrives.
    /// </summary>
    [Fact]
    public void EscapeOpensAndClosesIt()
    {
        Assert.Equal(PauseAction.Pause, Frame(false, Vector2.Zero, escape: true));
        Assert.True(menu.IsOpen && menu.OwnsPointer);
        Assert.Equal(PauseAction.None, Frame(false, Vector2.Zero));
        Assert.True(menu.IsOpen);
        Assert.Equal(PauseAction.Resume, Frame(false, Vector2.Zero, escape: true));
        Assert.False(menu.IsOpen || menu.OwnsPointer);
    }

    [Fact]
    public void ThePauseButtonOpensItOnReleaseOverItAndResumeClosesIt()
    {
        Assert.Equal(PauseAction.Pause, Click(On(PauseAction.Pause)));
        Assert.True(menu.IsOpen);
        // Pressing the pause button again while open does nothing: every press is the panel's then.
        Assert.Equal(PauseAction.None, Click(On(PauseAction.Pause)));
        Assert.True(menu.IsOpen);
        Assert.Equal(PauseAction.Resume, Click(On(PauseAction.Resume)));
        Assert.False(menu.IsOpen);
    }

    /// <summary>
    /// Pressed follows the control under the pointer and drops to None once it slides off, while
    /// OwnsPointer lasts until the button is lifted.
    /// </summary>
    [Fact]
    public void APressSlidOffTheButtonDoesNothingButStaysTheMenus()
    {
        Frame(true, On(PauseAction.Pause));
        Assert.Equal(PauseAction.Pause, menu.Pressed);
        Frame(true, new Vector2(270, 500));
        Assert.Equal(PauseAction.None, menu.Pressed);
        Assert.True(menu.OwnsPointer);
        Assert.Equal(PauseAction.None, Frame(false, new Vector2(270, 500)));
        Assert.False(menu.IsOpen || menu.OwnsPointer);
    }

    [Fact]
    public void APressOnTheLevelIsNotTheMenusEvenWhenItCrossesThePauseButton()
    {
        // Who owns a press is settled in the frame it starts, so sliding onto the pause button
        // later changes nothing.
        Frame(true, new Vector2(270, 500));
        Assert.False(menu.OwnsPointer);
        Frame(true, On(PauseAction.Pause));
        Assert.Equal(PauseAction.None, Frame(false, On(PauseAction.Pause)));
        Assert.False(menu.IsOpen || menu.OwnsPointer);
    }

    [Theory]
    [InlineData(PauseAction.Retry, false)]
    [InlineData(PauseAction.Sound, true)]
    [InlineData(PauseAction.Quit, true)]
    public void EachPanelButtonDoesItsOwnThing(PauseAction control, bool staysOpen)
    {
        menu.Open();
        Assert.Equal(control, Click(On(control)));
        Assert.Equal(staysOpen, menu.IsOpen);
    }

    [Fact]
    public void TheSoundButtonTurnsTheChoiceOverAndSaysSo()
    {
        menu.Open();
        Assert.Equal("Sound: on", menu.LabelOf(PauseAction.Sound));
        Click(On(PauseAction.Sound));
        Assert.False(menu.SoundOn);
        Assert.Equal("Sound: off", menu.LabelOf(PauseAction.Sound));
        Click(On(PauseAction.Sound));
        Assert.True(menu.SoundOn);
    }

    [Fact]
    public void APressOnThePanelHeldWhileEscapeClosesItStaysTheMenusUntilLifted()
    {
        menu.Open();
        Frame(true, On(PauseAction.Retry));
        // Escape closes the panel at once, but the mouse button is still down. If ownership ended
        // here, the level would see the rest of a press that began on Retry.
        Assert.Equal(PauseAction.Resume, Frame(true, On(PauseAction.Retry), escape: true));
        Assert.False(menu.IsOpen);
        Assert.True(menu.OwnsPointer);
        // Released over Retry after the panel closed: no retry, and the pointer is free from then on.
        Assert.Equal(PauseAction.None, Frame(false, On(PauseAction.Retry)));
        Assert.False(menu.OwnsPointer);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(480, 640)]
    [InlineData(640, 480)]
    [InlineData(2560, 1440)]
    [InlineData(1440, 2560)]
    [InlineData(180, 320)]
    public void EveryControlIsWholeAndHittableAtAnyWindowSize(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        var window = new RectF(0, 0, width, height);
        // PanelControls leaves out the pause button, so it is added to be measured against the
        // others.
        var controls = PauseLayout.PanelControls.Append(PauseAction.Pause).ToArray();
        foreach (var c in controls)
        {
            var r = UiLayout.ReferenceToScreen(PauseLayout.RectOf(c));
            // Two opposite corners inside the window are enough to show that the whole rectangle
            // is.
            Assert.True(window.Contains(r.Position) && window.Contains(r.Position + r.Size), $"{c} at {r} in {width}x{height}");
            Assert.True(r.Width >= 16 && r.Height >= 16, $"{c} is {r.Width}x{r.Height} at {width}x{height}");
            foreach (var other in controls.Where(o => o != c))
                Assert.False(Overlap(r, UiLayout.ReferenceToScreen(PauseLayout.RectOf(other))), $"{c} and {other} overlap");
        }
        var card = PauseLayout.Card;
        // Both sides are in reference pixels here, so no conversion is needed.
        Assert.All(PauseLayout.PanelControls, c => Assert.True(card.Contains(PauseLayout.RectOf(c).Position)
                                                               && card.Contains(PauseLayout.RectOf(c).Position + PauseLayout.RectOf(c).Size)));
        // Each button takes a click at its centre.
        menu.Open();
        // Sound comes twice, which turns the choice over and back with the panel open. Resume must
        // be last because it closes the panel.
        foreach (var c in new[] { PauseAction.Sound, PauseAction.Sound, PauseAction.Resume })
            Assert.Equal(c, Click(On(c)));
    }

    [Fact]
    public void ThePauseButtonIsAFingerWideAndClearOfTheProgressBar()
    {
        var r = UiLayout.ReferenceToScreen(PauseLayout.RectOf(PauseAction.Pause));
        Assert.True(r.Width >= 48 && r.Height >= 48, $"{r}");
        // Every toy's progress bar: 160 px down, 110 px in from each side, 64 high (reference pixels).
        Assert.False(Overlap(PauseLayout.PauseButton, new RectF(110, 160, 860, 64)));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: with a.Right and
    /// b.Left both 110, 110 &lt; 110 is false.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;
}
