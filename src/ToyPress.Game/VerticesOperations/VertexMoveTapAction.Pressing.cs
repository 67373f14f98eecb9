using System.Numerics;
using Mechanics.Pressing;
using ToyPress.Engine.Meshes;

namespace VerticesOperations;

/// <summary>Where a press sends each vertex: its form with a soft edge, and a grid of ridges left standing.</summary>
public sealed partial class VertexMoveTapAction
{
    /// <summary>
    /// A cell floor one vertex small, where the form's edge cuts a cell, would show as a pit: it stays a ridge.
    /// </summary>
    private void RaiseLoneFloors(MeshHolder holder, Mesh mesh, Animation work)
    {
        lone.Clear();
        LoneVertices.Find(mesh.Triangles, onFloor, lone, ref loneScratch);
        var vertices = mesh.Vertices;
        var toWorld = holder.Transform.LocalToWorldMatrix;
        foreach (int i in lone)
        {
            if (settingOf[i] < 0) continue;
            var w = Vector3.Transform(vertices[i], toWorld);
            float target = MathF.Min(w.Y, MathF.Max(ridgeY, maxY));
            work.Setting(settingOf[i]).targetValue = target == w.Y ? vertices[i].Y
                : holder.Transform.InverseTransformPoint(new Vector3(w.X, target, w.Z)).Y;
        }
    }

    /// <summary>How far a point lies outside the form: 0 inside it, infinity for an unknown form.</summary>
    private float OutsideForm(Vector2 pos)
    {
        var c = dropCenter;
        float r = radius;
        switch (moveForm)
        {
            case Form.Circle:
                return MathF.Max(0f, Vector2.Distance(pos, c) - r);
            case Form.Rectangle:
                if (c.X - r <= pos.X && pos.X < c.X + r && c.Y - r <= pos.Y && pos.Y < c.Y + r) return 0f;
                float dx = MathF.Max(0f, MathF.Abs(pos.X - c.X) - r), dz = MathF.Max(0f, MathF.Abs(pos.Y - c.Y) - r);
                // The far edges are open: a point on them is outside, a hair away.
                return MathF.Max(1e-6f, MathF.Sqrt(dx * dx + dz * dz));
            default:
                return float.PositiveInfinity;
        }
    }

    /// <summary>
    /// Where a press sends a vertex: the press height inside its form, easing back up to where the vertex stands
    /// across the soft edge, and no lower than the ridges' top on a ridge.
    /// </summary>
    private float PressedHeight(Vector3 w, float outside)
    {
        float floor = maxY;
        if (gridStep > 0f && ridgeWidth > 0f && OnRidge(w.X) | OnRidge(w.Z)) floor = MathF.Max(floor, ridgeY);
        if (outside <= 0f || edgeSoftness <= 0f) return MathF.Min(floor, w.Y);
        float t = Math.Clamp(outside / edgeSoftness, 0f, 1f);
        float ease = t * t * (3f - 2f * t);
        return floor + (w.Y - floor) * ease;
    }

    private bool OnRidge(float at)
    {
        float k = at / gridStep;
        return MathF.Abs(k - MathF.Round(k)) * gridStep <= ridgeWidth / 2f;
    }
}
