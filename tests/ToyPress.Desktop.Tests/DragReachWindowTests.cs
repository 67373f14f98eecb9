/*
 * Plays level 0 in a real window with a scripted pointer that drags the jug far outside the 540 by
 * 960 view and lets go there. Each frame steps the session, then draws it, and the last one is
 * read back as pixels. The test then checks both the jug's projected position and that its red pot
 * is visible there.
 */
using System.Numerics;
using Mechanics.Drag;
using Raylib_cs;
using ToyPress.Desktop.Hosting;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Tests;

/// <summary>The first toy in the window, played with a clumsy mouse: a tool dragged far off the screen.</summary>
public sealed class DragReachWindowTests : WindowRunTests
{
    public DragReachWindowTests() : base("toypress-reach-")
    {
    }

    /// <summary>
    /// Window pixels with y growing downwards: off the bottom left, off the right side, and above
    /// the top.
    /// </summary>
    [WindowTheory]
    [InlineData(-600, 2400)]
    [InlineData(1400, 500)]
    [InlineData(270, -300)]
    public void AToolDraggedFarOutsideTheViewIsInsideTheViewWhenLetGo(float x, float y)
    {
        Assert.True(GameWindow.TryOpen(vsync: false), "the window did not open");
        try
        {
            // Disposed when the try block ends, before the finally closes the window and its GL
            // context.
            using var renderer = new SceneRenderer();
            var mouse = new ScriptedPointer();
            var plan = new RunPlan(Seed: 1, Level: 0, LevelFile: null, Width: 540, Height: 960, ReplayEvents: null, DataDir: data);
            using var session = GameSession.Create(plan, mouse, recordFile: null);
            session.Levels.LevelReplaced += _ => renderer.ReleaseLevelResources();
            ScreenPixels pixels = null!;
            DragObject jug = null!;
            for (int frame = 1; frame <= 160; frame++)
            {
                GameWindow.SyncScreenSize();
                session.Frame(1f / 60);
                if (frame == 1)
                {
                    // Pressed on the jug's pot, dragged off the window, let go out there.
                    jug = session.Scene.FindObjectsOfType<DragObject>().Single(d => d.SceneObject.Name == "Jug");
                    var pot = Camera.Main!.WorldToScreenPoint(jug.Transform.Position + new Vector3(-0.55f, -0.5f, 0));
                    mouse.Down(5, pot.X, pot.Y).Move(80, x, y).Up(120, x, y);
                }
                Raylib.BeginDrawing();
                renderer.Draw(session.Scene);
                // Read before EndDrawing, which swaps the buffers. Frame 160 leaves 40 frames
                // after the release at 120.
                if (frame == 160) pixels = ScreenCapture.Read();
                Raylib.EndDrawing();
            }

            Assert.False(jug.IsDragedByPlayer);
            var seen = Camera.Main!.WorldToScreenPoint(jug.Transform.Position);
            // The margins are fractions of the window size, with one pixel of slack for rounding.
            Assert.InRange(seen.X, 540 * DragMovement.SideMargin - 1, 540 * (1 - DragMovement.SideMargin) + 1);
            Assert.InRange(seen.Y, 960 * DragMovement.TopMargin - 1, 960 * (1 - DragMovement.BottomMargin) + 1);
            // And it is drawn there: the red pot shows within a tool's width of where the jug stands.
            int reds = 0;
            // Every second pixel of a 150 by 140 box gives 75 × 70 = 5250 samples, fewer at the
            // window's edge; over 100 must be red.
            for (int py = (int)seen.Y - 60; py < (int)seen.Y + 80; py += 2)
            for (int px = (int)seen.X - 90; px < (int)seen.X + 60; px += 2)
            {
                if (px < 0 || py < 0 || px >= pixels.Width || py >= pixels.Height) continue;
                var (r, g, b, _) = pixels[px, py];
                if (r > 170 && g < 110 && b < 110) reds++;
            }
            Assert.True(reds > 100, $"only {reds} red pixels near {seen}");
        }
        finally
        {
            GameWindow.Close();
        }
    }
}
