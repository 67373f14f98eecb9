/*
 * Opens a real window, plays the first level and reads pixels back from the screen to compare the
 * drawn pause menu with the layout used for hits. The local Frame function does one full turn:
 * mouse, screen size, session, drawing, capture. The test first finds the pause button by colour,
 * then clicks it, checks that the picture stands still, samples each panel button and resumes.
 * Window, renderer and session live inside one try block, and the window is closed last.
 */
using System.Numerics;
using Raylib_cs;
using ToyPress.Desktop.Hosting;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Services;
using ToyPress.Engine.UI;

namespace ToyPress.Desktop.Tests;

/// <summary>The first toy in the window, paused with a click on the HUD's pause button.</summary>
public sealed class PauseWindowTests : WindowRunTests
{
    public PauseWindowTests() : base("toypress-pausewin-")
    {
    }

    [WindowFact]
    public void ThePanelIsDrawnWhereItIsHitAndTheFrozenLevelDoesNotMove()
    {
        Assert.True(GameWindow.TryOpen(vsync: false), "the window did not open");
        try
        {
            // The using variables are disposed when the try block ends, session first and then
            // renderer, and so before the finally block closes the window whose graphics context
            // the renderer needs.
            using var renderer = new SceneRenderer();
            var mouse = new TestMouse();
            var plan = new RunPlan(Seed: 1, Level: 0, LevelFile: null, Width: 540, Height: 960, ReplayEvents: null, DataDir: data);
            using var session = GameSession.Create(plan, mouse, recordFile: null, pausable: true);
            session.Levels.LevelReplaced += _ => renderer.ReleaseLevelResources();
            var hud = UiLayout.ReferenceToScreen(PauseLayout.PauseButton.Center);

            ScreenPixels Frame(bool down, Vector2 at)
            {
                mouse.Down = down;
                mouse.Position = at;
                // Comes before the tick, so that hits and drawing in this frame work with the same
                // window size.
                GameWindow.SyncScreenSize();
                session.Tick(1f / 60, escape: false);
                Raylib.BeginDrawing();
                renderer.Draw(session.Scene, frozen: session.IsPaused);
                PauseMenuDrawer.Draw(session.Pause!, renderer.UiFont);
                // Read before EndDrawing, which swaps the buffers: after that the frame just drawn
                // can no longer be counted on to be there. The menu is drawn after the level and
                // so lies on top of it.
                var pixels = ScreenCapture.Read();
                Raylib.EndDrawing();
                return pixels;
            }

            ScreenPixels shot = null!;
            for (int i = 0; i < 40; i++) shot = Frame(false, Vector2.Zero);
            // The pause button: a light disc with a dark bar left of its middle.
            var face = shot[(int)hud.X, (int)hud.Y];
            // The patch starts 16 percent of the button's size left of the centre, scaled to the
            // screen. It is 3 pixels wide and 8 high, from 4 above the centre, so it stays within
            // the bar.
            var bar = shot.Average((int)(hud.X - PauseLayout.PauseButtonSize * UiLayout.Scale * 0.16f), (int)hud.Y - 4, 3, 8);
            Assert.True(face.R > 200 && face.G > 200 && face.B > 200, $"pause button face {face}");
            Assert.True(bar.R < 140 && bar.G < 120, $"pause bar {bar}");

            Frame(true, hud);
            Frame(false, hud);
            Assert.True(session.IsPaused);
            // The pointer rests at the same point in this and the next 30 frames, so a difference
            // between the pictures cannot come from the mouse.
            var first = Frame(false, new Vector2(270, 900));
            for (int i = 0; i < 30; i++) shot = Frame(false, new Vector2(270, 900));

            // Frozen: the tutorial hand, the fades and the grains hold still, frame after frame.
            Assert.True(Same(first, shot), "the paused level moved");
            // The checks compare channels with a margin instead of exact colours: Resume must be
            // greener than it is red or blue by more than 40, so small changes of shade pass.
            foreach (var (control, check) in new (PauseAction, Func<float, float, float, bool>)[]
                     {
                         (PauseAction.Resume, (r, g, b) => g > r + 40 && g > b + 40),
                         (PauseAction.Retry, (r, g, b) => b > r + 60 && b > g + 40),
                         (PauseAction.Sound, (r, g, b) => r > g + 40 && g > b + 40),
                         (PauseAction.Quit, (r, g, b) => r > g + 60 && b > g),
                     })
            {
                // A patch near the button's left end, clear of its label.
                var rect = UiLayout.ReferenceToScreen(PauseLayout.RectOf(control));
                var (r, g, b) = shot.Average((int)(rect.X + rect.Width * 0.1f), (int)(rect.Y + rect.Height * 0.4f), 6, 6);
                Assert.True(check(r, g, b), $"{control} drawn as ({r}, {g}, {b})");
            }
            var title = UiLayout.ReferenceToScreen(PauseLayout.Title);
            var card = shot.Average((int)(title.X + 12), (int)(title.Y + 4), 8, 8);
            Assert.True(card.R > 230 && card.G > 230 && card.B > 230, $"card {card}");

            var resume = UiLayout.ReferenceToScreen(PauseLayout.RectOf(PauseAction.Resume).Center);
            Frame(true, resume);
            Frame(false, resume);
            Assert.False(session.IsPaused);
        }
        finally
        {
            GameWindow.Close();
        }
    }

    /// <summary>
    /// Looks at every third pixel of every third row, about a ninth of the picture, and wants exact
    /// equality. Both pictures must have the same size, as the bounds come from the first.
    /// </summary>
    private static bool Same(ScreenPixels a, ScreenPixels b)
    {
        for (int y = 0; y < a.Height; y += 3)
        for (int x = 0; x < a.Width; x += 3)
            if (a[x, y] != b[x, y]) return false;
        return true;
    }
}
