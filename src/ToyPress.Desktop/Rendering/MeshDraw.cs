using System.Numerics;
using Raylib_cs;

namespace ToyPress.Desktop.Rendering;

/// <summary>The two ways a GPU mesh reaches the screen: once with its own matrix, or instanced.</summary>
public sealed class MeshDraw
{
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];

    /// <summary>Matrices handed to the GPU so far this frame, instanced or not (for the benchmark).</summary>
    public int DrawCalls { get; private set; }

    public void ResetCounters() => DrawCalls = 0;

    /// <summary>Draws with a row-vector world matrix (engine convention).</summary>
    public void Draw(GpuMesh mesh, LitShader shader, Matrix4x4 world) => Draw(mesh, shader.Material, world);

    public void Draw(GpuMesh mesh, Raylib_cs.Material material, Matrix4x4 world)
    {
        bool mirrored = world.GetDeterminant() < 0;
        if (mirrored) WorldPass.SetCulling(true);
        var m = Matrix4x4.Transpose(world);
        // By index: the parts' enumerator through the read-only interface would allocate on every draw.
        var parts = mesh.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            Raylib.DrawMesh(parts[i], material, m);
            DrawCalls++;
        }
        if (mirrored) WorldPass.SetCulling(false);
    }

    /// <summary>
    /// Draws one mesh many times. Each entry is a row-vector world matrix and a tint; the tint rides
    /// in the matrix's unused column, which the instancing shader reads and clears.
    /// </summary>
    public void DrawInstanced(GpuMesh mesh, LitShader instancedShader, ReadOnlySpan<(Matrix4x4 World, Vector3 Tint)> instances)
        => DrawInstanced(mesh, instancedShader.Material, instances);

    public void DrawInstanced(GpuMesh mesh, Raylib_cs.Material material, ReadOnlySpan<(Matrix4x4 World, Vector3 Tint)> instances)
    {
        if (instances.Length == 0) return;
        if (instanceBuffer.Length < instances.Length)
            instanceBuffer = new Matrix4x4[Math.Max(instances.Length, instanceBuffer.Length * 2)];
        for (int i = 0; i < instances.Length; i++)
        {
            var m = Matrix4x4.Transpose(instances[i].World);
            var t = instances[i].Tint;
            m.M41 = t.X;
            m.M42 = t.Y;
            m.M43 = t.Z;
            instanceBuffer[i] = m;
        }
        unsafe
        {
            fixed (Matrix4x4* p = instanceBuffer)
            {
                var parts = mesh.Parts;
                for (int i = 0; i < parts.Count; i++)
                {
                    Raylib.DrawMeshInstanced(parts[i], material, p, instances.Length);
                    DrawCalls++;
                }
            }
        }
    }
}
