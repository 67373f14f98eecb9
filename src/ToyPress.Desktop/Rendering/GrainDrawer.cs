using System.Numerics;
using Raylib_cs;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Draws groups of small round particles (renderers alike but for their colour whose mesh is a sphere) as
/// impostors: two triangles per grain facing the eye, shaded as a sphere, one instanced call per group.
/// Under software GL the rasteriser's work per triangle is what a grain costs, so two triangles instead
/// of an icosphere's twenty is most of the saving. Grains are drawn near to far, so that the depth test
/// throws away the hidden ones before they are shaded.
/// </summary>
public sealed class GrainDrawer : IDisposable
{
    private readonly GrainShader instanced = new(instanced: true);
    private readonly GrainShader single = new(instanced: false);
    private readonly RoundMeshes round = new();
    private Raylib_cs.Mesh quad;
    private Matrix4x4[] packed = new Matrix4x4[256];
    private Matrix4x4[] sorted = new Matrix4x4[256];
    private float[] depths = new float[256];
    private int[] order = new int[256];
    private Vector3 eye;
    private Vector3 forward;
    private Vector3 up;

    public GrainDrawer()
    {
        quad = new Raylib_cs.Mesh(4, 2);
        quad.AllocVertices();
        quad.AllocIndices();
        var corners = quad.VerticesAs<Vector3>();
        corners[0] = new Vector3(-1, -1, 0);
        corners[1] = new Vector3(1, -1, 0);
        corners[2] = new Vector3(1, 1, 0);
        corners[3] = new Vector3(-1, 1, 0);
        var indices = quad.IndicesAs<ushort>();
        ushort[] order = [0, 1, 2, 0, 2, 3];
        order.CopyTo(indices);
        Raylib.UploadMesh(ref quad, false);
    }

    /// <summary>One instanced call per group; off draws every grain with a call of its own (to measure the difference).</summary>
    public bool Instanced { get; set; } = true;

    /// <summary>Draw calls since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Grains drawn since <see cref="BeginFrame"/>.</summary>
    public int Grains { get; private set; }

    /// <summary>The frame's camera (engine matrices, row-vector) and lights.</summary>
    public void BeginFrame(Matrix4x4 view, Matrix4x4 projection, Vector3 eyePosition, Vector3 eyeForward, Vector3 eyeUp, LightSetup lights)
    {
        eye = eyePosition;
        forward = eyeForward;
        up = eyeUp;
        DrawCalls = 0;
        Grains = 0;
        foreach (var s in (ReadOnlySpan<GrainShader>)[instanced, single])
        {
            s.SetView(view, projection);
            s.SetLights(lights);
        }
    }

    /// <summary>
    /// Draws the group as grains when its mesh is a sphere and its surface shows nothing a sphere's
    /// impostor cannot (a texture, vertex colours). Instances whose matrix is not a uniform scale go to
    /// <paramref name="rest"/>. False when the group is not for grains at all.
    /// </summary>
    public bool TryDraw(in SurfaceKey key, List<(Matrix4x4 World, Vector3 Tint)> entries, List<(Matrix4x4 World, Vector3 Tint)> rest)
        => Accepts(key) && TryDraw(key.Mesh, key.Lit, entries, rest);

    /// <summary>Draws copies of a mesh as grains when the mesh is a sphere; false (nothing drawn) when it is not.</summary>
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
            float r = radius * sx;
            packed[n] = Pack(c, r, tint);
            depths[n] = Vector3.Dot(c - eye, forward);
            order[n] = n;
            n++;
        }
        if (n == 0) return true;
        // Near to far: what is hidden behind a nearer grain is rejected before its pixels are shaded.
        Array.Sort(depths, order, 0, n);
        for (int i = 0; i < n; i++) sorted[i] = packed[order[i]];
        instanced.SetLit(lit);
        single.SetLit(lit);
        Rlgl.DisableBackfaceCulling();
        if (Instanced)
        {
            unsafe
            {
                fixed (Matrix4x4* p = sorted) Raylib.DrawMeshInstanced(quad, instanced.Material, p, n);
            }
            DrawCalls++;
        }
        else
        {
            for (int i = 0; i < n; i++) Raylib.DrawMesh(quad, single.Material, sorted[i]);
            DrawCalls += n;
        }
        Rlgl.EnableBackfaceCulling();
        Grains += n;
        return true;
    }

    /// <summary>Whether a group of renderers is for grains: a sphere's mesh, and nothing on its surface an impostor cannot show.</summary>
    public bool Accepts(in SurfaceKey key)
        => key.Texture is null && !key.VertexColors && round.TryGet(key.Mesh, out _, out _);

    /// <summary>
    /// A grain's numbers as the shader reads them: the square facing the eye (its half side along its
    /// right and up, wide enough for the sphere's outline seen from this close), the direction to the
    /// eye, the centre and radius, the tint.
    /// </summary>
    private Matrix4x4 Pack(Vector3 c, float r, Vector3 tint)
    {
        var toEye = eye - c;
        float distance = MathF.Max(toEye.Length(), 1e-4f);
        toEye /= distance;
        var side = Vector3.Cross(up, toEye);
        // Looking straight along the camera's up axis: any side will do.
        if (side.LengthSquared() < 1e-8f) side = Vector3.Cross(Vector3.UnitX, toEye);
        var right = Vector3.Normalize(side);
        var top = Vector3.Cross(toEye, right);
        float reach = r / MathF.Sqrt(MathF.Max(1f - r * r / (distance * distance), 1e-4f));
        right *= reach;
        top *= reach;
        // Constructor order is rows: row i, column j is the shader's column j-1, row i-1 (grain[j-1][i-1]).
        return new Matrix4x4(
            right.X, top.X, toEye.X, c.X,
            right.Y, top.Y, toEye.Y, c.Y,
            right.Z, top.Z, toEye.Z, c.Z,
            tint.X, tint.Y, tint.Z, r);
    }

    private void Grow(int count)
    {
        if (packed.Length >= count) return;
        int size = Math.Max(count, packed.Length * 2);
        packed = new Matrix4x4[size];
        sorted = new Matrix4x4[size];
        depths = new float[size];
        order = new int[size];
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(quad);
        instanced.Dispose();
        single.Dispose();
    }
}
