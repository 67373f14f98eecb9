/*
 * Checks two things about opening the window: that running ShaderWarmup on a renderer leaves the
 * first drawn frames of a level unchanged to the byte, and that SoftwareDisplay guesses software
 * drawing only where the opened window reports a software renderer. For the first, Level is built
 * and drawn twice, each time with its own SceneRenderer, and FirstFrames flattens the picture into
 * bytes to compare. Both tests open the real window themselves and close it in a finally block, so
 * a failed assertion does not leave it open.
 */
using System.Numerics;
using ToyPress.Desktop.Hosting;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.UI;
using EngineMaterial = ToyPress.Engine.Rendering.Material;
using Mesh = ToyPress.Engine.Meshes.Mesh;
using static ToyPress.Desktop.Tests.WindowScenes;

namespace ToyPress.Desktop.Tests;

/// <summary>How the window is opened and readied for the first level: nothing of it may show in what is drawn.</summary>
public sealed class StartupWindowTests
{
    // A little of everything the warm-up draws too: shadows, a textured table, vertex colours, grains, UI text.
    private static Scene Level()
    {
        var scene = new Scene();
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 3, -6);
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.45f, 0);
        cam.AddComponent<Camera>();
        var light = scene.CreateObject("light");
        light.Transform.EulerAngles = new Vector3(50, 30, 0);
        light.AddComponent<Light>();
        var wood = new EngineMaterial("wood", ColorRgba.White)
        {
            MainTexture = Texture.Stripes(new ColorRgba(0.8f, 0.6f, 0.4f), new ColorRgba(0.6f, 0.4f, 0.3f)),
        };
        Shape(scene, Primitives.Box(new Vector3(8, 0.2f, 8)), wood, new Vector3(0, -0.1f, 0));
        Shape(scene, Primitives.Box(1f, new ColorRgba(0.2f, 0.5f, 0.9f)), new EngineMaterial("cup", ColorRgba.White), new Vector3(-1, 0.5f, 0));
        var bead = Primitives.Icosphere(0.15f);
        var red = new EngineMaterial("bead", new ColorRgba(0.9f, 0.2f, 0.2f));
        // Twelve beads share one mesh and material in three rows of four: for i = 6 the column is
        // 2 and the row 1, giving x = 1.2 and z = 0.35.
        for (int i = 0; i < 12; i++) Shape(scene, bead, red, new Vector3(0.5f + i % 4 * 0.35f, 0.15f, i / 4 * 0.35f));
        var title = scene.CreateObject("title");
        title.AddComponent<UiRect>().sizeDelta = new Vector2(800, 140);
        var label = title.AddComponent<Label>();
        label.text = "Ready";
        label.fontSize = 100;
        return scene;
    }

    private static byte[] FirstFrames(Scene scene, SceneRenderer renderer)
    {
        var pixels = RunFrames(scene, renderer, 2);
        var bytes = new byte[pixels.Width * pixels.Height * 3];
        // The index i runs on across both loops, so pixel (x, y) starts at byte (y * Width + x) *
        // 3; alpha is left out of the comparison.
        for (int y = 0, i = 0; y < pixels.Height; y++)
        for (int x = 0; x < pixels.Width; x++)
        {
            var c = pixels[x, y];
            bytes[i++] = c.R;
            bytes[i++] = c.G;
            bytes[i++] = c.B;
        }
        return bytes;
    }

    [WindowFact]
    public void ALevelDrawnAfterTheShaderWarmUpLooksAsWithoutIt()
    {
        Assert.True(GameWindow.TryOpen(vsync: false), "the window did not open");
        try
        {
            Pointer.Source = null;
            Pointer.Reset();
            byte[] plain;
            using (var renderer = new SceneRenderer()) plain = FirstFrames(Level(), renderer);

            using var warmed = new SceneRenderer();
            // The level is made before the warm-up so that the next assertion can catch a warm-up
            // that leaves another scene current.
            var scene = Level();
            ShaderWarmup.Run(warmed);
            Assert.Same(scene, Scene.Current);
            var after = FirstFrames(scene, warmed);
            Assert.True(plain.AsSpan().SequenceEqual(after), "the frames drawn after the warm-up differ from those drawn without it");
        }
        finally
        {
            GameWindow.Close();
        }
    }

    [WindowFact]
    public void ADisplayIsTakenForSoftwareGlOnlyWhenItsWindowDrawsInSoftware()
    {
        // The guess is taken before the window opens, while the renderer can be asked for its name
        // only once a GL context exists.
        bool guess = SoftwareDisplay.IsLikely();
        Assert.True(GameWindow.TryOpen(vsync: false), "the window did not open");
        try
        {
            // The guess may miss a software renderer, but must never take multisampling from a GPU.
            var renderer = SoftwareGl.Renderer();
            Assert.True(!guess || SoftwareGl.IsSoftware(renderer), $"taken for software GL, but drawn by {renderer}");
        }
        finally
        {
            GameWindow.Close();
        }
    }
}
