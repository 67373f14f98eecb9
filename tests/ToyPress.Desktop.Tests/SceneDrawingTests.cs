/*
 * Builds small scenes in code, draws them in a real window and judges them by the pixels read
 * back, in some tests also by draw calls, uploads or allocations. A test gets its renderer from
 * InWindow, places objects before the camera from SceneWithCamera and calls RunFrames, which
 * advances and draws the scene and returns its pixels. Edits made between two runs must therefore
 * show in the second capture. Many sample positions are fixed for a 540 × 960 window with y
 * growing downward, so a change of camera or layout moves what they hit.
 */
using System.Numerics;
using Raylib_cs;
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

/// <summary>Scenes built in code, drawn in the real window and read back: what a person would see.</summary>
public sealed class SceneDrawingTests
{
    /// <summary>
    /// The camera stands at z = -10 and, unturned, looks along +Z. With a vertical field of view of
    /// 40 degrees it sees 2 × 10 × tan 20°, about 7.3 units, from top to bottom at z = 0, so one
    /// unit there is about 132 pixels in a window 960 high. The tests' pixel positions rest on
    /// these numbers.
    /// </summary>
    private static Scene SceneWithCamera(ColorRgba top, ColorRgba bottom)
    {
        var scene = new Scene();
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 40;
        camera.backgroundTop = top;
        camera.backgroundBottom = bottom;
        return scene;
    }

    private static Light AddLight(Scene scene, LightType type, Vector3 position, float intensity)
    {
        var o = scene.CreateObject(type + " light");
        o.Transform.Position = position;
        var light = o.AddComponent<Light>();
        light.Type = type;
        light.Intensity = intensity;
        light.Range = 20;
        light.SpotAngle = 30;
        return light; // rotation identity: shines along +Z, away from the camera into the scene
    }

    private static bool Near(float actual, float expected, float tolerance = 12) => MathF.Abs(actual - expected) <= tolerance;

    [WindowFact]
    public void BackgroundLitBoxButtonAndLabelShowWhereTheyAre()
    {
        InWindow(renderer =>
        {
            var scene = SceneWithCamera(new ColorRgba(0.2f, 0.5f, 0.9f), new ColorRgba(0.9f, 0.9f, 0.7f));
            AddLight(scene, LightType.Directional, Vector3.Zero, 0.6f);
            Shape(scene, Primitives.Box(2f), new EngineMaterial("red", new ColorRgba(0.9f, 0.1f, 0.1f)) { Specular = 0 }, Vector3.Zero);

            var buttonObject = scene.CreateObject("Finish");
            var rect = buttonObject.AddComponent<UiRect>();
            // An anchor y of 1 is the bottom edge, and two layout units make one pixel here: the
            // button's lower edge lies 100 / 2 = 50 pixels above the bottom, and 400 × 160 units
            // make it 200 × 80 pixels, from (170, 830) to (370, 910). The pointer's (270, 870) is
            // its middle.
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
            rect.pivot = new Vector2(0.5f, 1f);
            rect.anchoredPosition = new Vector2(0, -100);
            rect.sizeDelta = new Vector2(400, 160);
            var button = buttonObject.AddComponent<Button>();
            button.color = new ColorRgba(0.1f, 0.8f, 0.2f);
            button.pressedColor = new ColorRgba(0.9f, 0.1f, 0.8f);
            button.label = "GO";
            int clicks = 0;
            button.OnClick.AddListener(() => clicks++);

            var labelObject = scene.CreateObject("Title");
            var labelRect = labelObject.AddComponent<UiRect>();
            // Anchor y 0 is the top, so the label covers 30 to 100 down and 70 to 470 across, the
            // very rectangle the first dark-pixel count scans. The second count begins 10 pixels
            // below it.
            labelRect.anchorMin = labelRect.anchorMax = new Vector2(0.5f, 0f);
            labelRect.pivot = new Vector2(0.5f, 0f);
            labelRect.anchoredPosition = new Vector2(0, 60);
            labelRect.sizeDelta = new Vector2(800, 140);
            var label = labelObject.AddComponent<Label>();
            label.text = "HELLO";
            label.fontSize = 110;
            label.color = ColorRgba.Black;

            // Press the button (window pixels) at frame 3, release at frame 6.
            var pointer = new ScriptedPointer().Down(3, 270, 870).Up(6, 270, 870);
            Pointer.Source = pointer;
            // The press at frame 3 falls in this run and the release at frame 6 in the next, so
            // the first capture shows the button held down and the second shows it let go. Other
            // run lengths could mix the two states.
            var pressed = RunFrames(scene, renderer, 4);
            var after = RunFrames(scene, renderer, 4);

            var sky = after.Average(250, 0, 40, 3);
            Assert.True(Near(sky.R, 51) && Near(sky.G, 128) && Near(sky.B, 230), $"top of the background {sky}");

            // Front face lit by the light from the camera side, no highlight: 0.9 × (ambient about 0.42 between the
            // tinted sky and ground + 0.6), a little eased by the shoulder.
            var box = after.Average(240, 450, 60, 60);
            Assert.True(Near(box.R, 225, 16) && box.G < 40 && box.B < 40, $"lit box {box}");

            var green = after.Average(185, 840, 20, 20);
            Assert.True(Near(green.R, 26, 16) && Near(green.G, 204, 16) && Near(green.B, 51, 16), $"button {green}");
            var pink = pressed.Average(190, 845, 20, 20);
            Assert.True(pink.R > 200 && pink.G < 50 && pink.B > 170, $"pressed button {pink}");
            Assert.Equal(1, clicks);

            // The label's letters: dark pixels inside its rectangle, none just outside it.
            int dark = CountDark(after, 70, 30, 400, 70);
            Assert.True(dark > 500, $"label shows {dark} dark pixels");
            Assert.Equal(0, CountDark(after, 70, 110, 400, 40));
        });
    }

    private static int CountDark(ScreenPixels p, int x, int y, int w, int h)
    {
        int n = 0;
        for (int py = y; py < y + h; py++)
        for (int px = x; px < x + w; px++)
        {
            var c = p[px, py];
            if (c.R < 60 && c.G < 60 && c.B < 60) n++;
        }
        return n;
    }

    [WindowFact]
    public void DisabledSpotLightLeavesOnlyTheAmbientLight()
    {
        InWindow(renderer =>
        {
            var scene = SceneWithCamera(new ColorRgba(0.1f, 0.1f, 0.1f), new ColorRgba(0.1f, 0.1f, 0.1f));
            var spot = AddLight(scene, LightType.Spot, new Vector3(0, 0, -5), 1f);
            Shape(scene, Primitives.Box(2f), new EngineMaterial("white", new ColorRgba(0.8f, 0.8f, 0.8f)), Vector3.Zero);

            var on = RunFrames(scene, renderer, 2).Average(255, 465, 30, 30);
            spot.Enabled = false;
            var off = RunFrames(scene, renderer, 2).Average(255, 465, 30, 30);
            Assert.True(on.R > 190, $"spot on {on}");
            // A side face: ambient halfway between the sky and the ground, each tinted by the dark background.
            float ambient = 0.5f * (SceneRenderer.Sky.X * (0.65f + 0.35f * 0.1f) + SceneRenderer.Ground.X * (0.5f + 0.5f * 0.1f));
            // 0.8 is the material's colour, and 255 brings the result to the pixel scale. The
            // background of 0.1 scales the sky by 0.65 + 0.035 = 0.685 and the ground by 0.5 +
            // 0.05 = 0.55, and a face turned sideways takes half of each.
            Assert.True(Near(off.R, 0.8f * ambient * 255, 10), $"spot off {off}");
        });
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABoxCastsTheKeyLightsSoftShadowOnTheWallBehindIt(bool shadows)
    {
        InWindow(renderer =>
        {
            renderer.UseShadows = shadows;
            var scene = SceneWithCamera(new ColorRgba(0.3f, 0.3f, 0.3f), new ColorRgba(0.3f, 0.3f, 0.3f));
            var light = AddLight(scene, LightType.Directional, Vector3.Zero, 0.7f);
            // Down and to the right: the shadow falls on the wall below right of the box, beside its outline.
            light.Transform.EulerAngles = new Vector3(20, 20, 0);
            var matte = new EngineMaterial("matte", new ColorRgba(0.8f, 0.8f, 0.8f)) { Specular = 0 };
            // The wall is 0.2 thick and centred at z = 2, so its front is at z = 1.9, the depth at
            // which the points below are sampled.
            Shape(scene, Primitives.Box(new Vector3(10, 10, 0.2f)), matte, new Vector3(0, 0, 2));
            Shape(scene, Primitives.Box(1f), matte, Vector3.Zero);

            var pixels = RunFrames(scene, renderer, 3);
            var camera = Camera.Main!;
            (float R, float G, float B) At(Vector3 world)
            {
                var p = camera.WorldToScreenPoint(world);
                return pixels.Average((int)p.X - 4, (int)p.Y - 4, 8, 8);
            }
            // This point is not hidden by the box: the line of sight to x = 0.95 at z = 1.9
            // crosses the plane of the box's front, z = -0.5, at x = 0.95 × 9.5 / 11.9, about
            // 0.76, beyond its half width of 0.5. The second point mirrors this one through the
            // view's axis and lies on the side the light comes from.
            var shaded = At(new Vector3(0.95f, -1f, 1.9f));
            var open = At(new Vector3(-0.95f, 1f, 1.9f));
            if (shadows) Assert.True(shaded.R < open.R - 60, $"in the shadow {shaded}, beside it {open}");
            else Assert.True(MathF.Abs(shaded.R - open.R) < 6, $"without shadows {shaded} and {open} differ");
            if (!shadows) return;
            // The edge is soft: going out of the shadow to the right, some pixels lie between shadow and light.
            var profile = new List<float>();
            for (float x = 0.9f; x < 1.7f; x += 0.01f)
            {
                var p = camera.WorldToScreenPoint(new Vector3(x, -1f, 1.9f));
                profile.Add(pixels[(int)p.X, (int)p.Y].R);
            }
            int between = profile.Count(r => r > shaded.R + 15 && r < open.R - 15);
            Assert.True(between >= 3, $"{between} pixels between shadow and light: {string.Join(" ", profile)}");
        });
    }

    [WindowFact]
    public void AShinyMaterialShowsAWhiteHighlightWhereAMatteOneStaysItsColour()
    {
        InWindow(renderer =>
        {
            var scene = SceneWithCamera(new ColorRgba(0.3f, 0.3f, 0.3f), new ColorRgba(0.3f, 0.3f, 0.3f));
            AddLight(scene, LightType.Directional, Vector3.Zero, 0.7f).Transform.EulerAngles = new Vector3(15, -15, 0);
            var sphere = Primitives.Sphere(0.8f, 32);
            var red = new ColorRgba(0.8f, 0.1f, 0.1f);
            Shape(scene, sphere, new EngineMaterial("shiny", red) { Shininess = 80, Specular = 0.8f }, new Vector3(-1, 0, 0));
            Shape(scene, sphere, new EngineMaterial("matte", red) { Specular = 0 }, new Vector3(1, 0, 0));

            var pixels = RunFrames(scene, renderer, 3);
            // The smallest channel tells how white a pixel is: plain red at 0.8, 0.1, 0.1 has
            // about 26 there, while a white highlight lifts all three. The background's 0.3 gives
            // about 77 and lies inside the scanned areas, so the matte limit of 100 must stay
            // above it.
            int Whitest(int x0, int x1)
            {
                int best = 0;
                for (int y = 300; y < 660; y++)
                for (int x = x0; x < x1; x++)
                {
                    var c = pixels[x, y];
                    best = Math.Max(best, Math.Min(c.R, Math.Min(c.G, c.B)));
                }
                return best;
            }
            int shiny = Whitest(60, 270), matte = Whitest(270, 480);
            Assert.True(shiny > 170, $"the shiny sphere's whitest pixel has {shiny} in its weakest channel");
            Assert.True(matte < 100, $"the matte sphere's whitest pixel has {matte} in its weakest channel");
        });
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)] // a round mesh (a drop) is drawn as grain impostors, lit
    public void ParticlesOfAFallingBurstAppearLowerLater(bool roundMesh)
    {
        InWindow(renderer =>
        {
            var scene = SceneWithCamera(new ColorRgba(0.2f, 0.3f, 0.6f), new ColorRgba(0.2f, 0.3f, 0.6f));
            if (roundMesh) AddLight(scene, LightType.Directional, Vector3.Zero, 0.9f);
            var o = scene.CreateObject("Burst");
            o.Transform.Position = new Vector3(0, 3, 0);
            var effect = o.AddComponent<ParticleEffect>();
            effect.burstCount = 40;
            // One burst and no steady emission, with a lifetime longer than the test's 40 frames:
            // new particles near the top, or early deaths, would shift the measured centre.
            effect.rate = 0;
            effect.startSpeed = 0.2f;
            effect.gravity = 1;
            effect.lifetime = 5;
            effect.duration = 5;
            effect.startSize = 0.3f;
            effect.radius = 0.6f;
            effect.startColor = effect.endColor = new ColorRgba(1, 1, 0);
            if (roundMesh) effect.Mesh = Primitives.Icosphere(0.5f);
            effect.Play();

            float early = YellowCentre(RunFrames(scene, renderer, 5));
            float late = YellowCentre(RunFrames(scene, renderer, 35));
            // The burst starts 3 units up, at about 480 - 3 × 132 = 84 pixels from the top, so
            // this range also checks that it appears where it was placed. Pixel y grows downward,
            // so falling means a larger value.
            Assert.InRange(early, 40, 200);
            Assert.True(late > early + 150, $"particles at y {early} then {late}");
        });
    }

    /// <summary>
    /// Mean row of the yellow pixels. Too few of them fail the test before the division, so an
    /// empty picture gives a message and not NaN.
    /// </summary>
    private static float YellowCentre(ScreenPixels p)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < p.Height; y++)
        for (int x = 0; x < p.Width; x++)
        {
            var c = p[x, y];
            if (c.R > 200 && c.G > 200 && c.B < 80)
            {
                sum += y;
                n++;
            }
        }
        Assert.True(n > 50, $"only {n} particle pixels");
        return (float)(sum / n);
    }

    [WindowFact]
    public void LargeMeshDrawsInChunksAndInPlaceEditsReachTheScreen()
    {
        InWindow(renderer =>
        {
            var scene = SceneWithCamera(new ColorRgba(0, 0, 0), new ColorRgba(0, 0, 0));
            var grid = Primitives.Grid(4, 4, 300, 300, ColorRgba.White);
            // Guards the test itself: should the chunk limit grow past this grid, the mesh would
            // draw in one piece and the test would say nothing about chunks.
            Assert.True(grid.VertexCount > MeshChunker.MaxChunkVertices);
            var unlit = new EngineMaterial("vertex colours", ColorRgba.White) { Lit = false, UseVertexColors = true };
            var o = Shape(scene, grid, unlit, Vector3.Zero);
            o.Transform.EulerAngles = new Vector3(-90, 0, 0); // stands up, its front towards the camera

            // The sample lies well inside the grid, whose 4 units cover about 528 pixels. An
            // average above 245 allows about 4 % of black background, so a larger hole left by a
            // missing chunk fails.
            var white = RunFrames(scene, renderer, 2).Average(200, 400, 140, 160);
            Assert.True(white.R > 245 && white.G > 245 && white.B > 245, $"grid {white}");

            var colors = grid.Colors;
            // Writes into the mesh's own colour array, which runs no setter on the mesh;
            // MarkChanged is what tells the renderer that its copy is out of date.
            for (int i = 0; i < colors.Length; i++) colors[i] = new ColorRgba(0, 1, 0);
            grid.MarkChanged();
            var green = RunFrames(scene, renderer, 2).Average(200, 400, 140, 160);
            Assert.True(green.R < 10 && green.G > 245, $"edited grid {green}");
            // Four frames and one edit: the mesh counts as one upload, however many chunks it has,
            // and the edit as one refresh instead of a second upload. Higher counts would mean
            // that unchanged frames send the mesh again.
            Assert.Equal(1, renderer.Meshes.Uploads);
            Assert.Equal(1, renderer.Meshes.Refreshes);

            renderer.ReleaseLevelResources();
            Assert.Equal(0, renderer.Meshes.Count);
        });
    }

    [WindowFact]
    public void CameraPickingAgreesWithWhatIsDrawnAndTexturesRepeat()
    {
        InWindow(renderer =>
        {
            var scene = SceneWithCamera(new ColorRgba(0, 0, 0), new ColorRgba(0, 0, 0));
            var cam = Camera.Main!;
            cam.Transform.Position = new Vector3(1, 6, -7);
            cam.Transform.EulerAngles = new Vector3(35, 8, 0);
            var target = new Vector3(1.8f, 0.5f, 1.2f);
            var box = Shape(scene, Primitives.Box(0.6f), new EngineMaterial("unlit green", new ColorRgba(0, 1, 0)) { Lit = false }, target);
            box.Transform.EulerAngles = new Vector3(0, 30, 0);
            // A checkered floor: unlit, two cells per unit.
            var floor = Shape(scene, Primitives.Box(new Vector3(8, 0.1f, 8)), new EngineMaterial("floor", ColorRgba.White)
            {
                Lit = false,
                MainTexture = Texture.Checker(new ColorRgba(1, 0, 0), new ColorRgba(0, 0, 1), cells: 2, size: 16),
                MainTextureScale = new Vector2(8, 8),
            }, new Vector3(0, -0.05f, 0));
            Assert.True(floor.GetComponent<MeshHolder>()!.SharedMesh!.HasUv);

            var pixels = RunFrames(scene, renderer, 2);
            // Where the engine projects the box's centre, the box is drawn.
            var at = cam.WorldToScreenPoint(target);
            Assert.InRange(at.X, 100, 440);
            Assert.InRange(at.Y, 100, 860);
            var c = pixels.Average((int)at.X - 2, (int)at.Y - 2, 5, 5);
            Assert.True(c.G > 240 && c.R < 15 && c.B < 15, $"at {at}: {c}");
            // The ray through that pixel hits the box: picking and drawing agree.
            var ray = cam.ScreenPointToRay(new Vector2(at.X, at.Y));
            // The dot product is the distance along the ray to the point nearest the box's centre,
            // which holds for a direction of length 1. That point within 0.01 of the centre means
            // a hit well inside a box 0.6 wide.
            float along = Vector3.Dot(target - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 0.01f);

            // The floor shows both checker colours, and only those.
            int red = 0, blue = 0, other = 0;
            // Every seventh pixel of the lower 360 rows gives 52 × 78 = 4056 samples. Blended
            // pixels at cell borders count as other, which must stay below a fifth of red and blue
            // together.
            for (int y = 600; y < 960; y += 7)
            for (int x = 0; x < 540; x += 7)
            {
                var p = pixels[x, y];
                if (p.R > 200 && p.G < 40 && p.B < 40) red++;
                else if (p.B > 200 && p.R < 40 && p.G < 40) blue++;
                else other++;
            }
            Assert.True(red > 200 && blue > 200, $"red {red}, blue {blue}");
            Assert.True(other < (red + blue) / 5, $"{other} pixels are neither checker colour");
        });
    }

    /// <summary>
    /// The index is the quadrant: top left, top right, bottom left, bottom right. Two colours must
    /// stay more than twice IsColour's tolerance apart in some channel, or one pixel could count
    /// for both.
    /// </summary>
    private static readonly ColorRgba[] GrainColors =
    [
        new(1f, 0.1f, 0.1f), new(0.1f, 0.9f, 0.1f), new(0.1f, 0.2f, 1f), new(1f, 0.9f, 0.1f),
    ];

    [WindowFact]
    public void OwnColouredMaterialCopiesOfManyGrainsDrawInOneCallInTheirColoursWithoutAllocating()
    {
        InWindow(renderer =>
        {
            var scene = SceneWithCamera(ColorRgba.Black, ColorRgba.Black);
            var mesh = Primitives.Icosphere(0.08f);
            var shared = new EngineMaterial[GrainColors.Length];
            for (int i = 0; i < shared.Length; i++) shared[i] = new EngineMaterial("grain " + i, GrainColors[i]) { Lit = false };
            // 20 × 30 grains; each screen quadrant one colour, created in shuffled order so colours interleave in a group.
            var cells = Enumerable.Range(0, 600).ToArray();
            new Random(7).Shuffle(cells);
            var copies = new List<EngineMaterial>[GrainColors.Length];
            for (int i = 0; i < copies.Length; i++) copies[i] = new List<EngineMaterial>();
            foreach (int cell in cells)
            {
                // The remainder gives the column and the whole quotient the row. Columns 9 and 10
                // stand at x = -0.09 and 0.10, rows 14 and 15 at y = -0.108 and 0.12; with a
                // radius of 0.08 no grain crosses the middle, so each quadrant holds 10 × 15 = 150
                // whole grains of one colour.
                var at = new Vector3(-1.8f + cell % 20 * 0.19f, -3.3f + cell / 20 * 0.228f, 0);
                int colour = (at.X < 0 ? 0 : 1) + (at.Y > 0 ? 0 : 2);
                // Reading Material and not SharedMaterial gives the renderer a copy of its own.
                // The 600 grains so carry 600 material objects, and one draw call is possible when
                // grouping goes by what a material says and not by which object it is.
                copies[colour].Add(Shape(scene, mesh, shared[colour], at).GetComponent<MeshRenderer>()!.Material);
            }

            var pixels = RunFrames(scene, renderer, 2);
            Assert.Equal(1, renderer.LastDrawCalls);
            AssertQuadrantColours(pixels, GrainColors);

            // Recolouring the copies shows at the next frame, still in one call.
            var magenta = new ColorRgba(1f, 0.1f, 1f);
            foreach (var m in copies[0]) m.Color = magenta;
            pixels = RunFrames(scene, renderer, 2);
            Assert.Equal(1, renderer.LastDrawCalls);
            AssertQuadrantColours(pixels, [magenta, GrainColors[1], GrainColors[2], GrainColors[3]]);

            // Steady state: nothing allocated per grain (the engine's camera lookup may box one enumerator).
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The earlier runs have already done the one-time work, so these three frames measure
            // the steady state. The counter covers this thread alone, and the limit of 600 bytes a
            // frame is under one byte per grain.
            for (int i = 0; i < 3; i++)
            {
                Raylib.BeginDrawing();
                renderer.Draw(scene);
                Raylib.EndDrawing();
            }
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 3;
            Assert.True(perFrame < cells.Length, $"drawing allocates {perFrame} bytes a frame");
        });
    }

    [WindowFact]
    public void RoundGrainsDrawAsLitSpheresInOneCallAndAStretchedOneAsItsMesh()
    {
        InWindow(renderer =>
        {
            var scene = SceneWithCamera(ColorRgba.Black, ColorRgba.Black);
            var light = AddLight(scene, LightType.Directional, Vector3.Zero, 0.9f);
            var towards = Vector3.Normalize(new Vector3(0.6f, -0.5f, 0.6f));
            // Turns +Z, along which an unrotated light shines, onto the wanted direction: about
            // the axis at right angles to both, by the angle between them, here about 52 degrees.
            // A direction along the Z axis itself has no such axis and would normalise a zero
            // vector.
            light.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, towards)),
                MathF.Acos(Vector3.Dot(Vector3.UnitZ, towards)));
            var red = new EngineMaterial("red", new ColorRgba(0.9f, 0.1f, 0.1f));
            var mesh = Primitives.Icosphere(0.2f);
            var grains = new List<SceneObject>();
            for (int i = 0; i < 8; i++) grains.Add(Shape(scene, mesh, red, new Vector3(-1.6f + i * 0.45f, 1.5f, 0)));
            var stretched = Shape(scene, mesh, red, new Vector3(0, -1.5f, 0));
            stretched.Transform.LocalScale = new Vector3(1, 2.5f, 1);

            var pixels = RunFrames(scene, renderer, 2);
            // One instanced call for the spheres, one for the stretched grain drawn as its own mesh.
            Assert.Equal(2, renderer.LastDrawCalls);

            var camera = Camera.Main!;
            var toScreen = camera.ViewMatrix * camera.ProjectionMatrix(pixels.Width / (float)pixels.Height);
            (int X, int Y) Pixel(Vector3 world)
            {
                // System.Numerics multiplies row vectors, so view comes before projection in the
                // product. Dividing by W gives -1 to 1, which maps to the window with y turned
                // over, as clip space points up and pixels count down: (0, 0) becomes (270, 480).
                var clip = Vector4.Transform(new Vector4(world, 1), toScreen);
                return ((int)((clip.X / clip.W + 1) * 0.5f * pixels.Width), (int)((1 - clip.Y / clip.W) * 0.5f * pixels.Height));
            }
            var dir = light.Direction;
            foreach (var grain in grains)
            {
                var c = grain.Transform.Position;
                var (cx, cy) = Pixel(c);
                var (ex, _) = Pixel(c + new Vector3(0.2f, 0, 0));
                float r = ex - cx;
                Assert.True(r > 10, $"a grain spans {r} pixels");
                // Round: a point inside the outline shows the grain, the corner of its square does not.
                var inside = pixels[cx - (int)(0.85f * r), cy];
                Assert.True(inside.R > 40 && inside.G < 60, $"inside the outline {inside}");
                // 0.8 of the radius both across and down is 1.13 radii from the centre: outside
                // the circle but inside its square. The next grain's centre is 2.25 radii from
                // this one, too far to cover the point.
                var corner = pixels[cx + (int)(0.8f * r), cy + (int)(0.8f * r)];
                Assert.True(corner is { R: < 10, G: < 10, B: < 10 }, $"the square's corner shows {corner}");
                // Lit as a sphere: the side turned to the light is brighter than the side turned away.
                var (lx, ly) = Pixel(c - dir * 0.15f);
                // The light travels along dir, so the point against it is on the lit side and this
                // one on the far side. An offset of 0.15 stays inside the radius of 0.2.
                var (dx, dy) = Pixel(c + dir * 0.15f);
                Assert.True(pixels[lx, ly].R > pixels[dx, dy].R + 40, $"lit side {pixels[lx, ly]}, far side {pixels[dx, dy]}");
            }
            // The stretched grain reaches above where a sphere of its radius would end.
            var s = stretched.Transform.Position;
            // 0.4 above the centre is twice the radius of 0.2 and still below the stretched top at
            // 0.2 × 2.5 = 0.5.
            var (sx, sy) = Pixel(s + new Vector3(0, 0.4f, 0));
            Assert.True(pixels[sx, sy].R > 40, $"the stretched grain's top {pixels[sx, sy]}");
        });
    }

    // Point sprites, with squares where a point cannot show the whole grain, must look as squares for all of them
    // do, and as one draw call per grain does (what the benchmark compares them with).
    [WindowTheory]
    [InlineData(GrainPath.Squares)]
    [InlineData(GrainPath.OneEach)]
    public void GrainsLookTheSameAsPointsAsSquaresAndOneByOne(GrainPath other)
    {
        InWindow(renderer =>
        {
            var scene = SceneWithCamera(ColorRgba.Black, ColorRgba.Black);
            var cam = Camera.Main!;
            cam.Transform.EulerAngles = new Vector3(6, -8, 0);
            cam.fieldOfView = 60;
            var light = AddLight(scene, LightType.Directional, Vector3.Zero, 0.9f);
            light.Transform.EulerAngles = new Vector3(40, -30, 0);
            var mesh = Primitives.Icosphere(0.2f);
            // A wall of grains apart from one another, wider than the window, in two colours: some cross its edges.
            var red = new EngineMaterial("red", new ColorRgba(0.9f, 0.2f, 0.1f));
            var blue = new EngineMaterial("blue", new ColorRgba(0.2f, 0.4f, 0.9f));
            for (int i = 0; i < 18; i++)
            for (int j = 0; j < 24; j++)
                Shape(scene, mesh, (i + j) % 2 == 0 ? red : blue, new Vector3(-5.1f + i * 0.6f, -7.2f + j * 0.6f, 0));

            renderer.Grains.Path = GrainPath.Points;
            var points = RunFrames(scene, renderer, 2);
            // Read before the next run, whose drawing would replace these counts with its own.
            int calls = renderer.LastDrawCalls, squares = renderer.Grains.Squares, drawn = renderer.Grains.Grains;
            renderer.Grains.Path = other;
            var reference = RunFrames(scene, renderer, 2);

            Assert.Equal(2, calls);
            // Both kinds must be on the screen: without points, the test could end up comparing
            // squares with squares.
            Assert.True(squares > 0 && drawn - squares > 100, $"{drawn - squares} points, {squares} squares");
            var (shown, differ) = GrainPixels(points, reference);
            Assert.True(shown > 20_000, $"only {shown} pixels show grains");
            // A sprite cut short by a pixel at its sides shows as a few hundred.
            Assert.True(differ <= shown / 2000, $"{differ} of {shown} pixels differ");
            // Grains at the edges show up to the edge.
            Assert.True(Enumerable.Range(0, points.Height).Count(y => Math.Max(points[0, y].R, points[0, y].B) > 30) > 20,
                "no grain at the left edge");
        });
    }

    [WindowFact]
    public void AHeapLooksTheSameWithTheGrainsHiddenBehindOthersLeftOut()
    {
        InWindow(renderer =>
        {
            var scene = SceneWithCamera(ColorRgba.Black, ColorRgba.Black);
            var cam = Camera.Main!;
            // From 6 up and 5 back, looking down by 50 degrees, the line of sight meets the ground
            // near the origin, under the middle of the heap, so upper grains cover lower ones.
            cam.Transform.Position = new Vector3(0, 6, -5);
            cam.Transform.EulerAngles = new Vector3(50, 0, 0);
            var light = AddLight(scene, LightType.Directional, Vector3.Zero, 0.9f);
            light.Transform.EulerAngles = new Vector3(50, -30, 0);
            var mesh = Primitives.Icosphere(0.15f);
            var colours = new[] { new ColorRgba(0.9f, 0.2f, 0.1f), new ColorRgba(0.2f, 0.4f, 0.9f), new ColorRgba(0.9f, 0.8f, 0.2f) };
            var materials = colours.Select((c, i) => new EngineMaterial("grain " + i, c)).ToArray();
            var rng = new Random(5);
            // 2000 spheres of radius 0.15 have a volume of about 28 cubic units, with their
            // centres in a space of 3 × 1.2 × 3 = 10.8. They overlap so heavily that many lie
            // behind others.
            for (int i = 0; i < 2000; i++)
                Shape(scene, mesh, materials[i % 3], new Vector3(rng.NextSingle() * 3 - 1.5f, rng.NextSingle() * 1.2f, rng.NextSingle() * 3 - 1.5f));

            var all = DrawWith(leaveOut: false);
            var some = DrawWith(leaveOut: true);
            // Read after the run that leaves grains out, as the count belongs to the frames just
            // drawn. The range asked of it rules out both a filter that does next to nothing and
            // one that drops nearly all grains.
            int hidden = renderer.Grains.Hidden;

            Assert.InRange(hidden, 200, 1800);
            var (shown, differ) = GrainPixels(all, some);
            Assert.True(shown > 30_000, $"only {shown} pixels show grains");
            Assert.True(differ <= shown / 2000, $"{differ} of {shown} pixels differ");

            ScreenPixels DrawWith(bool leaveOut)
            {
                renderer.Grains.LeaveOutHidden = leaveOut;
                return RunFrames(scene, renderer, 2);
            }
        });
    }

    /// <summary>Pixels of <paramref name="a"/> that show a grain (red or blue over black), and pixels where <paramref name="b"/> differs from it.</summary>
    private static (int Shown, int Differ) GrainPixels(ScreenPixels a, ScreenPixels b)
    {
        int shown = 0, differ = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
        {
            var p = a[x, y];
            var r = b[x, y];
            if (Math.Max(p.R, p.B) > 30) shown++;
            // Tested on black pixels too, so a grain present in b alone counts as well. A summed
            // difference of up to 6 passes, which forgives 2 in each channel.
            if (Math.Abs(p.R - r.R) + Math.Abs(p.G - r.G) + Math.Abs(p.B - r.B) > 6) differ++;
        }
        return (shown, differ);
    }

    /// <summary>Each quadrant (top left, top right, bottom left, bottom right) shows its colour and none of the others.</summary>
    private static void AssertQuadrantColours(ScreenPixels p, ColorRgba[] expected)
    {
        for (int q = 0; q < 4; q++)
        {
            int x0 = q % 2 * p.Width / 2, y0 = q / 2 * p.Height / 2;
            var counts = new int[expected.Length];
            for (int y = y0; y < y0 + p.Height / 2; y++)
            for (int x = x0; x < x0 + p.Width / 2; x++)
            {
                var c = p[x, y];
                for (int k = 0; k < expected.Length; k++)
                    if (IsColour(c, expected[k])) counts[k]++;
            }
            for (int k = 0; k < expected.Length; k++)
            {
                // 150 grains of about 10 pixels radius cover some 50,000 pixels, so 10,000 leaves
                // wide room for blended edges. The other colours must be absent altogether, so a
                // single grain drawn in the wrong one fails the test.
                if (k == q) Assert.True(counts[k] > 10_000, $"quadrant {q} shows {counts[k]} pixels of its colour {expected[k]}");
                else Assert.True(counts[k] == 0, $"quadrant {q} shows {counts[k]} pixels of {expected[k]}");
            }
        }
    }

    private static bool IsColour((byte R, byte G, byte B, byte A) c, ColorRgba e, int tolerance = 30)
        => Math.Abs(c.R - e.R * 255) <= tolerance && Math.Abs(c.G - e.G * 255) <= tolerance && Math.Abs(c.B - e.B * 255) <= tolerance;

    // Ten unlit green boxes on top, ten boxes of the variant below: only a difference beyond the main
    // colour may split them into two instanced calls, and each row must still look as its material says.
    [WindowTheory]
    [InlineData("other colour", 1, "E61A1A")]
    [InlineData("lit", 2, "CDCACA")]
    [InlineData("textured", 2, "FF0000", "0000FF")]
    [InlineData("textured and tinted", 2, "FFFF00", "000000")]
    [InlineData("vertex colours", 2, "FF00FF")]
    public void OnlyASurfaceDifferenceBeyondColourDrawsSeparately(string variant, int drawCalls, params string[] bottomColours)
    {
        InWindow(renderer =>
        {
            var scene = SceneWithCamera(new ColorRgba(0.5f, 0.5f, 0.5f), new ColorRgba(0.5f, 0.5f, 0.5f));
            AddLight(scene, LightType.Directional, Vector3.Zero, 0.6f);
            // The boxes carry magenta vertex colours. These stay unseen while UseVertexColors is
            // off; in the variant that turns it on they multiply white and give FF00FF.
            var mesh = Primitives.Box(0.3f, color: new ColorRgba(1, 0, 1));
            var green = new ColorRgba(0.1f, 0.9f, 0.1f);
            var plain = new EngineMaterial("plain", green) { Lit = false, UseVertexColors = false };
            var other = plain.Clone();
            switch (variant)
            {
                case "other colour":
                    other.Color = new ColorRgba(0.9f, 0.1f, 0.1f);
                    break;
                case "lit":
                    // 0.8 × (ambient about 0.4 between the tinted sky and ground + the light 0.6); no highlight.
                    other.Color = new ColorRgba(0.8f, 0.8f, 0.8f);
                    other.Lit = true;
                    other.Specular = 0;
                    break;
                case "textured":
                    other.Color = ColorRgba.White;
                    other.MainTexture = Texture.Checker(new ColorRgba(1, 0, 0), new ColorRgba(0, 0, 1), cells: 2, size: 16);
                    break;
                case "textured and tinted":
                    // The tint multiplies the texture: yellow times white stays yellow, FFFF00,
                    // and yellow times blue leaves 000000. The grey background cannot be taken for
                    // that black.
                    other.Color = new ColorRgba(1, 1, 0);
                    other.MainTexture = Texture.Checker(ColorRgba.White, new ColorRgba(0, 0, 1), cells: 2, size: 16);
                    break;
                case "vertex colours":
                    other.Color = ColorRgba.White;
                    other.UseVertexColors = true;
                    break;
            }
            for (int i = 0; i < 10; i++)
            {
                float x = -1.6f + i * 0.36f;
                TakeOwnCopy(Shape(scene, mesh, plain, new Vector3(x, 1, 0)));
                TakeOwnCopy(Shape(scene, mesh, other, new Vector3(x, -1, 0)));
            }

            var pixels = RunFrames(scene, renderer, 2);
            Assert.Equal(drawCalls, renderer.LastDrawCalls);
            Assert.True(CountColour(pixels, 0, pixels.Height / 2, green) > 2_000, "top row is not green");
            foreach (string hex in bottomColours)
            {
                // Two hex digits for each channel, brought to the range 0 to 1: E61A1A gives 230,
                // 26 and 26, the bytes of 0.9, 0.1 and 0.1.
                var want = new ColorRgba(Convert.ToInt32(hex[..2], 16) / 255f, Convert.ToInt32(hex[2..4], 16) / 255f,
                    Convert.ToInt32(hex[4..], 16) / 255f);
                int n = CountColour(pixels, pixels.Height / 2, pixels.Height, want);
                Assert.True(n > 500, $"{variant}: bottom row shows {n} pixels of #{hex}");
            }
            Assert.Equal(0, CountColour(pixels, pixels.Height / 2, pixels.Height, green));
        });
    }

    /// <summary>
    /// The read alone matters: the getter makes the copy as a side effect. Without it the boxes of
    /// a row would share one material, and the draw-call count would not show that grouping
    /// compares contents.
    /// </summary>
    private static void TakeOwnCopy(SceneObject o) => _ = o.GetComponent<MeshRenderer>()!.Material;

    /// <summary>
    /// Scans whole rows from y0 up to but not including y1, so the upper and lower halves share
    /// none. The tolerance of 14 is tighter than IsColour's default of 30.
    /// </summary>
    private static int CountColour(ScreenPixels p, int y0, int y1, ColorRgba colour)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        for (int x = 0; x < p.Width; x++)
            if (IsColour(p[x, y], colour, tolerance: 14)) n++;
        return n;
    }
}
