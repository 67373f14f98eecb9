using System.Numerics;
using Raylib_cs;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;
using EngineMaterial = ToyPress.Engine.Rendering.Material;
using Mesh = ToyPress.Engine.Meshes.Mesh;

namespace ToyPress.Desktop.Tests;

/// <summary>Scenes built in code, run and drawn in the real window, the last frame read back.</summary>
internal static class WindowScenes
{
    /// <summary>An object showing <paramref name="mesh"/> in <paramref name="material"/> at a world position.</summary>
    public static SceneObject Shape(Scene scene, Mesh mesh, EngineMaterial material, Vector3 position)
        => ShaderWarmup.Shape(scene, mesh, material, position);

    public static ScreenPixels RunFrames(Scene scene, SceneRenderer renderer, int frames)
    {
        ScreenPixels pixels = null!;
        for (int i = 0; i < frames; i++)
        {
            GameWindow.SyncScreenSize();
            scene.Frame(1f / 60);
            Raylib.BeginDrawing();
            renderer.Draw(scene);
            if (i == frames - 1) pixels = ScreenCapture.Read();
            Raylib.EndDrawing();
        }
        return pixels;
    }

    /// <summary>Opens the window with a renderer and no pointer, runs the test, and closes it again whatever happens.</summary>
    public static void InWindow(Action<SceneRenderer> test)
    {
        Assert.True(GameWindow.TryOpen(vsync: false), "the window did not open");
        try
        {
            Pointer.Source = null;
            Pointer.Reset();
            using var renderer = new SceneRenderer();
            test(renderer);
        }
        finally
        {
            Pointer.Source = null;
            GameWindow.Close();
        }
    }
}
