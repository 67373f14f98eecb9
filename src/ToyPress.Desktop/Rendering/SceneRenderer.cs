using System.Numerics;
using Raylib_cs;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using Mesh = ToyPress.Engine.Meshes.Mesh;
using ToyPress.Engine.Rendering;
using EngineMaterial = ToyPress.Engine.Rendering.Material;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Draws one frame from the engine's data: the camera's background gradient, every active mesh
/// renderer (lit by the level's lights, an ambient tinted by the background and a fill light, in the key
/// light's shadow; small objects alike but for their colour instanced, each with its own tint), playing
/// particle effects, debug lines, then the UI.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Opaque renderers sharing one mesh and one surface (materials that differ at most in their main
    /// colour) are drawn in one instanced call from this many on; fewer draw one by one, which is cheaper
    /// than the vertex buffer an instanced call creates.
    /// </summary>
    public const int InstancingThreshold = 8;

    /// <summary>Ambient from above and below, before the background's tint: the sky's colour lights what faces up.</summary>
    public static readonly Vector3 Sky = new(0.6f, 0.6f, 0.62f), Ground = new(0.42f, 0.38f, 0.36f);

    /// <summary>The fill light, as a share of the sky's colour.</summary>
    public const float FillShare = 0.4f;

    private static readonly EngineMaterial DefaultMaterial = new("Default", ColorRgba.White);
    private static readonly Color White = new(255, 255, 255, 255);

    private readonly LitShader lit = new(instanced: false);
    private readonly LitShader instanced = new(instanced: true);
    private readonly MeshCache meshes = new();
    private readonly TextureCache textures = new();
    private readonly UiRenderer ui;
    private readonly MeshDraw draw = new();
    private readonly LightSetup lights = new();
    private readonly ShadowMap shadows = new();
    private readonly LevelFade levelFade = new();
    private readonly Dictionary<SurfaceKey, List<(Matrix4x4 World, Vector3 Tint)>> groups = new();
    private readonly List<List<(Matrix4x4 World, Vector3 Tint)>> freeLists = new();
    private readonly List<(Matrix4x4 World, Vector3 Tint)> instanceScratch = new();
    private readonly List<(float Depth, Mesh Mesh, EngineMaterial Material, Matrix4x4 World)> transparent = new();
    private readonly List<(float Depth, int Group, Matrix4x4 World, Vector3 Tint)> opaque = new();
    // The groups of the opaque list, their mesh and texture found once a frame.
    private readonly List<(SurfaceKey Key, GpuMesh Gpu, Texture2D? Texture)> opaqueGroups = new();
    private readonly ParticleDrawer particles;
    private readonly GrainDrawer grains = new();
    private readonly List<(SurfaceKey Key, List<(Matrix4x4 World, Vector3 Tint)> Entries)> grainGroups = new();
    private readonly GrainPassClock grainClock = new();

    private readonly DrawFaults faults;

    public SceneRenderer()
    {
        ui = new UiRenderer(textures);
        particles = new ParticleDrawer(draw, instanced, grains);
        faults = new DrawFaults(meshes, textures);
    }

    /// <summary>Draws the game's debug lines (--debug-draw).</summary>
    public bool DebugDraw { get; set; }

    /// <summary>Draw instanced where possible; off only to measure the difference.</summary>
    public bool UseInstancing { get; set; } = true;

    /// <summary>Instanced groups of round meshes are drawn as grain impostors; off only to measure the difference.</summary>
    public bool UseImpostors { get; set; } = true;

    public GrainDrawer Grains => grains;

    /// <summary>
    /// Waits for the GPU before and after the grains, so that <see cref="LastGrainPassMs"/> is their own cost
    /// (preparing, handing over and drawing them); for the benchmark only, as it stops the overlap.
    /// </summary>
    public bool TimeGrainPass { get; set; }

    /// <summary>With <see cref="TimeGrainPass"/>: how long the last frame's grains took, or 0 when it had none.</summary>
    public double LastGrainPassMs { get; private set; }

    /// <summary>With <see cref="TimeGrainPass"/>: the part of <see cref="LastGrainPassMs"/> until the grains were handed to the driver.</summary>
    public double LastGrainSubmitMs { get; private set; }

    /// <summary>With <see cref="TimeGrainPass"/>: processor time of all threads over the grain pass (NaN where not known).</summary>
    public double LastGrainPassCpuMs { get; private set; }

    /// <summary>The key light casts a shadow map; off only to measure what it costs.</summary>
    public bool UseShadows { get; set; } = true;

    public MeshCache Meshes => meshes;

    public TextureCache Textures => textures;

    public string? FontPath => ui.FontPath;

    /// <summary>The font the UI's text is drawn in (the pause menu's too).</summary>
    public Font UiFont => ui.Font;

    /// <summary>Draw calls of the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Draws the scene and its UI; <paramref name="frozen"/> (paused) holds the UI's fades and the level cross-fade where they are.</summary>
    public void Draw(Scene scene, bool frozen = false)
    {
        float dt = frozen ? 0f : Time.DeltaTime;
        draw.ResetCounters();
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        var camera = Camera.Main;
        var top = camera?.backgroundTop ?? new ColorRgba(0.80f, 0.89f, 1.00f);
        var bottom = camera?.backgroundBottom ?? new ColorRgba(1.00f, 0.95f, 0.88f);
        Raylib.ClearBackground(Colors.ToColor(bottom));
        Raylib.DrawRectangleGradientV(0, 0, w, h, Colors.ToColor(top), Colors.ToColor(bottom));

        if (camera is not null)
        {
            var view = camera.ViewMatrix;
            var projection = camera.ProjectionMatrix(w / (float)h);
            WorldPass.Begin(view, projection);
            try
            {
                CollectLights(scene, camera, top, bottom);
                var eye = camera.Transform;
                grains.BeginFrame(view, projection, eye.Position, eye.Forward, eye.Up, lights);
                DrawRenderers(scene, camera);
                instanced.SetShine(EngineMaterial.DefaultShininess, EngineMaterial.DefaultSpecular);
                particles.Draw(scene, camera, meshes);
                if (DebugDraw) DrawDebugLines();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // What was half drawn goes out with the state the rest of the frame expects.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                faults.Failed("the scene", scene, e);
            }
            WorldPass.End();
        }

        try
        {
            ui.Draw(scene, dt);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Rlgl.DrawRenderBatchActive();
            faults.Failed("the UI", scene, e);
        }
        levelFade.AfterFrame(scene, dt);
        meshes.EndFrame();
        LastDrawCalls = draw.DrawCalls + grains.DrawCalls;
    }

    /// <summary>The level was replaced: its meshes and textures leave the GPU (the next level uploads its own).</summary>
    public void ReleaseLevelResources()
    {
        meshes.Clear();
        textures.Clear();
        ui.LevelReplaced();
    }

    private void CollectLights(Scene scene, Camera camera, ColorRgba top, ColorRgba bottom)
    {
        lights.Clear();
        lights.Sky = Sky * Vector3.Lerp(Vector3.One, Rgb(top), 0.35f);
        lights.Ground = Ground * Vector3.Lerp(Vector3.One, Rgb(bottom), 0.5f);
        lights.ViewPosition = camera.Transform.Position;
        // Wrapped so the shader's sines keep their precision in a long session.
        lights.Time = Time.TimeSinceStart % 3600f;
        var components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Light light || !light.IsActiveAndEnabled) continue;
            var color = Rgb(light.Color) * light.Intensity;
            if (light.Type == LightType.Directional)
            {
                lights.Directional.Add((Vector3.Normalize(light.Direction), color));
            }
            else
            {
                float half = Math.Clamp(light.SpotAngle, 0.1f, 179f) * 0.5f * Euler.Deg2Rad;
                lights.Spots.Add((light.Transform.Position, Vector3.Normalize(light.Direction), color, light.Range,
                    MathF.Cos(half), MathF.Cos(half * 0.8f)));
            }
        }
        // The fill comes from the key light's other side, as high in the sky.
        var key = lights.Directional.Count > 0 ? lights.Directional[0].Direction : Vector3.Normalize(new Vector3(0.4f, -1, 0.6f));
        lights.FillDirection = Vector3.Normalize(new Vector3(-key.X, key.Y, -key.Z));
        lights.FillColor = lights.Sky * FillShare;
    }

    // The key light's shadow over the table where the camera looks, from the opaque renderers that are not in a
    // crowd: crowds of alike renderers (grains, pressed beads; drawn instanced or not) only receive it; casting,
    // they would cost a second pass over their triangles for shadows a few pixels wide (see docs/program.md).
    private void DrawShadows(Camera camera)
    {
        if (!UseShadows || lights.Directional.Count == 0) return;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        float along = forward.Y < -0.05f ? Math.Min(-eye.Y / forward.Y, 30f) : 10f;
        var focus = eye + forward * along;
        shadows.Begin(lights.Directional[0].Direction, new Vector3(focus.X, 0, focus.Z));
        foreach (var (key, entries) in groups)
        {
            if (entries.Count >= InstancingThreshold) continue;
            var gpu = meshes.Get(key.Mesh);
            if (gpu is null) continue;
            foreach (var e in entries) shadows.Draw(gpu, e.World);
        }
        shadows.End();
        lights.Shadow = shadows;
    }

    private void DrawRenderers(Scene scene, Camera camera)
    {
        foreach (var list in groups.Values)
        {
            list.Clear();
            freeLists.Add(list);
        }
        groups.Clear();
        grainGroups.Clear();
        transparent.Clear();
        LastGrainPassMs = 0;
        LastGrainSubmitMs = 0;
        LastGrainPassCpuMs = 0;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;

        SurfaceKey lastKey = default;
        List<(Matrix4x4 World, Vector3 Tint)>? lastList = null;
        // By index: the list's enumerator through its read-only interface is an allocation per frame.
        var components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer renderer || !renderer.IsActiveAndEnabled) continue;
            var mesh = renderer.SceneObject.GetComponent<MeshHolder>()?.DrawnMesh;
            if (mesh is null || mesh.TriangleCount == 0) continue;
            var material = renderer.DrawnMaterial ?? DefaultMaterial;
            var world = renderer.Transform.LocalToWorldMatrix;
            if (!renderer.DrawTransform.IsIdentity) world *= renderer.DrawTransform;
            if (material.Color.A < 0.999f)
            {
                transparent.Add((Vector3.Dot(world.Translation - eye, forward), mesh, material, world));
                continue;
            }
            // Own material copies that differ only in colour land in one group: the colour rides per instance.
            var key = new SurfaceKey(mesh, material);
            // Crowds (grains) come one after another: the group of the one before is the likeliest.
            if (lastList is null || !key.Equals(lastKey))
            {
                if (!groups.TryGetValue(key, out lastList))
                {
                    lastList = freeLists.Count > 0 ? Pop(freeLists) : new List<(Matrix4x4, Vector3)>();
                    groups[key] = lastList;
                }
                lastKey = key;
            }
            lastList.Add((world, Tint(material.Color, renderer.Glow)));
        }

        DrawShadows(camera);
        lit.SetLights(lights);
        instanced.SetLights(lights);

        foreach (var (key, entries) in groups)
        {
            bool crowd = UseInstancing && entries.Count >= InstancingThreshold;
            // Grains come last, after everything they may hide behind; they need the GPU mesh only for the few that
            // do not draw as grains.
            if (crowd && UseImpostors && grains.Accepts(key))
            {
                grainGroups.Add((key, entries));
                continue;
            }
            var gpu = meshes.Get(key.Mesh);
            if (gpu is null) continue;
            var texture = key.Texture is { } t ? textures.Get(t) : null;
            if (crowd)
            {
                instanceScratch.Clear();
                foreach (var e in entries)
                {
                    // A mirroring matrix needs the other cull face: those few draw on their own.
                    if (e.World.GetDeterminant() < 0)
                    {
                        lit.SetShine(key.Shininess, key.Specular, key.Grain, key.Ripple);
                        DrawOne(gpu, key, texture, e.World, e.Tint);
                    }
                    else
                    {
                        instanceScratch.Add(e);
                    }
                }
                instanced.SetShine(key.Shininess, key.Specular, key.Grain, key.Ripple);
                instanced.SetSurface(key.Lit, key.VertexColors, texture, key.TextureOffset, key.TextureScale, White);
                draw.DrawInstanced(gpu, instanced, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(instanceScratch));
            }
            else
            {
                int group = opaqueGroups.Count;
                opaqueGroups.Add((key, gpu, texture));
                foreach (var e in entries) opaque.Add((FarDepth(key.Mesh, e.World, eye, forward), group, e.World, e.Tint));
            }
        }

        // Near to far: software GL shades a pixel only when it passes the depth test, so what is drawn first hides
        // the rest cheaply (the table, drawn first, was shaded under every cup and tool again).
        opaque.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var (_, group, world, tint) in opaque)
        {
            var (key, gpu, texture) = opaqueGroups[group];
            lit.SetShine(key.Shininess, key.Specular, key.Grain, key.Ripple);
            DrawOne(gpu, key, texture, world, tint);
        }
        opaque.Clear();
        opaqueGroups.Clear();

        if (grainGroups.Count > 0) DrawGrains();

        if (transparent.Count > 0)
        {
            // Far to near, without writing depth, so what is behind shows through.
            transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (_, mesh, material, world) in transparent)
            {
                var gpu = meshes.Get(mesh);
                if (gpu is null) continue;
                var texture = material.MainTexture is { } t && mesh.HasUv ? textures.Get(t) : null;
                lit.SetSurface(material.Lit, material.UseVertexColors && mesh.HasColors, texture, material.MainTextureOffset,
                    material.MainTextureScale, Colors.ToColor(material.Color));
                lit.SetShine(material.Shininess, material.Lit ? material.Specular : 0, material.Lit ? material.Grain : 0,
                    material.Lit ? material.Ripple : 0);
                draw.Draw(gpu, lit, world);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawGrains()
    {
        Rlgl.DrawRenderBatchActive();
        if (TimeGrainPass)
        {
            unsafe
            {
                GlCalls.Finish();
            }
            grainClock.Start();
        }
        else
        {
            // Hands what is drawn so far to the driver: a software rasteriser shades it on its worker threads while
            // this thread prepares the grains, instead of doing both one after the other at the swap.
            unsafe
            {
                GlCalls.Flush();
            }
        }
        foreach (var (key, entries) in grainGroups)
        {
            instanceScratch.Clear();
            grains.TryDraw(key.Mesh, key.Lit, entries, instanceScratch);
            if (instanceScratch.Count == 0) continue;
            // The few that are not a uniform scale of the sphere draw as the mesh they are.
            var gpu = meshes.Get(key.Mesh);
            if (gpu is null) continue;
            lit.SetShine(key.Shininess, key.Specular, key.Grain, key.Ripple);
            foreach (var e in instanceScratch) DrawOne(gpu, key, null, e.World, e.Tint);
        }
        grainGroups.Clear();
        if (TimeGrainPass)
        {
            LastGrainSubmitMs = grainClock.WallMs;
            unsafe
            {
                GlCalls.Finish();
            }
            LastGrainPassMs = grainClock.WallMs;
            LastGrainPassCpuMs = grainClock.CpuMs;
        }
    }

    // How far along the view the far side of the mesh's bounding sphere lies: wide backdrops (the table, a mat) sort
    // after what stands on them.
    private static float FarDepth(Mesh mesh, Matrix4x4 world, Vector3 eye, Vector3 forward)
    {
        var b = mesh.Bounds;
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return Vector3.Dot(Vector3.Transform(b.Center, world) - eye, forward) + b.Extents.Length() * scale;
    }

    private void DrawOne(GpuMesh gpu, in SurfaceKey key, Texture2D? texture, Matrix4x4 world, Vector3 tint)
    {
        lit.SetSurface(key.Lit, key.VertexColors, texture, key.TextureOffset, key.TextureScale,
            Colors.ToColor(new ColorRgba(tint.X, tint.Y, tint.Z)));
        draw.Draw(gpu, lit, world);
    }

    // Clamped as the byte colour of a single draw is, so both paths show the same shade; a glow lifts it towards white.
    private static Vector3 Tint(ColorRgba c, float glow = 0)
    {
        var rgb = Vector3.Clamp(new Vector3(c.R, c.G, c.B), Vector3.Zero, Vector3.One);
        return glow > 0 ? Vector3.Lerp(rgb, Vector3.One, Math.Clamp(glow, 0, 1) * GlowStrength) : rgb;
    }

    /// <summary>How far a full glow takes a colour towards white.</summary>
    public const float GlowStrength = 0.25f;

    private static void DrawDebugLines()
    {
        foreach (var line in Engine.Core.DebugDraw.Lines)
            Raylib.DrawLine3D(line.From, line.To, Colors.ToColor(line.Color));
        Rlgl.DrawRenderBatchActive();
    }

    private static List<(Matrix4x4 World, Vector3 Tint)> Pop(List<List<(Matrix4x4 World, Vector3 Tint)>> lists)
    {
        var l = lists[^1];
        lists.RemoveAt(lists.Count - 1);
        return l;
    }

    internal static Vector3 Rgb(ColorRgba c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        ui.Dispose();
        grains.Dispose();
        meshes.Dispose();
        textures.Dispose();
        lit.Dispose();
        instanced.Dispose();
        shadows.Dispose();
        levelFade.Dispose();
    }
}
