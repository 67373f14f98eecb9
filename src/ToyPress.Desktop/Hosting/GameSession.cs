using Bot;
using Game;
using ToyPress.Desktop.Input;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;

namespace ToyPress.Desktop.Hosting;

/// <summary>
/// The engine side of a run, shared by the window and headless modes: seed, scene, start level
/// and where the pointer comes from (mouse, recording or replay).
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly RecordingPointerSource? recorder;
    private readonly ReplayClock? clock;
    private int frame;

    private GameSession(Scene scene, LevelHost levels, ReplayPointerSource? replay, ReplayClock? clock,
        RecordingPointerSource? recorder)
    {
        Scene = scene;
        Levels = levels;
        Replay = replay;
        this.clock = clock;
        this.recorder = recorder;
    }

    public Scene Scene { get; }

    /// <summary>The bot playing this run, when autoplay was asked for.</summary>
    public PlayerBot? Bot { get; private set; }

    /// <summary>The bot that aims like a hand, when autoplay was asked for with it.</summary>
    public SloppyBot? SloppyBot { get; private set; }

    /// <summary>Whether a bot plays this run instead of the mouse.</summary>
    public bool HasBot => Bot is not null || SloppyBot is not null;

    /// <summary>The playing bot has played what it was asked to.</summary>
    public bool BotDone => Bot?.IsDone == true || SloppyBot?.IsDone == true;

    public LevelHost Levels { get; }

    /// <summary>The recording being played back, if any.</summary>
    public ReplayPointerSource? Replay { get; }

    /// <summary>The last frame a replay changes anything in (pointer or frame time), 0 without a replay.</summary>
    public int ReplayLastFrame => Math.Max(Replay?.LastFrame ?? 0, clock?.LastFrame ?? 0);

    /// <summary>
    /// Prepares a run and asks for its start level (bad level data throws here, before any frame).
    /// <paramref name="live"/> is the window's mouse, null when headless; a recording, when asked
    /// for, wraps it.
    /// </summary>
    public static GameSession Create(RunPlan plan, IPointerSource? live, string? recordFile, AutoplayRequest? autoplay = null)
    {
        plan.ApplySeed();
        PlayerData.Open(plan.DataDir);
        Pointer.Reset();
        var scene = new Scene();
        var levels = new LevelHost(scene);
        bool levelNamed = plan.Level is not null || plan.LevelFile is not null;
        // No level asked for: the toy after the one the player completed last.
        if (plan.Level is null && plan.LevelFile is null && levels.Catalog is { } catalog)
            plan = plan with { Level = PlayerProgress.StartLevel(catalog.Count) };

        PlayerBot? bot = null;
        SloppyBot? sloppy = null;
        if (autoplay is not null)
        {
            int count = autoplay.Levels ?? (levelNamed ? 1 : Math.Max(1, levels.Catalog?.Count ?? 1));
            // The bot's own choices follow the run's seed, so a seed repeats a whole autoplay run.
            if (autoplay.Sloppy)
            {
                sloppy = new SloppyBot(plan.Seed, count);
                if (autoplay.Trace) sloppy.Trace = line => Diagnostics.Info(line);
                live = sloppy;
            }
            else
            {
                bot = new PlayerBot(plan.Seed, count, autoplay.Clumsy);
                if (autoplay.Trace) bot.Trace = line => Diagnostics.Info(line);
                live = bot;
            }
        }

        ReplayPointerSource? replay = null;
        ReplayClock? clock = null;
        RecordingPointerSource? recorder = null;
        if (plan.ReplayEvents is not null)
        {
            replay = new ReplayPointerSource(plan.ReplayEvents);
            if (plan.ReplaySteps is { Count: > 0 } steps) clock = new ReplayClock(steps);
            Pointer.Source = replay;
        }
        else if (recordFile is not null && live is not null)
        {
            var header = new ReplayHeader(Screen.Width, Screen.Height,
                plan.LevelFile is null ? plan.StartLevel : null, plan.LevelFile, plan.Seed);
            recorder = new RecordingPointerSource(live, new StreamWriter(recordFile, append: false), header);
            Pointer.Source = recorder;
        }
        else
        {
            Pointer.Source = live;
        }

        var session = new GameSession(scene, levels, replay, clock, recorder) { Bot = bot, SloppyBot = sloppy };
        try
        {
            levels.LoadStart(plan);
        }
        catch
        {
            session.Dispose();
            throw;
        }
        return session;
    }

    /// <summary>
    /// One engine frame. A replay that carries its frame times runs each frame as long as it was recorded,
    /// whatever the caller's clock says; a recording writes down the time of every frame it runs.
    /// </summary>
    public void Frame(float deltaTime)
    {
        frame++;
        if (clock?.DeltaTimeAt(frame) is float recorded) deltaTime = recorded;
        recorder?.WriteStep(deltaTime);
        Scene.Frame(deltaTime);
    }

    public void Dispose()
    {
        recorder?.Dispose();
        Pointer.Source = null;
    }
}
