using System.Numerics;
using Raylib_cs;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Sets up 3D drawing with the engine camera's own matrices (row-vector, left-handed), so what is
/// drawn and what the engine picks with its rays agree.
/// </summary>
public static class WorldPass
{
    /// <summary>True when view × projection mirrors the image; clockwise fronts then show counter-clockwise.</summary>
    public static bool Mirrored { get; private set; }

    public static void Begin(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // raylib wants column-vector matrices: the transpose of System.Numerics' row-vector ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Mirrored = (view * projection).GetDeterminant() < 0;
        SetCulling(mirrored: false);
    }

    /// <summary>Culls the engine's back faces; a mirroring model matrix swaps which side that is.</summary>
    public static void SetCulling(bool mirrored)
    {
        // Uploaded triangles are reversed, so unmirrored fronts are counter-clockwise on screen: cull back faces.
        bool flip = mirrored ^ Mirrored;
        Rlgl.SetCullFace(flip ? 0 : 1);
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }
}
