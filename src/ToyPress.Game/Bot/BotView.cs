using System.Numerics;
using Game;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.UI;

namespace Bot;

/// <summary>What the bot can see of a level: tools, the mold, the progress plane, buttons, and where things are on screen.</summary>
public static class BotView
{
    /// <summary>The screen pixel a world point is seen at, or null when it is behind the camera.</summary>
    public static Vector2? ScreenOf(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera is null) return null;
        var s = camera.WorldToScreenPoint(world);
        if (s.Z <= 0 || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return null;
        return new Vector2(s.X, s.Y);
    }

    public static bool OnScreen(Vector2 p, float margin = 2f)
        => p.X >= margin && p.Y >= margin && p.X <= Screen.Width - margin && p.Y <= Screen.Height - margin;

    /// <summary>The centre of a button on screen, when it would take a press now.</summary>
    public static Vector2? ButtonPoint(Button? button)
    {
        if (!button.IsPresent() || !button.CanReact || !button.SceneObject.ActiveInHierarchy) return null;
        var r = UiLayout.ReferenceToScreen(UiRect.RectOf(button.SceneObject));
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        return OnScreen(c) ? c : null;
    }

    /// <summary>The draggable objects a player could pick up now: active, tagged, free to move.</summary>
    public static List<DragObject> Tools(Scene scene)
    {
        var found = new List<DragObject>();
        foreach (var o in scene.EnumerateObjects(includeInactive: false))
        {
            if (!o.CompareTag("DragObject")) continue;
            var d = o.GetComponent<DragObject>() ?? o.GetComponentInParent<DragObject>();
            if (d is not null && d.IsActiveAndEnabled && d.CanBeDragedOrTaped && !found.Contains(d)) found.Add(d);
        }
        return found;
    }

    /// <summary>
    /// A screen point whose camera ray meets the tool first, near its collider's middle; null when
    /// nothing of the tool can be touched from the screen.
    /// </summary>
    public static Vector2? PickPoint(DragObject tool)
    {
        var camera = Camera.Main;
        if (camera is null) return null;
        var colliders = tool.SceneObject.GetComponentsInChildren<Collider>();
        foreach (var collider in colliders)
        {
            if (!collider.IsActiveAndEnabled) continue;
            var centre = collider.Transform.TransformPoint(collider.Center);
            foreach (var offset in PickOffsets)
            {
                var screen = ScreenOf(centre + offset);
                if (screen is not { } p || !OnScreen(p, 4f)) continue;
                var ray = camera.ScreenPointToRay(p);
                if (Physics.Raycast(ray.Origin, ray.Direction, out var hit)
                    && hit.Collider.SceneObject.GetComponentInParent<DragObject>() == tool)
                    return p;
            }
        }
        return null;
    }

    private static readonly Vector3[] PickOffsets =
    [
        Vector3.Zero, new(0, 0.15f, 0), new(0.2f, 0, 0), new(-0.2f, 0, 0), new(0, 0, 0.2f), new(0, 0, -0.2f), new(0, -0.15f, 0),
    ];

    /// <summary>Whether the camera ray through a screen point meets no draggable object (a touch on empty table).</summary>
    public static bool IsEmptyTable(Vector2 p)
    {
        var camera = Camera.Main;
        if (camera is null) return false;
        var ray = camera.ScreenPointToRay(p);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit)) return true;
        return hit.Collider.SceneObject.GetComponentInParent<DragObject>() is null && !hit.Collider.SceneObject.CompareTag("DragObject");
    }

    /// <summary>
    /// Points over the mold the tool's instrument would find a target under: the segments' centres
    /// when the mold has segments, else a grid over each collider on the instrument's layers.
    /// </summary>
    public static List<Vector3> MoldPoints(Scene scene, DragObject tool, LevelController controller)
    {
        var points = new List<Vector3>();
        var instrument = tool.GetComponent<DragInstrument>();
        var segments = controller.CurrentPattern.IsPresent() ? controller.CurrentPattern.DragTargets : [];
        if (segments.Count > 0)
        {
            foreach (var s in segments)
                if (s.IsPresent()) points.Add(s.Transform.Position);
            return points;
        }
        if (instrument is null) return points;
        LayerMask mask = instrument.RaycastLayerMask;
        foreach (var o in scene.EnumerateObjects(includeInactive: false))
        {
            if (!mask.Contains(o.Layer)) continue;
            if (o.GetComponent<BoxCollider>() is not { } box || !box.IsActiveAndEnabled) continue;
            var centre = box.Transform.TransformPoint(box.Center);
            var scale = box.Transform.LossyScale;
            float hx = MathF.Abs(box.Size.X * scale.X) / 2, hz = MathF.Abs(box.Size.Z * scale.Z) / 2;
            // Three by three inside the middle half of a wide mold; the centre alone of a small one.
            int n = hx > 0.6f && hz > 0.6f ? 3 : 1;
            for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float fx = n == 1 ? 0 : (i - 1) * 0.5f, fz = n == 1 ? 0 : (j - 1) * 0.5f;
                points.Add(centre + new Vector3(fx * hx, 0, fz * hz));
            }
        }
        return points;
    }

    /// <summary>
    /// The mean world height of the progress plane's vertices within <paramref name="radius"/> of a
    /// point (in x and z), or null when none lies there.
    /// </summary>
    public static float? PlaneHeightNear(VertexProgress? plane, Vector3 point, float radius)
    {
        if (!plane.IsPresent()) return null;
        double sum = 0;
        int count = 0;
        float r2 = radius * radius;
        void Add(MeshHolder? holder)
        {
            if (!holder.IsPresent() || holder.DrawnMesh is not { } mesh) return;
            var m = holder.Transform.LocalToWorldMatrix;
            var vertices = mesh.Vertices;
            for (int i = 0; i < vertices.Length; i++)
            {
                var w = Vector3.Transform(vertices[i], m);
                float dx = w.X - point.X, dz = w.Z - point.Z;
                if (dx * dx + dz * dz > r2) continue;
                sum += w.Y;
                count++;
            }
        }
        // Parts is what every plane measures (a one-holder plane lists its holder); an empty list measures
        // nothing, and a fill-move plane cannot be asked for a single holder.
        foreach (var part in plane.Parts) Add(part);
        return count == 0 ? null : (float)(sum / count);
    }

    /// <summary>A fragment container with nothing left to drop (other tools always have something to give).</summary>
    public static bool IsSpent(DragObject tool)
        => tool.GetComponent<FragmentDropToyMaterial>() is { } m && m.Fragments.Count > 0 && m.ToDrop < 0;
}
