using System.Numerics;
using Game;
using Mechanics.Drag;
using Mechanics.Guid;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.UI;
using UI.GamePlay;

namespace Bot;

/// <summary>
/// Plays levels as a person would, through the pointer alone: it looks at the scene, then presses,
/// drags, releases and taps in screen pixels and waits for what it started to finish. It fills the
/// mold, presses until the finish button shows, taps it, and takes Next toy on the end panel. It
/// never calls the game's operations and never writes game state.
/// </summary>
public sealed class PlayerBot : IPointerSource
{
    /// <summary>Ten minutes of game time: a level not finished by then counts as not completed.</summary>
    public const int DefaultMaxFramesPerLevel = 36_000;

    /// <summary>Frames the bot stays after the last end panel before it calls itself done.</summary>
    public const int TailFrames = 60;

    // A finger crosses the screen in about a third of a second, as a quick player's does.
    private const float MaxPointerStep = 24f;

    private readonly Random random;
    private readonly int levelsToPlay;
    private readonly bool clumsy;
    private readonly int maxFramesPerLevel;
    private readonly IEnumerator<int> steps;
    private readonly List<BotLevelResult> results = new();
    private readonly Dictionary<(int, int), int> pointUses = new();
    private readonly Dictionary<(int, int), int> badPointsUntil = new();
    private readonly Dictionary<DragObject, int> toolUses = new();
    private readonly Dictionary<DragObject, int> badToolsUntil = new();
    private readonly HashSet<GuidAsset> spentMaterials = new(ReferenceEqualityComparer.Instance);
    private DragMovement? movement;
    private bool decorPicked;
    private int decorTaps;
    private int decorWanted = -1;
    private int performed;
    private float lastTouchDown = float.NegativeInfinity;
    private bool down;
    private Vector2 position;
    private int lastFrame = int.MinValue;
    private bool levelCompleted;
    private LevelController? current;
    private int currentStart;

    public PlayerBot(int seed, int levelsToPlay = 1, bool clumsy = false, int maxFramesPerLevel = DefaultMaxFramesPerLevel)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levelsToPlay, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFramesPerLevel, 1);
        random = new Random(seed);
        this.levelsToPlay = levelsToPlay;
        this.clumsy = clumsy;
        this.maxFramesPerLevel = maxFramesPerLevel;
        position = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        steps = Run().GetEnumerator();
    }

    /// <summary>Each level played so far, in order.</summary>
    public IReadOnlyList<BotLevelResult> Results => results;

    /// <summary>True a second after the last level's end panel, or once a level could not be completed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Receives a line for each decision the bot makes (what it uses, where, and why it gave up).</summary>
    public Action<string>? Trace { get; set; }

    private void Note(string line) => Trace?.Invoke($"bot @{Time.FrameCount}: {line}");

    /// <summary>Raised as each level ends, completed or not.</summary>
    public event Action<BotLevelResult>? LevelEnded;

    public (bool Down, Vector2 Position) Read(int frame)
    {
        // One decision a frame, however often the frame's pointer is asked for.
        if (frame != lastFrame)
        {
            lastFrame = frame;
            if (!IsDone) steps.MoveNext();
        }
        return (down, position);
    }

    private float TapTime => movement.IsPresent() ? movement.TapTime : 0.8f;

    private IEnumerable<int> Run()
    {
        var next = new System.Runtime.CompilerServices.StrongBox<LevelController?>();
        int played = 0;
        LevelController? previous = null;
        while (true)
        {
            foreach (int step in NextLevel.Wait(previous, next)) yield return step;
            // No new level within ten seconds of asking for one: nothing more to play.
            if (next.Value is not { } controller) break;
            previous = controller;

            int start = Time.FrameCount;
            levelCompleted = false;
            current = controller;
            currentStart = start;
            foreach (int step in PlayLevel(controller, start)) yield return step;
            current = null;
            var result = Result(controller, Time.FrameCount - start);
            results.Add(result);
            LevelEnded?.Invoke(result);
            played++;
            if (!result.Completed || played >= levelsToPlay) break;
            foreach (int step in TapButton(controller.FinishedPanel.NextToyButton)) yield return step;
        }
        for (int i = 0; i < TailFrames; i++) yield return 0;
        IsDone = true;
    }

    /// <summary>The level being played when the run was cut short, as not completed; null between levels.</summary>
    public BotLevelResult? Unfinished()
        => current.IsPresent() ? Result(current, Time.FrameCount - currentStart) with { CutShort = true } : null;

    private BotLevelResult Result(LevelController controller, int frames)
    {
        var (index, name) = PlayedLevel.Of(controller);
        return new BotLevelResult(index, name, levelCompleted, frames, StageOf(controller));
    }

    private static string StageOf(LevelController controller)
    {
        if (!controller.IsPresent()) return "unloaded";
        if (controller.IsFinishing) return "finish";
        return controller.VertexMovePlane.IsPresent() && !controller.VertexMovePlane.IsFillMode ? "press" : "fill";
    }

    private IEnumerable<int> PlayLevel(LevelController controller, int start)
    {
        Watch(controller.Scene);
        pointUses.Clear();
        badPointsUntil.Clear();
        toolUses.Clear();
        badToolsUntil.Clear();
        spentMaterials.Clear();
        decorPicked = false;
        decorTaps = 0;
        decorWanted = -1;
        if (clumsy)
            foreach (int step in ClumsyMoves()) yield return step;

        while (true)
        {
            if (!controller.IsPresent()) yield break;
            if (Time.FrameCount - start > maxFramesPerLevel) yield break;
            var panel = controller.FinishedPanel;
            if (panel.IsPresent() && panel.SceneObject.ActiveInHierarchy)
            {
                levelCompleted = true;
                yield break;
            }
            if (controller.IsFinishing)
            {
                yield return 0;
                continue;
            }
            if (controller.Decorating is { IsActive: true } decorating && DecorateNext(decorating) is { } spot)
            {
                foreach (int step in spot) yield return step;
                continue;
            }
            if (BotView.ButtonPoint(controller.FinishControls.Button) is { } finish)
            {
                Note("finish button");
                foreach (int step in TapAt(finish)) yield return step;
                foreach (int step in Idle(20)) yield return step;
                continue;
            }
            bool fillStage = !controller.VertexMovePlane.IsPresent() || controller.VertexMovePlane.IsFillMode;
            var tools = StageTools(controller, fillStage);
            if (fillStage && PickerEntry(controller.Scene, tools) is { } entry)
            {
                foreach (int step in TapButton(entry)) yield return step;
                foreach (int step in Idle(10)) yield return step;
                continue;
            }
            var tool = ChooseTool(tools);
            if (tool is null)
            {
                yield return 0;
                continue;
            }
            var target = ChooseTarget(tool, controller, fillStage);
            if (target is null)
            {
                badToolsUntil[tool] = Time.FrameCount + 120;
                yield return 0;
                continue;
            }
            Note($"{tool.Name} ({tool.DragControlType}) to {target.Value}");
            foreach (int step in UseTool(tool, target.Value, controller, fillStage)) yield return step;
        }
    }

    private void Watch(Scene scene)
    {
        if (movement is not null) movement.OnDragObjectActionsPerformed -= Movement_OnDragObjectActionsPerformed;
        movement = null;
        foreach (var o in scene.EnumerateObjects(includeInactive: true))
        {
            if (o.GetComponent<DragMovement>() is { } m)
            {
                movement = m;
                break;
            }
        }
        if (movement is not null) movement.OnDragObjectActionsPerformed += Movement_OnDragObjectActionsPerformed;
    }

    private void Movement_OnDragObjectActionsPerformed(object? sender, DragObject e) => performed++;

    // The stage's own tools; containers a materials manager made belong to the fill stage.
    private List<DragObject> StageTools(LevelController controller, bool fillStage)
    {
        var all = BotView.Tools(controller.Scene);
        bool IsListed(IReadOnlyList<DragInstrument> list, DragObject d)
        {
            foreach (var i in list)
                if (i.IsPresent() && i.SceneObject == d.SceneObject) return true;
            return false;
        }
        var tools = new List<DragObject>();
        foreach (var d in all)
        {
            if (badToolsUntil.TryGetValue(d, out int until) && until > Time.FrameCount) continue;
            bool pressTool = IsListed(controller.PressObjects, d);
            bool fillTool = IsListed(controller.FillObjects, d) || (!pressTool && d.GetComponent<Mechanics.FragmentedMaterial.FragmentDropToyMaterial>() is not null);
            if (fillStage ? pressTool : !pressTool && (fillTool || controller.PressObjects.Count > 0)) continue;
            if (fillStage && BotView.IsSpent(d))
            {
                if (d.GetComponent<Mechanics.FragmentedMaterial.FragmentDropToyMaterial>()?.Data.ObjectGuid is { } spent)
                    spentMaterials.Add(spent);
                continue;
            }
            tools.Add(d);
        }
        return tools;
    }

    private DragObject? ChooseTool(List<DragObject> tools)
    {
        if (tools.Count == 0) return null;
        int fewest = tools.Min(t => toolUses.GetValueOrDefault(t));
        var least = tools.FindAll(t => toolUses.GetValueOrDefault(t) == fewest);
        return least[random.Next(least.Count)];
    }

    /// <summary>
    /// A picker entry to tap: another material when every shown container is spent, and now and then
    /// another colour, as a player trying the strip would.
    /// </summary>
    private Button? PickerEntry(Scene scene, List<DragObject> tools)
    {
        ScrollPick? strip = null;
        foreach (var o in scene.EnumerateObjects(includeInactive: false))
        {
            if (o.GetComponent<ScrollPick>() is { } s && s.IsActiveAndEnabled)
            {
                strip = s;
                break;
            }
        }
        if (strip is null) return null;
        bool mustSwitch = tools.Count == 0;
        if (!mustSwitch && random.NextDouble() > 0.3) return null;
        var choices = new List<Button>();
        foreach (var slot in strip.ScrollPickObjects)
        {
            if (!slot.IsPresent() || !slot.SceneObject.ActiveInHierarchy || slot.IsSelected) continue;
            if (slot.Data?.ObjectGuid is { } guid && spentMaterials.Contains(guid)) continue;
            var button = slot.GetComponent<Button>() ?? slot.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault();
            if (BotView.ButtonPoint(button) is not null) choices.Add(button!);
        }
        return choices.Count == 0 ? null : choices[random.Next(choices.Count)];
    }

    private static (int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 20), (int)MathF.Round(p.Z * 20));

    private Vector3? ChooseTarget(DragObject tool, LevelController controller, bool fillStage)
    {
        var points = BotView.MoldPoints(controller.Scene, tool, controller);
        points.RemoveAll(p => badPointsUntil.TryGetValue(Key(p), out int until) && until > Time.FrameCount);
        if (points.Count == 0) return null;
        var segments = controller.CurrentPattern.IsPresent() ? controller.CurrentPattern.DragTargets : [];
        if (fillStage && segments.Count > 0)
        {
            // The least filled segment first, as the mold asks for every one of them.
            FormDragTarget? best = null;
            foreach (var s in segments)
            {
                if (!s.IsPresent() || badPointsUntil.TryGetValue(Key(s.Transform.Position), out int until) && until > Time.FrameCount) continue;
                if (best is null || s.Fill < best.Fill || (s.Fill == best.Fill && random.Next(2) == 0)) best = s;
            }
            return best?.Transform.Position;
        }
        // Pour where the surface is lowest, press where it stands highest; a spot used often counts a little worse.
        float spacing = Spacing(points);
        Vector3? chosen = null;
        float bestScore = float.PositiveInfinity;
        foreach (var p in points)
        {
            float height = BotView.PlaneHeightNear(controller.VertexMovePlane, p, spacing * 0.6f) ?? 0f;
            float score = (fillStage ? height : -height) + 0.08f * pointUses.GetValueOrDefault(Key(p)) + (float)random.NextDouble() * 0.01f;
            if (score < bestScore)
            {
                bestScore = score;
                chosen = p;
            }
        }
        return chosen;
    }

    private static float Spacing(List<Vector3> points)
    {
        float best = 1.5f;
        for (int i = 0; i < points.Count; i++)
        for (int j = i + 1; j < points.Count; j++)
        {
            float d = Vector2.Distance(new Vector2(points[i].X, points[i].Z), new Vector2(points[j].X, points[j].Z));
            if (d > 1e-3f) best = MathF.Min(best, d);
        }
        return best;
    }

    private IEnumerable<int> UseTool(DragObject tool, Vector3 target, LevelController controller, bool fillStage)
    {
        // A tool still sliding in would move away from under the finger.
        foreach (int step in WaitSettled(tool)) yield return step;
        if (!tool.IsPresent() || !tool.SceneObject.ActiveInHierarchy) yield break;
        if (BotView.PickPoint(tool) is not { } pick)
        {
            Note($"{tool.Name}: nothing of it can be touched");
            badToolsUntil[tool] = Time.FrameCount + 120;
            yield return 0;
            yield break;
        }
        foreach (int step in TouchDown(pick)) yield return step;

        // Held still until the game judges the press a drag and the tool follows the finger.
        int waited = 0;
        while (!tool.IsDragedByPlayer)
        {
            if (!tool.IsPresent() || ++waited > (int)((TapTime + 1f) * 60))
            {
                Note($"{tool.Name}: not picked up");
                down = false;
                badToolsUntil[tool] = Time.FrameCount + 120;
                yield return 0;
                yield break;
            }
            yield return 0;
        }

        var instrument = tool.GetComponent<DragInstrument>();
        var pattern = controller.CurrentPattern;
        FormDragTarget? segment = null;
        if (pattern.IsPresent())
        {
            foreach (var s in pattern.DragTargets)
                if (s.IsPresent() && Vector3.Distance(s.Transform.Position, target) < 1e-3f) segment = s;
        }
        // A little scatter, as no two pours of a hand land on the same spot; a segment is aimed at its middle.
        var aim = segment is null ? target + new Vector3((float)(random.NextDouble() - 0.5) * 0.2f, 0, (float)(random.NextDouble() - 0.5) * 0.2f) : target;
        int frames = 0, settled = 0, stalled = 0;
        float closest = float.PositiveInfinity;
        while (true)
        {
            if (!tool.IsPresent() || !tool.SceneObject.ActiveInHierarchy || !tool.IsDragedByPlayer)
            {
                down = false;
                yield return 0;
                yield break;
            }
            var p = tool.Transform.Position;
            var wanted = new Vector3(aim.X, p.Y, aim.Z);
            float error = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(wanted.X, wanted.Z));
            bool aimed = instrument is null || instrument.IsAboveTarget;
            bool onSegment = segment is null || !fillStage || pattern.SelectedTarget == segment;
            if (error < 0.12f && aimed && onSegment)
            {
                if (++settled >= 3) break;
            }
            else
            {
                settled = 0;
            }
            if (error < closest - 0.01f)
            {
                closest = error;
                stalled = 0;
            }
            else
            {
                stalled++;
            }
            if (stalled > 90 || ++frames > 360)
            {
                // Out of reach or no target under it there: let go and try elsewhere later.
                Note($"{tool.Name}: gave up at error {error:0.00} (aimed {aimed}, on segment {onSegment})");
                badPointsUntil[Key(target)] = Time.FrameCount + 600;
                down = false;
                yield return 0;
                foreach (int step in Idle(10)) yield return step;
                yield break;
            }
            if (BotView.ScreenOf(p) is { } sp && BotView.ScreenOf(wanted) is { } sw)
            {
                // The tool follows a frame or two behind the finger: close part of the gap each frame, never overshoot.
                var delta = (sw - sp) * 0.3f;
                float length = delta.Length();
                if (length > MaxPointerStep) delta *= MaxPointerStep / length;
                position = Clamp(position + delta);
            }
            yield return 0;
        }

        int before = performed;
        Note($"{tool.Name}: in place, acting");
        switch (tool.DragControlType)
        {
            case ControlType.DragAndRelease:
                down = false;
                yield return 0;
                foreach (int step in WaitPerformed(before, 30)) yield return step;
                break;
            case ControlType.DragAndWait:
                // Held still until the wait is over and the tool acts, then let go.
                foreach (int step in WaitPerformed(before, 300)) yield return step;
                down = false;
                yield return 0;
                break;
            default:
                down = false;
                yield return 0;
                yield return 0;
                if (BotView.PickPoint(tool) is { } again)
                {
                    foreach (int step in TouchDown(again)) yield return step;
                    yield return 0;
                    down = false;
                    yield return 0;
                    foreach (int step in WaitPerformed(before, (int)((TapTime + 0.5f) * 60))) yield return step;
                }
                break;
        }
        Note(performed > before ? $"{tool.Name}: performed" : $"{tool.Name}: no action came");
        toolUses[tool] = toolUses.GetValueOrDefault(tool) + 1;
        pointUses[Key(target)] = pointUses.GetValueOrDefault(Key(target)) + 1;
        foreach (int step in WaitSettled(tool)) yield return step;
    }

    private IEnumerable<int> WaitPerformed(int before, int maxFrames)
    {
        for (int i = 0; i < maxFrames && performed == before; i++) yield return 0;
    }

    // Until the tool may be used again and has stopped moving, for at most five seconds.
    private static IEnumerable<int> WaitSettled(DragObject tool)
    {
        var last = tool.IsPresent() ? tool.Transform.Position : Vector3.Zero;
        int still = 0;
        for (int i = 0; i < 300; i++)
        {
            if (!tool.IsPresent() || !tool.SceneObject.ActiveInHierarchy) yield break;
            var p = tool.Transform.Position;
            still = Vector3.DistanceSquared(p, last) < 1e-8f ? still + 1 : 0;
            last = p;
            if (still >= 6 && tool.CanBeDragedOrTaped) yield break;
            yield return 0;
        }
    }

    /// <summary>
    /// Touches down at a point once the game is ready for a new press: a press that comes while the
    /// previous one is still being judged would be ignored.
    /// </summary>
    private IEnumerable<int> TouchDown(Vector2 at)
    {
        while (Time.TimeSinceStart - lastTouchDown < TapTime + 0.05f) yield return 0;
        down = false;
        position = at;
        yield return 0;
        down = true;
        lastTouchDown = Time.TimeSinceStart;
        yield return 0;
    }

    private IEnumerable<int> TapAt(Vector2 at)
    {
        foreach (int step in TouchDown(at)) yield return step;
        yield return 0;
        down = false;
        yield return 0;
    }

    // A topping chosen on the strip once, then a few taps on the toy; null when it has laid enough and is done.
    private IEnumerable<int>? DecorateNext(Mechanics.Decorating.DecoratingStep step)
    {
        // Drawn only here, so a toy without the step plays on the same random numbers as before.
        if (decorWanted < 0) decorWanted = Bot.DecorSight.PiecesWanted(step, random);
        if (step.Placed.Count >= decorWanted || decorTaps > 12) return null;
        if (!decorPicked)
        {
            decorPicked = true;
            var slots = step.Strip.ScrollPickObjects.Where(s => s.IsPresent() && s.SceneObject.ActiveInHierarchy).ToList();
            if (slots.Count > 0)
            {
                var slot = slots[random.Next(slots.Count)];
                Note("topping on the strip");
                return TapButton(slot.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault()).Concat(Idle(6));
            }
        }
        if (Bot.DecorSight.FreeSpot(step, random) is not { } at) return null;
        decorTaps++;
        Note($"lays a topping at {at}");
        return TapAt(at).Concat(Idle(12));
    }

    private IEnumerable<int> TapButton(Button? button)
    {
        // The panel's buttons may still be growing into place: wait until one can be pressed.
        for (int i = 0; i < 300 && BotView.ButtonPoint(button) is null; i++) yield return 0;
        if (BotView.ButtonPoint(button) is { } at)
            foreach (int step in TapAt(at)) yield return step;
    }

    private static IEnumerable<int> Idle(int frames)
    {
        for (int i = 0; i < frames; i++) yield return 0;
    }

    /// <summary>A clumsy start: a drag across empty table, then a tap on empty table, each judged by the game before going on.</summary>
    private IEnumerable<int> ClumsyMoves()
    {
        var empty = new List<Vector2>();
        foreach (var (fx, fy) in new[] { (0.5f, 0.9f), (0.15f, 0.75f), (0.85f, 0.75f), (0.2f, 0.3f), (0.8f, 0.3f) })
        {
            var p = new Vector2(fx * Screen.Width, fy * Screen.Height);
            if (BotView.IsEmptyTable(p)) empty.Add(p);
        }
        if (empty.Count == 0) yield break;
        var from = empty[random.Next(empty.Count)];
        foreach (int step in TouchDown(from)) yield return step;
        for (int i = 0; i < 25; i++)
        {
            position = Clamp(position + new Vector2(6, -3));
            yield return 0;
        }
        down = false;
        yield return 0;
        var at = empty[random.Next(empty.Count)];
        foreach (int step in TapAt(at)) yield return step;
        foreach (int step in Idle((int)((TapTime + 0.2f) * 60))) yield return step;
    }

    private static Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, 1, Math.Max(1, Screen.Width - 1)), Math.Clamp(p.Y, 1, Math.Max(1, Screen.Height - 1)));
}
