/*
 * Runs the sandbox level for 120 frames of 1/60 s in a real window and judges the last frame by
 * its draw calls and its pixels. The frame is stepped, drawn and read back in that order, and
 * fixed pixel positions then show whether pieces of four colours and two UI elements are where
 * they belong.
 */
using Raylib_cs;
using ToyPress.Desktop.Hosting;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Physics;

namespace ToyPress.Desktop.Tests;

/// <summary>The repository's sandbox level in the window, as the program shows it.</summary>
public sealed class SandboxWindowTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("toypress-sandbox-window-").FullName;

    public void Dispose()
    {
        // Layers is static and outlives the session, so it is reset to keep this level's state
        // from other tests.
        Layers.Reset();
        Directory.Delete(data, recursive: true);
    }

    private static bool Near((float R, float G, float B) c, float r, float g, float b, float tolerance = 30)
        => MathF.Abs(c.R - r) < tolerance && MathF.Abs(c.G - g) < tolerance && MathF.Abs(c.B - b) < tolerance;

    [WindowFact]
    public void PiecesInTheMoldDrawInAFewInstancedCallsUnderTheUi()
    {
        Assert.True(GameWindow.TryOpen(vsync: false), "the window did not open");
        try
        {
            // The using declarations end with the try block, so session and renderer are disposed
            // while the window is still open.
            using var renderer = new SceneRenderer();
            var plan = new RunPlan(Seed: 1, Level: 0, LevelFile: null, Width: 540, Height: 960, ReplayEvents: null, DataDir: data);
            using var session = GameSession.Create(plan, live: null, recordFile: null);
            session.Levels.LevelReplaced += _ => renderer.ReleaseLevelResources();
            ScreenPixels pixels = null!;
            for (int i = 1; i <= 120; i++)
            {
                GameWindow.SyncScreenSize();
                session.Frame(1f / 60);
                Raylib.BeginDrawing();
                renderer.Draw(session.Scene);
                // Read before EndDrawing, which swaps the buffers and gives up the frame just
                // drawn.
                if (i == 120) pixels = ScreenCapture.Read();
                Raylib.EndDrawing();
            }

            // 300 pieces in four materials and a dozen other objects: a handful of draw calls.
            Assert.InRange(renderer.LastDrawCalls, 5, 20);

            // The mold's middle is full of pieces of all four colours.
            var seen = new HashSet<string>();
            // Every third pixel of a 240 × 200 area gives 5360 samples; one match is enough for a
            // colour to count as seen.
            for (int y = 360; y < 560; y += 3)
            for (int x = 150; x < 390; x += 3)
            {
                var (r, g, b, _) = pixels[x, y];
                if (r > 150 && g < 110 && b < 110) seen.Add("red");
                else if (r > 170 && g > 140 && b < 90) seen.Add("yellow");
                else if (g > 130 && r < 120 && b < 130) seen.Add("green");
                else if (r > 110 && b > 150 && g < 120) seen.Add("purple");
            }
            Assert.Equal(4, seen.Count);

            // The orange button near the bottom, the green progress fill at the top left.
            Assert.True(Near(pixels.Average(175, 850, 16, 16), 255, 140, 64), $"button {pixels.Average(175, 850, 16, 16)}");
            Assert.True(Near(pixels.Average(80, 52, 20, 10), 89, 204, 115), $"slider fill {pixels.Average(80, 52, 20, 10)}");
        }
        finally
        {
            GameWindow.Close();
        }
    }
}
