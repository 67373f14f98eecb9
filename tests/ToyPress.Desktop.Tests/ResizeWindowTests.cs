using System.Numerics;
using Game;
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
using ToyPress.Engine.UI;

namespace ToyPress.Desktop.Tests;

/// <summary>The soap toy in the window, resized to landscape and then to a narrow portrait while a tool is carried.</summary>
public sealed class ResizeWindowTests : WindowRunTests
{
    public ResizeWindowTests() : base("toypress-resize-")
    {
    }

    [WindowFact]
    public void ACarriedToolKeepsFollowingTheFingerWhileTheWindowIsResized()
    {
        Assert.True(GameWindow.TryOpen(vsync: false), "the window did not open");
        try
        {
            using var renderer = new SceneRenderer();
            var finger = new ScriptedPointer();
            var plan = new RunPlan(Seed: 1, Level: 2, LevelFile: null, Width: 540, Height: 960, ReplayEvents: null, DataDir: data);
            using var session = GameSession.Create(plan, finger, recordFile: null);
            int loads = 0;
            session.Levels.LevelReplaced += _ =>
            {
                loads++;
                renderer.ReleaseLevelResources();
            };
            DragObject tool = null!;
            LevelController controller = null!;
            // The finger's way in the world: to the middle of the mold, then over the right cup after the first
            // resize and over the left one after the second.
            var legs = new (int Start, Vector3 To)[] { (30, new(0, 1, 0)), (70, new(1.2f, 1, 0.7f)), (115, new(-1.2f, 1, 0.7f)) };
            Vector3 from = default;
            var resizes = new Dictionary<int, (int W, int H)> { [60] = (1280, 720), [110] = (480, 1000) };
            var checks = new Dictionary<int, (int W, int H)> { [58] = (540, 960), [100] = (1280, 720), [145] = (480, 1000) };
            for (int frame = 1; frame <= 170; frame++)
            {
                if (resizes.TryGetValue(frame, out var size)) Raylib.SetWindowSize(size.W, size.H);
                GameWindow.SyncScreenSize();
                session.Frame(1f / 60);
                if (frame == 1)
                {
                    tool = session.Scene.FindObjectsOfType<DragObject>().Single(d => d.SceneObject.Name == "Pink Confetti");
                    controller = LevelController.Instance!;
                    from = tool.Transform.Position;
                    var at = Camera.Main!.WorldToScreenPoint(from);
                    finger.Down(5, at.X, at.Y);
                }
                // The finger glides in whatever window there is now, 20 frames a leg.
                if (frame >= legs[0].Start && frame < 160)
                {
                    int leg = legs.Count(l => l.Start <= frame) - 1;
                    var start = leg == 0 ? from : legs[leg - 1].To;
                    var world = Vector3.Lerp(start, legs[leg].To, Math.Min(1f, (frame - legs[leg].Start) / 20f));
                    var p = Camera.Main!.WorldToScreenPoint(world);
                    finger.Move(frame + 1, p.X, p.Y);
                }
                if (frame == 160) finger.Up(frame + 1, Pointer.Position.X, Pointer.Position.Y);
                Raylib.BeginDrawing();
                renderer.Draw(session.Scene);
                ScreenPixels? pixels = checks.ContainsKey(frame) ? ScreenCapture.Read() : null;
                Raylib.EndDrawing();
                if (!checks.TryGetValue(frame, out var expected)) continue;

                Assert.Equal(expected, (Screen.Width, Screen.Height));
                Assert.Equal(expected, (pixels!.Width, pixels.Height));
                Assert.True(tool.IsDragedByPlayer, $"the tool was dropped by the resize to {expected}");
                // The tool went along with the finger to this leg's end, in the picture of this window: it is
                // near where the finger's ray crosses its height, and nearer this leg's end than the last one's.
                var ray = Camera.Main!.ScreenPointToRay(Pointer.Position);
                var under = ray.GetPoint((tool.Transform.Position.Y - ray.Origin.Y) / ray.Direction.Y);
                var carried = new Vector2(tool.Transform.Position.X, tool.Transform.Position.Z);
                float off = Vector2.Distance(new Vector2(under.X, under.Z), carried);
                Assert.True(off < 1f, $"the tool is {off:F2} from under the finger in {expected}");
                int done = legs.Count(l => l.Start <= frame) - 1;
                var end = new Vector2(legs[done].To.X, legs[done].To.Z);
                var before = done == 0 ? new Vector2(from.X, from.Z) : new Vector2(legs[done - 1].To.X, legs[done - 1].To.Z);
                Assert.True(Vector2.Distance(carried, end) < Vector2.Distance(carried, before), $"the tool stayed behind at {carried} in {expected}");
                // The bar spans the top of this window: its light track shows near the right edge.
                var bar = UiLayout.ReferenceToScreen(UiRect.RectOf(session.Scene.FindObjectsOfType<Slider>().First().SceneObject));
                Assert.True(bar.Right > expected.W * 0.85f && bar.Right <= expected.W, $"the bar ends at {bar.Right} in {expected}");
                var (r, g, b) = pixels.Average((int)bar.Right - 30, (int)bar.Center.Y - 1, 8, 3);
                Assert.True(r > 230 && g > 230 && b > 240, $"no bar drawn at its right end in {expected}: {r:F0} {g:F0} {b:F0}");
            }

            Assert.False(tool.IsDragedByPlayer);
            Assert.Same(controller, LevelController.Instance);
            Assert.Equal(1, loads);
        }
        finally
        {
            GameWindow.Close();
        }
    }
}
