using System.Numerics;
using Game;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.UI;

namespace Bot;

/// <summary>
/// What a player sees of a level, in screen pixels: where a tool, a cup or the mold's surface is drawn, the
/// bars across the top, whether a container still holds anything. Only drawn things: no colliders, no counts.
/// </summary>
public static class SloppySight
{
    /// <summary>A window-sized pixel: 25 px of a 540×960 window is 25 of these.</summary>
    public static float PixelScale => MathF.Max(0.1f, MathF.Min(Screen.Width / 540f, Screen.Height / 960f));

    /// <summary>The middle, on screen, of the tool's drawn meshes (its see-through aim marker left out, as it lies on the table).</summary>
    public static Vector2? ToolCentre(DragObject tool)
    {
        if (!tool.IsPresent() || !tool.SceneObject.ActiveInHierarchy) return null;
        var renderers = tool.SceneObject.GetComponentsInChildren<MeshRenderer>();
        renderers.RemoveAll(static r => (r.DrawnMaterial?.Color.A ?? 1) < 0.999f);
        return Centre(ScreenRect(renderers));
    }

    /// <summary>The middle, on screen, of a group of drawn meshes.</summary>
    public static Vector2? Centre(RectF? rect) => rect is { } r ? new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2) : null;

    /// <summary>The screen rectangle the renderers' world bounds cover (as drawn, with their drawing transform); null when none shows.</summary>
    public static RectF? ScreenRect(IEnumerable<MeshRenderer> renderers)
    {
        var camera = Camera.Main;
        if (camera is null) return null;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var r in renderers)
        {
            if (WorldBounds(r) is not { } b) continue;
            var lo = b.Min;
            var hi = b.Max;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var s = camera.WorldToScreenPoint(corner);
                if (s.Z <= 0 || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) continue;
                minX = MathF.Min(minX, s.X);
                minY = MathF.Min(minY, s.Y);
                maxX = MathF.Max(maxX, s.X);
                maxY = MathF.Max(maxY, s.Y);
            }
        }
        if (!(minX <= maxX)) return null;
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>A drawn renderer's bounds in the world, as the host draws it; null when it draws nothing.</summary>
    public static Bounds? WorldBounds(MeshRenderer r)
    {
        if (!r.IsActiveAndEnabled) return null;
        if (r.SceneObject.GetComponent<MeshHolder>()?.DrawnMesh is not { TriangleCount: > 0 } mesh) return null;
        var world = r.Transform.LocalToWorldMatrix;
        if (!r.DrawTransform.IsIdentity) world *= r.DrawTransform;
        var b = mesh.Bounds;
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var w = Vector3.Transform(local, world);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return Bounds.FromMinMax(lo, hi);
    }

    /// <summary>
    /// The cup (or liner) each segment of the mold is drawn as: the largest drawn mesh, outside the tools, that
    /// stands over this segment and no other. A segment with none is left out.
    /// </summary>
    public static Dictionary<FormDragTarget, MeshRenderer> SegmentRenderers(Scene scene, IReadOnlyList<FormDragTarget> segments)
    {
        var found = new Dictionary<FormDragTarget, MeshRenderer>();
        var best = new Dictionary<FormDragTarget, float>();
        foreach (var c in scene.Components)
        {
            if (c is not MeshRenderer r || r.SceneObject.GetComponentInParent<DragObject>() is not null) continue;
            if ((r.DrawnMaterial?.Color.A ?? 1) < 0.999f || WorldBounds(r) is not { } b) continue;
            FormDragTarget? only = null;
            int over = 0;
            foreach (var s in segments)
            {
                if (!s.IsPresent()) continue;
                var p = s.Transform.Position;
                if (p.X < b.Min.X || p.X > b.Max.X || p.Z < b.Min.Z || p.Z > b.Max.Z) continue;
                over++;
                only = s;
            }
            if (over != 1 || only is null) continue;
            float area = b.Size.X * b.Size.Z;
            if (area > best.GetValueOrDefault(only))
            {
                best[only] = area;
                found[only] = r;
            }
        }
        return found;
    }

    /// <summary>The drawn meshes of the mold's surface (the progress plane's parts, or its one mesh).</summary>
    public static List<MeshRenderer> SurfaceRenderers(VertexProgress? plane)
    {
        var list = new List<MeshRenderer>();
        if (!plane.IsPresent()) return list;
        void Add(MeshHolder? holder)
        {
            if (holder.IsPresent() && holder.SceneObject.GetComponent<MeshRenderer>() is { } r && r.IsActiveAndEnabled) list.Add(r);
        }
        if (plane.Parts is { Count: > 0 } parts)
            foreach (var part in parts) Add(part);
        else
            Add(plane.PlaneMeshFilter);
        return list;
    }

    /// <summary>The bars shown across the top, each as far as it is filled (0..1).</summary>
    public static void Bars(Scene scene, List<(Slider Bar, float Value)> into)
    {
        into.Clear();
        foreach (var c in scene.Components)
            if (c is Slider s && s.IsActiveAndEnabled) into.Add((s, s.NormalizedValue));
    }

    /// <summary>A container of fragments with none of them left to see in it.</summary>
    public static bool LooksEmpty(DragObject tool)
        => tool.GetComponent<FragmentDropToyMaterial>() is { Fragments.Count: > 0 } m && FragmentsSeen(m) == 0;

    /// <summary>How many of the container's fragments are still drawn in it.</summary>
    public static int FragmentsSeen(FragmentDropToyMaterial container)
    {
        int seen = 0;
        foreach (var f in container.Fragments)
            if (f.IsPresent() && f.ToyRenderer is { } r && r.IsPresent() && r.IsActiveAndEnabled) seen++;
        return seen;
    }

    /// <summary>Whether the point lies inside the window, a little in from its edges.</summary>
    public static bool OnScreen(Vector2 p) => BotView.OnScreen(p, 4f);

    /// <summary>The level's end panel is up.</summary>
    public static bool EndPanelShown(LevelController controller)
        => controller.FinishedPanel.IsPresent() && controller.FinishedPanel.SceneObject.ActiveInHierarchy;
}
