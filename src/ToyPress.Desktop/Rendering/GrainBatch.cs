using System.Numerics;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// The grains' own GPU buffers, kept from frame to frame (raylib's instanced draw makes a new one each call):
/// a stream of <see cref="GrainInstance"/>s refilled each frame for point sprites, the same with four
/// vertices a grain for squares, and one square's corners for squares drawn one by one.
/// </summary>
internal sealed unsafe class GrainBatch : IDisposable
{
    private uint pointBuffer, squareBuffer, squareIndices, cornerBuffer, cornerIndices;
    private uint pointArray, squareArray, singlePointArray, singleSquareArray;
    private int pointCapacity, squareCapacity, indexedSquares;

    public GrainBatch()
    {
        GlCalls.Load();
        // Element buffers are bound with their vertex array only: whatever array is bound keeps the binding
        // (raylib's own among them).
        pointArray = NewArray();
        pointBuffer = NewBuffer(GlCalls.ArrayBuffer, 0, null, GlCalls.StreamDraw);
        GrainAttributes();

        squareArray = NewArray();
        squareBuffer = NewBuffer(GlCalls.ArrayBuffer, 0, null, GlCalls.StreamDraw);
        GrainAttributes();
        squareIndices = NewBuffer(GlCalls.ElementArrayBuffer, 0, null, GlCalls.StaticDraw);

        // Core GL draws nothing without a vertex array bound, even one without attributes.
        singlePointArray = NewArray();

        singleSquareArray = NewArray();
        Vector2* corners = stackalloc Vector2[4] { new(-1, -1), new(1, -1), new(1, 1), new(-1, 1) };
        cornerBuffer = NewBuffer(GlCalls.ArrayBuffer, 4 * sizeof(Vector2), corners, GlCalls.StaticDraw);
        GlCalls.VertexAttribPointer(GrainShaderSources.CornerAttribute, 2, GlCalls.Float, 0, sizeof(Vector2), 0);
        GlCalls.EnableVertexAttribArray(GrainShaderSources.CornerAttribute);
        byte* indices = stackalloc byte[6] { 0, 1, 2, 0, 2, 3 };
        cornerIndices = NewBuffer(GlCalls.ElementArrayBuffer, 6, indices, GlCalls.StaticDraw);

        GlCalls.BindVertexArray(0);
        GlCalls.BindBuffer(GlCalls.ArrayBuffer, 0);

        static void GrainAttributes()
        {
            GlCalls.VertexAttribPointer(GrainShaderSources.SphereAttribute, 4, GlCalls.Float, 0, GrainInstance.Size, 0);
            GlCalls.EnableVertexAttribArray(GrainShaderSources.SphereAttribute);
            GlCalls.VertexAttribPointer(GrainShaderSources.ColorAttribute, 4, GlCalls.UnsignedByte, 1, GrainInstance.Size, 16);
            GlCalls.EnableVertexAttribArray(GrainShaderSources.ColorAttribute);
        }
    }

    /// <summary>One call: a point sprite a grain.</summary>
    public void DrawPoints(GrainShader shader, ReadOnlySpan<GrainInstance> grains)
    {
        if (grains.IsEmpty) return;
        Fill(pointBuffer, ref pointCapacity, grains, copies: 1);
        GlCalls.UseProgram(shader.Shader.Id);
        GlCalls.BindVertexArray(pointArray);
        GlCalls.Enable(GlCalls.ProgramPointSize);
        GlCalls.DrawArrays(GlCalls.Points, 0, grains.Length);
        GlCalls.Disable(GlCalls.ProgramPointSize);
        Done();
    }

    /// <summary>One call: a square of four vertices a grain, each vertex carrying the grain's numbers.</summary>
    public void DrawSquares(GrainShader shader, ReadOnlySpan<GrainInstance> grains)
    {
        if (grains.IsEmpty) return;
        if (indexedSquares < grains.Length) GrowSquareIndices(grains.Length);
        Fill(squareBuffer, ref squareCapacity, grains, copies: 4);
        GlCalls.UseProgram(shader.Shader.Id);
        GlCalls.BindVertexArray(squareArray);
        GlCalls.DrawElements(GlCalls.Triangles, 6 * grains.Length, GlCalls.UnsignedInt, 0);
        Done();
    }

    /// <summary>One draw call per grain, a point sprite, the grain in a uniform: as a renderer without batching draws them.</summary>
    public void DrawEachPoint(GrainShader shader, ReadOnlySpan<GrainInstance> grains)
    {
        if (grains.IsEmpty) return;
        GlCalls.UseProgram(shader.Shader.Id);
        GlCalls.BindVertexArray(singlePointArray);
        GlCalls.Enable(GlCalls.ProgramPointSize);
        var grain = stackalloc Vector4[2];
        foreach (ref readonly var g in grains)
        {
            Unpack(g, grain);
            GlCalls.Uniform4fv(shader.GrainLocation, 2, (float*)grain);
            GlCalls.DrawArrays(GlCalls.Points, 0, 1);
        }
        GlCalls.Disable(GlCalls.ProgramPointSize);
        Done();
    }

    /// <summary>One draw call per grain, a square, the grain in a uniform.</summary>
    public void DrawEachSquare(GrainShader shader, ReadOnlySpan<GrainInstance> grains)
    {
        if (grains.IsEmpty) return;
        GlCalls.UseProgram(shader.Shader.Id);
        GlCalls.BindVertexArray(singleSquareArray);
        var grain = stackalloc Vector4[2];
        foreach (ref readonly var g in grains)
        {
            Unpack(g, grain);
            GlCalls.Uniform4fv(shader.GrainLocation, 2, (float*)grain);
            GlCalls.DrawElements(GlCalls.Triangles, 6, GlCalls.UnsignedByte, 0);
        }
        Done();
    }

    private static void Unpack(in GrainInstance g, Vector4* grain)
    {
        grain[0] = new Vector4(g.Centre, g.Radius);
        grain[1] = new Vector4(g.Color & 0xFF, g.Color >> 8 & 0xFF, g.Color >> 16 & 0xFF, 255) * (1f / 255);
    }

    private static void Done()
    {
        GlCalls.BindVertexArray(0);
        GlCalls.UseProgram(0);
    }

    private static void Fill(uint buffer, ref int capacity, ReadOnlySpan<GrainInstance> grains, int copies)
    {
        int count = grains.Length * copies;
        GlCalls.BindBuffer(GlCalls.ArrayBuffer, buffer);
        if (capacity < count)
        {
            capacity = Math.Max(count, capacity * 2);
            GlCalls.BufferData(GlCalls.ArrayBuffer, (nint)capacity * GrainInstance.Size, null, GlCalls.StreamDraw);
        }
        // The old contents given up: a driver still drawing from them hands out fresh memory instead of waiting.
        var target = (GrainInstance*)GlCalls.MapBufferRange(GlCalls.ArrayBuffer, 0, (nint)count * GrainInstance.Size,
            GlCalls.MapWrite | GlCalls.MapInvalidateBuffer);
        if (target == null) throw new InvalidOperationException("the GL driver did not map the grains' buffer");
        if (copies == 1)
        {
            grains.CopyTo(new Span<GrainInstance>(target, count));
        }
        else
        {
            for (int i = 0; i < grains.Length; i++)
            {
                var g = grains[i];
                for (int k = 0; k < copies; k++) target[copies * i + k] = g;
            }
        }
        GlCalls.UnmapBuffer(GlCalls.ArrayBuffer);
        GlCalls.BindBuffer(GlCalls.ArrayBuffer, 0);
    }

    private void GrowSquareIndices(int squares)
    {
        int size = Math.Max(squares, indexedSquares * 2);
        indexedSquares = size;
        var indices = new uint[6 * size];
        for (uint g = 0; g < size; g++)
        {
            uint v = 4 * g;
            indices[6 * g] = v;
            indices[6 * g + 1] = v + 1;
            indices[6 * g + 2] = v + 2;
            indices[6 * g + 3] = v;
            indices[6 * g + 4] = v + 2;
            indices[6 * g + 5] = v + 3;
        }
        GlCalls.BindVertexArray(squareArray);
        fixed (uint* p = indices) GlCalls.BufferData(GlCalls.ElementArrayBuffer, (nint)indices.Length * 4, p, GlCalls.StaticDraw);
        GlCalls.BindVertexArray(0);
    }

    private static uint NewBuffer(int target, int bytes, void* data, int usage)
    {
        uint id;
        GlCalls.GenBuffers(1, &id);
        GlCalls.BindBuffer(target, id);
        GlCalls.BufferData(target, bytes, data, usage);
        return id;
    }

    private static uint NewArray()
    {
        uint id;
        GlCalls.GenVertexArrays(1, &id);
        GlCalls.BindVertexArray(id);
        return id;
    }

    public void Dispose()
    {
        if (pointArray == 0) return;
        uint* a = stackalloc uint[4] { pointArray, squareArray, singlePointArray, singleSquareArray };
        GlCalls.DeleteVertexArrays(4, a);
        uint* b = stackalloc uint[5] { pointBuffer, squareBuffer, squareIndices, cornerBuffer, cornerIndices };
        GlCalls.DeleteBuffers(5, b);
        pointArray = 0;
    }
}
