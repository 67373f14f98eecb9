using System.Numerics;
using Raylib_cs;
using ToyPress.Desktop.Window;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// The key light's depth, seen from the light over the part of the table the camera looks at: the lit shader
/// compares against it, with a ring of taps for a soft edge, so tools cast their shadows on the table and into the
/// mold. One depth-only pass over the opaque renderers per frame.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    /// <summary>Texels along each side of the map.</summary>
    public const int Size = 1024;

    /// <summary>Half the width of the square of table the map covers, world units.</summary>
    public const float HalfExtent = 7f;

    private const float Depth = 40f;

    private readonly uint framebuffer;
    private readonly Shader plain;
    private Raylib_cs.Material plainMaterial;
    private readonly MeshDraw draw = new();

    public ShadowMap()
    {
        NativeLog.TakeRecent();
        plain = Load(ShaderSources.DepthVertex);
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = plain;

        framebuffer = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || depth == 0 || !Rlgl.FramebufferComplete(framebuffer))
            throw new ShaderLoadException("the shadow map's framebuffer is not complete: " + string.Join(" | ", NativeLog.TakeRecent()));
        Texture = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
    }

    /// <summary>The depth texture the lit shader samples.</summary>
    public Texture2D Texture { get; }

    /// <summary>World to the light's clip space (row-vector, engine convention) of the last pass.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Draw calls of the last pass.</summary>
    public int DrawCalls => draw.DrawCalls;

    /// <summary>
    /// Starts the depth pass for a light travelling along <paramref name="direction"/>, centred on <paramref name="focus"/>.
    /// The 3D pass's matrices are kept and come back with <see cref="End"/>.
    /// </summary>
    public void Begin(Vector3 direction, Vector3 focus)
    {
        draw.ResetCounters();
        direction = Vector3.Normalize(direction);
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAtLeftHanded(focus - direction * (Depth / 2), focus, up);
        // Orthographic, depth from -1 at the near side to 1 at the far side, as GL clips.
        var projection = new Matrix4x4(
            1 / HalfExtent, 0, 0, 0,
            0, 1 / HalfExtent, 0, 0,
            0, 0, 2 / Depth, 0,
            0, 0, -1, 1);
        ViewProjection = view * projection;

        Rlgl.DrawRenderBatchActive();
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelView = Rlgl.GetMatrixModelview();
        savedViewport = CurrentViewport();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Both faces: thin walls and open molds cast whichever side faces the light.
        Rlgl.DisableBackfaceCulling();
    }

    private Matrix4x4 savedProjection, savedModelView;
    private (int X, int Y, int Width, int Height) savedViewport;

    // The window's viewport as raylib last set it: rlgl's own framebuffer size stays at the size the window
    // opened with, so after a resize restoring that would squash the rest of the frame into the old size.
    private static unsafe (int, int, int, int) CurrentViewport()
    {
        GlCalls.Load();
        int* v = stackalloc int[4];
        GlCalls.GetIntegerv(GlCalls.Viewport, v);
        return (v[0], v[1], v[2], v[3]);
    }

    public void Draw(GpuMesh mesh, Matrix4x4 world) => draw.Draw(mesh, plainMaterial, world);

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(savedViewport.X, savedViewport.Y, savedViewport.Width, savedViewport.Height);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.EnableBackfaceCulling();
        WorldPass.SetCulling(mirrored: false);
    }

    private static Shader Load(string vertex)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, ShaderSources.DepthFragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new ShaderLoadException("shadow shader did not compile: " + string.Join(" | ", NativeLog.TakeRecent()));
        return shader;
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(framebuffer);
        Raylib.UnloadShader(plain);
        unsafe
        {
            Raylib.MemFree(plainMaterial.Maps);
        }
    }
}
