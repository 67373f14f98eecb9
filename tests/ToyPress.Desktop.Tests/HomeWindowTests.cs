/*
 * Drives the menu screens and the keepsake files through a real window. Keepsakes are made by
 * running the app itself on autoplay into the test's data folder, then read back through
 * KeepsakeStore, raylib or the shelf screen. The two mouse tests build a GameSession and a
 * ScreenFlow by hand and step them with a local Frame function, which sets the mouse, ticks and
 * draws; Click is built from such frames. Each of these tests opens the window first and closes it
 * in a finally, after the renderer, session and flow have been disposed.
 */
using System.Numerics;
using Raylib_cs;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Desktop.Keepsakes;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Screens;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Services;
using ToyPress.Engine.UI;

namespace ToyPress.Desktop.Tests;

/// <summary>The home screen, the toys list and the shelf in the window, worked with a mouse; keepsakes in raylib's own loader.</summary>
public sealed class HomeWindowTests : WindowRunTests
{
    public HomeWindowTests() : base("toypress-homewin-")
    {
    }

    /// <summary>
    /// Plays each level to its end without a window, in the order given, so the last level named
    /// leaves the newest keepsake. The console is muted for the runs and restored even when one
    /// fails.
    /// </summary>
    private void MakeKeepsakes(params int[] levels)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try
        {
            foreach (int level in levels)
                Assert.Equal(0, App.Run(["--headless", "--autoplay", "--level", level.ToString(), "--data-dir", data]));
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    [WindowFact]
    public void RaylibsOwnLoaderReadsEveryToysKeepsake()
    {
        MakeKeepsakes(0, 1, 2, 3, 4);
        var keepsakes = new KeepsakeStore(data).List();
        Assert.Equal(5, keepsakes.Count);
        Assert.True(GameWindow.TryOpen(vsync: false), "the window did not open");
        try
        {
            foreach (var keepsake in keepsakes)
            {
                // The same file is read by the project's own reader and by raylib, and the two
                // results are compared mesh by mesh. Parts and meshes are matched by index, so
                // their order must agree as well.
                var ours = KeepsakeGlb.Read(File.ReadAllBytes(keepsake.GlbPath));
                var model = Raylib.LoadModel(keepsake.GlbPath);
                try
                {
                    Assert.Equal(ours.Parts.Count, model.MeshCount);
                    int vertices = 0;
                    // Raylib hands out raw pointers, so the counts checked here are the only
                    // bounds on the reads below.
                    unsafe
                    {
                        for (int m = 0; m < model.MeshCount; m++)
                        {
                            var mesh = model.Meshes[m];
                            var part = ours.Parts[m];
                            vertices += mesh.VertexCount;
                            Assert.True(mesh.Colors != null, $"{keepsake.BaseName}: mesh {m} has no vertex colours in raylib");
                            Assert.Equal(part.Indices.Length / 3, mesh.TriangleCount);
                            // One vertex from the middle stands for the mesh. Vertices holds three
                            // floats for each vertex and Colors four bytes, so with 24 vertices v
                            // is 12, its Y is at index 37 and its green at index 49.
                            int v = part.VertexCount / 2;
                            Assert.Equal(part.Positions[v].Y, mesh.Vertices[3 * v + 1], 1e-5f);
                            Assert.Equal((int)MathF.Round(part.Colors[v].G * 255), mesh.Colors[4 * v + 1]);
                            // MeshMaterial gives the index of the material that mesh m uses. The
                            // colour is a fraction in our part and a byte in raylib, so one step
                            // of rounding either way is allowed.
                            var albedo = model.Materials[model.MeshMaterial[m]].Maps[(int)MaterialMapIndex.Albedo].Color;
                            Assert.InRange(albedo.R, (int)MathF.Round(part.MaterialColor.R * 255) - 1, (int)MathF.Round(part.MaterialColor.R * 255) + 1);
                        }
                    }
                    Assert.Equal(ours.VertexCount, vertices);
                }
                finally
                {
                    // Must happen while the window is still open, since the model's buffers live
                    // in its GL context.
                    Raylib.UnloadModel(model);
                }
            }
        }
        finally
        {
            GameWindow.Close();
        }
    }

    [WindowFact]
    public void AToyFinishedInTheWindowKeepsAPhotoOfItsEndCard()
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try
        {
            // The run has 1250 frames to finish the toy and take its photo; if autoplay became
            // slower than that, the checks on the kept files below would fail.
            Assert.Equal(0, App.Run(["--autoplay", "--level", "1", "--screenshot", Path.Combine(data, "last.png"), "--frames", "1250",
                "--data-dir", data]));
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        var kept = Assert.Single(new KeepsakeStore(data).List());
        Assert.NotNull(kept.PhotoPath);
        var png = File.ReadAllBytes(kept.PhotoPath);
        // A PNG has eight signature bytes, then the first chunk's length and name at four bytes
        // each. Width therefore starts at byte 16 and height at byte 20, both big-endian.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4e, 0x47 }, png[..4]);
        // The window's own size, from the picture's header.
        Assert.Equal(540, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(960, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    [WindowFact]
    public void PlayAndAToysCardOpenTheirToyAndHomeComesBackFromThePausePanel()
    {
        Assert.True(GameWindow.TryOpen(vsync: false), "the window did not open");
        try
        {
            using var renderer = new SceneRenderer();
            var mouse = new TestMouse();
            var plan = new RunPlan(Seed: 1, Level: null, LevelFile: null, Width: 540, Height: 960, ReplayEvents: null, DataDir: data);
            using var session = GameSession.Create(plan, mouse, recordFile: null, pausable: true);
            // Play is expected to open the toy after this one, so 1 leads to build index 2.
            SettingsStore.Current.SetInt(Game.PlayerProgress.LastCompletedKey, 1);
            using var flow = new ScreenFlow(session, StartScreen.Home);
            bool levelSawPress = false;

            // Only one side is ticked in a frame: the flow while a menu shows, otherwise the
            // session, whose result goes to the flow so that it can leave the level.
            void Frame(bool down, Vector2 at)
            {
                mouse.Down = down;
                mouse.Position = at;
                GameWindow.SyncScreenSize();
                if (flow.OnMenu) flow.Tick(0, escape: false, 1f / 60);
                else flow.Returned(session.Tick(1f / 60, escape: false));
                // Asked after the tick, so a press that leaks into the level on the very frame the
                // screen changes is caught too.
                if (!flow.OnMenu && Pointer.IsDown) levelSawPress = true;
                Raylib.BeginDrawing();
                // OnMenu is asked again because the tick may just have changed the screen.
                if (flow.OnMenu) flow.Draw(renderer, renderer.UiFont);
                else renderer.Draw(session.Scene, frozen: session.IsPaused);
                Raylib.EndDrawing();
            }

            void Click(RectF reference)
            {
                // Layout rectangles are in reference units, so the centre is converted to window
                // pixels. Press and release take a frame each, and three idle frames let the
                // screen react before the next check.
                var at = UiLayout.ReferenceToScreen(reference.Center);
                Frame(true, at);
                Frame(false, at);
                for (int i = 0; i < 3; i++) Frame(false, at);
            }

            // A first frame with the button up, so that the click after it begins as a fresh
            // press.
            Frame(false, Vector2.Zero);
            Assert.Equal(StartScreen.Home, flow.Current);
            Click(HomeScreen.RectOf(HomeAction.Play));
            Assert.Equal(StartScreen.Level, flow.Current);
            // The toy after the one completed last; the click that chose it is not the level's.
            Assert.Equal(2, session.Levels.Loader.ActiveBuildIndex);
            Assert.False(levelSawPress);

            Click(PauseLayout.PauseButton);
            Assert.True(session.IsPaused);
            Click(PauseLayout.RectOf(PauseAction.Home));
            Assert.Equal(StartScreen.Home, flow.Current);
            Assert.False(session.IsPaused);

            Click(HomeScreen.RectOf(HomeAction.Sound));
            // The switch must reach both the stored setting and the running session.
            Assert.Equal(0, SettingsStore.Current.GetInt(SoundSetting.Key));
            Assert.False(session.Pause!.SoundOn);

            Click(HomeScreen.RectOf(HomeAction.Toys));
            Assert.Equal(StartScreen.Toys, flow.Current);
            Assert.Equal(8, flow.Toys.Entries.Count);
            Click(flow.Toys.CardOf(4));
            Assert.Equal(StartScreen.Level, flow.Current);
            Assert.Equal(4, session.Levels.Loader.ActiveBuildIndex);
        }
        finally
        {
            GameWindow.Close();
        }
    }

    [WindowFact]
    public void AKeepsakeClickedOnTheShelfTurnsAndDeleteAsksOnceBeforeItGoes()
    {
        MakeKeepsakes(0, 1);
        Assert.True(GameWindow.TryOpen(vsync: false), "the window did not open");
        try
        {
            using var renderer = new SceneRenderer();
            var mouse = new TestMouse();
            var plan = new RunPlan(Seed: 1, Level: null, LevelFile: null, Width: 540, Height: 960, ReplayEvents: null, DataDir: data);
            using var session = GameSession.Create(plan, mouse, recordFile: null, pausable: true);
            using var flow = new ScreenFlow(session, StartScreen.Shelf);
            var shelf = flow.Shelf;

            // Returns the picture as well, read before EndDrawing swaps the buffers, so that two
            // moments can be compared.
            ScreenPixels Frame(bool down, Vector2 at)
            {
                mouse.Down = down;
                mouse.Position = at;
                GameWindow.SyncScreenSize();
                flow.Tick(0, escape: false, 1f / 60);
                Raylib.BeginDrawing();
                flow.Draw(renderer, renderer.UiFont);
                var pixels = ScreenCapture.Read();
                Raylib.EndDrawing();
                return pixels;
            }

            void Click(Vector2 at)
            {
                Frame(true, at);
                Frame(false, at);
            }

            // Waits for the first view instead of a fixed number of frames. It gives up after 600
            // rounds, at least three seconds with the 5 ms sleeps.
            for (int i = 0; i < 600 && shelf.FirstViewReady is null; i++)
            {
                Frame(false, Vector2.Zero);
                Thread.Sleep(5);
            }
            Assert.NotNull(shelf.FirstViewReady);
            Assert.Equal(2, shelf.Keepsakes.Count);
            // The newest (the waffle) stands at the top left: its place on the screen picks it.
            var spot = shelf.Shelf!.Camera.WorldToScreenPoint(new Vector3(-ShelfScene.SlotWidth, 0.2f, 0));
            Assert.Equal(0, shelf.Shelf.SlotAt(new Vector2(spot.X, spot.Y)));
            Click(new Vector2(spot.X, spot.Y));
            Assert.Equal(0, shelf.Selected);
            // The pointer moves off to the corner with the button up, so any change over the next
            // 20 frames, a third of a second, comes from the keepsake and not from the mouse.
            var first = Frame(false, Vector2.Zero);
            ScreenPixels later = first;
            for (int i = 0; i < 20; i++) later = Frame(false, Vector2.Zero);
            Assert.False(Same(first, later), "the keepsake does not turn");

            // Remembered now, because the list no longer holds this entry after the delete.
            var glb = shelf.Keepsakes[0].GlbPath;
            string pictures = Path.Combine(data, "Pictures");
            string? before = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
            // Sends the export into the test's own folder rather than the user's pictures, until
            // the finally puts the variable back.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", pictures);
            try
            {
                // Exported twice on purpose: the second file must get a "-2" name and not replace
                // the first.
                Click(UiLayout.ReferenceToScreen(ShelfScreen.ExportRect.Center));
                Click(UiLayout.ReferenceToScreen(ShelfScreen.ExportRect.Center));
            }
            finally
            {
                Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", before);
            }
            string name = Path.GetFileNameWithoutExtension(glb);
            Assert.Equal(new[] { name + "-2.glb", name + ".glb" },
                Directory.GetFiles(Path.Combine(pictures, KeepsakeExport.PicturesSubfolder)).Select(Path.GetFileName).Order());
            // The first press only asks. Keep must leave the file alone, and a new Delete followed
            // by the confirm button removes it.
            Click(UiLayout.ReferenceToScreen(ShelfScreen.DeleteRect.Center));
            Assert.True(shelf.ConfirmingDelete);
            Assert.True(File.Exists(glb));
            Click(UiLayout.ReferenceToScreen(ShelfScreen.KeepRect.Center));
            Assert.False(shelf.ConfirmingDelete);
            Assert.True(File.Exists(glb));
            Click(UiLayout.ReferenceToScreen(ShelfScreen.DeleteRect.Center));
            Click(UiLayout.ReferenceToScreen(ShelfScreen.ConfirmRect.Center));
            Assert.False(File.Exists(glb));
            // -1 means that nothing is selected; the remaining keepsake is not picked in its
            // place.
            Assert.Equal(-1, shelf.Selected);
            Assert.Single(shelf.Keepsakes);
        }
        finally
        {
            GameWindow.Close();
        }
    }

    /// <summary>
    /// Looks at every third pixel both ways, 180 × 320 of them for a 540 by 960 window. Both
    /// pictures must have the same size, since the bounds come from the first alone.
    /// </summary>
    private static bool Same(ScreenPixels a, ScreenPixels b)
    {
        for (int y = 0; y < a.Height; y += 3)
        for (int x = 0; x < a.Width; x += 3)
            if (a[x, y] != b[x, y]) return false;
        return true;
    }
}
