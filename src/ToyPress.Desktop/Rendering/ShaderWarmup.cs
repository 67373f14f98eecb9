using System.Numerics;
using Raylib_cs;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.UI;
using EngineImage = ToyPress.Engine.UI.Image;
using EngineMaterial = ToyPress.Engine.Rendering.Material;
using Mesh = ToyPress.Engine.Meshes.Mesh;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Draws a made-up scene once, small and never shown, as soon as the renderer exists. A software rasteriser compiles
/// each shader anew for each state and vertex layout it is first drawn with, and that was most of the first level's
/// first frame. The scene has one of each kind of draw a level's first frame makes: the
/// shadow pass, lit surfaces plain, textured and with vertex colours, a crowd of grains, a see-through surface, the
/// UI's shapes and text (instanced crowds of meshes come later in play, and compile then). Drawing it also compiles
/// the renderer's own code. It moves that work before the level rather than saving it: the first frame is drawn
/// as soon as before, and the level's own time is that much shorter.
/// </summary>
public static class ShaderWarmup
{
    /// <summary>
    /// Draws the scene and frees what it uploaded. The scene is the current one for the time of the call and the
    /// engine's clock is reset: call it before the game's scene is made. Nothing of it is seen: the picture is not
    /// swapped to the screen, and the next frame clears it.
    /// </summary>
    public static void Run(SceneRenderer renderer)
    {
        var previous = Scene.Current;
        var scene = Build();
        // Drawn without BeginDrawing and EndDrawing: nothing is swapped, and the frame clock is left alone. Not clipped
        // either: a clipped clear is drawn as a quad, with shaders of its own that the game never needs.
        try
        {
            renderer.Draw(scene);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            scene.Clear();
            renderer.ReleaseLevelResources();
            previous?.MakeCurrent();
        }
    }

    private static Scene Build()
    {
        var scene = new Scene();
        var eye = scene.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        // Far off, so the objects cover a few pixels: what matters is that each kind is drawn, not how much of it.
        eye.Transform.Position = new Vector3(0, 60, -80);
        eye.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.6f, 0);
        var camera = eye.AddComponent<Camera>();

        var key = scene.CreateObject("key light");
        key.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 1.0f, 0);
        key.AddComponent<Light>();
        var spot = scene.CreateObject("spot light");
        spot.Transform.Position = new Vector3(0, 5, 0);
        spot.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        spot.AddComponent<Light>().Type = LightType.Spot;

        var plain = new EngineMaterial("plain", new ColorRgba(0.8f, 0.7f, 0.6f));
        var textured = new EngineMaterial("textured", ColorRgba.White)
        {
            MainTexture = Texture.Checker(ColorRgba.White, new ColorRgba(0.5f, 0.5f, 0.5f), cells: 2, size: 8),
        };
        var clear = new EngineMaterial("see-through", new ColorRgba(1, 1, 1, 0.5f));
        Shape(scene, Primitives.Box(new Vector3(6, 0.2f, 6)), textured, new Vector3(0, -0.1f, 0));
        Shape(scene, Primitives.Box(1f), plain, new Vector3(-2, 0.5f, 0));
        Shape(scene, Primitives.Box(1f, new ColorRgba(0.9f, 0.4f, 0.3f)), plain, new Vector3(2, 0.5f, 0));
        Shape(scene, Primitives.Sphere(0.5f), clear, new Vector3(0, 0.5f, 1));
        // Enough alike spheres to be drawn as grains.
        var grain = Primitives.Icosphere(0.1f);
        for (int i = 0; i < SceneRenderer.InstancingThreshold; i++) Shape(scene, grain, plain, new Vector3(i * 0.3f - 1, 0.1f, -1));
        // And one across the window's left edge, drawn as a square instead of a point: its shader is compiled here too.
        var edge = camera.ScreenPointToRay(new Vector2(0, Screen.Height * 0.5f));
        Shape(scene, grain, plain, edge.Origin + edge.Direction * 100);

        var label = scene.CreateObject("label");
        label.AddComponent<UiRect>().sizeDelta = new Vector2(40, 20);
        var text = label.AddComponent<Label>();
        text.text = "Aa";
        text.fontSize = 8;
        var button = scene.CreateObject("button");
        var place = button.AddComponent<UiRect>();
        place.anchoredPosition = new Vector2(0, 100);
        place.sizeDelta = new Vector2(40, 20);
        var b = button.AddComponent<Button>();
        b.label = "Go";
        b.fontSize = 8;
        b.sprite = new Sprite(SpriteShape.RoundedRect, ColorRgba.White);
        var dot = scene.CreateObject("dot");
        var spotOn = dot.AddComponent<UiRect>();
        spotOn.anchoredPosition = new Vector2(0, -100);
        spotOn.sizeDelta = new Vector2(20, 20);
        dot.AddComponent<EngineImage>().sprite = new Sprite(SpriteShape.Circle, ColorRgba.White);
        return scene;
    }

    /// <summary>An object showing <paramref name="mesh"/> in <paramref name="material"/> at a world position.</summary>
    internal static SceneObject Shape(Scene scene, Mesh mesh, EngineMaterial material, Vector3 position)
    {
        var o = scene.CreateObject(mesh.Name);
        o.Transform.Position = position;
        o.AddComponent<MeshHolder>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }
}
