using System.Numerics;
using Game;
using Mechanics.Drag;
using ToyPress.Engine.Core;

namespace Bot;

// Using a tool the way the tutorial teaches its verb: carry it over the target, then tap it, let it go, or hold it there.
public sealed partial class SloppyBot
{
    private enum Carry
    {
        /// <summary>The tool came along and was let go (or held) where the hand meant.</summary>
        Arrived,
        /// <summary>Let go on the way, before it got there.</summary>
        Early,
        /// <summary>The tool did not come along with the finger.</summary>
        NotPicked,
    }

    private Carry carried;

    private IEnumerable<int> UseTool(DragObject tool, SloppyTarget target, bool pressing)
    {
        if (SloppySight.ToolCentre(tool) is not { } seen) yield break;
        homes.TryAdd(tool, seen);
        toolUses[tool] = toolUses.GetValueOrDefault(tool) + 1;
        int refusedBefore = refused;
        bool acted = false;
        switch (tool.DragControlType)
        {
            case ControlType.DragAndRelease:
                foreach (int step in CarryTo(tool, target, ControlType.DragAndRelease)) yield return step;
                acted = carried != Carry.NotPicked;
                break;
            case ControlType.DragAndWait:
                foreach (int step in CarryTo(tool, target, ControlType.DragAndWait)) yield return step;
                acted = carried == Carry.Arrived;
                break;
            default:
                if (!RestsOver(tool, target))
                {
                    foreach (int step in CarryTo(tool, target, ControlType.DragAndTap)) yield return step;
                    if (carried == Carry.NotPicked) break;
                    foreach (int step in Pause(0.2f, 0.8f)) yield return step;
                    foreach (int step in WaitStill(tool)) yield return step;
                    if (AtHome(tool))
                    {
                        Note($"{tool.Name}: went back to its place");
                        Missed(target);
                        break;
                    }
                }
                if (SloppySight.ToolCentre(tool) is not { } at) break;
                if (!LitAsMeant(tool, target))
                {
                    // Another cup lights up under it: the drop would fall there, so it is carried again.
                    Note($"{tool.Name}: another cup is lit");
                    break;
                }
                Note($"{tool.Name}: tap");
                foreach (int step in TapAt(at)) yield return step;
                acted = true;
                break;
        }
        if (!acted) yield break;
        // What followed is seen a moment later: a shake and a word, or the tool at work.
        foreach (int step in Pause(0.3f, 0.5f)) yield return step;
        if (refused > refusedBefore)
        {
            Missed(target);
            yield break;
        }
        Remember(target, pressing);
    }

    // The tool stands where it would work on the target (it was left there), and not back at its place.
    private bool RestsOver(DragObject tool, SloppyTarget target)
    {
        if (SloppySight.ToolCentre(tool) is not { } c || target.Centre is not { } t) return false;
        float near = 60f * SloppySight.PixelScale;
        return Vector2.Distance(c, t) < near && !AtHome(tool) && LitAsMeant(tool, target);
    }

    // A container lights the cup it would drop into: the one meant, when the hand got it right.
    private bool LitAsMeant(DragObject tool, SloppyTarget target)
        => target.Segment is null || tool.GetComponent<ToyMaterial>() is null || !current.IsPresent() || LitSegment(current) == target.Segment;

    private bool AtHome(DragObject tool)
        => homes.TryGetValue(tool, out var home) && SloppySight.ToolCentre(tool) is { } c
           && Vector2.Distance(c, home) < 25f * SloppySight.PixelScale;

    /// <summary>
    /// Takes the tool where it is seen and carries it until it is seen over the target (each with its scatter),
    /// moving from the moment the finger lands; one drag in five is let go on the way. Then the verb's ending:
    /// let go (tap and release tools) or hold still until the tool has acted (wait tools).
    /// </summary>
    private IEnumerable<int> CarryTo(DragObject tool, SloppyTarget target, ControlType verb)
    {
        carried = Carry.NotPicked;
        if (SloppySight.ToolCentre(tool) is not { } start || target.Centre is not { } goal) yield break;
        var aim = goal + Scatter();
        var grab = start + Scatter();
        bool early = random.Next(5) == 0;
        float stopAt = early ? Between(0.6f, 0.85f) : 1f;
        Note($"{tool.Name} ({verb}) to {target.Name}{(early ? $", letting go at {stopAt:P0}" : "")}");

        // The hand comes over to the tool, lands on it and sets off at once.
        Lift();
        foreach (int step in Reach(grab)) yield return step;
        Land(grab);
        foreach (int step in Reach(grab + (aim - start), stopAt)) yield return step;
        if (!Followed(tool, start, grab))
        {
            Note($"{tool.Name}: did not come along");
            // It takes a moment to see the tool stayed behind, then the hand lets go.
            foreach (int step in Pause(0.15f, 0.3f)) yield return step;
            Lift();
            yield return 0;
            yield break;
        }
        if (early)
        {
            carried = Carry.Early;
            Lift();
            yield return 0;
            yield break;
        }

        // A look at where the tool is, and a small correction or two, as a hand homes in.
        for (int i = 0; i < 3; i++)
        {
            foreach (int step in Pause(0.08f, 0.16f)) yield return step;
            if (SloppySight.ToolCentre(tool) is not { } now) break;
            var off = aim - now;
            if (off.Length() < 10f * SloppySight.PixelScale) break;
            foreach (int step in Reach(position + off)) yield return step;
        }
        // Another cup lit under a container: the hand tries again around the cup it means, twice at most.
        for (int i = 0; i < 2 && !LitAsMeant(tool, target); i++)
        {
            foreach (int step in Pause(0.15f, 0.3f)) yield return step;
            if (LitAsMeant(tool, target) || SloppySight.ToolCentre(tool) is not { } now || target.Centre is not { } cup) break;
            aim = cup + Scatter();
            foreach (int step in Reach(position + (aim - now))) yield return step;
        }
        carried = Carry.Arrived;
        if (verb == ControlType.DragAndWait)
        {
            foreach (int step in HoldUntilActed(tool)) yield return step;
        }
        else
        {
            foreach (int step in Pause(0.05f, 0.15f)) yield return step;
        }
        Lift();
        yield return 0;
    }

    // Whether the tool moved with the finger: a hand sees the tool it took come along.
    private bool Followed(DragObject tool, Vector2 toolStart, Vector2 grab)
    {
        if (SloppySight.ToolCentre(tool) is not { } now) return false;
        float moved = Vector2.Distance(now, toolStart), finger = Vector2.Distance(position, grab);
        if (finger < 20f * SloppySight.PixelScale) return true;
        return moved > MathF.Max(10f * SloppySight.PixelScale, finger * 0.3f);
    }

    // Held still until the tool is seen at work (it moves while the finger does not) or a refusal is told; at most 2.5 s.
    private IEnumerable<int> HoldUntilActed(DragObject tool)
    {
        int refusedBefore = refused;
        float start = Time.TimeSinceStart;
        var rest = SloppySight.ToolCentre(tool);
        while (Time.TimeSinceStart - start < 2.5f && refused == refusedBefore)
        {
            yield return 0;
            var now = SloppySight.ToolCentre(tool);
            if (Time.TimeSinceStart - start < 0.3f)
            {
                rest = now;
                continue;
            }
            if (now is { } n && rest is { } r && Vector2.Distance(n, r) > 3f * SloppySight.PixelScale)
            {
                Note($"{tool.Name}: at work");
                break;
            }
        }
        foreach (int step in Pause(0.1f, 0.25f)) yield return step;
    }
}
