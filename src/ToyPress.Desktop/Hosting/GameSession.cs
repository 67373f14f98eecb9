using Bot;
using Game;
using ToyPress.Desktop.Input;
using ToyPress.Desktop.Keepsakes;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Services;
using EngineSound = ToyPress.Engine.Services.Sound;

namespace ToyPress.Desktop.Hosting;

/// <summary>
/// The engine side of a run, shared by the window and headless modes: seed, scene, start level
/// and where the pointer comes from (mouse, recording or replay).
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly RecordingPointerSource? recorder;
    private readonly ReplayClock? clock;
    private readonly IPointerSource? menuPointer;
    private readonly PointerGate? gate;
    private int frame;
    private int ticks;

    private GameSession(Scene scene, LevelHost levels, ReplayPointerSource? replay, ReplayClock? clock,
        RecordingPointerSource? recorder, PauseMenu? pause, IPointerSource? menuPointer, PointerGate? gate)
    {
        Scene = scene;
        Levels = levels;
        Replay = replay;
        this.clock = clock;
        this.recorder = recorder;
        Pause = pause;
        this.menuPointer = menuPointer;
        this.gate = gate;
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

    /// <summary>How many levels the bot was told to play (0 without it).</summary>
    public int BotLevels { get; private set; }

    /// <summary>The bot's report of this run: a line per level and the exit code; null without the bot.</summary>
    public AutoplayReport? NewAutoplayReport()
        => Bot is { } bot ? new AutoplayReport(bot, BotLevels, Levels.Catalog?.Count ?? 0)
            : SloppyBot is { } sloppy ? new AutoplayReport(sloppy, BotLevels, Levels.Catalog?.Count ?? 0) : null;

    public LevelHost Levels { get; }

    /// <summary>The recording being played back, if any.</summary>
    public ReplayPointerSource? Replay { get; }

    /// <summary>The pause button and panel of a windowed run, null otherwise (see <see cref="Tick"/>).</summary>
    public PauseMenu? Pause { get; }

    /// <summary>True while the pause panel is open: the level's clock stands still.</summary>
    public bool IsPaused => Pause?.IsOpen == true;

    /// <summary>Where the game's sounds go when the player's choice lets them and the game is not paused.</summary>
    public ISoundSink? Speakers { get; set; }

    /// <summary>Writes each finished toy to the data folder's keepsakes.</summary>
    public KeepsakeTaker? Keepsakes { get; private set; }

    /// <summary>The last frame a replay changes anything in (pointer or frame time), 0 without a replay.</summary>
    public int ReplayLastFrame => Math.Max(Replay?.LastFrame ?? 0, clock?.LastFrame ?? 0);

    /// <summary>
    /// Prepares a run and asks for its start level (bad level data throws here, before any frame).
    /// <paramref name="live"/> is the window's mouse, null when headless; a recording, when asked
    /// for, wraps it. <paramref name="pausable"/> gives the run a pause menu worked by <paramref name="live"/>;
    /// when the level's pointer is that same mouse, the level sees it through a gate the menu holds shut.
    /// </summary>
    public static GameSession Create(RunPlan plan, IPointerSource? live, string? recordFile, AutoplayRequest? autoplay = null,
        bool pausable = false)
    {
        plan.ApplySeed();
        string dataFolder = PlayerData.Open(plan.DataDir);
        KeepsakeTaker.WarmUp();
        Pointer.Reset();
        var pause = pausable ? new PauseMenu(SoundSetting.Read(SettingsStore.Current)) : null;
        // The bot and a replay replace the mouse for the level; the menu keeps the mouse.
        var menuPointer = live;
        var scene = new Scene();
        var levels = new LevelHost(scene);
        bool levelNamed = plan.Level is not null || plan.LevelFile is not null;
        // No level asked for: the toy after the one the player completed last.
        if (plan.Level is null && plan.LevelFile is null && levels.Catalog is { } catalog)
            plan = plan with { Level = PlayerProgress.StartLevel(catalog.Count) };

        PlayerBot? bot = null;
        SloppyBot? sloppy = null;
        int botLevels = 0;
        if (autoplay is not null)
        {
            int count = autoplay.Levels ?? (levelNamed ? 1 : Math.Max(1, levels.Catalog?.Count ?? 1));
            // The bot's own choices follow the run's seed, so a seed repeats a whole autoplay run.
            botLevels = count;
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
        PointerGate? gate = null;
        // The level sees the mouse through the menu's gate; a recording writes down what the level saw.
        if (pause is not null && bot is null && sloppy is null && plan.ReplayEvents is null && live is not null)
        {
            gate = new PointerGate();
            live = gate;
        }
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

        var session = new GameSession(scene, levels, replay, clock, recorder, pause, menuPointer, gate)
        {
            Bot = bot,
            SloppyBot = sloppy,
            BotLevels = botLevels,
            Keepsakes = new KeepsakeTaker(new KeepsakeStore(dataFolder), levels.Loader, plan.Seed),
        };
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
        Keepsakes?.AfterFrame(Scene);
    }

    /// <summary>
    /// One window frame of a run with a pause menu: the menu takes the mouse and Escape first, then the level runs
    /// one frame unless the panel is open (no Update, physics, routine or tween moves, no sound starts). A retry's
    /// load waits for the next frame, so the picture of the level it replaces can be kept for the cross-fade.
    /// </summary>
    public PauseAction Tick(float deltaTime, bool escape)
    {
        if (Pause is null)
        {
            Frame(deltaTime);
            return PauseAction.None;
        }
        ticks++;
        var (down, at) = menuPointer?.Read(ticks) ?? (false, Pointer.Position);
        var action = Pause.Update(escape, down, at);
        gate?.Feed(down, at, Pause.OwnsPointer);
        if (action == PauseAction.Retry) Levels.Retry();
        if (action == PauseAction.Sound) SoundSetting.Write(SettingsStore.Current, Pause.SoundOn);
        EngineSound.Sink = Pause.IsOpen || !Pause.SoundOn ? null : Speakers;
        if (!Pause.IsOpen && action is not (PauseAction.Quit or PauseAction.Retry)) Frame(deltaTime);
        return action;
    }

    /// <summary>
    /// A window frame on a menu screen: the level does not run, hears nothing, and sees the pointer up until a press
    /// that begins after the screen has gone (the click that chose a toy is not the level's).
    /// </summary>
    public (bool Down, System.Numerics.Vector2 At) MenuFrame()
    {
        ticks++;
        var (down, at) = menuPointer?.Read(ticks) ?? (false, Pointer.Position);
        gate?.Feed(down, at, heldByMenu: true);
        EngineSound.Sink = null;
        return (down, at);
    }

    public void Dispose()
    {
        // A quit in the middle of writing a keepsake waits for it: the player's toy is not lost to a quick exit.
        Keepsakes?.WaitForWrites();
        recorder?.Dispose();
        Pointer.Source = null;
    }
}
