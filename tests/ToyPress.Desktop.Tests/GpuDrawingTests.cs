/*
 * Draws one lit box and three small instanced ones in a real window and checks the colour of pixel
 * patches read back from the screen. The window is opened first, since the shaders and the mesh
 * live on its graphics device; each frame then clears, opens the world pass with the camera
 * matrices, sets lights and surfaces, draws, and closes the pass. The last frame is captured, and
 * its patches show which way the axes, the faces and the light run.
 */
using System.Numerics;
using Raylib_cs;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Maths;

namespace ToyPress.Desktop.Tests;

/// <summary>The GPU layer alone: engine-convention meshes and matrices reach the screen the right way round.</summary>
public sealed class GpuDrawingTests
{
    private static readonly Matrix4x4 View = Matrix4x4.CreateLookAtLeftHanded(new Vector3(0, 0, -5), Vector3.Zero, Vector3.UnitY);

    private static Matrix4x4 Projection(float aspect)
        => Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 4, aspect, 0.1f, 100f);

    [WindowFact]
    public void LitBoxFacesTheCameraAndInstancesLandWhereTheirMatricesSay()
    {
        Assert.True(GameWindow.TryOpen(vsync: false));
        try
        {
            var (v, t) = TestBox.Make(Vector3.One);
            // The using declarations sit inside the try, so the mesh and both shaders are released
            // before the finally block closes the window they belong to.
            using var lit = new LitShader(instanced: false);
            using var inst = new LitShader(instanced: true);
            using var gpu = new GpuMesh(MeshChunker.Build(v, [], t));
            var lights = new LightSetup { Ambient = new Vector3(0.2f) };
            // Light from behind the camera: the face towards the camera is brightly lit.
            lights.Directional.Add((Vector3.UnitZ, new Vector3(0.8f)));
            var draw = new MeshDraw();
            ScreenPixels pixels = null!;
            for (int frame = 0; frame < 3; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(0, 0, 255, 255));
                WorldPass.Begin(View, Projection(540f / 960f));
                lit.SetLights(lights);
                inst.SetLights(lights);
                lit.SetSurface(true, false, null, Vector2.Zero, new Color(255, 0, 0, 255));
                draw.Draw(gpu, lit, Matrix4x4.Identity);
                inst.SetSurface(false, false, null, Vector2.Zero, new Color(255, 255, 255, 255));
                draw.DrawInstanced(gpu, inst, new[]
                {
                    (Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(0, 1.5f, 0), new Vector3(0, 1, 0)),
                    (Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(0, -1.5f, 0), new Vector3(1, 1, 0)),
                    (Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(0.9f, 0, 0), new Vector3(0, 1, 1)),
                });
                WorldPass.End();
                // Frame 2 is the last of the three, so pixels is set when the loop ends. It is
                // read before EndDrawing swaps the buffers.
                if (frame == 2) pixels = ScreenCapture.Read();
                Raylib.EndDrawing();
            }

            // Lit to 0.2 + 0.8 = 1: the shoulder that keeps bright colours from clipping eases that to about 0.93.
            var centre = pixels.Average(265, 475, 10, 10);
            Assert.True(centre.R > 225 && centre.G < 20 && centre.B < 20, $"centre {centre}");
            var corner = pixels.Average(5, 5, 10, 10);
            Assert.True(corner.B > 240 && corner.R < 20, $"corner {corner}");
            // +Y is up and +X is right on screen; instance tints come through unlit.
            var above = pixels.Average(265, 125, 6, 6);
            // At distance 5 the view reaches 5 × tan 22.5° ≈ 2.07 upwards, so y = 1.5 lies about
            // 1.5 / 2.07 × 480 ≈ 348 pixels above row 480.
            Assert.True(above.G > 240 && above.R < 20 && above.B < 20, $"above {above}");
            var below = pixels.Average(265, 830, 6, 6);
            Assert.True(below.R > 240 && below.G > 240 && below.B < 20, $"below {below}");
            var right = pixels.Average(482, 477, 6, 6);
            Assert.True(right.G > 240 && right.B > 240 && right.R < 20, $"right {right}");
            // This patch mirrors the one on the right, about 215 pixels from the middle column at
            // 270: it must show background, so an image flipped left to right fails here.
            var left = pixels.Average(55, 477, 6, 6);
            Assert.True(left.B > 240 && left.G < 20, $"left {left}");
        }
        finally
        {
            GameWindow.Close();
        }
    }
}
