using System.Numerics;
using Game;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.UI;

namespace Bot;

/// <summary>
/// Plays levels as a person's hand does: it looks at the middle of what it sees (a tool, a cup, the mold's
/// surface), misses by a hand's scatter, moves at a hand's speed from the moment it touches, lets some drags go
/// early, and learns of a refused action only as the player is told of it. It knows each tool's verb as the
/// tutorial teaches it, and nothing of the game's hidden state.
/// </summary>
public sealed partial class SloppyBot : IPointerSource
{
    /// <summary>Three minutes of game time without anything moving on: the level is stuck.</summary>
    public const float StuckSeconds = 180f;

    /// <summary>Frames the bot stays after the last end panel before it calls itself done.</summary>
    public const int TailFrames = 60;

    /// <summary>The hand's scatter (one standard deviation) in pixels of a 540×960 window.</summary>
    public const float AimSigma = 25f;

    private readonly Random random;
    private readonly int levelsToPlay;
    private readonly IEnumerator<int> steps;
    private readonly List<SloppyLevelResult> results = new();
    private readonly List<(Slider Bar, float Value)> bars = new();
    private readonly Dictionary<Slider, float> bestBars = new();
    private int lastFrame = int.MinValue;
    private bool down;
    private Vector2 position;
    private LevelController? current;
    private int currentStart;
    private bool levelCompleted;
    private DragRefusals? refusals;
    private int refused;
    private float lastProgressTime;
    private string seenStage = "fill";
    private bool finishSeen;
    private bool decorPicked;
    private int decorTaps;
    private int decorWanted = -1;

    public SloppyBot(int seed, int levelsToPlay = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levelsToPlay, 1);
        random = new Random(seed);
        this.levelsToPlay = levelsToPlay;
        position = new Vector2(Screen.Width / 2f, Screen.Height * 0.8f);
        steps = Run().GetEnumerator();
    }

    /// <summary>Each level played so far, in order.</summary>
    public IReadOnlyList<SloppyLevelResult> Results => results;

    /// <summary>True a second after the last level's end panel, or once a level could not be completed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Receives a line for each thing the bot does and sees go wrong.</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>Raised as each level ends, completed or not.</summary>
    public event Action<SloppyLevelResult>? LevelEnded;

    private void Note(string line) => Trace?.Invoke($"sloppy @{Time.FrameCount}: {line}");

    public (bool Down, Vector2 Position) Read(int frame)
    {
        // One decision a frame, however often the frame's pointer is asked for.
        if (frame != lastFrame)
        {
            lastFrame = frame;
            if (!IsDone)
            {
                if (current.IsPresent()) WatchProgress(current);
                steps.MoveNext();
            }
        }
        return (down, position);
    }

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

            BeginLevel(controller);
            foreach (int step in PlayLevel(controller)) yield return step;
            down = false;
            var result = Result(controller, Time.FrameCount - currentStart);
            current = null;
            results.Add(result);
            LevelEnded?.Invoke(result);
            played++;
            if (!result.Completed || played >= levelsToPlay) break;
            foreach (int step in TapButton(controller.FinishedPanel.NextToyButton)) yield return step;
        }
        down = false;
        for (int i = 0; i < TailFrames; i++) yield return 0;
        IsDone = true;
    }

    /// <summary>The level being played when the run was cut short, as not completed; null between levels.</summary>
    public SloppyLevelResult? Unfinished()
        => current.IsPresent() ? Result(current, Time.FrameCount - currentStart) with { CutShort = true } : null;

    private SloppyLevelResult Result(LevelController controller, int frames)
    {
        var (index, name) = PlayedLevel.Of(controller);
        string stage = controller.IsPresent() ? SeenStage(controller) : "unloaded";
        return new SloppyLevelResult(index, name, levelCompleted, frames, refused, stage);
    }

    private void BeginLevel(LevelController controller)
    {
        current = controller;
        currentStart = Time.FrameCount;
        levelCompleted = false;
        refused = 0;
        bestBars.Clear();
        seenStage = SeenStage(controller);
        finishSeen = false;
        decorPicked = false;
        decorTaps = 0;
        decorWanted = -1;
        lastProgressTime = Time.TimeSinceStart;
        ForgetLevel();
        var told = DragRefusals.Of(controller.Scene);
        if (!ReferenceEquals(told, refusals))
        {
            if (refusals is not null) refusals.OnRefused -= Refusals_OnRefused;
            refusals = told;
            refusals.OnRefused += Refusals_OnRefused;
        }
    }

    // The shake and the word the player gets for a refused action.
    private void Refusals_OnRefused(object? sender, DragRefusedEventArgs e)
    {
        if (!current.IsPresent()) return;
        refused++;
        Note($"{e.Tool.Name}: refused ({e.Reason})");
    }

    /// <summary>The stage as the table shows it: press tools out means pressing; the show means the finish.</summary>
    private static string SeenStage(LevelController controller)
    {
        if (controller.IsFinishing) return "finish";
        if (controller.Decorating is { IsActive: true }) return "decorate";
        foreach (var p in controller.PressObjects)
            if (p.IsPresent() && p.SceneObject.ActiveInHierarchy) return "press";
        return "fill";
    }

    // Something moved on: a bar filled further, the stage changed, the finish button or the end panel came.
    private void WatchProgress(LevelController controller)
    {
        bool moved = false;
        SloppySight.Bars(controller.Scene, bars);
        foreach (var (bar, value) in bars)
        {
            if (!bestBars.TryGetValue(bar, out float best))
            {
                bestBars[bar] = value;
                continue;
            }
            if (value > best + 1e-4f)
            {
                bestBars[bar] = value;
                moved = true;
            }
        }
        string stage = SeenStage(controller);
        if (stage != seenStage)
        {
            seenStage = stage;
            moved = true;
        }
        bool finish = BotView.ButtonPoint(controller.FinishControls.Button) is not null;
        if (finish && !finishSeen) moved = true;
        finishSeen = finish;
        if (SloppySight.EndPanelShown(controller)) moved = true;
        if (moved) lastProgressTime = Time.TimeSinceStart;
        WatchDrops(controller);
    }

    private bool Stuck => Time.TimeSinceStart - lastProgressTime > StuckSeconds;

    private IEnumerable<int> PlayLevel(LevelController controller)
    {
        foreach (int step in Pause(0.4f, 1.2f)) yield return step;
        while (true)
        {
            if (!controller.IsPresent()) yield break;
            if (SloppySight.EndPanelShown(controller))
            {
                levelCompleted = true;
                yield break;
            }
            if (Stuck)
            {
                Note($"stuck in the {SeenStage(controller)} stage");
                yield break;
            }
            if (controller.IsFinishing)
            {
                yield return 0;
                continue;
            }
            if (controller.Decorating is { IsActive: true } decorating && Decorate(decorating) is { } spot)
            {
                foreach (int step in spot) yield return step;
                continue;
            }
            if (BotView.ButtonPoint(controller.FinishControls.Button) is not null)
            {
                Note("finish button");
                foreach (int step in TapButton(controller.FinishControls.Button)) yield return step;
                foreach (int step in Pause(0.2f, 0.8f)) yield return step;
                continue;
            }
            bool pressing = SeenStage(controller) == "press";
            var tools = ShownTools(controller, pressing);
            if (tools.Count == 0)
            {
                if (!pressing && PickerSlot(controller.Scene) is { } slot)
                {
                    Note("picks another material on the strip");
                    foreach (int step in TapButton(slot)) yield return step;
                    foreach (int step in Pause(0.4f, 1.0f)) yield return step;
                    continue;
                }
                yield return 0;
                continue;
            }
            var tool = LeastUsed(tools);
            foreach (int step in WaitStill(tool)) yield return step;
            if (ChooseTarget(tool, controller, pressing) is not { } target)
            {
                yield return 0;
                continue;
            }
            foreach (int step in UseTool(tool, target, pressing)) yield return step;
            foreach (int step in Pause(0.2f, 0.8f)) yield return step;
        }
    }

    // The stage's tools that show on the table now and still hold something to give.
    private List<DragObject> ShownTools(LevelController controller, bool pressing)
    {
        var tools = new List<DragObject>();
        foreach (var c in controller.Scene.Components)
        {
            if (c is not DragObject d || !d.IsActiveAndEnabled || !d.SceneObject.CompareTag("DragObject")) continue;
            bool pressTool = false;
            foreach (var p in controller.PressObjects)
                if (p.IsPresent() && p.SceneObject == d.SceneObject) pressTool = true;
            if (pressTool != pressing) continue;
            if (SloppySight.ToolCentre(d) is not { } centre || !SloppySight.OnScreen(centre)) continue;
            if (SloppySight.LooksEmpty(d))
            {
                if (d.GetComponent<Mechanics.FragmentedMaterial.FragmentDropToyMaterial>()?.Data.ObjectGuid is { } spent)
                    emptied.Add(spent);
                continue;
            }
            tools.Add(d);
        }
        return tools;
    }

    private DragObject LeastUsed(List<DragObject> tools)
    {
        int fewest = tools.Min(t => toolUses.GetValueOrDefault(t));
        var least = tools.FindAll(t => toolUses.GetValueOrDefault(t) == fewest);
        return least[random.Next(least.Count)];
    }

    /// <summary>A slot of the picker strip to tap for a material whose container has not run out yet.</summary>
    private Button? PickerSlot(Scene scene)
    {
        UI.GamePlay.ScrollPick? strip = null;
        foreach (var c in scene.Components)
            if (c is UI.GamePlay.ScrollPick s && s.IsActiveAndEnabled) strip = s;
        if (strip is null) return null;
        var choices = new List<Button>();
        foreach (var slot in strip.ScrollPickObjects)
        {
            if (!slot.IsPresent() || !slot.SceneObject.ActiveInHierarchy || slot.IsSelected) continue;
            if (slot.Data?.ObjectGuid is { } guid && emptied.Contains(guid)) continue;
            var button = slot.GetComponent<Button>() ?? slot.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault();
            if (BotView.ButtonPoint(button) is not null) choices.Add(button!);
        }
        return choices.Count == 0 ? null : choices[random.Next(choices.Count)];
    }

    // A topping picked on the strip, then a few taps on the toy, missing now and then; null once it has laid enough.
    private IEnumerable<int>? Decorate(Mechanics.Decorating.DecoratingStep step)
    {
        // Drawn only here, so a toy without the step plays on the same random numbers as before.
        if (decorWanted < 0) decorWanted = DecorSight.PiecesWanted(step, random);
        if (step.Placed.Count >= decorWanted || decorTaps > 16) return null;
        if (!decorPicked)
        {
            decorPicked = true;
            var slots = step.Strip.ScrollPickObjects.Where(s => s.IsPresent() && s.SceneObject.ActiveInHierarchy).ToList();
            if (slots.Count > 0)
            {
                Note("picks a topping on the strip");
                var button = slots[random.Next(slots.Count)].SceneObject.GetComponentsInChildren<Button>().FirstOrDefault();
                return TapButton(button).Concat(Pause(0.3f, 0.9f));
            }
        }
        if (DecorSight.FreeSpot(step, random, 0.6f) is not { } at) return null;
        decorTaps++;
        Note("taps a topping onto the toy");
        return TapAt(at).Concat(Pause(0.3f, 0.9f));
    }
}
