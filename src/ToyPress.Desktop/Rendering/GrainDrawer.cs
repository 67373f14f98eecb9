using System.Numerics;
using Raylib_cs;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Draws groups of small round particles (renderers alike but for their colour whose mesh is a sphere) as
/// impostors shaded as spheres: a point sprite a grain, or a square of two triangles facing the eye where a
/// point cannot show the whole grain (at the window's edge), one call for each kind from buffers of the
/// drawer's own. Under software GL the rasteriser's work per primitive and per pixel is what a grain costs,
/// so one primitive a grain is most of the saving. Grains are drawn near to far, so that the depth test
/// throws away the hidden ones before they are shaded, and those that nearer grains hide whole are not
/// drawn at all (<see cref="GrainOcclusion"/>).
/// </summary>
public sealed class GrainDrawer : IDisposable
{
    private readonly GrainShader pointShader = new(GrainShaderSources.PointVertex);
    private readonly GrainShader squareShader = new(GrainShaderSources.SquareVertex);
    private readonly GrainShader singlePointShader = new(GrainShaderSources.SinglePointVertex);
    private readonly GrainShader singleSquareShader = new(GrainShaderSources.SingleSquareVertex);
    private readonly GrainBatch batch = new();
    private readonly RoundMeshes round = new();
    private readonly GrainDepthSort depthSort = new();
    private readonly GrainOcclusion occlusion = new();
    private readonly float maxPointSize = MaxPointSize();
    private GrainInstance[] packed = new GrainInstance[256];
    private GrainInstance[] sorted = new GrainInstance[256];
    private GrainInstance[] squares = new GrainInstance[256];
    private float[] depths = new float[256];
    private GrainView view;

    /// <summary>How the grains reach the GPU; other than the default only to measure the difference.</summary>
    public GrainPath Path { get; set; } = GrainPath.Points;

    /// <summary>Near to far before drawing; off only to measure what the order saves.</summary>
    public bool SortNearToFar { get; set; } = true;

    /// <summary>Grains that nearer grains hide completely are left out; off only to measure what that saves.</summary>
    public bool LeaveOutHidden { get; set; } = true;

    /// <summary>Draw calls since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Grains drawn since <see cref="BeginFrame"/> (not those left out).</summary>
    public int Grains { get; private set; }

    /// <summary>Grains drawn as squares since <see cref="BeginFrame"/> (a point could not show them whole).</summary>
    public int Squares { get; private set; }

    /// <summary>Grains left out since <see cref="BeginFrame"/>, hidden whole behind nearer ones.</summary>
    public int Hidden { get; private set; }

    /// <summary>The frame's camera (engine matrices, row-vector) and lights.</summary>
    public void BeginFrame(Matrix4x4 viewMatrix, Matrix4x4 projection, Vector3 eyePosition, Vector3 eyeForward, Vector3 eyeUp, LightSetup lights)
    {
        DrawCalls = 0;
        Grains = 0;
        Squares = 0;
        Hidden = 0;
        (int, int, int, int) viewport;
        unsafe
        {
            int* v = stackalloc int[4];
            GlCalls.GetIntegerv(GlCalls.Viewport, v);
            viewport = (v[0], v[1], v[2], v[3]);
        }
        view = GrainView.Create(viewMatrix, projection, eyePosition, eyeForward, eyeUp, viewport,
            Path == GrainPath.Squares ? 0 : maxPointSize);
        occlusion.Begin(view.Viewport.Width, view.Viewport.Height);
        var (forPoints, forSquares) = Shaders;
        foreach (var s in (ReadOnlySpan<GrainShader>)[forPoints, forSquares])
        {
            s.SetView(view);
            s.SetLights(lights);
        }
    }

    private (GrainShader Points, GrainShader Squares) Shaders
        => FlatForMeasuring ? Flat()
            : Path == GrainPath.OneEach ? (singlePointShader, singleSquareShader) : (pointShader, squareShader);

    /// <summary>
    /// Grains as flat squares, with no work per pixel: only for the benchmark, to measure what the rasteriser's setup
    /// of a primitive costs apart from its pixels (the same either way for one call and one draw each).
    /// </summary>
    public bool FlatForMeasuring { get; set; }

    private GrainShader[]? flat;

    private (GrainShader Points, GrainShader Squares) Flat()
    {
        flat ??=
        [
            new(GrainShaderSources.PointVertex, GrainShaderSources.FlatFragment),
            new(GrainShaderSources.SquareVertex, GrainShaderSources.FlatFragment),
            new(GrainShaderSources.SinglePointVertex, GrainShaderSources.FlatFragment),
            new(GrainShaderSources.SingleSquareVertex, GrainShaderSources.FlatFragment),
        ];
        return Path == GrainPath.OneEach ? (flat[2], flat[3]) : (flat[0], flat[1]);
    }

    /// <summary>
    /// Draws copies of a mesh as grains when the mesh is a sphere; false (nothing drawn) when it is not. Instances whose
    /// matrix is not a uniform scale go to <paramref name="rest"/>. A group of renderers asks <see cref="Accepts"/> first.
    /// </summary>
    public bool TryDraw(ToyPress.Engine.Meshes.Mesh mesh, bool lit, List<(Matrix4x4 World, Vector3 Tint)> entries,
        List<(Matrix4x4 World, Vector3 Tint)> rest)
    {
        if (!round.TryGet(mesh, out var centre, out float radius)) return false;
        int n = 0;
        Grow(entries.Count);
        foreach (var (world, tint) in entries)
        {
            float sx = new Vector3(world.M11, world.M12, world.M13).Length();
            float sy = new Vector3(world.M21, world.M22, world.M23).Length();
            float sz = new Vector3(world.M31, world.M32, world.M33).Length();
            if (MathF.Abs(sx - sy) > 1e-3f * sx || MathF.Abs(sx - sz) > 1e-3f * sx || !(sx > 0))
            {
                rest.Add((world, tint));
                continue;
            }
            var c = Vector3.Transform(centre, world);
            packed[n] = new GrainInstance(c, radius * sx, tint);
            depths[n] = Vector3.Dot(c - view.Eye, view.Forward);
            n++;
        }
        if (n == 0) return true;
        var grains = packed.AsSpan(0, n);
        if (SortNearToFar)
        {
            // Near to far: what is hidden behind a nearer grain is rejected before its pixels are shaded.
            depthSort.Sort(grains, depths.AsSpan(0, n), sorted);
            grains = sorted.AsSpan(0, n);
        }
        // Those a point sprite cannot show whole go as squares (in order still: the split keeps it); points that
        // nearer points hide whole are left out.
        int points = 0, squareCount = 0, hidden = 0;
        foreach (ref readonly var g in grains)
        {
            if (!view.TryPoint(g.Centre, g.Radius, out var sprite))
            {
                squares[squareCount++] = g;
                continue;
            }
            if (LeaveOutHidden)
            {
                if (occlusion.Hidden(sprite))
                {
                    hidden++;
                    continue;
                }
                occlusion.Cover(sprite);
            }
            packed[points++] = g;
        }
        var (pointShader, squareShader) = Shaders;
        pointShader.SetLit(lit);
        squareShader.SetLit(lit);
        Rlgl.DisableBackfaceCulling();
        // Grains are opaque: blending (raylib keeps it on) would read back every pixel under them for nothing.
        Rlgl.DisableColorBlend();
        if (Path == GrainPath.OneEach)
        {
            batch.DrawEachPoint(pointShader, packed.AsSpan(0, points));
            batch.DrawEachSquare(squareShader, squares.AsSpan(0, squareCount));
            DrawCalls += points + squareCount;
        }
        else
        {
            batch.DrawPoints(pointShader, packed.AsSpan(0, points));
            batch.DrawSquares(squareShader, squares.AsSpan(0, squareCount));
            DrawCalls += (points > 0 ? 1 : 0) + (squareCount > 0 ? 1 : 0);
        }
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Grains += points + squareCount;
        Squares += squareCount;
        Hidden += hidden;
        return true;
    }

    /// <summary>Whether a group of renderers is for grains: a sphere's mesh, and nothing on its surface an impostor cannot show.</summary>
    public bool Accepts(in SurfaceKey key)
        => key.Texture is null && !key.VertexColors && round.TryGet(key.Mesh, out _, out _);

    private static float MaxPointSize()
    {
        GlCalls.Load();
        unsafe
        {
            // A driver that does not answer leaves them at 0: no points then, every grain a square.
            float* range = stackalloc float[2] { 0, 0 };
            GlCalls.GetFloatv(GlCalls.PointSizeRange, range);
            return range[1] > 0 ? range[1] : 0;
        }
    }

    private void Grow(int count)
    {
        if (packed.Length >= count) return;
        int size = Math.Max(count, packed.Length * 2);
        packed = new GrainInstance[size];
        sorted = new GrainInstance[size];
        squares = new GrainInstance[size];
        depths = new float[size];
    }

    public void Dispose()
    {
        batch.Dispose();
        pointShader.Dispose();
        squareShader.Dispose();
        singlePointShader.Dispose();
        singleSquareShader.Dispose();
        if (flat is not null)
            foreach (var f in flat) f.Dispose();
    }
}
