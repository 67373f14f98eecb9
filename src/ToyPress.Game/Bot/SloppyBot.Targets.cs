using System.Numerics;
using Game;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using Mechanics.Guid;
using ToyPress.Engine.Core;
using ToyPress.Engine.Rendering;

namespace Bot;

// What the bot aims at, and what it remembers of a level: its own drops and presses, never the game's counts.
public sealed partial class SloppyBot
{
    private readonly Dictionary<DragObject, int> toolUses = new();
    private readonly HashSet<GuidAsset> emptied = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<FormDragTarget, int> drops = new();
    private readonly Dictionary<FormDragTarget, int> presses = new();
    private readonly Dictionary<(int, int), int> spotUses = new();
    private readonly Dictionary<DragObject, Vector2> homes = new();
    private readonly Dictionary<FragmentDropToyMaterial, int> fragmentsSeen = new();
    private Dictionary<FormDragTarget, MeshRenderer>? cups;

    private void ForgetLevel()
    {
        toolUses.Clear();
        emptied.Clear();
        drops.Clear();
        presses.Clear();
        spotUses.Clear();
        homes.Clear();
        fragmentsSeen.Clear();
        cups = null;
    }

    private SloppyTarget? ChooseTarget(DragObject tool, LevelController controller, bool pressing)
    {
        var segments = controller.CurrentPattern.IsPresent() ? controller.CurrentPattern.DragTargets : [];
        if (segments.Count > 0)
        {
            cups ??= SloppySight.SegmentRenderers(controller.Scene, segments);
            // The cup it has given least so far, as every cup wants its share.
            var counts = pressing ? presses : drops;
            FormDragTarget? best = null;
            foreach (var s in segments)
            {
                if (!s.IsPresent() || !cups.ContainsKey(s)) continue;
                if (best is null || counts.GetValueOrDefault(s) < counts.GetValueOrDefault(best)
                    || (counts.GetValueOrDefault(s) == counts.GetValueOrDefault(best) && random.Next(2) == 0)) best = s;
            }
            if (best is null) return null;
            var cup = cups[best];
            return new SloppyTarget(cup.SceneObject.Name, best, cup, cup.Transform.Position);
        }
        return SurfaceSpot(controller, pressing);
    }

    /// <summary>
    /// A spot of the mold's surface: pour where it is seen lowest, press where it stands highest, and a spot used
    /// often a little less, as a hand spreads its work over what it sees.
    /// </summary>
    private SloppyTarget? SurfaceSpot(LevelController controller, bool pressing)
    {
        var plane = controller.VertexMovePlane;
        var renderers = SloppySight.SurfaceRenderers(plane);
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        foreach (var r in renderers)
        {
            if (SloppySight.WorldBounds(r) is not { } b) continue;
            lo = Vector3.Min(lo, b.Min);
            hi = Vector3.Max(hi, b.Max);
        }
        if (!(lo.X <= hi.X)) return null;
        var centre = (lo + hi) / 2;
        float hx = (hi.X - lo.X) / 2, hz = (hi.Z - lo.Z) / 2;
        // Five by five over the middle of a wide surface, as the eye finds the spot still left; the middle alone of a small one.
        int n = hx > 0.6f && hz > 0.6f ? 5 : 1;
        float reach = 0.6f, step = n == 1 ? 0 : 2 * reach / (n - 1);
        float spacing = n == 1 ? 1f : MathF.Min(hx, hz) * step;
        Vector3? chosen = null;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            float fx = n == 1 ? 0 : -reach + i * step, fz = n == 1 ? 0 : -reach + j * step;
            var p = new Vector3(centre.X + fx * hx, hi.Y, centre.Z + fz * hz);
            float height = BotView.PlaneHeightNear(plane, p, spacing * 0.6f) ?? hi.Y;
            p.Y = height;
            float score = (pressing ? -height : height) + 0.08f * spotUses.GetValueOrDefault(SpotKey(p)) + (float)random.NextDouble() * 0.01f;
            if (score < bestScore)
            {
                bestScore = score;
                chosen = p;
            }
        }
        return chosen is { } spot ? new SloppyTarget("the surface", null, null, spot) : null;
    }

    private static (int, int) SpotKey(Vector3 p) => new SloppyTarget("", null, null, p).Key;

    // The segment drawn lit now, if any: where a drop made now lands.
    private static FormDragTarget? LitSegment(LevelController controller)
    {
        if (!controller.CurrentPattern.IsPresent()) return null;
        foreach (var s in controller.CurrentPattern.DragTargets)
            if (s.IsPresent() && s.IsSelected) return s;
        return null;
    }

    // Counts what it believes it did: a press on the aimed cup, a use of the spot (drops are counted as they are seen to fall).
    private void Remember(SloppyTarget target, bool pressing)
    {
        if (target.Segment is null)
        {
            var key = target.Key;
            spotUses[key] = spotUses.GetValueOrDefault(key) + 1;
            return;
        }
        if (pressing) presses[target.Segment] = presses.GetValueOrDefault(target.Segment) + 1;
    }

    // A spot of the surface where the tool would not work counts as used: a hand tries elsewhere next.
    private void Missed(SloppyTarget target)
    {
        if (target.Segment is null) spotUses[target.Key] = spotUses.GetValueOrDefault(target.Key) + 1;
    }

    // A fragment gone from a container fell into the cup lit at the time: the bot's own tally of each cup's drops.
    private void WatchDrops(LevelController controller)
    {
        foreach (var c in controller.Scene.Components)
        {
            if (c is not FragmentDropToyMaterial container || !container.IsActiveAndEnabled) continue;
            int now = SloppySight.FragmentsSeen(container);
            if (fragmentsSeen.TryGetValue(container, out int before) && now < before && LitSegment(controller) is { } lit)
                drops[lit] = drops.GetValueOrDefault(lit) + (before - now);
            fragmentsSeen[container] = now;
        }
    }
}
